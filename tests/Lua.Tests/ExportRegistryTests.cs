/*
 * Checks what an ExportRegistry makes reachable from Lua and what it keeps out. Bound builds a
 * fixture, collects the types marked in this assembly, lets the test add more, and binds them
 * under the Lua table Host. The tests then evaluate expressions against Host, or hand host objects
 * to Lua as globals, and compare the results. Several of them concern Lua functions turned into
 * delegates, where removing a handler depends on two conversions of the same function being equal.
 */
using Game.UI;
using Zund.Lua;

namespace Lua.Tests;

public class ExportRegistryTests
{
    /// <summary>
    /// The callback runs before Bind, so the types it adds are among those bound. The caller owns
    /// the returned fixture and disposes it.
    /// </summary>
    private static LuaFixture Bound(Action<ExportRegistry>? configure = null)
    {
        var lua = new LuaFixture();
        var registry = new ExportRegistry().AddMarkedTypes(typeof(ExportRegistryTests).Assembly);
        configure?.Invoke(registry);
        registry.Bind(lua.Environment);
        return lua;
    }

    [Fact]
    public void Marked_types_are_collected_and_explicit_types_added_once()
    {
        // Math is given twice and must be listed once. Sorting by simple name keeps the comparison
        // free of the registry's own order.
        var registry = new ExportRegistry().AddMarkedTypes(typeof(ExportRegistryTests).Assembly)
            .AddTypes([typeof(Math), typeof(Math)]);
        Assert.Equal(
            new[] { typeof(Clicker), typeof(Lua.Tests.Surface.Named.Everywhere), typeof(FormOpener), typeof(FormOpenerExtension), typeof(GlobalHelper), typeof(Math) },
            registry.Types.OrderBy(type => type.Name));
        // An open generic type is refused, while a closed one such as List<int> is accepted in the
        // next test.
        Assert.Throws<ArgumentException>(() => registry.AddType(typeof(List<>)));
    }

    [Fact]
    public void Host_holds_each_type_under_its_namespace()
    {
        using var lua = Bound(registry => registry.AddType(typeof(Math)).AddType(typeof(List<int>)));
        // The path follows the namespace, and a type without one, like GlobalHelper, sits directly
        // under Host. Calling a type table constructs an instance, and the closed generic
        // List<int> is named List_Int32.
        Assert.Equal(42L, lua.Eval("Host.Game.UI.FormOpener.Twice(21)"));
        Assert.Equal("login", lua.Eval("Host.Game.UI.FormOpener('login').Name"));
        Assert.Equal("hello", lua.Eval("Host.GlobalHelper.Hello()"));
        Assert.Equal(3.0, lua.Eval("Host.System.Math.Floor(3.7)"));
        Assert.Equal(1L, lua.Eval("(function() local l = Host.System.Collections.Generic.List_Int32() l:Add(5) return l.Count end)()"));
    }

    /// <summary>
    /// Each expression must give nil rather than raise an error. Host.System is nil because Bound
    /// adds no type from that namespace here; with Math added, as in the test above, it would
    /// exist.
    /// </summary>
    [Theory]
    [InlineData("luanet")]
    [InlineData("import")]
    [InlineData("CLRPackage")]
    [InlineData("package.loaded.luanet")]
    [InlineData("Host.Game.UI.NotExported")]
    [InlineData("Host.System")]
    public void Nlua_type_access_by_name_is_gone_after_binding(string expression)
    {
        using var lua = Bound();
        Assert.Null(lua.Eval(expression));
    }

    [Fact]
    public void A_non_exported_type_cannot_be_reached_by_name()
    {
        using var lua = Bound();
        // These scripts go on to call or index the missing names, so what was a plain nil above
        // becomes a Lua error.
        Assert.Throws<LuaScriptException>(() => lua.Environment.Run("return luanet.import_type('System.IO.File')", "c"));
        Assert.Throws<LuaScriptException>(() => lua.Environment.Run("return require('luanet')", "c"));
        Assert.Throws<LuaScriptException>(() => lua.Environment.Run("return import('System.IO')", "c"));
        Assert.Throws<LuaScriptException>(() => lua.Environment.Run("return Host.Game.UI.NotExported.Reach()", "c"));
    }

    [Fact]
    public void Exported_static_extension_methods_are_methods_of_the_instances()
    {
        using var lua = Bound();
        // Greet is declared on FormOpenerExtension, yet it is called on a FormOpener: 'home'
        // becomes the opener and 'you' the argument.
        Assert.Equal("home greets you", lua.Eval("Host.Game.UI.FormOpener('home'):Greet('you')"));
    }

    [Fact]
    public void Lua_functions_passed_to_host_methods_become_typed_callbacks_with_lua_truth()
    {
        using var lua = Bound();
        // In Lua only nil and false are false, so a callback returning 0 counts as true and gives
        // "yes". A callback that returns nothing counts as false and gives "no" further down.
        Assert.Equal("yes", lua.Eval("Host.Game.UI.FormOpener.AskBool(function() return 0 end)"));
        Assert.Equal("none", lua.Eval("Host.Game.UI.FormOpener.Given(nil)"));
        Assert.Equal("some", lua.Eval("Host.Game.UI.FormOpener.Given(function() end)"));
        // The nil stands between two other arguments, so it has to arrive as a null delegate
        // without shifting the layer after it.
        Assert.Equal("none", lua.Eval("Host.Game.UI.FormOpener.GivenAction('walk', nil, 0)"));
        // Action is listed as a callback type here, so a Lua function can be passed where the host
        // method expects an Action, and nil still arrives as null.
        using var converting = Bound(registry => registry.AddCallbackType(typeof(Action)));
        Assert.Equal("none", converting.Eval("Host.Game.UI.FormOpener.GivenAction('walk', nil, 0)"));
        Assert.Equal("some", converting.Eval("Host.Game.UI.FormOpener.GivenAction('walk', function() end, 0)"));
        Assert.Equal("no", lua.Eval("Host.Game.UI.FormOpener.AskBool(function() end)"));
        lua.Environment.Run("Seen = {}; Host.Game.UI.FormOpener.Each('a,b', function(s) Seen[#Seen + 1] = s end)", "c");
        Assert.Equal("a,b", lua.Eval("table.concat(Seen, ',')"));
    }

    [Fact]
    public void A_lua_handler_converted_by_the_environment_can_be_removed_again()
    {
        using var lua = Bound();
        // The methods take a LuaFunction and convert it through this environment. AddFunction and
        // RemoveFunction convert separately, so removal works only if both delegates are equal.
        // The total stays 2 when it does; a handler left in place would make it 2 + 5 = 7.
        lua.Environment.SetGlobal("clicker", new Clicker(lua.Environment));
        var results = lua.Environment.Run(
            "local total = 0\n" +
            "local function onClick(n) total = total + n end\n" +
            "clicker:AddFunction(onClick); clicker:Click(2)\n" +
            "clicker:RemoveFunction(onClick); clicker:Click(5)\n" +
            "return total", "c");
        Assert.Equal(2L, results[0]);
    }

    [Fact]
    public void The_same_function_passed_twice_gives_an_equal_delegate_so_removal_through_a_delegate_parameter_works()
    {
        using var lua = Bound();
        // Here the parameter is already a delegate type, so the conversion happens as Lua makes
        // the call, once for adding and once for removing.
        var results = lua.Environment.Run(
            "local clicker = Host.Game.UI.Clicker()\n" +
            "local total = 0\n" +
            "local function onClick(n) total = total + n end\n" +
            "clicker:AddListener(onClick); clicker:Click(2)\n" +
            "clicker:RemoveListener(onClick); clicker:Click(5)\n" +
            "return total", "c");
        Assert.Equal(2L, results[0]);
    }

    [Fact]
    public void A_handler_passed_to_a_static_method_and_from_a_coroutine_is_removed_again()
    {
        using var lua = Bound();
        // The handler is added inside a coroutine and removed from the main thread, and both must
        // give equal delegates. The handlers are held in a static field, so the removal also keeps
        // this one from outliving its environment there.
        var results = lua.Environment.Run(
            "local total = 0\n" +
            "local function onClick(n) total = total + n end\n" +
            "local C = Host.Game.UI.Clicker\n" +
            "coroutine.wrap(function() C.AddEverywhere(onClick) end)()\n" +
            "C.ClickEverywhere(2)\n" +
            "C.RemoveEverywhere(onClick); C.ClickEverywhere(5)\n" +
            "return total", "c");
        Assert.Equal(2L, results[0]);
    }

    [Fact]
    public void A_delegate_converted_by_nlua_fails_clearly_once_the_environment_is_disposed()
    {
        // There is no using because the environment is disposed midway, while the clicker still
        // holds the converted delegate. Invoking it must then throw and name the delegate type.
        var lua = Bound();
        var clicker = new Clicker();
        lua.Environment.SetGlobal("clicker", clicker);
        lua.Environment.Run("clicker:AddListener(function(n) end)", "c");
        lua.Environment.Dispose();
        var error = Assert.Throws<ObjectDisposedException>(() => clicker.Click(1));
        Assert.Contains("IntCallback", error.Message);
    }

    [Fact]
    public void Listed_callback_types_convert_lua_functions_for_host_methods_of_other_types()
    {
        // Asker is not exported, so its delegate type is listed explicitly to let Lua functions be
        // converted for it. A type that is not a delegate, such as string, is refused.
        using var lua = Bound(registry => registry.AddCallbackType(typeof(ListedQuestion)));
        lua.Environment.SetGlobal("asker", new Asker());
        Assert.Equal("yes", lua.Eval("asker:Ask(function() return 0 end)"));
        Assert.Throws<ArgumentException>(() => new ExportRegistry().AddCallbackType(typeof(string)));
    }

    [Fact]
    public void Nested_types_sit_under_their_outer_type_names()
    {
        using var lua = new LuaFixture();
        // The nested type's whole name, outer types included, is one key under its namespace.
        // Because that key contains dots, Lua has to reach it with brackets.
        var registry = new ExportRegistry().AddType(typeof(FormOpener)).AddType(typeof(Outer)).AddType(typeof(Outer.Inner));
        registry.Bind(lua.Environment);
        Assert.Equal("inner", lua.Eval("Host.Lua.Tests['ExportRegistryTests.Outer.Inner'].Name()"));
    }

    [Fact]
    public void String_arguments_read_through_the_cache_are_the_strings_given_even_where_lua_reuses_their_memory()
    {
        using var lua = Bound();
        // Builds 20000 different names, such as k1, k2 and form3, and collects garbage after each
        // thousand so that Lua can reuse the memory of freed strings. A cached string returned for
        // reused memory would differ from name and raise wrong above 0. The last result checks
        // text outside ASCII.
        var results = lua.Environment.Run("""
            local Opener, wrong = Host.Game.UI.FormOpener, 0
            for i = 1, 20000 do
              local name = (i % 3 == 0 and 'form' or 'k') .. i
              if Opener(name).Name ~= name then wrong = wrong + 1 end
              if i % 1000 == 0 then collectgarbage() end
            end
            return wrong, Opener('héllo wörld').Name
            """, "=test");
        Assert.Equal(new object?[] { 0L, "héllo wörld" }, results);
    }

    public static class Outer
    {
        public static class Inner
        {
            public static string Name() => "inner";
        }
    }

    // Type tables bind their members on first use: each kind of first use answers as a later one does.
    [Theory]
    [InlineData("return getmetatable(T)")]
    [InlineData("return tostring(T)")]
    [InlineData("return T.Static()")]
    [InlineData("T.Created = 4 return T.Created")]
    [InlineData("return T('n').Name")]
    [InlineData("return Host.typeof(T) ~= nil")]
    [InlineData("return pcall(function() return T.Missing end)")]
    [InlineData("return pcall(function() T.Missing = 1 end)")]
    [InlineData("return pcall(T, 1, 2, 3)")]
    public void A_type_table_answers_its_first_use_as_any_later_one(string script)
    {
        string Run(bool warm)
        {
            using var lua = new LuaFixture();
            SurfaceExports.Registry.Bind(lua.Environment);
            // The warm run reads T.Static first, so the members are already bound when the probe
            // starts; the cold run leaves that to the probe itself. Each run has a fresh
            // environment, so neither warms the other.
            lua.Environment.Run("T = Host.Lua.Tests.Surface.Sample" + (warm ? " local _ = T.Static" : ""), "=setup");
            // A null result becomes empty text between separators, so the number of results is
            // compared as well as their values.
            return string.Join(" | ", lua.Environment.Run(script, "=probe").Select(value => $"{value}"));
        }

        Assert.Equal(Run(warm: true), Run(warm: false));
    }
}
