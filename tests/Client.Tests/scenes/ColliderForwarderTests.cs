/*
 * Checks that collider and trigger helpers hand physics contacts on to the actions a caller set,
 * and that the 2D trigger helper records the shape of its collider. Objects live in a World that
 * belongs to one test, since xUnit makes a new instance of the class for every test case. The
 * contact tests move an object by setting its position and then call Step, because a move reaches
 * the notices only through a later step. The shape test runs no step: the helper has its values as
 * soon as it is added.
 */
using System.Numerics;
using Zund.Engine;
using ZUND;

namespace Client.Tests.Scenes;

public sealed class ColliderForwarderTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Only a moving box gets a body, and a kinematic one, so it stays where the test puts it
    /// instead of falling or being pushed.
    /// </summary>
    private SceneObject Box2D(string name, Vector3 position, bool trigger, bool moving)
    {
        var obj = new SceneObject(name, _world);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider2D>().IsTrigger = trigger;
        if (moving) obj.AddComponent<PhysicsBody2D>().Kind = BodyKind.Kinematic;
        return obj;
    }

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) _world.Step(0.02f);
    }

    /// <summary>
    /// Both helpers must give the same sequence; they differ in the argument, where the trigger
    /// helper passes the other collider itself and the collider helper passes a contact that holds
    /// it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_d_contacts_reach_the_set_actions_as_enter_stay_exit_and_unset_ones_do_nothing(bool trigger)
    {
        var area = Box2D("Area", new Vector3(0, 0, 0), trigger, moving: false);
        var mover = Box2D("Mover", new Vector3(5, 0, 0), trigger: false, moving: true);
        var notices = new List<string>();
        if (trigger)
            area.AddComponent<Trigger2dHelper>().Setup(c => notices.Add("enter " + c.Name), c => notices.Add("stay"), c => notices.Add("exit " + c.Name));
        else
            area.AddComponent<Collider2dHelper>().Setup(c => notices.Add("enter " + c.Collider.Name), c => notices.Add("stay"), c => notices.Add("exit " + c.Collider.Name));
        // The mover has a helper without actions: its notices go nowhere and fail nothing.
        if (trigger) mover.AddComponent<Trigger2dHelper>(); else mover.AddComponent<Collider2dHelper>();

        // The first step runs with the boxes 5 apart, so the list is still empty when the mover
        // arrives. The next step gives enter, the one after it stay, and the step after the move
        // away gives exit. Enter and exit frames add no stay of their own, hence three notices for
        // four steps.
        Step();
        mover.Transform.Position = new Vector3(0.5f, 0, 0);
        Step();
        Step();
        mover.Transform.Position = new Vector3(5, 0, 0);
        Step();
        Assert.Equal(["enter Mover", "stay", "exit Mover"], notices);
    }

    [Fact]
    public void Setup_replaces_the_actions_and_null_clears_them()
    {
        var area = Box2D("Area", Vector3.Zero, trigger: true, moving: false);
        var mover = Box2D("Mover", new Vector3(5, 0, 0), trigger: false, moving: true);
        var helper = area.AddComponent<Trigger2dHelper>();
        var first = 0;
        helper.Setup(_ => first++, null, null);
        // The second call must drop the counter action set just above; if Setup added to the
        // earlier actions, the overlap in the step below would raise the count to 1.
        helper.Setup(null, null, null);
        mover.Transform.Position = Vector3.Zero;
        Step();
        Assert.Equal(0, first);
    }

    [Fact]
    public void Three_d_contacts_call_the_fields_of_the_same_name_when_set()
    {
        var area = new SceneObject("Area", _world);
        area.AddComponent<BoxCollider3D>().IsTrigger = true;
        var helper = area.AddComponent<ColliderHelper>();
        var notices = new List<string>();
        helper.onTriggerEnter = c => notices.Add("enter " + c.Name);
        helper.onTriggerExit = c => notices.Add("exit " + c.Name);
        var mover = new SceneObject("Mover", _world);
        mover.Transform.Position = new Vector3(10, 0, 0);
        mover.AddComponent<BoxCollider3D>();
        mover.AddComponent<PhysicsBody>().Kind = BodyKind.Kinematic;
        Step();
        mover.Transform.Position = Vector3.Zero;
        // Two frames of overlap, yet one notice: the second frame is no new enter, and no action
        // was set for staying.
        Step(2);
        mover.Transform.Position = new Vector3(10, 0, 0);
        Step();
        Assert.Equal(["enter Mover", "exit Mover"], notices);
    }

    /// <summary>
    /// Expected values follow from the scale (2, 3, 1). The box size (2, 1) becomes (4, 3), while
    /// its offset (0.5, -1) is kept unscaled. The circle radius 1.5 becomes 3, so it takes the x
    /// scale and not the larger y scale. A capsule has colType 0, the same as no collider. The
    /// lower-case "trigger" row expects the blue colour, not the red of "Trigger".
    /// </summary>
    public static TheoryData<string, string, Vector3, int, float, Vector2, Vector3, Color> Shapes => new()
    {
        { "Trigger", "box", new Vector3(2, 3, 1), 1, 0f, new Vector2(4, 3), new Vector3(0.5f, -1, 0), new Color(1, 0, 0, 0.5f) },
        { "trigger", "circle", new Vector3(2, 3, 1), 2, 3f, Vector2.Zero, Vector3.Zero, new Color(0, 0, 1, 0.2f) },
        { "Zone", "capsule", new Vector3(2, 3, 1), 0, 0f, Vector2.Zero, Vector3.Zero, new Color(0, 0, 1, 0.2f) },
        { "Empty", "none", Vector3.One, 0, 0f, Vector2.Zero, Vector3.Zero, new Color(0, 0, 1, 0.2f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_trigger_helper_records_its_collider_shape_when_created(string name, string shape, Vector3 scale, int colType,
        float radius, Vector2 boxSize, Vector3 boxOffset, Color color)
    {
        var parent = new SceneObject("Parent", _world);
        var obj = new SceneObject(name, _world);
        obj.Transform.SetParent(parent.Transform);
        obj.Transform.LocalScale = scale;
        switch (shape)
        {
            case "box":
                var box = obj.AddComponent<BoxCollider2D>();
                box.Size = new Vector2(2, 1);
                box.Offset = new Vector2(0.5f, -1);
                break;
            case "circle": obj.AddComponent<CircleCollider2D>().Radius = 1.5f; break;
            case "capsule": obj.AddComponent<CapsuleCollider2D>(); break;
        }
        // The helper must come last: it reads parent, scale and collider when it is added, so
        // anything set after this line would be missing from the recorded values.
        var helper = obj.AddComponent<Trigger2dHelper>();
        Assert.Equal(colType, helper.colType);
        Assert.Equal(radius, helper.sphereRadius);
        Assert.Equal(boxSize, helper.boxSize);
        Assert.Equal(boxOffset, helper.boxOffset);
        Assert.Equal(color, helper.color1);
        Assert.Same(parent.Transform, helper.parent);
        // The capsule is still stored in col even though its colType is 0, so only the object
        // without a collider leaves col null.
        Assert.Equal(shape == "none", helper.col == null);
    }
}
