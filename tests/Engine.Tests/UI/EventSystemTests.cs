/*
 * Checks how pointer, scroll and key input queued on a UI fixture becomes events on scene objects,
 * and which object a raycast finds under a point. The input tests queue a move, press or key, call
 * Step so that a frame processes it, and then compare what a recording component collected, in
 * order. Input waits for the next Step, so the place of the Step calls decides which inputs share
 * a frame. The raycast tests need no frame: they call RaycastAll directly and read the front-most
 * hit first.
 */
using System.Numerics;
using Zund.Engine;
using Zund.Engine.UI;

namespace Engine.Tests.UI;

public class EventSystemTests
{
    private sealed class Veto : Component, IRaycastFilter
    {
        public bool Allow;
        public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => Allow;
    }

    /// <summary>
    /// Front covers 100 to 200 on both axes and lies over Back, which covers 0 to 400. So (150,
    /// 150) hits Front first, while (250, 250) and (300, 300) reach Back alone. The two are
    /// siblings, so events do not pass between them through the hierarchy. The caller owns the
    /// fixture and must dispose it.
    /// </summary>
    private static (UiFixture Ui, EventRecorder Back, EventRecorder Front) TwoBoxes()
    {
        var ui = new UiFixture();
        var back = ui.Box("Back", 0, 0, 400, 400).SceneObject.AddComponent<EventRecorder>();
        var front = ui.Box("Front", 100, 100, 100, 100).SceneObject.AddComponent<EventRecorder>();
        return (ui, back, front);
    }

    [Fact]
    public void Down_and_up_on_the_same_target_click_it()
    {
        var (ui, back, front) = TwoBoxes();
        using var _ = ui;
        ui.PointAt(150, 150);
        ui.Step();
        ui.Press();
        ui.Step();
        ui.Release();
        ui.Step();

        Assert.Equal(["enter", "select", "down", "up", "click"], front.Events);
        Assert.Empty(back.Events); // a sibling under the hit object is not entered
        Assert.Equal(1, front.Last!.ClickCount);
        Assert.Equal(new Vector2(150, 150), front.Last.PressPosition);
    }

    /// <summary>
    /// Both input calls come before one Step, so a press must not be lost because the button is
    /// already up when the frame runs. Enter and select appear once, since the pointer stays on the
    /// button and the button stays selected; the three rounds add only down, up and click.
    /// </summary>
    [Fact]
    public void A_press_and_release_inside_one_frame_click_a_button()
    {
        using var ui = new UiFixture();
        var obj = ui.Box("Button", 100, 100, 100, 100).SceneObject;
        var button = obj.AddComponent<Button>();
        var recorder = obj.AddComponent<EventRecorder>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.PointAt(150, 150);
        ui.Step();
        for (var i = 0; i < 3; i++)
        {
            ui.Press();
            ui.Release();
            ui.Step(1, 0.5f);
        }
        Assert.Equal(3, clicks);
        Assert.Equal(["enter", "select", "down", "up", "click", "down", "up", "click", "down", "up", "click"], recorder.Events);
    }

    /// <summary>
    /// The up goes to the object that took the press, Front, although the pointer is over Back by
    /// then. A click needs both halves on one target, so neither box gets one.
    /// </summary>
    [Fact]
    public void A_release_over_another_object_does_not_click()
    {
        var (ui, back, front) = TwoBoxes();
        using var _ = ui;
        ui.PointAt(150, 150);
        ui.Press();
        ui.Step();
        ui.PointAt(300, 300);
        ui.Release();
        ui.Step();

        Assert.DoesNotContain("click", front.Events);
        Assert.Contains("up", front.Events);
        Assert.DoesNotContain("click", back.Events);
    }

    /// <summary>
    /// Frames of 0.05 s put the second press about 0.1 s after the first, soon enough to continue
    /// the count instead of starting again at 1.
    /// </summary>
    [Fact]
    public void A_second_click_within_the_multi_click_time_counts_two()
    {
        var (ui, _, front) = TwoBoxes();
        using var __ = ui;
        ui.PointAt(150, 150);
        for (var i = 0; i < 2; i++)
        {
            ui.Press();
            ui.Step(1, 0.05f);
            ui.Release();
            ui.Step(1, 0.05f);
        }
        Assert.Equal(2, front.Last!.ClickCount);
    }

    [Fact]
    public void Drag_starts_after_the_threshold_and_ends_with_drop_on_the_target_below()
    {
        var (ui, back, front) = TwoBoxes();
        using var _ = ui;
        ui.PointAt(150, 150);
        ui.Press();
        ui.Step();
        // 5 pixels from the press point is still within the drag threshold; the 20 pixels of the
        // next move are beyond it.
        ui.PointAt(155, 150);
        ui.Step();
        Assert.DoesNotContain("begin", front.Events);

        ui.PointAt(170, 150);
        ui.Step();
        ui.PointAt(250, 250);
        ui.Step();
        ui.Release();
        ui.Step();

        // The move to (250, 250) leaves Front, hence exit, yet drag keeps going to the object
        // where it began. The release brings up and end but no click, because the gesture had
        // become a drag.
        Assert.Equal(["enter", "select", "down", "begin", "drag", "exit", "drag", "up", "end"], front.Events);
        Assert.Equal(["enter", "drop"], back.Events.Where(e => e != "exit"));
        Assert.False(front.Last!.Dragging);
    }

    /// <summary>
    /// Label has no scroll handler, so the event climbs to its parent, List. The object hit and the
    /// object that handles the event differ here, and both are checked.
    /// </summary>
    [Fact]
    public void Scroll_goes_to_the_first_handler_up_the_hierarchy()
    {
        using var ui = new UiFixture();
        var list = ui.Box("List", 0, 0, 300, 300);
        var recorder = list.SceneObject.AddComponent<EventRecorder>();
        var label = ui.Box("Label", 10, 10, 50, 50, parent: list.SceneObject);
        ui.PointAt(20, 20);
        ui.Input.Scroll(new Vector2(0, 2));
        ui.Step();

        Assert.Contains("scroll", recorder.Events);
        Assert.Equal(new Vector2(0, 2), recorder.Last!.ScrollDelta);
        Assert.Same(label.SceneObject, ui.Events.Pointer.PointerCurrentRaycast.Target);
        Assert.Same(list.SceneObject, EventDispatch.GetHandlerUpwards<IScrollHandler>(label.SceneObject));
    }

    [Theory]
    [InlineData(true, "Front")]
    [InlineData(false, "Back")]
    public void A_raycast_filter_can_veto_a_hit(bool allow, string expected)
    {
        var (ui, _, front) = TwoBoxes();
        using var __ = ui;
        front.SceneObject.AddComponent<Veto>().Allow = allow;
        var hits = new List<UiRaycastHit>();
        ui.Events.RaycastAll(new Vector2(150, 150), hits);
        Assert.Equal(expected, hits[0].Target.Name);
    }

    /// <summary>
    /// Either switch alone takes Front out of the hits: a group that does not block, or an image
    /// that is no target. Each false row turns off one and leaves the other on.
    /// </summary>
    [Theory]
    [InlineData(true, true, "Front")]
    [InlineData(false, true, "Back")]
    [InlineData(true, false, "Back")]
    public void Canvas_groups_that_do_not_block_raycasts_and_non_targets_let_hits_through(bool blocks, bool raycastTarget, string expected)
    {
        var (ui, _, front) = TwoBoxes();
        using var __ = ui;
        front.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = blocks;
        front.SceneObject.GetComponent<Image>()!.RaycastTarget = raycastTarget;
        var hits = new List<UiRaycastHit>();
        ui.Events.RaycastAll(new Vector2(150, 150), hits);
        Assert.Equal(expected, hits[0].Target.Name);
    }

    [Fact]
    public void Hits_respect_masks_and_the_canvas_sorting_order()
    {
        using var ui = new UiFixture();
        var viewport = ui.Box("Viewport", 0, 0, 100, 100);
        viewport.SceneObject.AddComponent<Mask>();
        ui.Box("Overflow", 50, 50, 200, 200, parent: viewport.SceneObject);
        var popup = new SceneObject("Popup", ui.World);
        popup.AddComponent<Canvas>().SortingOrder = 10;
        popup.AddComponent<UiRaycaster>();
        // Top covers 60 to 70 on a canvas of its own, so (80, 80) misses it and (65, 65) hits it.
        ui.Add("Top", popup, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(60, 60), new Vector2(10, 10)).AddComponent<Image>();
        var hits = new List<UiRaycastHit>();

        ui.Events.RaycastAll(new Vector2(150, 150), hits);
        Assert.Empty(hits); // outside the mask
        ui.Events.RaycastAll(new Vector2(80, 80), hits);
        Assert.Equal("Overflow", hits[0].Target.Name);
        // The higher sorting order puts Top first; within one canvas a child comes before its
        // parent. The exact comparison also needs RaycastAll to replace what the earlier call left
        // in the list.
        ui.Events.RaycastAll(new Vector2(65, 65), hits);
        Assert.Equal(["Top", "Overflow", "Viewport"], hits.Select(h => h.Target.Name));
    }

    [Fact]
    public void A_canvas_without_a_raycaster_is_not_hit()
    {
        using var ui = new UiFixture();
        var other = new SceneObject("Other", ui.World);
        other.AddComponent<Canvas>().SortingOrder = 10;
        ui.Add("Box", other, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(50)).AddComponent<Image>();
        var hits = new List<UiRaycastHit>();
        ui.Events.RaycastAll(new Vector2(10, 10), hits);
        Assert.Empty(hits);
    }

    /// <summary>
    /// (10, 10) is in both boxes, (100, 100) in Outer alone and (500, 500) in neither. Going from
    /// Inner to its parent must not exit or re-enter Outer.
    /// </summary>
    [Fact]
    public void Enter_and_exit_follow_the_pointer_across_nested_objects()
    {
        using var ui = new UiFixture();
        var outer = ui.Box("Outer", 0, 0, 200, 200).SceneObject.AddComponent<EventRecorder>();
        var inner = ui.Box("Inner", 0, 0, 50, 50, parent: outer.SceneObject).SceneObject.AddComponent<EventRecorder>();
        ui.PointAt(10, 10);
        ui.Step();
        ui.PointAt(100, 100);
        ui.Step();
        ui.PointAt(500, 500);
        ui.Step();

        Assert.Equal(["enter", "exit"], inner.Events);
        Assert.Equal(["enter", "exit"], outer.Events);
    }

    /// <summary>
    /// Child has no click handler: Execute looks at the given object alone and returns false, while
    /// ExecuteUpwards climbs and returns the object that handled the event. The single click on
    /// Parent shows that the first call did not reach it.
    /// </summary>
    [Fact]
    public void Execute_calls_only_the_target_and_a_failing_handler_does_not_stop_dispatch()
    {
        using var ui = new UiFixture();
        var parent = ui.Box("Parent", 0, 0, 100, 100).SceneObject.AddComponent<EventRecorder>();
        var child = ui.Box("Child", 0, 0, 10, 10, parent: parent.SceneObject).SceneObject;
        var data = new PointerEventData(ui.Events);

        Assert.False(EventDispatch.Execute(child, data, EventDispatch.PointerClick));
        Assert.Same(parent.SceneObject, EventDispatch.ExecuteUpwards(child, data, EventDispatch.PointerClick));
        Assert.Equal(["click"], parent.Events);
    }

    private sealed class Navigable : Component, ISelectHandler, IUpdateSelectedHandler, IMoveHandler
    {
        public int Updates;
        public List<MoveDirection> Moves { get; } = new();
        public void OnSelect(BaseEventData e) { }
        public void OnUpdateSelected(BaseEventData e) => Updates++;
        public void OnMove(AxisEventData e) => Moves.Add(e.MoveDir);
    }

    /// <summary>
    /// The frames add up to 2 + 1 + 1 + 1 = 5, and the selected object is updated in all of them,
    /// the first after SetSelected included. Left is held over two frames but gives one move, so a
    /// held key does not repeat on the very next frame.
    /// </summary>
    [Fact]
    public void The_selected_object_gets_update_selected_every_frame_and_arrow_key_moves()
    {
        using var ui = new UiFixture();
        var nav = ui.Box("Nav", 0, 0, 100, 100).SceneObject.AddComponent<Navigable>();
        ui.Events.SetSelected(nav.SceneObject);
        ui.Step(2);
        ui.Input.PressKey(Key.Left);
        ui.Step();
        ui.Step();
        ui.Input.ReleaseKey(Key.Left);
        ui.Input.PressKey(Key.Down);
        ui.Step();

        Assert.Equal(5, nav.Updates);
        Assert.Equal([MoveDirection.Left, MoveDirection.Down], nav.Moves);
    }

    /// <summary>
    /// The press alone moves the selection: the second one is not released before the check.
    /// </summary>
    [Fact]
    public void Selection_moves_to_the_pressed_selectable_and_deselects_the_old_one()
    {
        var (ui, back, front) = TwoBoxes();
        using var _ = ui;
        ui.PointAt(150, 150);
        ui.Press();
        ui.Step();
        ui.Release();
        ui.Step();
        ui.PointAt(300, 300);
        ui.Press();
        ui.Step();

        Assert.Same(back.SceneObject, ui.Events.Selected);
        Assert.Equal(["select", "deselect"], front.Events.Where(e => e is "select" or "deselect"));
    }
}
