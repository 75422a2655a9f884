using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zund.Engine;

namespace Zund.Bench;

/// <summary>
/// A ray cast among 1,000 colliders (boxes, spheres and capsules, some turned, spread over a 100 x 100 area), the
/// "all" forms into a list kept between queries, and a path across a 64 x 64 grid with walls. First measurement
/// (2026-12-26, this machine): ray 5.4 µs, ray "all" 10.8 µs, sphere "all" 9.7 µs, path 284 µs, 0 bytes each.
/// Budgets, with room for slower machines: a single ray under 20 µs, an "all" query under 40 µs, a 64 x 64 path
/// under 800 µs; none of them allocates once warmed up.
/// </summary>
[MemoryDiagnoser]
public class PhysicsQueryBench
{
    private World _world = null!;
    private readonly List<Hit3D> _hits = new();
    private readonly List<Vector3> _path = new();
    private readonly GridPathFinder _finder = new();
    private NavigationGrid _grid = null!;
    private Ray _ray;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _world = new World();
        var random = new Random(12);
        for (var i = 0; i < 1000; i++)
        {
            var o = new SceneObject("C" + i, _world) { Layer = i % 4 };
            o.Transform.Position = new Vector3(random.NextSingle() * 100f - 50f, random.NextSingle() * 100f - 50f, random.NextSingle() * 10f - 5f);
            o.Transform.LocalEulerAngles = new Vector3(0, 0, random.NextSingle() * 90f);
            switch (i % 3)
            {
                case 0: o.AddComponent<BoxCollider3D>().Size = new Vector3(1.5f, 0.8f, 1f); break;
                case 1: o.AddComponent<SphereCollider3D>().Radius = 0.6f; break;
                default: o.AddComponent<CapsuleCollider3D>(); break;
            }
        }
        _ray = new Ray(new Vector3(-60, 0.3f, 0), new Vector3(1, 0.05f, 0));

        _grid = new NavigationGrid(64, 64, 1f, Vector3.Zero);
        // Walls across the grid, each with a gap at alternating ends, so the path winds.
        for (var z = 4; z < 64; z += 8)
            for (var x = 0; x < 64; x++)
                if ((z / 8) % 2 == 0 ? x < 60 : x > 3) _grid.SetBlocked(x, z, true);
        // Warm up: the shapes' cached world forms, the list and the search buffers.
        Raycast();
        RaycastAll();
        SphereCastAll();
        GridPath();
    }

    [Benchmark]
    public bool Raycast() => _world.Physics3D.CastRay(_ray, out _);

    [Benchmark]
    public int RaycastAll() => _world.Physics3D.CastRayAll(_ray, _hits);

    [Benchmark]
    public int SphereCastAll() => _world.Physics3D.CastSphereAll(_ray, 0.5f, _hits);

    [Benchmark]
    public bool GridPath() => _finder.FindPath(_grid, new Vector3(-31.5f, 0, -31.5f), new Vector3(31.5f, 0, 31.5f), _path);
}
