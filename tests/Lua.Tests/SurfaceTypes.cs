/*
 * Supplies the C# types that the surface tests call from Lua. Sample gathers many kinds of member,
 * with results plain enough to show which one ran, and the types around it add an enum, a struct,
 * a delegate, extension methods, a generic class and a class reached only as a return value.
 * SurfaceRuleTests writes out some of the results literally, so a changed constant, default or
 * signature has to be matched there.
 */
using System.Numerics;

namespace Lua.Tests.Surface
{
    public enum Shade
    {
        /// <summary>
        /// Scripts see these numbers: a new Sample's Shade reads as 1, and ShadeName(2) means
        /// Light.
        /// </summary>
        Dark = 1,
        Light = 2,
    }

    public struct Point
    {
        public float X;
        public float Y;

        public Point(float x, float y)
        {
            X = x;
            Y = y;
        }

        public float Length => MathF.Sqrt(X * X + Y * Y);

        /// <summary>
        /// Changes this value in place, so on a copy the source stays as it was. Point(1, 2) scaled
        /// by 3 has Y = 6.
        /// </summary>
        public void Scale(float by)
        {
            X *= by;
            Y *= by;
        }

        public static Point operator +(Point a, Point b) => new(a.X + b.X, a.Y + b.Y);
    }

    public delegate int Transform(int value);

    /// <summary>One of each member kind, for the surface rule's table (exported by the test's own list).</summary>
    public class Sample
    {
        private readonly Dictionary<string, int> _named = new();
        /// <summary>
        /// Four slots make index 2 valid and index 9 throw, and the tests use both.
        /// </summary>
        private readonly int[] _slots = new int[4];

        public Sample()
        {
        }

        public Sample(string name) => Name = name;

        public string Name { get; set; } = "sample";

        public int Count;

        public static int Created { get; set; }

        public Shade Shade { get; set; } = Shade.Dark;

        public Point Where { get; set; }

        public event Action<int>? Changed;

        public int this[int index]
        {
            get => _slots[index];
            set => _slots[index] = value;
        }

        public static string Static() => "static";

        public string Instance() => "instance of " + Name;

        /// <summary>
        /// Each Kind overload returns its own text, so the result reveals which one the binding
        /// chose.
        /// </summary>
        public static string Kind(int value) => "integer";

        public static string Kind(double value) => "float";

        public static string Kind(string value) => "string";

        public static string Kind(Sample value) => "host object";

        public static string Kind(LuaTable value) => "table";

        /// <summary>
        /// Calls the delegate with 2, so a function that multiplies by 10 gives "function 20"; this
        /// shows that it ran as well as that it was chosen.
        /// </summary>
        public static string Kind(Transform value) => "function " + value(2);

        public static string Kind(Sample? value, int extra) => value is null ? "nil and integer" : "object and integer";

        public static string Optional(string text, int times = 2) => string.Concat(Enumerable.Repeat(text, times));

        public static int Sum(params int[] values) => values.Sum();

        /// <summary>
        /// half is set whether or not the value is even: 9 gives 4 and false.
        /// </summary>
        public static bool TryHalve(int value, out int half)
        {
            half = value / 2;
            return value % 2 == 0;
        }

        public static void Twice(ref int value) => value *= 2;

        public static string ShadeName(Shade shade) => shade.ToString();

        public static float LengthOf(Point point) => point.Length;

        public static int Apply(Transform transform, int value) => transform(value);

        public string Play(string state, int layer) => $"own {state} {layer}";

        /// <summary>
        /// Does nothing while no handler is attached, since Changed is then null.
        /// </summary>
        public void Raise(int value) => Changed?.Invoke(value);

        public static Hidden MakeHidden() => new();

        public class Nested
        {
            public static string Where() => "nested";
        }
    }

    public static class SampleExtensions
    {
        public static string Shout(this Sample sample) => sample.Name.ToUpperInvariant();

        /// <summary>
        /// Shares its name with Sample's own Play and differs by the action in the middle, so the
        /// arguments decide which one fits. A null action is skipped.
        /// </summary>
        public static string Play(this Sample sample, string state, Action? done, int layer)
        {
            done?.Invoke();
            return $"extension {state} {layer}";
        }
    }

    /// <summary>
    /// Bound only in closed form: Box&lt;int&gt; appears to scripts as Box_Int32.
    /// </summary>
    public class Box<T>
    {
        public T? Value { get; set; }
    }

    /// <summary>Not exported: reached only as a value a member returns.</summary>
    public class Hidden
    {
        public string Reveal() => "by name";
    }
}

namespace Lua.Tests.Surface.Named
{
    /// <summary>Known to scripts by its bare name as well as its namespaced one.</summary>
    [ExportToLua(Global = true)]
    public static class Everywhere
    {
        public static string Hello() => "hello";
    }
}
