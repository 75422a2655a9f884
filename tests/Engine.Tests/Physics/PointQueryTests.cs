/*
 * Checks 2D queries that ask which collider lies under a point. Each test adds colliders to its
 * own world and queries at once without stepping it, then checks the shape limits, the order among
 * overlapping colliders, and the filters for layers and triggers.
 */
using System.Numerics;
using Zund.Engine;

namespace Engine.Tests.Physics;

public class PointQueryTests
{
    private readonly World _world = new();

    private T Add<T>(Vector3 position, string name, int layer = 0, Action<T>? setUp = null) where T : Collider2D, new()
    {
        var o = new SceneObject(name, _world) { Layer = layer };
        o.Transform.Position = position;
        var c = o.AddComponent<T>();
        setUp?.Invoke(c);
        return c;
    }

    /// <summary>
    /// The misses at the circle and capsule lie inside their bounding boxes, so only an exact shape
    /// test rejects them. (5.6, 0.5) is 0.78 from the circle's centre against a radius of 0.75, and
    /// (10.4, 0.9) is 0.57 from the cap's centre against 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0.9f, "Box")]
    [InlineData(1.1f, 0f, null)]
    [InlineData(5.7f, 0f, "Circle")]
    [InlineData(5.6f, 0.5f, null)]
    [InlineData(10f, 0.99f, "Capsule")]
    [InlineData(10.4f, 0.9f, null)]
    public void The_point_query_finds_the_collider_under_the_point(float x, float y, string? expected)
    {
        Add<BoxCollider2D>(Vector3.Zero, "Box", setUp: b => b.Size = new Vector2(2, 2));
        Add<CircleCollider2D>(new Vector3(5, 0, 0), "Circle", setUp: c => c.Radius = 0.75f);
        // Vertical capsule 1 wide and 2 tall: round ends of radius 0.5 centred at y = ±0.5.
        Add<CapsuleCollider2D>(new Vector3(10, 0, 0), "Capsule", setUp: c => c.Size = new Vector2(1, 2));
        var hit = _world.Physics2D.HitAt(new Vector2(x, y));
        Assert.Equal(expected, hit.Collider?.Name);
        if (expected != null) Assert.Equal(new Vector2(x, y), hit.Point);
    }

    [Fact]
    public void At_a_shared_point_the_nearest_to_the_camera_wins_then_the_last_enabled()
    {
        var back = Add<BoxCollider2D>(new Vector3(0, 0, 1), "Back");
        var first = Add<BoxCollider2D>(Vector3.Zero, "First");
        var second = Add<CircleCollider2D>(Vector3.Zero, "Second");
        Assert.Same(second, _world.Physics2D.ColliderAt(Vector2.Zero));
        first.Enabled = false;
        // Enabling again makes this collider the latest one, so it overtakes the second at the
        // same depth.
        first.Enabled = true;
        Assert.Same(first, _world.Physics2D.ColliderAt(Vector2.Zero));
        var all = new List<Collider2D>();
        _world.Physics2D.CollidersAt(Vector2.Zero, all);
        Assert.Equal([first, second, back], all);
    }

    [Fact]
    public void Point_queries_respect_rotation_layers_and_triggers()
    {
        var box = Add<BoxCollider2D>(Vector3.Zero, "Turned", layer: 3, setUp: b => b.Size = new Vector2(4, 0.5f));
        // The 4 by 0.5 box now stands upright, reaching 2 along y but only 0.25 along x.
        box.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Assert.NotNull(_world.Physics2D.ColliderAt(new Vector2(0, 1.8f)));
        Assert.Null(_world.Physics2D.ColliderAt(new Vector2(1.8f, 0)));
        Assert.Null(_world.Physics2D.ColliderAt(new Vector2(0, 1.8f), LayerMasks.Of(1)));
        // Layer 35 wraps to 35 - 32 = 3, the layer of the box.
        Assert.NotNull(_world.Physics2D.ColliderAt(new Vector2(0, 1.8f), LayerMasks.Of(35)));
        box.IsTrigger = true;
        Assert.Null(_world.Physics2D.ColliderAt(new Vector2(0, 1.8f), triggers: TriggerQuery.Ignore));
        Assert.Null(_world.Physics2D.HitAt(new Vector2(9, 9)).Collider);
    }
}
