/*
 * Drives a scroll view through simulated pointer, wheel and scrollbar input and checks where its
 * content ends up. List builds a 300 high viewport over 1000 high content, so the valid range of
 * AnchoredPosition.Y is 0 (top) to 700 (bottom). Input is only queued by the fixture's calls and
 * takes effect in Step, so each pointer change is followed by a step. Tests of plain dragging
 * switch inertia off to get exact positions.
 */
using System.Numerics;
using Zund.Engine;
using Zund.Engine.UI;

namespace Engine.Tests.UI;

public class ScrollRectangleTests
{
    private const float Frame = HeadlessStepping.FrameSeconds;

    /// <summary>A 200 x 300 viewport at (100, 100) with a 200 x 1000 content anchored at its top-left.</summary>
    private static (UiFixture Ui, ScrollRectangle Scroll, UiRect Content) List(MovementType movement)
    {
        // The caller owns the returned fixture and disposes it.
        var ui = new UiFixture();
        var viewport = ui.Box("Viewport", 100, 100, 200, 300);
        viewport.SceneObject.AddComponent<Mask>();
        // Anchor and pivot at the viewport's top-left make position 0 mean "scrolled to the top";
        // a larger y moves the content up.
        var content = ui.Add("Content", viewport.SceneObject, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(200, 1000))
            .GetComponent<UiRect>()!;
        var scroll = viewport.SceneObject.AddComponent<ScrollRectangle>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        return (ui, scroll, content);
    }

    private static void Drag(UiFixture ui, float fromY, params float[] ys)
    {
        // The x of 200 is inside the viewport (100 .. 300), and fromY must lie within 100 .. 400
        // for the press to reach it. Moving the pointer up increases the content's y by the same
        // distance.
        ui.PointAt(200, fromY);
        ui.Press();
        ui.Step(1, Frame);
        foreach (var y in ys)
        {
            ui.PointAt(200, y);
            ui.Step(1, Frame);
        }
        ui.Release();
        ui.Step(1, Frame);
    }

    [Fact]
    public void Dragging_moves_the_content_and_clamped_movement_stops_at_the_edges()
    {
        var (ui, scroll, content) = List(MovementType.Clamped);
        using var _ = ui;
        scroll.Inertia = false;
        Drag(ui, 200, 250, 300);
        Assert.Equal(100, content.AnchoredPosition.Y, 3);

        // Pulls down by 200 from position 100, which would end at -100, so the clamp holds it at
        // 0.
        Drag(ui, 300, 220, 150, 100);
        Assert.Equal(0, content.AnchoredPosition.Y, 3);
        // One drag can't cover 700 inside a 300 high viewport. Three of 280 add up to 840, past
        // the end, so the clamp has to stop at 700.
        Drag(ui, 110, 390, 390);
        Drag(ui, 110, 390, 390);
        Drag(ui, 110, 390, 390);
        Assert.Equal(700, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Elastic_movement_gives_way_beyond_the_edge_and_springs_back_after_release()
    {
        var (ui, scroll, content) = List(MovementType.Elastic);
        using var _ = ui;
        scroll.Inertia = false;
        ui.PointAt(200, 300);
        ui.Press();
        ui.Step(1, Frame);
        // The content is already at the top, so this pull goes wholly past the edge.
        ui.PointAt(200, 200);
        ui.Step(1, Frame);
        var pulled = content.AnchoredPosition.Y;
        Assert.InRange(pulled, -99f, -1f); // held back: less than the 100 pointer pixels

        ui.Release();
        ui.Step(3, Frame);
        var springing = content.AnchoredPosition.Y;
        // After three frames it must have started back without having arrived, which rules out a
        // jump.
        Assert.InRange(springing, pulled + 0.1f, -0.01f);
        ui.Step(60, Frame);
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
        // The spring has to come to rest, with no leftover velocity.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void Inertia_keeps_the_content_moving_and_slows_it_by_the_deceleration_rate()
    {
        var (ui, scroll, content) = List(MovementType.Elastic);
        using var _ = ui;
        Drag(ui, 150, 170, 190, 210, 230, 250);
        var v0 = scroll.Velocity.Y;
        Assert.True(v0 > 300f, $"velocity {v0}");
        var p0 = content.AnchoredPosition.Y;

        ui.Step(30, Frame);
        Assert.True(content.AnchoredPosition.Y > p0);
        // The deceleration rate is the share of velocity left after one second, so a frame
        // multiplies it by rate^Frame. Thirty such factors are applied here, with 1% allowed for
        // rounding.
        var expected = v0 * MathF.Pow(MathF.Pow(scroll.DecelerationRate, Frame), 30);
        Assert.Equal(expected, scroll.Velocity.Y, expected * 0.01f);

        ui.Step(600, Frame);
        // Multiplying by a factor only comes near zero, so an exact zero needs small velocities to
        // be cut off.
        Assert.Equal(0f, scroll.Velocity.Y);
    }

    [Fact]
    public void Dragging_an_empty_part_of_a_viewport_with_a_hidden_mask_graphic_scrolls()
    {
        var (ui, scroll, content) = List(MovementType.Clamped);
        using var _ = ui;
        // A hidden mask graphic must still catch the pointer, although nothing is drawn for it.
        scroll.GetComponent<Mask>()!.ShowMaskGraphic = false;
        scroll.Inertia = false;
        Drag(ui, 200, 250, 300);
        Assert.Equal(100, content.AnchoredPosition.Y, 3);
        ui.Draw();
        Assert.Empty(ui.Renderer.Calls);
    }

    [Fact]
    public void A_press_stops_the_movement()
    {
        var (ui, scroll, _) = List(MovementType.Elastic);
        using var __ = ui;
        // The velocity is set directly, and the press comes without any movement, so only the
        // press itself can stop the content.
        scroll.Velocity = new Vector2(0, 500);
        ui.PointAt(200, 200);
        ui.Press();
        ui.Step(1, Frame);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 700f)]
    [InlineData(0.5f, 350f)]
    public void Normalized_position_maps_to_the_content_position(float normalized, float anchoredY)
    {
        var (ui, scroll, content) = List(MovementType.Elastic);
        using var _ = ui;
        // 1 is the top and 0 the bottom, so y = (1 - normalized) * 700. The setter moves the
        // content at once, without a step.
        scroll.VerticalNormalizedPosition = normalized;
        Assert.Equal(anchoredY, content.AnchoredPosition.Y, 2);
        Assert.Equal(normalized, scroll.VerticalNormalizedPosition, 4);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void The_wheel_scrolls_by_the_sensitivity_and_clamps()
    {
        var (ui, scroll, content) = List(MovementType.Clamped);
        using var _ = ui;
        ui.PointAt(200, 200);
        // A negative wheel step scrolls down, by one sensitivity unit. The five units back up
        // would end at minus four units, so the clamp returns it to 0.
        ui.Input.Scroll(new Vector2(0, -1));
        ui.Step(1, Frame);
        Assert.Equal(scroll.ScrollSensitivity, content.AnchoredPosition.Y, 3);

        ui.Input.Scroll(new Vector2(0, 5));
        ui.Step(1, Frame);
        Assert.Equal(0, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_scrollbar_follows_the_content_and_moves_it()
    {
        var (ui, scroll, content) = List(MovementType.Clamped);
        using var _ = ui;
        var bar = ui.Add("Bar", size: new Vector2(20, 300));
        var handle = ui.Add("Handle", bar).GetComponent<UiRect>()!;
        var scrollbar = bar.AddComponent<Scrollbar>();
        scrollbar.HandleRect = handle;
        // With this direction value 1 is at the upper end, which matches the normalized position
        // of content at its top.
        scrollbar.Direction = SliderDirection.BottomToTop;
        scroll.VerticalScrollbar = scrollbar;
        ui.Step(1, Frame);
        // The handle's share is the visible part of the content: 300 / 1000.
        Assert.Equal(0.3f, scrollbar.Size, 4);
        Assert.Equal(1f, scrollbar.Value, 4);

        // Works in the other direction without a step: the content jumps to its end, and the
        // handle covers the lowest 0.3 of the bar through its anchors.
        scrollbar.Value = 0f;
        Assert.Equal(700, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, handle.AnchorMin.Y, 4);
        Assert.Equal(0.3f, handle.AnchorMax.Y, 4);
    }
}
