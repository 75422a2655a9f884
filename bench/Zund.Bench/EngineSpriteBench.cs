using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zund.Engine;

namespace Zund.Bench;

/// <summary>
/// A whole frame (step and draw) of N sprites on the null backend, in seven sorting orders: a steady frame allocates
/// nothing, and 100,000 sprites should cost at most 12 times what 10,000 do.
/// </summary>
[MemoryDiagnoser]
public class EngineSpriteBench
{
    private RenderLoop _loop = null!;

    [Params(1_000, 10_000, 100_000)]
    public int Sprites;

    [GlobalSetup]
    public void Setup() => _loop = SpriteScene.Create(Sprites, shown: true, new List<SceneObject>());

    [Benchmark]
    public void SpritesFrame() => _loop.RunFrame(0.016f);
}

/// <summary>
/// N sprites in seven sorting orders appear at once (their objects shown), one frame is stepped and drawn, and they go
/// again: the draw order is built once for all of them. 30,000 should cost at most 40 times what 1,000 do.
/// </summary>
[MemoryDiagnoser]
public class SpriteAppearBench
{
    private RenderLoop _loop = null!;
    private readonly List<SceneObject> _objects = new();

    [Params(1_000, 10_000, 30_000)]
    public int Sprites;

    [GlobalSetup]
    public void Setup() => _loop = SpriteScene.Create(Sprites, shown: false, _objects);

    [Benchmark]
    public void AppearDrawAndGo()
    {
        foreach (var o in _objects) o.SetActive(true);
        _loop.RunFrame(0.016f);
        foreach (var o in _objects) o.SetActive(false);
    }
}

/// <summary>
/// A whole frame of N sprites that all move (each its own transform) on the null backend: what a frame of still sprites
/// skips, copying each one's new place, is paid here.
/// </summary>
[MemoryDiagnoser]
public class SpriteMoveBench
{
    private RenderLoop _loop = null!;
    private readonly List<SceneObject> _objects = new();
    private float _step = 0.001f;

    [Params(1_000, 10_000, 100_000)]
    public int Sprites;

    [GlobalSetup]
    public void Setup() => _loop = SpriteScene.Create(Sprites, shown: true, _objects);

    [Benchmark]
    public void MovingSpritesFrame()
    {
        _step = -_step;
        var by = new Vector3(_step, 0, 0);
        foreach (var o in _objects) o.Transform.LocalPosition += by;
        _loop.RunFrame(0.016f);
    }
}

/// <summary>N sprites on the null backend in seven sorting orders, spread over the view, with a camera; one frame run.</summary>
internal static class SpriteScene
{
    public static RenderLoop Create(int count, bool shown, List<SceneObject> objects)
    {
        var world = new World();
        var backend = new NullRenderBackend { RecordsCalls = false, PaintsPixels = false };
        backend.Open("bench", 1280, 720);
        new SceneObject("Camera", world).AddComponent<Camera>();
        var sprite = Sprite.FromTexture(new Texture2D(32, 32, "s"), new Vector2(0.5f, 0.5f));
        for (var i = 0; i < count; i++)
        {
            var o = new SceneObject("S" + i, world);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = i % 7;
            r.Transform.LocalPosition = new Vector3(i % 40 - 20, i / 40 % 25 - 12, 0);
            if (!shown) o.SetActive(false);
            objects.Add(o);
        }
        var loop = new RenderLoop(world, backend);
        loop.RunFrame(0.016f);
        return loop;
    }
}
