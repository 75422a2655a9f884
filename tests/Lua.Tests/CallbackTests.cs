/*
 * Tests how Lua functions become typed .NET delegates and how arguments and results cross between
 * the two. Each test opens its own LuaFixture, so globals such as Got or Kept do not leak from one
 * to another. Lua code is defined through Run or Eval; a delegate then comes from CreateCallback,
 * given a function value, or from GetFunction, given a table and a key. Effects are read back from
 * Lua globals or from the delegate's result. Failures inside Lua are expected as
 * LuaScriptException, while an entry that is missing or not a function gives null.
 */
using Zund.Lua;

namespace Lua.Tests;

public class CallbackTests
{
    /// <summary>
    /// The text must be a Lua expression that yields a function; for another kind of value the cast
    /// fails before a callback is made.
    /// </summary>
    private static TDelegate Callback<TDelegate>(LuaFixture lua, string function) where TDelegate : Delegate =>
        lua.Environment.CreateCallback<TDelegate>((LuaFunction)lua.Eval(function)!);

    [Fact]
    public void Callbacks_pass_each_parameter_type_in_order()
    {
        using var lua = new LuaFixture();
        // table.pack stores the argument count in n, so a nil argument still counts; the length
        // operator could miss it.
        lua.Environment.Run("Got = {}; function Record(...) Got[#Got + 1] = table.pack(...) end", "chunk");
        var record = (LuaFunction)lua.Environment.GetGlobal("Record")!;
        var env = lua.Environment;
        // The order of these six calls fixes the indices used below: the first fills Got[1], the
        // null text fills Got[6].
        env.CreateCallback<StrCallback>(record)("登录");
        env.CreateCallback<Str2Callback>(record)("signal", "{\"a\":1}");
        env.CreateCallback<FloatCallback>(record)(0.5f);
        env.CreateCallback<Float2Callback>(record)(0.016f, 0.02f);
        env.CreateCallback<IntCallback>(record)(-7);
        env.CreateCallback<StrCallback>(record)(null!);

        // Gives the argument count and the kinds, such as "1:integer" for the call with -7.
        // math.type gives nil for anything but a number, and type then supplies the name. The
        // doubled braces are one literal brace each in an interpolated string.
        string Show(int call) => (string)lua.Eval(
            $"(function(p) local s = {{}} for i = 1, p.n do s[i] = math.type(p[i]) or type(p[i]) end " +
            $"return p.n .. ':' .. table.concat(s, ',') end)(Got[{call}])")!;
        Assert.Equal("登录", lua.Eval("Got[1][1]"));
        Assert.Equal("1:string", Show(1));
        Assert.Equal(new object?[] { "signal", "{\"a\":1}" }, env.Run("return Got[2][1], Got[2][2]", "c"));
        Assert.Equal(0.5, lua.Eval("Got[3][1]"));
        Assert.Equal("1:float", Show(3));
        // Lua holds the float widened to a double, which is not equal to the double 0.02;
        // narrowing it again gives back exactly 0.02f. The 0.5 above is exact in both, so it needs
        // no cast.
        Assert.Equal(0.02f, (float)(double)lua.Eval("Got[4][2]")!);
        Assert.Equal(-7L, lua.Eval("Got[5][1]"));
        Assert.Equal("1:integer", Show(5));
        Assert.Equal("1:nil", Show(6));
    }

    [Fact]
    public void Every_number_kind_arrives_with_its_value_and_lua_number_kind()
    {
        using var lua = new LuaFixture();
        var env = lua.Environment;
        // Every call overwrites the one global Shown, so each check must directly follow its call.
        var show = (LuaFunction)lua.Eval("function(v) Shown = (math.type(v) or type(v)) .. ' ' .. tostring(v) end")!;
        string Shown() => (string)env.GetGlobal("Shown")!;

        env.CreateCallback<Action<byte>>(show)(255);
        Assert.Equal("integer 255", Shown());
        env.CreateCallback<Action<sbyte>>(show)(-128);
        Assert.Equal("integer -128", Shown());
        env.CreateCallback<Action<short>>(show)(-300);
        Assert.Equal("integer -300", Shown());
        env.CreateCallback<Action<ushort>>(show)(65535);
        Assert.Equal("integer 65535", Shown());
        // 4294967295 does not fit a signed 32-bit integer, so a conversion through int would show
        // up here as another number.
        env.CreateCallback<Action<uint>>(show)(uint.MaxValue);
        Assert.Equal("integer 4294967295", Shown());
        env.CreateCallback<Action<long>>(show)(long.MinValue);
        Assert.Equal("integer -9223372036854775808", Shown());
        // A char arrives as its character code, not as a text of one letter.
        env.CreateCallback<Action<char>>(show)('A');
        Assert.Equal("integer 65", Shown());
        env.CreateCallback<Action<double>>(show)(0.1);
        Assert.Equal("float 0.1", Shown());
        env.CreateCallback<Action<decimal>>(show)(2.5m);
        Assert.Equal("float 2.5", Shown());
        env.CreateCallback<Action<bool>>(show)(false);
        Assert.Equal("boolean false", Shown());
    }

    [Fact]
    public void Number_results_of_every_kind_are_converted()
    {
        using var lua = new LuaFixture();
        var env = lua.Environment;
        var fn = (string body) => (LuaFunction)lua.Eval("function() return " + body + " end")!;
        Assert.Equal((byte)200, env.CreateCallback<Func<byte>>(fn("200"))());
        Assert.Equal((short)-5, env.CreateCallback<Func<short>>(fn("-5"))());
        Assert.Equal(4000000000u, env.CreateCallback<Func<uint>>(fn("4000000000"))());
        // A detour through double would round 9223372036854775807 up to 2^63, so equality here
        // needs the integer to be kept whole.
        Assert.Equal(long.MaxValue, env.CreateCallback<Func<long>>(fn("math.maxinteger"))());
        Assert.Equal(0.25, env.CreateCallback<Func<double>>(fn("0.25"))());
        Assert.Equal(1.5m, env.CreateCallback<Func<decimal>>(fn("1.5"))());
    }

    [Fact]
    public void Host_objects_tables_delegates_enums_and_structs_reach_lua_as_values()
    {
        using var lua = new LuaFixture();
        var env = lua.Environment;
        env.Run("function Keep(b) Kept = b end", "chunk");
        var keep = (LuaFunction)env.GetGlobal("Keep")!;

        var host = new List<int> { 3 };
        env.CreateCallback<ObjectCallback>(keep)(host);
        Assert.Equal(3L, lua.Eval("Kept[0]"));
        // The very same reference must come back, not a wrapper or a copy.
        Assert.Same(host, env.GetGlobal("Kept"));

        env.CreateCallback<ModeCallback>(keep)(Mode.On);
        Assert.Equal((long)Mode.On, env.GetGlobal("Kept")); // enums reach Lua as integers

        env.CreateCallback<ColourSetter>(keep)(new Rgba(1, 0.5f, 0, 1));
        Assert.Equal(new Rgba(1, 0.5f, 0, 1), env.GetGlobal("Kept"));
    }

    [Fact]
    public void Method_style_callbacks_receive_the_table_itself()
    {
        using var lua = new LuaFixture();
        var env = lua.Environment;
        env.Run("LuaMain = { ApiProxy = { opened = {} } }\n" +
                "function LuaMain.ApiProxy:OpenForm(name) self.opened[#self.opened + 1] = name end", "chunk");
        var proxy = (LuaTable)lua.Eval("LuaMain.ApiProxy")!;
        // The table serves twice: for the lookup here, and as the first argument of the call. A
        // function declared with a colon has a hidden first parameter self, and the callback does
        // not fill it by itself; without the table, the form name would land in self.
        var openForm = env.GetFunction<TableStrCallback>(proxy, "OpenForm")!;
        openForm(proxy, "DeveloperForm");
        Assert.Equal("DeveloperForm", lua.Eval("LuaMain.ApiProxy.opened[1]"));
    }

    [Fact]
    public void Host_text_callbacks_are_callable_from_lua()
    {
        using var lua = new LuaFixture();
        var env = lua.Environment;
        // The two host delegates are called from Lua as plain functions, and since Lua calls ok
        // before fail, the list holds "ok:login done" first.
        var api = Callback<ApiCallback>(lua, "function(lt, ok, fail) ok(lt.name .. ' done'); fail('none') end");
        var outcomes = new List<string>();
        var request = env.NewTable();
        request["name"] = "login";
        api(request, text => outcomes.Add("ok:" + text), text => outcomes.Add("fail:" + text));
        Assert.Equal(new[] { "ok:login done", "fail:none" }, outcomes);
    }

    /// <summary>
    /// In Lua only nil and false count as false, so zero, the empty text and an empty table must
    /// all give true.
    /// </summary>
    [Theory]
    [InlineData("nil", false)]
    [InlineData("false", false)]
    [InlineData("true", true)]
    [InlineData("0", true)]
    [InlineData("''", true)]
    [InlineData("{}", true)]
    public void Bool_results_follow_lua_truth(string returned, bool expected)
    {
        using var lua = new LuaFixture();
        Assert.Equal(expected, Callback<BoolCallback>(lua, $"function() return {returned} end")());
    }

    [Fact]
    public void A_function_that_returns_nothing_answers_false()
    {
        using var lua = new LuaFixture();
        Assert.False(Callback<BoolCallback>(lua, "function() end")());
    }

    /// <summary>
    /// Results after the first are dropped. A float with a whole value such as 7.0, and a numeric
    /// text such as '3', are accepted for an int; the number 12 becomes the text "12"; no result at
    /// all gives null for a text.
    /// </summary>
    [Fact]
    public void Number_and_text_results_are_converted_from_the_first_result()
    {
        using var lua = new LuaFixture();
        Assert.Equal(2.5f, Callback<FloatGetter>(lua, "function() return 2.5, 'ignored' end")());
        Assert.Equal(7, Callback<IntGetter>(lua, "function() return 7.0 end")());
        Assert.Equal(3, Callback<IntGetter>(lua, "function() return '3' end")());
        Assert.Equal("12", Callback<StrGetter>(lua, "function() return 12 end")());
        Assert.Null(Callback<StrGetter>(lua, "function() end")());
        Assert.Equal(Mode.On, Callback<ModeGetter>(lua, "function() return 1 end")());
    }

    [Fact]
    public void A_result_of_the_wrong_kind_is_an_error_naming_the_function()
    {
        using var lua = new LuaFixture();
        var env = lua.Environment;
        env.Run("Ctrl = { Size = function() return {} end }", "chunk");
        var size = env.GetFunction<FloatGetter>((LuaTable)env.GetGlobal("Ctrl")!, "Size")!;
        // The error comes from the call, not from making the delegate, because the kind of a
        // result is known only once the function has run.
        var error = Assert.Throws<LuaScriptException>(() => size());
        Assert.Equal("Lua callback 'Size' (FloatGetter) returned a table value where a number was expected.",
            error.Message);
    }

    [Fact]
    public void Struct_results_use_the_registered_conversion_from_a_table()
    {
        using var lua = new LuaFixture();
        var env = lua.Environment;
        // The lambda's return type, Rgba, ties the converter to that struct. It throws for
        // anything but a table, which matters for the second half of the test.
        env.RegisterResultConverter(value => value is LuaTable t
            ? new Rgba(ToFloat(t["r"]), ToFloat(t["g"]), ToFloat(t["b"]), ToFloat(t["a"]))
            : throw new InvalidCastException("not a colour"));
        var getter = Callback<ColourGetter>(lua, "function() return { r = 1, g = 0.5, b = 0, a = 1 } end");
        Assert.Equal(new Rgba(1, 0.5f, 0, 1), getter());

        // A host struct handed to Lua comes back as itself.
        env.SetGlobal("Red", new Rgba(1, 0, 0, 1));
        // Red is no table, so the converter would throw for it; the test passes only if a value
        // that is already an Rgba is returned without asking the converter.
        Assert.Equal(new Rgba(1, 0, 0, 1), Callback<ColourGetter>(lua, "function() return Red end")());
    }

    /// <summary>
    /// Lua numbers arrive boxed as long or double: r = 1 is a long, g = 0.5 a double. A direct
    /// unboxing cast would fit just one of them, whereas Convert takes both and turns null into 0.
    /// </summary>
    private static float ToFloat(object? value) => Convert.ToSingle(value, System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void Lua_errors_in_a_callback_carry_message_and_traceback_and_leave_the_stack_clean()
    {
        using var lua = new LuaFixture();
        var env = lua.Environment;
        env.Run("function OnUpdate(dt, rdt) if dt > 1 then error('frame too long: ' .. dt) end end", "@LuaMain");
        var update = env.GetFunction<Float2Callback>((LuaTable)env.GetGlobal("_G")!, "OnUpdate")!;
        // Taken before the failing call, so that the later comparison shows any value the error
        // path left on the Lua stack.
        int top = env.State.GetTop();
        var error = Assert.Throws<LuaScriptException>(() => update(2, 0.02f));
        Assert.Equal("LuaMain:1: frame too long: 2.0", error.LuaMessage);
        Assert.Contains("LuaMain:1: in function", error.LuaTraceback);
        Assert.Equal(top, env.State.GetTop());
        // With dt at 0.5 the error branch is not taken, so this shows that the same delegate still
        // works after a failure.
        update(0.5f, 0.02f);
    }

    [Fact]
    public void The_physics_step_arrives_as_the_second_argument()
    {
        using var lua = new LuaFixture();
        var update = Callback<Float2Callback>(lua, "function(dt, rdt) Seen = { dt, rdt } end");
        // Two different values, so that swapped arguments would be noticed.
        update(0.016f, 0.02f);
        Assert.Equal(0.02f, (float)(double)lua.Eval("Seen[2]")!);
        Assert.Equal(0.016f, (float)(double)lua.Eval("Seen[1]")!);
    }

    [Fact]
    public void Converting_the_same_function_twice_gives_equal_delegates_so_removal_works()
    {
        using var lua = new LuaFixture();
        var env = lua.Environment;
        env.Run("Count = 0; function OnValue(v) Count = Count + v end", "chunk");
        var globals = (LuaTable)env.GetGlobal("_G")!;
        var first = env.GetFunction<IntCallback>(globals, "OnValue")!;
        var second = env.CreateCallback<IntCallback>((LuaFunction)env.GetGlobal("OnValue")!);
        Assert.Equal(first, second);
        Assert.Same(first, second);

        IntCallback? handlers = first;
        // Removal goes by delegate equality, and taking away the last handler leaves null; had the
        // second conversion made an unequal delegate, the first would stay subscribed.
        handlers -= second;
        Assert.Null(handlers);

        // Another delegate type or another function gives another callback.
        Assert.NotEqual<Delegate>(first, env.GetFunction<FloatCallback>(globals, "OnValue")!);
        Assert.NotEqual(first, Callback<IntCallback>(lua, "function(v) end"));
    }

    [Fact]
    public void Lookup_honours_an_index_fallback_to_the_globals()
    {
        using var lua = new LuaFixture();
        var env = lua.Environment;
        env.Run("function OnOpen(s) Opened = s end\n" +
                "Ctrl = setmetatable({ OnInit = function(s) Inited = s end }, { __index = _G })", "chunk");
        var controller = (LuaTable)env.GetGlobal("Ctrl")!;
        // Ctrl has no OnOpen of its own, so the lookup must follow __index to the globals, while
        // OnInit is found in the table itself.
        env.GetFunction<StrCallback>(controller, "OnOpen")!("form");
        env.GetFunction<StrCallback>(controller, "OnInit")!("init");
        Assert.Equal("form", env.GetGlobal("Opened"));
        Assert.Equal("init", env.GetGlobal("Inited"));
        // The callback belongs to the function found, not to the table it was looked up in, so
        // both routes give one delegate.
        Assert.Same(env.GetFunction<StrCallback>(controller, "OnOpen"),
            env.GetFunction<StrCallback>((LuaTable)env.GetGlobal("_G")!, "OnOpen"));
    }

    /// <summary>
    /// A nil entry in a table constructor leaves no entry at all, just as in the empty table. The
    /// last case is a table that Lua itself could call through __call, yet it is still not a
    /// function and gives null.
    /// </summary>
    [Theory]
    [InlineData("Ctrl = {}")]
    [InlineData("Ctrl = { OnOpen = nil }")]
    [InlineData("Ctrl = { OnOpen = 5 }")]
    [InlineData("Ctrl = { OnOpen = {} }")]
    [InlineData("Ctrl = { OnOpen = setmetatable({}, { __call = function() end }) }")]
    public void Missing_or_non_function_entries_give_no_callback(string chunk)
    {
        using var lua = new LuaFixture();
        lua.Environment.Run(chunk, "chunk");
        Assert.Null(lua.Environment.GetFunction<StrCallback>((LuaTable)lua.Environment.GetGlobal("Ctrl")!, "OnOpen"));
    }

    [Fact]
    public void A_failing_index_function_is_a_lua_error_of_the_lookup()
    {
        using var lua = new LuaFixture();
        lua.Environment.Run("Ctrl = setmetatable({}, { __index = function(t, k) error('no ' .. k) end })", "=ctrl");
        // The __index function runs during the lookup, so GetFunction itself throws, before there
        // is a callback to call.
        var error = Assert.Throws<LuaScriptException>(() =>
            lua.Environment.GetFunction<StrCallback>((LuaTable)lua.Environment.GetGlobal("Ctrl")!, "OnOpen"));
        Assert.Equal("ctrl:1: no OnOpen", error.LuaMessage);
    }

    [Fact]
    public void Non_delegate_and_by_reference_shapes_are_refused_with_the_type_named()
    {
        using var lua = new LuaFixture();
        var function = (LuaFunction)lua.Eval("function() end")!;
        // The overload that takes a Type lets a type that is no delegate through to the run-time
        // check.
        Assert.Throws<ArgumentException>(() => lua.Environment.CreateCallback(typeof(string), function));
        var error = Assert.Throws<NotSupportedException>(() => lua.Environment.CreateCallback<RefCallback>(function));
        Assert.Contains("RefCallback", error.Message);
    }

    /// <summary>
    /// Its ref parameter is the shape that must be refused when the callback is made, not when it
    /// is called.
    /// </summary>
    public delegate void RefCallback(ref int value);
}
