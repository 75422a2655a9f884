namespace Lua.Tests;

/// <summary>A call from the host into Lua that runs past the time limit is stopped with a Lua error, and Lua goes on.</summary>
public class CallTimeLimitTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMilliseconds(200);

    // Each ran for ever: plain, swallowing the errors with pcall or xpcall, inside a coroutine, under a C function.
    [Theory]
    [InlineData("while true do end")]
    [InlineData("while true do pcall(function() while true do end end) end")]
    [InlineData("while true do xpcall(function() while true do end end, function(m) return m end) end")]
    [InlineData("coroutine.wrap(function() while true do end end)()")]
    [InlineData("local co = coroutine.create(function() while true do end end) while true do coroutine.resume(co) end")]
    [InlineData("string.gsub('abc', '.', function() while true do end end)")]
    [InlineData("table.sort({3, 2, 1}, function(a, b) while true do end end)")]
    public void A_runaway_callback_is_stopped_with_an_error_naming_it_and_the_limit(string body)
    {
        using var lua = new LuaFixture();
        lua.Environment.CallTimeLimit = Limit;
        var update = lua.Environment.CreateCallback<Action>((LuaFunction)lua.Eval($"function() {body} end")!, "LuaMain.OnUpdate");

        var e = Assert.Throws<LuaScriptException>(update);

        Assert.Contains("'LuaMain.OnUpdate' (Action) ran longer than 0.2 s, the time limit of a call into Lua, and was stopped", e.LuaMessage);
        Assert.NotNull(e.LuaTraceback);
        // The next calls run, coroutines included.
        Assert.Equal(6L, lua.Eval("(function() local n = 0 for i = 1, 3 do n = n + i end return n end)()"));
        Assert.Equal(2L, lua.Eval("select(2, coroutine.resume(coroutine.create(function() for i = 1, 1e5 do end return 2 end)))"));
    }

    [Fact]
    public void A_runaway_chunk_is_stopped_and_a_script_sees_the_error_as_any_other()
    {
        using var lua = new LuaFixture();
        lua.Environment.CallTimeLimit = Limit;

        var e = Assert.Throws<LuaScriptException>(() => lua.Environment.Run("local x = 0\nwhile true do x = x + 1 end", "@LuaMain.lua.txt"));

        Assert.StartsWith("LuaMain.lua.txt:2: chunk @LuaMain.lua.txt ran longer than 0.2 s", e.LuaMessage);
    }

    [Fact]
    public void Each_call_has_its_own_limit()
    {
        using var lua = new LuaFixture();
        lua.Environment.CallTimeLimit = TimeSpan.FromSeconds(1);
        var busy = lua.Environment.CreateCallback<Action>((LuaFunction)lua.Eval("function() local t = os.clock() while os.clock() - t < 0.1 do end end")!);

        // Longer than the limit in all, but each call well within it.
        for (var i = 0; i < 15; i++) busy();
    }

    [Fact]
    public void The_limit_must_be_positive()
    {
        using var lua = new LuaFixture();
        Assert.Throws<ArgumentOutOfRangeException>(() => lua.Environment.CallTimeLimit = TimeSpan.Zero);
        Assert.Equal(TimeSpan.FromSeconds(5), lua.Environment.CallTimeLimit);
    }
}
