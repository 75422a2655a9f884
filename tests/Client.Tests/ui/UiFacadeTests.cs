/*
 * Checks the LuaUtility calls for UI coordinates, nested sorting orders and drag listeners against
 * a small live scene. Each test builds its own UiScene and places objects in it; the two
 * coordinate tests step one frame before they measure. The using declaration disposes the world
 * when the test ends.
 */
using System.Numerics;
using Zund.Engine;
using Zund.Engine.UI;
using ZUND;

namespace Client.Tests.UI;

public class UiFacadeTests
{
    [Fact]
    public void A_ui_position_is_measured_from_its_canvas_lower_left_corner()
    {
        using var scene = new UiScene(1920, 1080);
        var centre = scene.Add("Centre", null, 960, 540, 10, 10);
        centre.GetComponent<UiRect>()!.Pivot = new Vector2(0, 1);
        // Add counts y downwards from the top, while the result counts upwards from the bottom:
        // 1030 down on a canvas 1080 high reads 50. The centre, 540 down, reads 540 either way, so
        // only this object would reveal a flipped axis.
        var corner = scene.Add("Corner", null, 100, 1080 - 50, 10, 10);
        scene.Step();
        Assert.Equal(new Vector2(960, 540), LuaUtility.UIPosToScreenPos(centre));
        Assert.Equal(new Vector2(100, 50), LuaUtility.UIPosToScreenPos(corner));
        Assert.Throws<InvalidOperationException>(() => LuaUtility.UIPosToScreenPos(new SceneObject("Loose", scene.World)));
    }

    [Fact]
    public void A_world_point_shown_in_a_ui_rectangle_goes_back_to_the_same_world_point()
    {
        using var scene = new UiScene(800, 600);
        var cameraObject = new SceneObject("Main Camera", scene.World) { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(2, 1, -10);
        var camera = cameraObject.AddComponent<Camera>();
        var panel = scene.Add("Panel", null, 100, 100, 400, 300);
        var world = new Vector3(3.5f, -0.25f, 0);
        scene.Step();

        var local = LuaUtility.WorldPosToUIPos(camera, world, null, panel.GetComponent<UiRect>()!);
        var screen = camera.WorldToScreenPoint(world);
        // The camera stands at z = -10 and the point at z = 0, so the depth is 10. A screen point
        // alone does not fix a world point, so the way back takes this depth as its last argument.
        Assert.Equal(10f, screen.Z);
        var panelPoint = panel.Transform.Position + new Vector3(local, 0);
        var back = LuaUtility.UIPosToWorldPos(null, panelPoint, null, 10f);
        Assert.Equal(world.X, back.X, 4);
        Assert.Equal(world.Y, back.Y, 4);
        Assert.Equal(0f, back.Z, 4);
    }

    [Fact]
    public void A_sub_ui_takes_the_sorting_order_of_the_canvas_above_it()
    {
        using var scene = new UiScene();
        scene.Canvas.GetComponent<Canvas>()!.SortingOrder = 100;
        var sub = scene.Add("Sub", null, 0, 0, 100, 100);
        var child = scene.Add("Child", sub, 0, 0, 10, 10);
        child.AddComponent<Canvas>().SortingOrder = 5;
        var sprite = new SceneObject("Sprite", scene.World);
        sprite.Transform.SetParent(sub.Transform);
        sprite.AddComponent<SpriteRenderer>().SortingOrder = -2;
        var mask = sprite.AddComponent<SpriteMask>();
        (mask.FrontSortingOrder, mask.BackSortingOrder) = (3, -1);
        sprite.SetActive(false);

        LuaUtility.InitSubUI(sub.Transform);

        // The outer order 100 is added to the orders set below it: 100 + 5, 100 - 2, and for the
        // mask 100 + 3 and 100 - 1. The sprite is switched off before the call, so inactive
        // children must be shifted too.
        Assert.Equal(105, child.GetComponent<Canvas>()!.SortingOrder);
        Assert.Equal(98, sprite.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Equal((103, 99), (mask.FrontSortingOrder, mask.BackSortingOrder));
        LuaUtility.InitSubUI(null);
    }

    [Fact]
    public void A_drag_listener_replaces_the_trigger_entries()
    {
        using var scene = new UiScene();
        var box = scene.Add("Box", null, 0, 0, 100, 100);
        var seen = new List<string>();
        LuaUtility.AddDragListener(box, _ => seen.Add("first"), _ => { }, _ => { });
        // This call must drop the entries of the first one, or the count would be 6 and "first"
        // would be seen. The null function still gets an entry, which keeps the count at 3.
        LuaUtility.AddDragListener(box, _ => seen.Add("begin"), null, _ => seen.Add("end"));
        var trigger = box.GetComponent<EventTrigger>()!;
        Assert.Equal(3, trigger.Triggers.Count);
        var data = new PointerEventData(null);
        trigger.OnBeginDrag(data);
        trigger.OnDrag(data); // no function: logged, nothing else stops
        trigger.OnEndDrag(data);
        Assert.Equal(["begin", "end"], seen);
    }
}
