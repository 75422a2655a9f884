/*
 * Exercises when a LuaEnvironment ends and what still works around that moment: disposal at rest
 * and from inside a running call, work queued until the environment is idle, values passed between
 * two environments, and release of functions whose delegates were garbage collected. The two tests
 * that dispose mid-call build the environment directly; the others go through LuaFixture. The
 * release test needs a fixed order: create the delegate in a separate non-inlined helper, run the
 * .NET collector and its finalizers, then Tick, then a full Lua collection.
 */
using Zund.Lua;

namespace Lua.Tests;

public class LifetimeTests
{
    [Fact]
    public void A_callback_after_dispose_throws_a_clear_error_naming_the_function()
    {
        var lua = new LuaFixture();
        var env = lua.Environment;
        env.Run("LuaMain = { OnUpdate = function(dt, rdt) end }", "chunk");
        // The two delegates differ in what the error can call them. One fetched by key is named by
        // that key; one converted from a bare function is named by chunk and line, 'function at
        // test:1', because Eval names its chunk "=test".
        var update = env.GetFunction<Float2Callback>((LuaTable)env.GetGlobal("LuaMain")!, "OnUpdate")!;
        var anonymous = env.CreateCallback<StrCallback>((LuaFunction)lua.Eval("function(s) end")!);
        env.Dispose();

        Assert.True(env.IsDisposed);
        var error = Assert.Throws<ObjectDisposedException>(() => update(0.1f, 0.02f));
        Assert.Contains("'OnUpdate' (Float2Callback)", error.Message);
        Assert.Contains("disposed", error.Message);
        Assert.Contains("'function at test:1' (StrCallback)", Assert.Throws<ObjectDisposedException>(() => anonymous("x")).Message);
        Assert.Throws<ObjectDisposedException>(() => env.Run("return 1", "chunk"));
        Assert.Throws<ObjectDisposedException>(() => env.Tick());
        // Disposing twice must be quiet: an exception here would fail the test.
        env.Dispose();
    }

    [Fact]
    public void Tables_and_functions_of_another_environment_are_refused()
    {
        using var first = new LuaFixture();
        using var second = new LuaFixture();
        var table = first.Environment.NewTable();
        var function = (LuaFunction)first.Eval("function() end")!;
        Assert.Throws<ArgumentException>(() => second.Environment.GetFunction<StrCallback>(table, "OnOpen"));
        Assert.Throws<ArgumentException>(() => second.Environment.CreateCallback<StrCallback>(function));
        Assert.Throws<ArgumentException>(() => second.Environment.Run("x = 1", "chunk", table));
        Assert.Throws<ArgumentException>(() => second.Environment.SetGlobal("t", table));
        var keep = second.Environment.CreateCallback<TableStrCallback>((LuaFunction)second.Eval("function(t, s) end")!);
        // Ownership is checked on arguments at call time too. The refused call must leave the
        // delegate usable, which the next line shows with a table of its own environment.
        Assert.Throws<ArgumentException>(() => keep(table, "x"));
        keep(second.Environment.NewTable(), "x");
    }

    [Fact]
    public void Dispose_requested_from_inside_a_lua_call_waits_until_the_call_returns()
    {
        var env = new LuaEnvironment(_ => { });
        var observed = new List<string>();
        // The observations are recorded during the call, because by the time Run returns
        // IsDisposed is already true and the delay could no longer be seen.
        env.SetGlobal("Host_Dispose", new Action(() =>
        {
            observed.Add("in call: " + env.IsInCall);
            env.Dispose();
            observed.Add("disposed inside: " + env.IsDisposed);
        }));
        env.Run("function Nested() Host_Dispose(); return 'still running' end", "chunk");
        var nested = env.CreateCallback<StrGetter>((LuaFunction)env.GetGlobal("Nested")!);

        // Host_Dispose runs two Lua levels down. Disposal must outwait Nested and the chunk that
        // called it, since the chunk still has to compute 1 + 1 and hand back both results.
        var results = env.Run("local a = Nested(); local b = 1 + 1; return a, b", "chunk");

        Assert.Equal(new object?[] { "still running", 2L }, results);
        Assert.Equal(new[] { "in call: True", "disposed inside: False" }, observed);
        Assert.True(env.IsDisposed);
        Assert.False(env.IsInCall);
        Assert.Throws<ObjectDisposedException>(() => nested());
    }

    [Fact]
    public void Dispose_from_a_callback_called_by_the_host_waits_for_that_callback()
    {
        var env = new LuaEnvironment(_ => { });
        env.SetGlobal("Quit", new Action(env.Dispose));
        // Here the outermost call is the delegate itself, not Run. The function returns true only
        // after Quit, so a true result shows that it ran to its end before the environment closed.
        var onStart = env.CreateCallback<BoolCallback>((LuaFunction)env.Run("return function() Quit() return true end", "c")[0]!);
        Assert.True(onStart());
        Assert.True(env.IsDisposed);
    }

    [Fact]
    public void Run_when_idle_runs_at_once_outside_calls_and_in_order_after_the_outermost_call()
    {
        using var lua = new LuaFixture();
        var env = lua.Environment;
        var order = new List<string>();
        // No Lua call is active yet, so the action has run by the time this returns and its entry
        // comes first.
        env.RunWhenIdle(() => order.Add("idle now"));
        // Both actions are queued while Restart is still running. That is why "requested" precedes
        // them although it is added last, and why IsInCall reads False when they run.
        env.SetGlobal("Restart", new Action(() =>
        {
            env.RunWhenIdle(() => order.Add("restart 1 in call " + env.IsInCall));
            env.RunWhenIdle(() => order.Add("restart 2"));
            order.Add("requested");
        }));
        env.Run("Restart(); Restart = nil", "chunk");
        Assert.Equal(new[] { "idle now", "requested", "restart 1 in call False", "restart 2" }, order);
    }

    [Fact]
    public void Collected_callbacks_release_their_function_when_ticked()
    {
        using var lua = new LuaFixture();
        var env = lua.Environment;
        // A table with weak values does not keep its entries alive, so Weak.f tells whether
        // something else, such as the host's delegate, still holds the function.
        env.Run("Weak = setmetatable({}, { __mode = 'v' })", "chunk");
        MakeCallback(env);
        env.FullCollect();
        Assert.Equal(true, lua.Eval("Weak.f ~= nil"));

        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The delegate's finalizer has run, yet the function must survive this Lua collection: the
        // release is left to Tick and does not happen during .NET finalization.
        env.FullCollect();
        Assert.Equal(true, lua.Eval("Weak.f ~= nil"));

        // Tick drops the holds left by collected delegates; only after that can the Lua collector
        // clear the weak entry.
        env.Tick();
        env.FullCollect();
        Assert.Equal(false, lua.Eval("Weak.f ~= nil"));
    }

    [Fact]
    public void A_function_converted_again_after_its_callback_was_collected_gives_a_working_callback()
    {
        using var lua = new LuaFixture();
        var env = lua.Environment;
        env.Run("Calls = 0; function Hit(n) Calls = Calls + n end", "chunk");
        ConvertAndCall(env);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The function is converted again after the first delegate was collected but before Tick
        // cleans up after it. That cleanup must not take away the new delegate's function: Calls
        // goes from 1 to 1 + 2 = 3 only if it still works.
        var again = env.CreateCallback<IntCallback>((LuaFunction)env.GetGlobal("Hit")!);
        env.Tick();
        env.FullCollect();
        again(2);
        Assert.Equal(3L, env.GetGlobal("Calls"));
    }

    /// <summary>
    /// Kept out of line so that no stack slot or register of the test method still refers to the
    /// delegate. If it were inlined, GC.Collect might not reclaim it and Weak.f would stay set.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void MakeCallback(LuaEnvironment env)
    {
        // Disposing the LuaFunction leaves the delegate as the one remaining holder on the host
        // side.
        using var function = (LuaFunction)env.Run("local f = function() end; Weak.f = f; return f", "chunk")[0]!;
        env.CreateCallback<BoolCallback>(function)();
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void ConvertAndCall(LuaEnvironment env) =>
        env.CreateCallback<IntCallback>((LuaFunction)env.GetGlobal("Hit")!)(1);
}
