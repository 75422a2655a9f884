/*
 * Provides the host types that the Lua tests call into. Types marked ExportToLua are collected by
 * AddMarkedTypes and appear under Host; the unmarked ones show what stays out of reach by name or
 * is met only as an object handed to Lua. Most methods return a short text or number that tells
 * the test which value arrived.
 */
using Zund.Lua;
using Zund.Lua;
using Lua.Tests;

namespace Game.UI
{
    [ExportToLua]
    public class FormOpener
    {
        /// <summary>
        /// Shared by the whole process: entries added by Open stay for later tests.
        /// </summary>
        public static readonly List<string> Opened = new();

        public FormOpener(string name) => Name = name;

        public string Name { get; }

        public static int Twice(int value) => value * 2;

        public static string AskBool(BoolCallback question) => question() ? "yes" : "no";

        /// <summary>
        /// Only tells whether nil arrived as null; the callback is not invoked.
        /// </summary>
        public static string Given(StrCallback? callback) => callback == null ? "none" : "some";

        public static string GivenAction(string name, Action? callback, int layer) => callback == null ? "none" : "some";

        public static void Each(string items, StrCallback visit)
        {
            foreach (var item in items.Split(','))
            {
                visit(item);
            }
        }

        public static void Open(string form) => Opened.Add(form);
    }

    /// <summary>Keeps handlers the way host events do, so removal from Lua can be checked.</summary>
    [ExportToLua]
    public class Clicker
    {
        /// <summary>
        /// Null after the parameterless constructor. AddFunction and RemoveFunction need the
        /// constructor that takes an environment.
        /// </summary>
        private readonly LuaEnvironment? _environment;
        private IntCallback? _clicked;

        public Clicker()
        {
        }

        public Clicker(LuaEnvironment environment) => _environment = environment;

        public void AddListener(IntCallback handler) => _clicked += handler;

        /// <summary>
        /// Removal goes by delegate equality; a handler equal to none in the list leaves it
        /// unchanged.
        /// </summary>
        public void RemoveListener(IntCallback handler) => _clicked -= handler;

        public void AddFunction(LuaFunction handler) => _clicked += _environment!.CreateCallback<IntCallback>(handler);

        /// <summary>
        /// Converts the function again, so this removes something only if CreateCallback returns a
        /// delegate equal to the one AddFunction added.
        /// </summary>
        public void RemoveFunction(LuaFunction handler) => _clicked -= _environment!.CreateCallback<IntCallback>(handler);

        public void Click(int times) => _clicked?.Invoke(times);

        /// <summary>
        /// Belongs to no instance, so a handler stays across clickers and environments until it is
        /// removed.
        /// </summary>
        private static IntCallback? s_everywhere;

        public static void AddEverywhere(IntCallback handler) => s_everywhere += handler;

        public static void RemoveEverywhere(IntCallback handler) => s_everywhere -= handler;

        public static void ClickEverywhere(int times) => s_everywhere?.Invoke(times);
    }

    [ExportToLua]
    public static class FormOpenerExtension
    {
        public static string Greet(this FormOpener opener, string whom) => opener.Name + " greets " + whom;
    }

    /// <summary>
    /// Without the mark AddMarkedTypes passes this class over, though it extends an exported type.
    /// </summary>
    public static class HiddenExtension
    {
        public static string Secret(this FormOpener opener) => "secret of " + opener.Name;
    }

    public class NotExported
    {
        public static string Reach() => "reached";
    }
}

[ExportToLua]
public static class GlobalHelper
{
    public static string Hello() => "hello";
}

namespace Lua.Tests
{
    public delegate bool ListedQuestion();

    /// <summary>Not exported: reached only as an object handed to Lua.</summary>
    public class Asker
    {
        public string Ask(ListedQuestion question) => question() ? "yes" : "no";
    }
}
