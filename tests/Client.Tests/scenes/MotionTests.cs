/*
 * Tests two movement components: a parallax layer that follows part of a camera's motion, and a
 * pet that walks in hops or hovers. The parallax tests step the world and compare positions. The
 * pet tests either step the world or call Move with a time directly, which lets them check exact
 * points of the stride. Pet builds the small hierarchy the pet component expects and fills in its
 * settings before it becomes active.
 */
using System.Numerics;
using Zund.Engine;
using ZUND;

namespace Client.Tests.Scenes;

public sealed class MotionTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(0f, false, 2f, 1f)]     // rate 0: the layer stays where it was in the world
    [InlineData(1f, false, 12f, 6f)]    // rate 1: it moves with the camera root
    [InlineData(0.5f, false, 7f, 3.5f)]
    [InlineData(0.5f, true, 7f, 9f)]    // locked: y is the layer's own, whatever the camera does
    public void A_parallax_layer_follows_a_fraction_of_the_camera_root(float rate, bool lockY, float x, float y)
    {
        var cam = new SceneObject("Cam", _world);
        cam.Transform.Position = new Vector3(10, 5, -10);
        var layer = new SceneObject("Layer", _world);
        layer.Transform.Position = new Vector3(2, 1, 3);
        var parallax = layer.AddComponent<ParallexHelper>();
        parallax.CamRoot = cam.Transform;
        parallax.MoveRate = rate;
        parallax.LockY = lockY;
        // CamRoot is set only after the component was added, so this first step is where the layer
        // takes its starting point. The camera then moves by (10, 5); at rate 0.5 the layer goes
        // from (2, 1) to (7, 3.5).
        _world.Step(0.02f);

        cam.Transform.Position = new Vector3(20, 10, -10);
        // The test itself moves the layer to y 9. With the lock on, that height must survive the
        // step while x still follows the camera.
        if (lockY) layer.Transform.Position = new Vector3(2, 9, 3);
        _world.Step(0.02f);
        Assert.Equal(new Vector3(x, y, 3), layer.Transform.Position);
    }

    [Fact]
    public void A_parallax_layer_without_a_camera_root_skips_the_frame()
    {
        var layer = new SceneObject("Layer", _world);
        layer.Transform.Position = new Vector3(2, 1, 0);
        layer.AddComponent<ParallexHelper>().MoveRate = 1;
        _world.Step(0.02f);
        // The second step covers the frames after the first, with a rate of 1 that would move the
        // layer if it had a camera.
        _world.Step(0.02f);
        Assert.Equal(new Vector3(2, 1, 0), layer.Transform.Position);
    }

    /// <summary>
    /// The tree is pet, unit, shadow, with the shadow starting under the unit. The object is
    /// inactive during setup, so the component sees the finished settings and children when it
    /// starts.
    /// </summary>
    private PetMovement Pet(Action<PetMovement> setup, bool withShadow = true)
    {
        var root = new SceneObject("Pet", _world);
        var unit = new SceneObject("unit", _world);
        unit.Transform.SetParent(root.Transform);
        unit.AddComponent<SpriteRenderer>().SortingOrder = 7;
        if (withShadow)
        {
            var shadow = new SceneObject("shadow", _world);
            shadow.Transform.SetParent(unit.Transform);
        }
        root.SetActive(false);
        var pet = root.AddComponent<PetMovement>();
        setup(pet);
        root.SetActive(true);
        return pet;
    }

    /// <summary>
    /// With these settings a cycle lasts 2: one unit of time on the ground, one in the air. On the
    /// ground x falls by 2 per unit, so it is -1 at 0.5 and -2 at 1. The hop brings it back, to -1
    /// at 1.5 and 0 at 2. Halfway through the hop the height is 4 / 2 * 0.5 * (1 - 0.5) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -1f, 0f)]
    [InlineData(1.5f, -1f, 0.5f)]
    [InlineData(2.0f, 0f, 0f)]
    public void A_walking_pet_drifts_back_on_the_ground_then_hops(float phase, float x, float y)
    {
        var pet = Pet(p => { p.stride_interval = 1; p.stride_time = 1; p.speed = 2; p.gravity = 4; });
        // Start a stride, then move in small steps up to the phase.
        for (var t = 0f; t < phase - 1e-4f; t += 0.25f) pet.Move(t);
        pet.Move(phase);
        Assert.Equal(x, pet.pet_unit!.LocalPosition.X, 4);
        Assert.Equal(y, pet.pet_unit.LocalPosition.Y, 4);
        Assert.Equal(x, pet.shadow_tf!.LocalPosition.X, 4);
    }

    [Fact]
    public void The_shadow_moves_under_the_pet_object_and_a_pet_without_one_moves_its_first_child_only()
    {
        var pet = Pet(p => { p.stride_interval = 1; p.stride_time = 1; p.speed = 2; p.gravity = 4; p.shadow_offset = -0.3f; p.layer = 3; });
        // The shadow was built as a child of the unit; the pet takes it out, so it can follow in x
        // without rising with the hop.
        Assert.Same(pet.Transform, pet.shadow_tf!.Parent);
        _world.Step(0.5f);
        Assert.Equal(-0.3f, pet.shadow_tf.LocalPosition.Y);
        Assert.Equal(3, pet.srs.Single().SortingOrder);

        var bare = Pet(p => { p.stride_interval = 1; p.stride_time = 1; p.speed = 2; }, withShadow: false);
        Assert.Null(bare.shadow_tf);
        _world.Step(0.5f);
        Assert.NotEqual(Vector3.Zero, bare.pet_unit!.LocalPosition);
        Assert.Equal(7, bare.srs.Single().SortingOrder);  // layer 0 never touches the sorting order
    }

    [Fact]
    public void A_pet_with_a_stride_period_of_zero_stays_put()
    {
        // Interval and stride time are left at 0, so the cycle has no length. A remainder by zero
        // in floats gives NaN without an exception, and a stored NaN would spoil later frames,
        // hence the second step and the check below.
        var pet = Pet(p => { p.speed = 2; p.gravity = 4; });
        _world.Step(0.5f);
        _world.Step(0.5f);
        Assert.Equal(Vector3.Zero, pet.pet_unit!.LocalPosition);
        Assert.False(float.IsNaN(pet.last_time_in_stride));
    }

    [Fact]
    public void A_flying_pet_hovers_on_two_waves()
    {
        var pet = Pet(p => { p.is_flying = true; p.stride_time = 1; p.offset_horizontal_length = 2; p.offset_vertical_length = 1; p.offset_vertical_period = 0.5f; });
        pet.Move(1f);
        Assert.Equal(2 * MathF.Sin(1f), pet.pet_unit!.LocalPosition.X, 5);
        // Time is divided by the period with no factor of 2π, so 1 / 0.5 gives sin(2).
        Assert.Equal(MathF.Sin(2f), pet.pet_unit.LocalPosition.Y, 5);
    }
}
