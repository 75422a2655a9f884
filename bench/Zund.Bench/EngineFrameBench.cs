using BenchmarkDotNet.Attributes;
using Zund.Engine;

namespace Zund.Bench;

/// <summary>One frame of the world: an empty frame and a frame of many updating components must allocate nothing.</summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    private World _empty = null!;
    private World _busy = null!;

    public class Spinner : Component
    {
        public float Angle;
        protected override void Update() => Angle += World.Time.DeltaTime;
    }

    [GlobalSetup]
    public void Setup()
    {
        _empty = new World();
        _busy = new World();
        for (var i = 0; i < 1000; i++) new SceneObject("S" + i, _busy).AddComponent<Spinner>();
        _busy.Step(0.016f);
    }

    [Benchmark]
    public void EmptyFrame() => _empty.Step(0.016f);

    [Benchmark]
    public void ThousandComponentsFrame() => _busy.Step(0.016f);
}
