using BenchmarkDotNet.Attributes;
using Zund.Engine;
using ZUND;

namespace Zund.Bench;

/// <summary>
/// A frame of N scene objects each driven by its Lua controller (the scene helper, through the game's Lua host),
/// whose update the world calls every frame; the controller's own work is a few Lua operations. The frame should grow
/// with N (the large size at most 1.2 times the size ratio of the medium one) and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class LuaBehaviourBench
{
    private const string Controller = """
        local travelled, turns = 0, 0
        function OnUpdate(seconds)
            travelled = travelled + seconds * 2
            if travelled > 10 then travelled = 0; turns = turns + 1 end
        end
        """;

    private LuaListHost _host = null!;

    [Params(100, 1_000, 10_000)]
    public int Behaviours;

    [GlobalSetup]
    public void Setup()
    {
        _host = new LuaListHost(new Dictionary<string, string> { ["Scene/Controller/MoverCtrl.lua.txt"] = Controller });
        for (var i = 0; i < Behaviours; i++) new SceneObject("Mover", _host.World).AddComponent<LuaSceneHelper>();
        for (var i = 0; i < 4; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.World.Step(1f / 60f);
}
