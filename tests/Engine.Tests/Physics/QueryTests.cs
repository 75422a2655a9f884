/*
 * Checks ray and sphere casts against 3D boxes, spheres and capsules. The Add helper places a
 * collider in the test's own world, and the cast follows directly, with no step in between, so
 * queries must read the current transforms and sizes. A table of cases worked out by hand covers
 * the geometry, and the other tests cover ordering, misses, layer masks, triggers and changes made
 * between two casts.
 */
using System.Numerics;
using Zund.Engine;

namespace Engine.Tests.Physics;

public class QueryTests
{
    private readonly World _world = new();

    private T Add<T>(Vector3 position, int layer = 0, Action<T>? setUp = null, string name = "C") where T : Collider3D, new()
    {
        var o = new SceneObject(name, _world) { Layer = layer };
        o.Transform.Position = position;
        var c = o.AddComponent<T>();
        setUp?.Invoke(c);
        return c;
    }

    /// <summary>
    /// A tolerance of a thousandth absorbs the rounding of single precision in points and normals.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The box spans -1 to 1, the sphere has radius 1, and the capsule of radius 1 and height 4 has
    /// its caps centred at y = -1 and 1. Distance is how far the ray's origin or the swept centre
    /// travels, while the point lies on the shape's surface: a sphere of radius 0.5 meets the box
    /// after 10 - 1 - 0.5 = 8.5, at z = -1. On the edge case the centre is 0.25 beside the edge, so
    /// it stops sqrt(0.25 - 0.0625) = 0.433 before it.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, float, Vector3, Vector3> RayCases => new()
    {
        // shape, ray origin, direction, sphere radius (0: ray), distance, point, normal
        { "box", new(0, 0, -10), Vector3.UnitZ, 0f, 9f, new(0, 0, -1), -Vector3.UnitZ },
        { "sphere", new(0.5f, 0, -10), Vector3.UnitZ, 0f, 10f - MathF.Sqrt(0.75f), new(0.5f, 0, -MathF.Sqrt(0.75f)), new(0.5f, 0, -MathF.Sqrt(0.75f)) },
        { "capsule", new(-10, 1, 0), Vector3.UnitX, 0f, 9f, new(-1, 1, 0), -Vector3.UnitX },
        { "capsule", new(0, 10, 0), -Vector3.UnitY, 0f, 8f, new(0, 2, 0), Vector3.UnitY },
        { "capsule", new(0.6f, -10, 0), Vector3.UnitY, 0f, 8.2f, new(0.6f, -1.8f, 0), new(0.6f, -0.8f, 0) },
        { "box", new(0, 0, -10), Vector3.UnitZ, 0.5f, 8.5f, new(0, 0, -1), -Vector3.UnitZ },
        // The swept sphere passes beside the face and meets the box's edge at x = 1, z = -1.
        { "box", new(1.25f, 0, -10), Vector3.UnitZ, 0.5f, 10f - 1f - MathF.Sqrt(0.1875f), new(1, 0, -1), new(0.5f, 0, -MathF.Sqrt(0.75f)) },
        { "sphere", new(0, 0, -10), Vector3.UnitZ, 0.5f, 8.5f, new(0, 0, -1), -Vector3.UnitZ },
        { "capsule", new(-10, 0, 0), Vector3.UnitX, 0.5f, 8.5f, new(-1, 0, 0), -Vector3.UnitX },
        { "capsule", new(0, 10, 0), -Vector3.UnitY, 0.5f, 7.5f, new(0, 2, 0), Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Casts_meet_shapes_at_the_hand_computed_distance(string shape, Vector3 origin, Vector3 direction, float radius, float distance, Vector3 point, Vector3 normal)
    {
        Collider3D c = shape switch
        {
            "box" => Add<BoxCollider3D>(Vector3.Zero, setUp: b => b.Size = new Vector3(2)),
            "sphere" => Add<SphereCollider3D>(Vector3.Zero, setUp: s => s.Radius = 1f),
            _ => Add<CapsuleCollider3D>(Vector3.Zero, setUp: k => { k.Radius = 1f; k.Height = 4f; }),
        };
        var ray = new Ray(origin, direction);
        // A radius of zero in the table selects the plain ray, so one test body serves both kinds
        // of cast.
        var hit = radius > 0f ? _world.Physics3D.CastSphere(ray, radius, out var h) : _world.Physics3D.CastRay(ray, out h);
        Assert.True(hit);
        Assert.Same(c, h.Collider);
        Assert.Same(c.Transform, h.Transform);
        Assert.Equal(distance, h.Distance, 3);
        Near(point, h.Point);
        Near(Vector3.Normalize(normal), h.Normal);
    }

    [Fact]
    public void Shapes_follow_rotation_and_inherited_scale()
    {
        var turned = Add<BoxCollider3D>(Vector3.Zero, setUp: b => b.Size = new Vector3(2));
        turned.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        Assert.True(_world.Physics3D.CastRay(new Ray(new Vector3(0, 0, -10), Vector3.UnitZ), out var corner));
        // Turned by 45 degrees, the box points an edge at the ray, at half its diagonal, sqrt(2),
        // from the centre.
        Assert.Equal(10f - MathF.Sqrt(2f), corner.Distance, 3);

        var parent = new SceneObject("Parent", _world);
        parent.Transform.Position = new Vector3(0, 10, 0);
        parent.Transform.LocalScale = new Vector3(2);
        var child = Add<SphereCollider3D>(Vector3.Zero);
        child.Transform.SetParent(parent.Transform);
        // Setting the local position after parenting puts the sphere at the parent's place, y =
        // 10, out of reach of the turned box.
        child.Transform.LocalPosition = Vector3.Zero;
        Assert.True(_world.Physics3D.CastRay(new Ray(new Vector3(-10, 10, 0), Vector3.UnitX), out var scaled));
        Assert.Same(child, scaled.Collider);
        // The parent's scale of 2 doubles the sphere's radius from 0.5 to 1, so the hit comes at
        // 10 - 1.
        Assert.Equal(9f, scaled.Distance, 3);
    }

    [Fact]
    public void A_miss_gives_an_empty_record_and_an_empty_list()
    {
        Add<BoxCollider3D>(new Vector3(0, 5, 0));
        // One entry is put in beforehand to show that a cast without hits empties the list.
        var all = new List<Hit3D> { default };
        Assert.False(_world.Physics3D.CastRay(new Ray(Vector3.Zero, Vector3.UnitX), out var hit));
        Assert.Null(hit.Collider);
        Assert.Null(hit.Transform);
        Assert.Equal(0, _world.Physics3D.CastRayAll(new Ray(Vector3.Zero, Vector3.UnitX), all));
        Assert.Empty(all);
        Assert.Equal(0, _world.Physics3D.CastSphereAll(new Ray(Vector3.Zero, Vector3.UnitX), 0.5f, all));
        // A ray with a zero direction is answered as a miss, not with an exception.
        Assert.False(_world.Physics3D.CastRay(new Ray(new Vector3(0, 0, 0), Vector3.Zero), out _));
    }

    [Fact]
    public void All_hits_come_nearest_first_and_the_start_inside_a_shape_skips_it()
    {
        // The colliders are added out of order, so the sorted result must come from the distances
        // and not from the order of creation.
        var far = Add<BoxCollider3D>(new Vector3(0, 0, 10));
        var near = Add<SphereCollider3D>(new Vector3(0, 0, 2));
        var middle = Add<CapsuleCollider3D>(new Vector3(0, 0, 5));
        var around = Add<BoxCollider3D>(Vector3.Zero);
        var hits = new List<Hit3D>();
        Assert.Equal(3, _world.Physics3D.CastRayAll(new Ray(Vector3.Zero, Vector3.UnitZ), hits));
        Assert.Equal([near, middle, far], hits.Select(h => h.Collider));
        Assert.Equal([1.5f, 4.5f, 9.5f], hits.Select(h => MathF.Round(h.Distance, 3)));
        Assert.DoesNotContain(hits, h => h.Collider == around);
        // Passing the same list again replaces its three hits, and the limit of 2 leaves only the
        // sphere at 1.5.
        Assert.Equal(1, _world.Physics3D.CastRayAll(new Ray(Vector3.Zero, Vector3.UnitZ), hits, maxDistance: 2f));
    }

    /// <summary>
    /// Layer 0 finds nothing, so it is a layer like the others and not a wildcard. 33 wraps to 1,
    /// and -1 wraps to 31, which holds no collider.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, "L1")]
    [InlineData(3, "L3")]
    [InlineData(5, null)]
    [InlineData(31, null)]
    [InlineData(33, "L1")]
    [InlineData(-1, null)]
    public void A_layer_index_selects_one_layer_modulo_32(int layer, string? expected)
    {
        Add<BoxCollider3D>(new Vector3(0, 0, 5), layer: 1, name: "L1");
        Add<BoxCollider3D>(new Vector3(0, 0, 10), layer: 3, name: "L3");
        // The returned flag is not needed: after a miss the hit has no collider, so its name
        // compares as null.
        _world.Physics3D.CastRay(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit, layerMask: LayerMasks.Of(layer));
        Assert.Equal(expected, hit.Collider?.Name);
        Assert.True(_world.Physics3D.CastRay(new Ray(Vector3.Zero, Vector3.UnitZ), out var any));
        Assert.Equal("L1", any.Collider!.Name);
    }

    [Fact]
    public void Triggers_are_hit_unless_ignored_and_disabled_colliders_never()
    {
        var trigger = Add<BoxCollider3D>(new Vector3(0, 0, 5), setUp: b => b.IsTrigger = true);
        var solid = Add<BoxCollider3D>(new Vector3(0, 0, 10));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(_world.Physics3D.CastRay(ray, out var hit));
        Assert.Same(trigger, hit.Collider);
        // Ignoring triggers lets the ray pass through the nearer box and reach the solid one
        // behind it.
        Assert.True(_world.Physics3D.CastRay(ray, out hit, triggers: TriggerQuery.Ignore));
        Assert.Same(solid, hit.Collider);
        solid.Enabled = false;
        Assert.False(_world.Physics3D.CastRay(ray, out _, triggers: TriggerQuery.Ignore));
        // A negative radius is a caller's error and throws instead of counting as a miss.
        Assert.Throws<ArgumentOutOfRangeException>(() => _world.Physics3D.CastSphere(ray, -1f, out _));
    }

    [Fact]
    public void A_moved_collider_is_found_where_it_is_now()
    {
        var box = Add<BoxCollider3D>(new Vector3(0, 0, 5));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(_world.Physics3D.CastRay(ray, out _));
        box.Transform.Position = new Vector3(5, 0, 5);
        Assert.False(_world.Physics3D.CastRay(ray, out _));
        // Centred at x = 5 and now 20 wide, the box covers -5 to 15 and is back in the ray's way.
        box.Size = new Vector3(20, 1, 1);
        Assert.True(_world.Physics3D.CastRay(ray, out _));
    }
}
