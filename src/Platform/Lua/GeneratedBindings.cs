using System.Reflection;
using System.Runtime.CompilerServices;

namespace Zund.Lua;

/// <summary>
/// The generated bindings of an assembly's export lists (written by <see cref="LuaBindingSourceWriter"/>): names
/// the class that adds them, so a registry finds them without the class being referenced by name.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class LuaBindingSourceAttribute(Type sourceType) : Attribute
{
    public Type SourceType { get; } = sourceType;
}

/// <summary>A set of generated bindings: adds a member filler per type it covers.</summary>
public abstract class LuaBindingSource
{
    public abstract void AddTo(GeneratedBindings bindings);

    /// <summary>Every generated binding source an assembly names.</summary>
    internal static IEnumerable<LuaBindingSource> Of(Assembly assembly) =>
        assembly.GetCustomAttributes<LuaBindingSourceAttribute>()
            .Select(attribute => (LuaBindingSource)Activator.CreateInstance(attribute.SourceType)!);
}

/// <summary>The generated member fillers of the types of one export registry.</summary>
public sealed class GeneratedBindings
{
    private readonly Dictionary<Type, Action<GeneratedTypeMembers>> _fillers = new();

    internal int Count => _fillers.Count;

    /// <summary>Registers how the members of <paramref name="type"/> are bound (a later filler replaces an earlier one).</summary>
    public void Add(Type type, Action<GeneratedTypeMembers> fill)
    {
        ArgumentNullException.ThrowIfNull(type);
        _fillers[type] = fill ?? throw new ArgumentNullException(nameof(fill));
    }

    internal Action<GeneratedTypeMembers>? Find(Type type) => _fillers.GetValueOrDefault(type);

    internal bool Covers(Type type) => _fillers.ContainsKey(type);
}

/// <summary>How a generated overload takes a parameter.</summary>
public enum ParameterPassing
{
    Value,
    Ref,
    Out,
    Params,
}

/// <summary>A parameter of a generated overload: its type (without by-ref), how it is passed, whether it may be left out.</summary>
public readonly record struct GeneratedParameter(Type Type, ParameterPassing Passing = ParameterPassing.Value, bool Optional = false);

/// <summary>One generated overload: its object type (null for static calls and constructors), parameters, result count and invoker.</summary>
public sealed class GeneratedOverload(Type? thisType, GeneratedParameter[] parameters, int resultCount, bool isExtension, HostInvoker invoker)
{
    internal Overload ToOverload() => new(thisType,
        parameters.Select(p => new ParameterSpec(p.Type, p.Passing is ParameterPassing.Ref or ParameterPassing.Out,
            p.Passing == ParameterPassing.Out, p.Passing == ParameterPassing.Params, p.Optional || p.Passing == ParameterPassing.Params)).ToArray(),
        resultCount, isExtension, invoker);
}

/// <summary>
/// What generated code adds to one type's binding; the names it leaves to reflection (kinds it does not type,
/// such as events, indexers and operators) are bound by the run-time path.
/// </summary>
public sealed class GeneratedTypeMembers
{
    /// <summary>The name under which the constructors are left to reflection.</summary>
    public const string ConstructorName = ".ctor";

    private readonly TypeBinding _binding;

    internal GeneratedTypeMembers(TypeBinding binding) => _binding = binding;

    internal HashSet<string> LeftToReflection { get; } = new(StringComparer.Ordinal);

    /// <param name="entry">The member's own native entry (its fast path), or zero for the shared one.</param>
    public void Method(string name, string qualifiedName, bool isStatic, IntPtr entry, params GeneratedOverload[] overloads) =>
        (isStatic ? _binding.StaticMethods : _binding.InstanceMethods)[name] =
        new MethodGroup(qualifiedName, overloads.Select(o => o.ToOverload()).ToArray()) { Entry = entry };

    public void Constructor(string qualifiedName, IntPtr entry, params GeneratedOverload[] overloads) =>
        _binding.Constructor = new MethodGroup(qualifiedName, overloads.Select(o => o.ToOverload()).ToArray(), firstArgument: 2) { Entry = entry };

    public void Getter(string name, string qualifiedName, bool isStatic, HostAccessor read, IntPtr entry) =>
        (isStatic ? _binding.StaticGetters : _binding.InstanceGetters)[name] = new FieldGetter(qualifiedName, read) { Entry = entry };

    public void Setter(string name, string qualifiedName, bool isStatic, Type valueType, HostAccessor write, IntPtr entry) =>
        (isStatic ? _binding.StaticSetters : _binding.InstanceSetters)[name] = new FieldSetter(qualifiedName, valueType, write) { Entry = entry };

    /// <summary>A read scripts may not make ("is write-only").</summary>
    public void RefusedRead(string name, string qualifiedName, bool isStatic, string message) =>
        (isStatic ? _binding.StaticGetters : _binding.InstanceGetters)[name] = new RefusedMember(qualifiedName, message);

    /// <summary>A write scripts may not make ("is read-only").</summary>
    public void RefusedWrite(string name, string qualifiedName, bool isStatic, string message) =>
        (isStatic ? _binding.StaticSetters : _binding.InstanceSetters)[name] = new RefusedMember(qualifiedName, message);

    public void EnumValue(string name, long value) => _binding.EnumValues[name] = value;

    /// <summary>Leaves every member of this name (<see cref="ConstructorName"/> for the constructors) to the run-time path.</summary>
    public void LeaveToReflection(string name) => LeftToReflection.Add(name);
}

/// <summary>
/// The typed reads and pushes generated bindings make: the same conversions, checks and errors as the run-time
/// path, called directly. A generated native entry tries its fast path (the <c>Try</c> reads accept only values
/// the general rule would take for the same overload) and otherwise hands the call to the general rule.
/// </summary>
public static class HostCall
{
    // ---- a generated native entry ----

    /// <summary>Starts a call into the member whose closure is running; null when its environment is gone.</summary>
    public static LuaEnvironment? Enter(IntPtr state)
    {
        var environment = HostGuards.BoundAt(state)?.Environment;
        if (environment is null || environment.IsDisposed)
        {
            return null;
        }

        environment.EnterHostCall();
        return environment;
    }

    public static void Exit(LuaEnvironment environment) => environment.ExitHostCall();

    /// <summary>The general rule (overload choice, conversions, errors) for a call the fast path does not take.</summary>
    public static int General(IntPtr state, LuaEnvironment environment) => HostGuards.BoundAt(state)!.Member.Call(state, environment);

    /// <summary>Reports a failure to the member's guard as (message, marker), as the shared entry does.</summary>
    public static int Fail(IntPtr state, Exception exception)
    {
        try
        {
            return HostGuards.BoundAt(state) is { } bound ? bound.Environment.Fail(state, bound.Member, exception) : 0;
        }
        catch
        {
            return 0;
        }
    }

    public static int Top(IntPtr state) => LuaNative.GetTop(state);

    // ---- fast-path reads: true only for values the general rule takes as they are ----

    public static unsafe bool TryInteger(IntPtr state, int index, long minimum, long maximum, out long value)
    {
        int isInteger = 0;
        value = LuaNative.Type(state, index) == LuaNative.TypeNumber ? LuaNative.ToIntegerX(state, index, &isInteger) : 0;
        return isInteger != 0 && value >= minimum && value <= maximum;
    }

    public static unsafe bool TryNumber(IntPtr state, int index, out double value)
    {
        int isNumber = 0;
        value = LuaNative.Type(state, index) == LuaNative.TypeNumber ? LuaNative.ToNumberX(state, index, &isNumber) : 0;
        return isNumber != 0;
    }

    public static bool TryBoolean(IntPtr state, int index, out bool value)
    {
        bool isBoolean = LuaNative.Type(state, index) == LuaNative.TypeBoolean;
        value = isBoolean && LuaNative.ToBoolean(state, index) != 0;
        return isBoolean;
    }

    public static bool TryString(IntPtr state, LuaEnvironment environment, int index, out string value)
    {
        value = LuaNative.Type(state, index) == LuaNative.TypeString ? environment.ReadString(state, index)! : null!;
        return value is not null;
    }

    public static bool TryInline<T>(IntPtr state, LuaEnvironment environment, int index, out T value) =>
        environment.TryReadInline(state, index, out value);

    /// <summary>A live host object of the type (not nil).</summary>
    public static bool TryObject<T>(IntPtr state, LuaEnvironment environment, int index, out T value) where T : class
    {
        value = (environment.ObjectAt(state, index) as T)!;
        return value is not null;
    }

    /// <summary>A Lua function, as the environment's callback of that function and delegate type.</summary>
    public static bool TryFunction<T>(IntPtr state, LuaEnvironment environment, int index, out T value) where T : Delegate
    {
        value = LuaNative.Type(state, index) == LuaNative.TypeFunction ? (T)environment.DelegateAt(state, index, typeof(T))! : null!;
        return value is not null;
    }

    /// <summary>The object a member is called on, when it is one the member may be called on as it is.</summary>
    public static bool TrySelf<T>(IntPtr state, LuaEnvironment environment, int index, out T value)
    {
        if (typeof(T).IsValueType && !RuntimeHelpers.IsReferenceOrContainsReferences<T>())
        {
            return environment.TryReadInline(state, index, out value);
        }

        if (environment.ObjectAt(state, index) is T found && (environment.Catalog.DeadObject is not { } dead || dead(found) is null))
        {
            value = found;
            return true;
        }

        value = default!;
        return false;
    }

    // ---- the general reads and pushes ----

    /// <summary>The object a member is called on (an inline struct, or a live host object of the type).</summary>
    public static T Self<T>(IntPtr state, LuaEnvironment environment, int index) => SelfAccess.Read<T>(state, environment, index);

    /// <summary>Writes a struct back after a member changed it.</summary>
    public static void WriteSelf<T>(IntPtr state, LuaEnvironment environment, int index, T value) =>
        SelfAccess.Write(state, environment, index, value);

    public static bool ReadBoolean(IntPtr state, int index) => LuaValues.ReadBoolean(state, index);

    public static long ReadInteger(IntPtr state, int index) => LuaValues.ReadInteger(state, index);

    public static double ReadNumber(IntPtr state, int index) => LuaValues.ReadNumber(state, index);

    public static string? ReadString(IntPtr state, LuaEnvironment environment, int index) => environment.ReadString(state, index);

    public static T ReadInline<T>(IntPtr state, LuaEnvironment environment, int index) => environment.ReadInline<T>(state, index);

    /// <summary>Any other type, by the reader chosen once for it.</summary>
    public static T Read<T>(IntPtr state, LuaEnvironment environment, int index) => ValueReader<T>.Read(state, environment, index);

    /// <summary>A <c>params</c> parameter: the rest of the arguments, or one table or host array.</summary>
    public static T[] ReadParams<T>(IntPtr state, LuaEnvironment environment, int first, int count)
    {
        if (count == 1 && LuaNative.Type(state, first) is LuaNative.TypeTable or LuaNative.TypeUserData &&
            LuaValues.Fit(state, environment, first, typeof(T), LuaValues.KindOf(typeof(T))) < 0)
        {
            return (T[])environment.ArrayAt(state, first, typeof(T[]))!;
        }

        var values = new T[Math.Max(0, count)];
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = ValueReader<T>.Read(state, environment, first + i);
        }

        return values;
    }

    public static void PushBoolean(IntPtr state, bool value) => LuaNative.PushBoolean(state, value ? 1 : 0);

    public static void PushInteger(IntPtr state, long value) => LuaNative.PushInteger(state, value);

    public static void PushNumber(IntPtr state, double value) => LuaNative.PushNumber(state, value);

    public static void PushString(IntPtr state, LuaEnvironment environment, string? value) => environment.PushString(state, value);

    public static void PushInline<T>(IntPtr state, LuaEnvironment environment, T value) => environment.PushInline(state, value);

    /// <summary>Any other type, by the pusher chosen once for it.</summary>
    public static void Push<T>(IntPtr state, LuaEnvironment environment, T value) => ValuePusher<T>.Push(state, environment, value);
}
