/*
 * Calls the static helpers of LuaUtility, and a few extension methods, straight from C# without a
 * Lua environment. Each test builds a small scene in its own World, often through Node, calls a
 * helper and inspects the objects afterwards. The world is stepped where an effect waits for the
 * end of the frame, as destruction does, or where something has to be drawn. The capture test also
 * needs a render backend and ImageMagick's convert to read the picture back.
 */
using System.Numerics;
using Zund.Engine;
using Zund.Engine.UI;
using ZUND;

namespace Client.Tests.Scripting;

public class LuaUtilitySceneTests
{
    private readonly World _world = new() { Time = { FixedDeltaTime = 0f } };

    /// <summary>
    /// Without a parent the node is a root. The search tests rely on children keeping the order in
    /// which they are made here.
    /// </summary>
    private Transform Node(string name, Transform? parent = null)
    {
        var o = new SceneObject(name, _world);
        if (parent != null) o.Transform.SetParent(parent);
        return o.Transform;
    }

    [Theory]
    [InlineData("B", "P/B")]
    [InlineData("A/X", "P/A/X")]
    [InlineData("Y", "P/A/X/Y")]
    [InlineData("Z", "P/B/C/Z")]
    [InlineData("Missing", null)]
    public void GetChild_tries_the_direct_path_then_each_subtree_in_order(string name, string? expected)
    {
        // Builds the branches P/A/X/Y and P/B/C/Z. For "Z" there is no direct child, A's subtree
        // has none, and the search then finds it under B through C. "A/X" works as a path from P,
        // and an unknown name gives null, not an exception.
        var p = Node("P");
        var a = Node("A", p);
        var x = Node("X", a);
        Node("Y", x);
        var b = Node("B", p);
        var c = Node("C", b);
        Node("Z", c);
        Assert.Equal(expected, LuaUtility.GetChild(p, name)?.GetPath());
    }

    [Fact]
    public void GetChild_prefers_a_direct_child_and_then_the_earlier_subtree()
    {
        // B is named X and A has a child X: the direct child wins.
        var p = Node("P");
        var a = Node("A", p);
        Node("X", a);
        var b = Node("X", p);
        Assert.Same(b, LuaUtility.GetChild(p, "X"));
        // A has a grandchild X, B a child X: A's subtree is searched first.
        var q = Node("Q");
        var qa = Node("A", q);
        var deep = Node("X", Node("G", qa));
        Node("X", Node("B", q));
        Assert.Same(deep, LuaUtility.GetChild(q, "X"));
    }

    [Fact]
    public void Removed_children_live_until_the_end_of_the_frame_then_test_as_null()
    {
        var parent = Node("P");
        var first = Node("A", parent);
        var grandchild = Node("G", first);
        var second = Node("B", parent);
        // Removal is deferred: until the step the children still count and do not test as null.
        // Afterwards the grandchild is gone as well, since it goes with its parent, while the
        // object passed in survives.
        LuaUtility.GoRemoveAll(parent.SceneObject);
        Assert.False(LuaUtility.IsNullTransform(first));
        Assert.Equal(2, parent.ChildCount);
        _world.Step(0.02f);
        Assert.True(LuaUtility.IsNullTransform(first));
        Assert.True(LuaUtility.IsNullGameObject(second.SceneObject));
        Assert.True(LuaUtility.IsNullObject(grandchild));
        Assert.False(LuaUtility.IsNullGameObject(parent.SceneObject));
        Assert.True(LuaUtility.IsNullObject(null));
        Assert.Equal(0, parent.ChildCount);
    }

    [Fact]
    public void Hide_and_show_touch_only_the_direct_children()
    {
        var parent = Node("P");
        var child = Node("A", parent);
        var grandchild = Node("G", child);
        // Hiding switches off the child's own flag. The grandchild keeps ActiveSelf and is
        // inactive merely through its parent, so showing the child brings it back without touching
        // it.
        LuaUtility.GoHideAll(parent);
        Assert.True(parent.SceneObject.ActiveSelf);
        Assert.False(child.SceneObject.ActiveSelf);
        Assert.True(grandchild.SceneObject.ActiveSelf);
        Assert.False(grandchild.SceneObject.ActiveInHierarchy);
        LuaUtility.GoShowAll(parent.SceneObject);
        Assert.True(grandchild.SceneObject.ActiveInHierarchy);
        // A node without children must be accepted; the call passes by not throwing.
        LuaUtility.GoHideAll(grandchild);
    }

    /// <summary>
    /// The number is a layer index, not a mask: as a mask, 3 would cover layers 0 and 1 and find
    /// OnLayer1, and -1 would cover every layer. Index 33 wraps to 33 - 32 = 1. Layers 0, 5 and 31
    /// hold no objects.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(5, null)]
    [InlineData(31, null)]
    [InlineData(33, "OnLayer1")]
    [InlineData(-1, null)]
    [InlineData(3, "OnLayer3")]
    public void A_layer_index_queries_one_layer(int layer, string? expected)
    {
        // Puts both 2D boxes at the origin and the 3D boxes at z = 5 and z = 15, in line with a
        // ray from z = -10. OnLayer1 is the nearer one, so getting OnLayer3 requires the filter to
        // work. The cast without a layer at the end meets both.
        foreach (var (name, onLayer) in new[] { ("OnLayer1", 1), ("OnLayer3", 3) })
        {
            var o = new SceneObject(name, _world) { Layer = onLayer };
            o.AddComponent<BoxCollider2D>();
            var box = new SceneObject(name, _world) { Layer = onLayer };
            box.Transform.Position = new Vector3(0, 0, 5 * onLayer);
            box.AddComponent<BoxCollider3D>();
        }
        Assert.Equal(expected, LuaUtility.Raycast2d(Vector2.Zero, layer).Collider?.Name);
        Assert.Equal(expected, LuaUtility.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, layer).Collider?.Name);
        Assert.Equal(expected == null ? 0 : 1, LuaUtility.RaycastAll(new Ray(new Vector3(0, 0, -10), Vector3.UnitZ), layer).Length);
        Assert.Equal(expected, LuaUtility.SphereCast(new Vector3(0, 0, -10), Vector3.UnitZ, 0.25f, layer).Collider?.Name);
        Assert.Equal(2, LuaUtility.SphereCastAll(new Vector3(0, 0, -10), Vector3.UnitZ, 0.25f).Length);
    }

    [Theory]
    [InlineData("BuildNavMesh")]
    [InlineData("ClearNavMesh")]
    [InlineData("AddNavMeshAgent")]
    [InlineData("AddNavMeshObstacle")]
    public void Navigation_failures_become_the_fixed_error_text(string operation)
    {
        // Provokes a failure in two ways: the Add operations get a null target, the other two an
        // object without a navigation surface.
        SceneObject? target = operation.StartsWith("Add", StringComparison.Ordinal) ? null : new SceneObject("Bare", _world);
        Action call = operation switch
        {
            "BuildNavMesh" => () => LuaUtility.BuildNavMesh(target!),
            "ClearNavMesh" => () => LuaUtility.ClearNavMesh(target!),
            "AddNavMeshAgent" => () => LuaUtility.AddNavMeshAgent(target!),
            _ => () => LuaUtility.AddNavMeshObstacle(target!),
        };
        // Accepts an exception of any type, because the contract tested is the text: the
        // operation's name followed by " Error !!!".
        var error = Assert.ThrowsAny<Exception>(call);
        Assert.Equal(operation + " Error !!!", error.Message);
    }

    [Fact]
    public void Navigation_operations_build_clear_and_add()
    {
        var ground = new SceneObject("Ground", _world);
        var surface = ground.AddComponent<NavigationSurface>();
        LuaUtility.BuildNavMesh(ground);
        Assert.True(surface.IsBuilt);
        // The agent is added while the surface is built, and SetDestination has to accept a target
        // there.
        var agent = LuaUtility.AddNavMeshAgent(new SceneObject("Walker", _world));
        Assert.True(agent.SetDestination(new Vector3(3, 0, 3)));
        Assert.NotNull(LuaUtility.AddNavMeshObstacle(ground));
        LuaUtility.ClearNavMesh(ground);
        // Clearing drops the built state at once, but the component itself is destroyed with the
        // end of the frame, hence the step before IsDestroyed is checked.
        Assert.False(surface.IsBuilt);
        _world.Step(0.02f);
        Assert.True(surface.IsDestroyed);
    }

    [Fact]
    public void The_blur_amount_becomes_a_new_parameter_of_one_and_other_first_effects_fail()
    {
        // A null profile is ignored without an error.
        LuaUtility.CameraPostProfileSetValue(null);
        var profile = new PostProcessingProfile();
        var blur = new BlurEffect { Amount = new FloatParameter(0.2f, overrideState: true) };
        profile.Settings.Add(blur);
        LuaUtility.CameraPostProfileSetValue(profile);
        // The override flag shows that the parameter object was replaced: writing 1 into the old
        // one would have left OverrideState true.
        Assert.Equal(1f, blur.Amount.Value);
        Assert.False(blur.Amount.OverrideState);
        // A destroyed profile is treated like null, so the 5 written here must survive the next
        // call.
        profile.Destroy();
        blur.Amount.Value = 5f;
        LuaUtility.CameraPostProfileSetValue(profile);
        Assert.Equal(5f, blur.Amount.Value);
        var other = new PostProcessingProfile();
        other.Settings.Add(new OtherEffect());
        // The first effect is taken as a blur: another kind fails the cast, and an empty list has
        // no first element to take. Neither is passed over silently.
        Assert.Throws<InvalidCastException>(() => LuaUtility.CameraPostProfileSetValue(other));
        Assert.Throws<InvalidOperationException>(() => LuaUtility.CameraPostProfileSetValue(new PostProcessingProfile()));
    }

    private sealed class OtherEffect : PostProcessingEffect;

    [Fact]
    public void Sprite_renderer_setters_and_the_extension_setters_change_their_targets()
    {
        var sr = new SceneObject("S", _world).AddComponent<SpriteRenderer>();
        LuaUtility.SetSRMode(sr, SpriteDrawMode.Sliced);
        LuaUtility.SetSRSize(sr, new Vector2(3, 2));
        sr.SetSortingLayer("Front", 7);
        Assert.Equal((SpriteDrawMode.Sliced, new Vector2(3, 2), "Front", 7), (sr.DrawMode, sr.Size, sr.SortingLayerName, sr.SortingOrder));
        var canvas = new SceneObject("UI", _world).AddComponent<Canvas>();
        var camera = new SceneObject("Cam", _world).AddComponent<Camera>();
        canvas.SetWorldCamera(camera);
        Assert.Same(camera, canvas.WorldCamera);
        // Instantiate is called on the camera but copies its argument, and the copy's name is the
        // source's name with "(Clone)" added.
        var copy = camera.Instantiate(sr);
        Assert.NotSame(sr, copy);
        Assert.Equal("S(Clone)", copy.Name);
    }

    [Fact]
    public void Capture_draws_the_camera_upright_into_a_png_of_the_asked_size_and_restores_the_target()
    {
        var backend = new NullRenderBackend();
        backend.Open("test", 64, 64);
        // The loop is created for what its constructor does with the world and backend; the
        // reference itself is not needed.
        _ = new RenderLoop(_world, backend);
        var camera = new SceneObject("Camera", _world).AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.OrthographicSize = 1f;
        // A 1 x 2 texture, red over blue, stretched over the whole view.
        var texture = new Texture2D(1, 2, "stripes");
        texture.SetPixel(0, 0, Color.Red);
        texture.SetPixel(0, 1, Color.Blue);
        var sprite = new SceneObject("Stripes", _world).AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.FromTexture(texture, new Vector2(0.5f, 0.5f));
        sprite.Transform.LocalScale = new Vector3(400, 100, 1);
        _world.Step(0.02f);

        // Another target is active while the capture runs. The green clear after it must land in
        // that target, which happens only if the capture made it current again.
        var outer = backend.CreateRenderTarget(4, 4);
        backend.BeginRenderTarget(outer);
        var png = LuaUtility.CameraCapturePNG(camera, 40, 30);
        backend.Clear(Color.Green);
        backend.EndRenderTarget();
        Assert.Equal(Color.Green, backend.ReadPixels(outer).GetPixel(0, 0));

        var path = Path.Combine(Path.GetTempPath(), "zund-capture-" + Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllBytes(path, png);
        try
        {
            // Reads column 20 at rows 2 and 27 of 30, close to the top and the bottom. Red above
            // blue means upright; a flipped picture would swap the two colours.
            var info = System.Text.Encoding.ASCII.GetString(ExternalTool.Run("convert", path, "-format", "%w %h %[pixel:p{20,2}] %[pixel:p{20,27}]", "info:"));
            Assert.Equal("40 30 srgba(255,0,0,1) srgba(0,0,255,1)", info.Trim());
        }
        finally { File.Delete(path); }
        // Checks both limits, and both parameters: a width of 0, then a height one above
        // MaxCaptureSide.
        Assert.Throws<ArgumentOutOfRangeException>(() => LuaUtility.CameraCaptureTexture(camera, 0, 10));
        Assert.Throws<ArgumentOutOfRangeException>(() => LuaUtility.CameraCaptureTexture(camera, 10, LuaUtility.MaxCaptureSide + 1));
    }
}
