/*
 * Setup builds the scene once and runs one frame, then the benchmark repeats frames on that same
 * loop, so its state carries over between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zund.Engine;

namespace Zund.Bench;

/// <summary>A whole frame (step and draw) of a thousand sprites on the null backend: a steady frame allocates nothing.</summary>
[MemoryDiagnoser]
public class EngineSpriteBench
{
    private RenderLoop _loop = null!;

    [GlobalSetup]
    public void Setup()
    {
        var world = new World();
        var backend = new NullRenderBackend { RecordsCalls = false, PaintsPixels = false };
        backend.Open("bench", 1280, 720);
        new SceneObject("Camera", world).AddComponent<Camera>();
        var sprite = Sprite.FromTexture(new Texture2D(32, 32, "s"), new Vector2(0.5f, 0.5f));
        for (var i = 0; i < 1000; i++)
        {
            var r = new SceneObject("S" + i, world).AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = i % 7;
            // Integer division lays out 40 columns by 25 rows centred near the origin: i = 999
            // gives x = 19, y = 12.
            r.Transform.LocalPosition = new Vector3(i % 40 - 20, i / 40 - 12, 0);
        }
        _loop = new RenderLoop(world, backend);
        // Runs first-frame work here, outside the measurement.
        _loop.RunFrame(0.016f);
    }

    [Benchmark]
    public void ThousandSpritesFrame() => _loop.RunFrame(0.016f);
}
