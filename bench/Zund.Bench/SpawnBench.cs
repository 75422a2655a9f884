using BenchmarkDotNet.Attributes;
using Zund.Engine;

namespace Zund.Bench;

/// <summary>
/// A frame of a world of N objects (each with an updating component) where a tenth of them are destroyed and as many
/// made, as bullets and effects come and go: at the root, and as children of one parent. The frame should grow with N
/// (the large size at most 1.2 times the size ratio of the medium one), allocating the new objects and nothing for
/// the destroyed ones.
/// </summary>
[MemoryDiagnoser]
public class SpawnBench
{
    private World _world = null!;
    private Transform? _parent;
    private readonly Queue<SceneObject> _alive = new();

    [Params(100, 1_000, 10_000)]
    public int Objects;

    public sealed class Bullet : Component
    {
        public float Travelled;
        protected override void Update() => Travelled += World.Time.DeltaTime;
    }

    [GlobalSetup(Target = nameof(Frame))]
    public void Setup() => Fill(underOneParent: false);

    [GlobalSetup(Target = nameof(FrameUnderOneParent))]
    public void SetupUnderOneParent() => Fill(underOneParent: true);

    private void Fill(bool underOneParent)
    {
        Log.WriteToConsole = false;
        _world = new World();
        if (underOneParent) _parent = new SceneObject("Bullets", _world).Transform;
        for (var i = 0; i < Objects; i++) Spawn();
        for (var i = 0; i < 12; i++) Replace();
    }

    private void Spawn()
    {
        var o = new SceneObject("Bullet", _world);
        if (_parent != null) o.Transform.SetParent(_parent);
        o.AddComponent<Bullet>();
        _alive.Enqueue(o);
    }

    private void Replace()
    {
        for (var i = 0; i < Objects / 10; i++)
        {
            SceneObject.Destroy(_alive.Dequeue());
            Spawn();
        }
        _world.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame() => Replace();

    [Benchmark]
    public void FrameUnderOneParent() => Replace();
}
