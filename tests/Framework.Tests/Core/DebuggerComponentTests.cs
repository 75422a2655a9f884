/*
 * Checks the life cycle of debugger windows by having fake windows write each call into one shared
 * list, whose full order is compared at the end.
 */
using Framework.Tests.Support;
using Zund.Framework;

namespace Framework.Tests.Core;

[Collection("FrameworkRegistryCollection")]
public sealed class DebuggerComponentTests : IDisposable
{
    private readonly FrameworkHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Window(List<string> calls, string name) : IDebuggerWindow
    {
        public void Initialize(params object[] args) => calls.Add($"{name}.init {args.Length}");
        public void Shutdown() => calls.Add(name + ".shutdown");
        public void OnEnter() => calls.Add(name + ".enter");
        public void OnLeave() => calls.Add(name + ".leave");
        public void OnUpdate(float e, float r) => calls.Add(name + ".update");
        public void OnDraw() => calls.Add(name + ".draw");
    }

    [Fact]
    public void Only_the_selected_window_of_an_active_debugger_is_updated()
    {
        var calls = new List<string>();
        var debugger = _host.Add<DebuggerComponent>();
        // Registration initializes a window with the extra arguments given, here one.
        debugger.RegisterDebuggerWindow("Other/Language", new Window(calls, "lang"), "x");
        debugger.RegisterDebuggerWindow("Other/Log", new Window(calls, "log"));
        // The refused duplicate is not initialized: no "again.init" shows up in the list.
        Assert.Throws<FrameworkException>(() => debugger.RegisterDebuggerWindow("Other/Log", new Window(calls, "again")));

        // The debugger is not active during the first step, so two steps give a single
        // "lang.update".
        debugger.SelectDebuggerWindow("Other/Language");
        _host.Step();
        debugger.ActiveWindow = true;
        _host.Step();
        Assert.True(debugger.SelectDebuggerWindow("Other/Log"));
        Assert.False(debugger.SelectDebuggerWindow("Other/None"));
        // Unregistering the selected window makes it leave before it shuts down, and the last step
        // then updates nothing.
        Assert.True(debugger.UnregisterDebuggerWindow("Other/Log"));
        _host.Step();

        Assert.Equal(
            ["lang.init 1", "log.init 0", "lang.enter", "lang.update", "lang.leave", "log.enter", "log.leave", "log.shutdown"],
            calls);
    }
}
