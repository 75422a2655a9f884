/*
 * Checks that the scripted pointer aims in the UI's own coordinates and that its events arrive at
 * the right object. Each test builds a UiFixture, puts an EventRecorder on boxes placed from the
 * canvas's lower-left corner, and lets the pointer click or drag. Recorded names and positions are
 * then compared with values worked out by hand from the box sizes.
 */
using System.Numerics;
using Zund.Engine;
using Zund.Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The tests' pointer speaks the UI's space (y up) and reaches the object it aims at, on any screen size.</summary>
public class UiPointerTests
{
    public static TheoryData<int, int> Screens => new() { { 800, 600 }, { 1280, 720 }, { 600, 900 } };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_click_aimed_at_a_corner_box_reaches_that_box_alone_at_its_centre(int width, int height)
    {
        using var ui = new UiFixture(width, height);
        var lowerLeft = ui.Box("LowerLeft", 0, 0, 100, 80).SceneObject.AddComponent<EventRecorder>();
        var upperRight = ui.Box("UpperRight", width - 100, height - 80, 100, 80).SceneObject.AddComponent<EventRecorder>();

        ui.Pointer.Click(upperRight.SceneObject);

        Assert.Equal(["enter", "select", "down", "up", "click"], upperRight.Events);
        Assert.Empty(lowerLeft.Events);
        // The box starts at width - 100 and height - 80, so half its size gives the centre: (750,
        // 560) on 800 x 600.
        Assert.Equal(new Vector2(width - 50, height - 40), upperRight.Last!.Position);
        Assert.Equal(upperRight.Last.Position, ui.Pointer.Position);
    }

    [Fact]
    public void A_drag_by_an_offset_moves_the_pointer_events_by_that_offset_upwards_positive()
    {
        using var ui = new UiFixture();
        var list = ui.Box("List", 100, 0, 300, 600).SceneObject.AddComponent<EventRecorder>();
        var start = ui.Pointer.CentreOf(list.SceneObject);

        ui.Pointer.Drag(list.SceneObject, new Vector2(40, 200), moves: 4);

        // Skips what precedes the drag; four moves give four drags.
        Assert.Equal(["begin", "drag", "drag", "drag", "drag", "up"], list.Events.SkipWhile(e => e != "begin").Take(6));
        Assert.Equal("end", list.Events[^1]);
        // 100 + 300 / 2 and 0 + 600 / 2.
        Assert.Equal(new Vector2(250, 300), start);
        Assert.Equal(start, list.Last!.PressPosition);
        Assert.Equal(start + new Vector2(40, 200), list.Last.Position);
    }
}
