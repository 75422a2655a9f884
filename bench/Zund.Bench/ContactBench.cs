using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zund.Engine;

namespace Zund.Bench;

/// <summary>
/// A frame with one contact step among N colliders (boxes, spheres and capsules, or their 2D kinds, some turned), a
/// tenth of them on moving bodies that step back and forth, so pairs enter, stay and leave; every object hears its
/// notices. The colliders stand in blocks of 100 laid out alike, apart from each other, so the scene's own work
/// (pairs to test and report) grows exactly with N and the figures show what the engine adds. Goals: 10,000 colliders cost at most 12 times what 1,000 do, and a
/// frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class ContactBench
{
    private World _world3D = null!;
    private World _world2D = null!;
    private readonly List<Transform> _movers3D = new();
    private readonly List<Transform> _movers2D = new();
    // One direction per world: the warm-up alternates the two frames, which would march a shared sign's movers one way.
    private float _sign3D = 1f;
    private float _sign2D = 1f;

    [Params(100, 1_000, 4_000, 10_000)]
    public int Colliders;

    private sealed class Counter : Component, IContactListener3D, IContactListener2D
    {
        public int Notices;
        public void OnCollisionEnter(Contact3D contact) => Notices++;
        public void OnCollisionStay(Contact3D contact) => Notices++;
        public void OnCollisionExit(Contact3D contact) => Notices++;
        public void OnTriggerEnter(Collider3D other) => Notices++;
        public void OnTriggerStay(Collider3D other) => Notices++;
        public void OnTriggerExit(Collider3D other) => Notices++;
        public void OnCollisionEnter2D(Contact2D contact) => Notices++;
        public void OnCollisionStay2D(Contact2D contact) => Notices++;
        public void OnCollisionExit2D(Contact2D contact) => Notices++;
        public void OnTriggerEnter2D(Collider2D other) => Notices++;
        public void OnTriggerStay2D(Collider2D other) => Notices++;
        public void OnTriggerExit2D(Collider2D other) => Notices++;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _world3D = Build(flat: false, _movers3D);
        _world2D = Build(flat: true, _movers2D);
        // Warm up: shapes cached, the grid and the pair records grown to the scene.
        for (var i = 0; i < 8; i++) { Frame3D(); Frame2D(); }
    }

    private World Build(bool flat, List<Transform> movers)
    {
        var world = new World { Time = { FixedDeltaTime = 0.02f } };
        Random random = null!;
        var blocksPerRow = (int)MathF.Ceiling(MathF.Sqrt(Colliders / 100f));
        for (var i = 0; i < Colliders; i++)
        {
            // 100 colliders in a 20 x 20 square: each mover touches a few others.
            if (i % 100 == 0) random = new Random(5);
            var block = i / 100;
            var origin = new Vector3(block % blocksPerRow, block / blocksPerRow, 0) * 25f;
            var o = new SceneObject("C" + i, world);
            o.Transform.Position = origin + new Vector3(random.NextSingle() * 20f, random.NextSingle() * 20f, flat ? 0 : random.NextSingle() * 2f);
            o.Transform.LocalEulerAngles = new Vector3(0, 0, random.NextSingle() * 90f);
            switch ((flat, i % 3))
            {
                case (false, 0): o.AddComponent<BoxCollider3D>().Size = new Vector3(1.5f, 0.8f, 1f); break;
                case (false, 1): o.AddComponent<SphereCollider3D>().Radius = 0.6f; break;
                case (false, _): o.AddComponent<CapsuleCollider3D>().IsTrigger = i % 30 == 2; break;
                case (true, 0): o.AddComponent<BoxCollider2D>().Size = new Vector2(1.5f, 0.8f); break;
                case (true, 1): o.AddComponent<CircleCollider2D>().Radius = 0.6f; break;
                default: o.AddComponent<CapsuleCollider2D>().IsTrigger = i % 30 == 2; break;
            }
            if (i % 10 == 0)
            {
                if (flat) o.AddComponent<PhysicsBody2D>(); else o.AddComponent<PhysicsBody>();
                movers.Add(o.Transform);
            }
            o.AddComponent<Counter>();
        }
        world.Step(0.02f);
        return world;
    }

    private static void Move(List<Transform> movers, float sign)
    {
        for (var i = 0; i < movers.Count; i++) movers[i].Position += new Vector3(sign * 0.7f, 0, 0);
    }

    [Benchmark]
    public void Frame3D()
    {
        _sign3D = -_sign3D;
        Move(_movers3D, _sign3D);
        _world3D.Step(0.02f);
    }

    [Benchmark]
    public void Frame2D()
    {
        _sign2D = -_sign2D;
        Move(_movers2D, _sign2D);
        _world2D.Step(0.02f);
    }
}
