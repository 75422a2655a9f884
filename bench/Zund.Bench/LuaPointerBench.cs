using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zund.Engine;
using Zund.Engine.UI;
using ZUND;

namespace Zund.Bench;

/// <summary>
/// N buttons on a canvas, each given a pointer listener by a script (as the home form gives its cells) whose enter
/// and exit handlers are Lua functions; the pointer moves from one button to the next each frame, so Lua hears an
/// exit and an enter a frame. A whole frame (the world's step, with every listener's own update, and the draw)
/// should cost at most 12 times as much for 10 times the buttons.
/// </summary>
[MemoryDiagnoser]
public class LuaPointerBench
{
    private LuaListHost _host = null!;
    private BenchScreen _screen = null!;
    private ScriptedInput _pointer = null!;
    private Vector2 _a, _b;
    private bool _flip;

    [Params(100, 1_000, 10_000)]
    public int Buttons;

    [GlobalSetup]
    public void Setup()
    {
        _host = new LuaListHost();
        _screen = new BenchScreen(_host.World);
        _pointer = (ScriptedInput)_host.World.Input;
        (_a, _b) = _screen.ButtonGrid(Buttons);
        var env = GameEntry.Mondel!.LuaManager!.GetLuaEnv()!;
        env.SetGlobal("Canvas", _screen.Canvas);
        env.Run("""
            local Listener = Host.ZUND.UIEventTriggerListener
            Entered, Left = 0, 0
            local t = Canvas.Transform
            for i = 0, t.ChildCount - 1 do
                local listener = Listener.Get(t:GetChild(i).SceneObject)
                listener.onEnter:AddListener(function(g, data) Entered = Entered + 1 end)
                listener.onExit:AddListener(function(g, data) Left = Left + 1 end)
            end
            """, "listeners");
        for (var i = 0; i < 4; i++) Frame();
        if (env.GetGlobal("Entered") is not long entered || entered < 2) throw new InvalidOperationException($"Lua heard {env.GetGlobal("Entered")} pointer enters.");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int Frame()
    {
        _flip = !_flip;
        _pointer.MoveMouse(_flip ? _b : _a);
        return _screen.Frame();
    }
}
