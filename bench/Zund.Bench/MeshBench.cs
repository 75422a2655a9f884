using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zund.Engine;

namespace Zund.Bench;

/// <summary>
/// N mesh renderers (a quad each, in seven sorting orders) seen through two cameras on the null backend: a frame
/// (step and draw), and a frame in which they all appear and go again. Each mesh is drawn once per camera, so 10
/// times the meshes should cost at most 12 times as much, and a frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class MeshBench
{
    private RenderLoop _loop = null!;
    private readonly List<SceneObject> _objects = new();

    [Params(100, 1_000, 10_000)]
    public int Meshes;

    [GlobalSetup]
    public void Setup()
    {
        var world = new World();
        var backend = new NullRenderBackend { RecordsCalls = false, PaintsPixels = false };
        backend.Open("bench", 1280, 720);
        new SceneObject("Camera", world).AddComponent<Camera>();
        var second = new SceneObject("Second camera", world).AddComponent<Camera>();
        second.Depth = 1;
        second.ClearsBackground = false;
        var quad = new Mesh
        {
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)],
            Uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        var material = new Material("quad");
        for (var i = 0; i < Meshes; i++)
        {
            var o = new SceneObject("M" + i, world);
            o.AddComponent<MeshFilter>().Mesh = quad;
            var r = o.AddComponent<MeshRenderer>();
            r.Material = material;
            // Made in falling order, so the draw order has everything to sort at first.
            r.SortingOrder = 6 - i % 7;
            o.Transform.LocalPosition = new Vector3(i % 40 - 20, i / 40 % 25 - 12, 0);
            _objects.Add(o);
        }
        _loop = new RenderLoop(world, backend);
        _loop.RunFrame(0.016f);
    }

    [Benchmark]
    public void MeshesFrame() => _loop.RunFrame(0.016f);

    /// <summary>Every mesh goes, one frame is drawn without them, and they come back for the next.</summary>
    [Benchmark]
    public void GoAndComeBack()
    {
        foreach (var o in _objects) o.SetActive(false);
        _loop.RunFrame(0.016f);
        foreach (var o in _objects) o.SetActive(true);
        _loop.RunFrame(0.016f);
    }
}
