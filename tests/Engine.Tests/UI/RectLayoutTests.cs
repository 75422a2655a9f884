/*
 * Checks how anchors, pivot, position and size become rectangles, and how canvas scaling carries
 * them to the screen. RectInParent is measured from the parent's centre, while ScreenRect is in
 * pixels from the lower-left corner of the screen; both have y pointing up, unlike the renderer's
 * rectangles. Parent-relative results are read straight after a change, whereas the tests that
 * depend on the canvas scale call UpdateLayout first. AssertRect is shared with the other layout
 * and prefab tests.
 */
using System.Numerics;
using Zund.Engine;
using Zund.Engine.UI;

namespace Engine.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// The size is the anchor span times the parent's size, plus sizeDelta. The pivot lies at the
    /// same fraction of the anchor span, moved by anchoredPosition. In the last case the width is
    /// 0.5 * 400 + 10 = 210, and with pivot x = 0 the left edge is -200 + 100 + 3 = -97.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rectangle in a 400 x 300 parent (origin at its centre)
        { new(0.5f), new(0.5f), new(0.5f), new(10, 20), new(100, 50), new Rect(-40, -5, 100, 50) },
        { Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-20, -20), new Rect(-190, -140, 380, 280) },
        { new(0, 1), new(0, 1), new(0, 1), new(10, -10), new(50, 50), new Rect(-190, 90, 50, 50) },
        { new(1, 0), new(1, 0), new(1, 0), Vector2.Zero, new(60, 40), new Rect(140, -150, 60, 40) },
        { new(0, 0), new(1, 0), new(0.5f, 0), new(0, 5), new(-100, 30), new Rect(-150, -145, 300, 30) },
        { new(0.25f, 0.5f), new(0.75f, 0.5f), new(0, 0.5f), new(3, 0), new(10, 20), new Rect(-97, -10, 210, 20) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_position_and_size_give_the_rectangle_in_the_parent(Vector2 min, Vector2 max, Vector2 pivot, Vector2 position, Vector2 size, Rect expected)
    {
        using var ui = new UiFixture();
        var parent = ui.Add("Parent", size: new Vector2(400, 300));
        var child = ui.Add("Child", parent, min, max, pivot, position, size).GetComponent<UiRect>()!;

        AssertRect(expected, child.RectInParent);
    }

    [Fact]
    public void Nested_rectangles_follow_a_resized_parent_and_keep_their_anchors()
    {
        using var ui = new UiFixture();
        var parent = ui.Add("Parent", size: new Vector2(400, 300));
        var panel = ui.Add("Panel", parent, Vector2.Zero, Vector2.One, size: new Vector2(-40, -40));
        var corner = ui.Add("Corner", panel, Vector2.One, Vector2.One, Vector2.One, new Vector2(-5, -5), new Vector2(20, 20)).GetComponent<UiRect>()!;

        // The panel is 360 x 260, so its top-right corner is at (180, 130); going in by 5 and then
        // by the size of 20 gives (155, 105).
        AssertRect(new Rect(155, 105, 20, 20), corner.RectInParent);
        parent.GetComponent<UiRect>()!.SizeDelta = new Vector2(600, 500);
        // No layout call stands between the resize and this read, so the rectangle has to follow
        // the grandparent on demand. The panel is now 560 x 460.
        AssertRect(new Rect(255, 205, 20, 20), corner.RectInParent);
        Assert.Equal(new Vector2(-5, -5), corner.AnchoredPosition);
    }

    [Fact]
    public void Screen_rectangle_respects_the_canvas_scale()
    {
        // The screen is twice the reference on both axes, so the scale is 2 whichever axis is
        // matched.
        using var ui = new UiFixture(1600, 1200);
        ui.CanvasObject.AddComponent<ReferenceResolutionScaler>().ReferenceResolution = new Vector2(800, 600);
        var box = ui.Box("Box", 10, 10, 100, 50);
        ui.Canvas.UpdateLayout();

        Assert.Equal(2f, ui.Canvas.ScaleFactor, 4);
        AssertRect(new Rect(20, 20, 200, 100), box.Rect.ScreenRect);
        Span<Vector2> corners = stackalloc Vector2[4];
        box.Rect.GetWorldCorners(corners);
        // The corners start at the lower left and run clockwise: index 1 is the upper left, index
        // 3 the lower right.
        Assert.Equal(new Vector2(20, 120), corners[1]);
        Assert.Equal(new Vector2(220, 20), corners[3]);
    }

    [Theory]
    [InlineData(1920, 1080, 0f, 1f)]
    [InlineData(960, 540, 0f, 0.5f)]
    [InlineData(2340, 1080, 1f, 1f)]
    [InlineData(2340, 1080, 0f, 1.21875f)]
    public void Reference_resolution_scaler_blends_width_and_height(int width, int height, float match, float expected)
    {
        // The reference resolution is left at its default, which the cases imply is 1920 x 1080.
        // Match 0 uses the width alone (2340 / 1920 = 1.21875), match 1 the height alone (1080 /
        // 1080 = 1).
        using var ui = new UiFixture(width, height);
        var scaler = ui.CanvasObject.AddComponent<ReferenceResolutionScaler>();
        scaler.MatchWidthOrHeight = match;
        Assert.Equal(expected, scaler.ScaleFor(width, height), 4);
    }

    [Theory]
    [InlineData(1280, 720, 1f, 1280f, 720f)]
    [InlineData(800, 600, 0.625f, 1280f, 960f)]
    [InlineData(720, 1280, 0.5625f, 1280f, 2275.5557f)]
    [InlineData(2560, 1080, 1.5f, 1706.6666f, 720f)]
    public void Fitting_scales_by_the_smaller_ratio_so_the_whole_reference_stays_on_the_canvas(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        using var ui = new UiFixture(width, height);
        var scaler = ui.CanvasObject.AddComponent<ReferenceResolutionScaler>();
        scaler.ReferenceResolution = new Vector2(1280, 720);
        // Fit must ignore this value; a blend would put 800 x 600 between 0.625 and 0.833 rather
        // than at 0.625.
        scaler.MatchWidthOrHeight = 0.5f;
        scaler.Mode = ReferenceScaleMode.Fit;

        Assert.Equal(scale, scaler.ScaleFor(width, height), 4);
        ui.Canvas.UpdateLayout();
        var size = ui.CanvasObject.GetComponent<UiRect>()!.Size;
        // The canvas size is the screen size divided by the scale, so one axis equals the
        // reference and the other is at least as large: 800 / 0.625 = 1280 and 600 / 0.625 = 960.
        Assert.Equal(canvasWidth, size.X, 2);
        Assert.Equal(canvasHeight, size.Y, 2);
    }

    [Fact]
    public void A_local_position_written_directly_becomes_the_anchored_position()
    {
        using var ui = new UiFixture();
        var parent = ui.Add("Parent", size: new Vector2(400, 300));
        var item = ui.Add("Item", parent, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(50, 50));
        var rect = item.GetComponent<UiRect>()!;

        // The anchor, the parent's top-left corner, is at (-200, 150) from its centre. The offsets
        // 30 and -40 from there are what AnchoredPosition must report, and writing (5, -5) must
        // move the transform back the same way.
        item.Transform.LocalPosition = new Vector3(-200 + 30, 150 - 40, 0);

        Assert.Equal(new Vector2(30, -40), rect.AnchoredPosition);
        rect.AnchoredPosition = new Vector2(5, -5);
        Assert.Equal(new Vector3(-195, 145, 0), item.Transform.LocalPosition);
    }

    [Fact]
    public void A_root_canvas_covers_the_screen_whatever_lies_above_it()
    {
        using var ui = new UiFixture();
        var holder = new SceneObject("Holder", ui.World);
        holder.Transform.LocalPosition = new Vector3(1000, 1000, 0);
        holder.Transform.LocalScale = new Vector3(3, 3, 1);
        // The canvas now has a moved parent scaled by 3; neither may reach the screen rectangles
        // of a root canvas.
        ui.CanvasObject.Transform.SetParent(holder.Transform);
        var box = ui.Box("Box", 10, 20, 30, 40);
        ui.Canvas.UpdateLayout();

        RectLayoutTests.AssertRect(new Rect(10, 20, 30, 40), box.Rect.ScreenRect);
        ui.Draw();
        // The renderer counts y from the top, so the box's upper edge at 20 + 40 = 60 becomes 540.
        RectLayoutTests.AssertRect(new Rect(10, 600 - 60, 30, 40), Assert.Single(ui.Renderer.Calls).Rect);
    }

    [Fact]
    public void Stretch_fills_the_parent()
    {
        using var ui = new UiFixture();
        var parent = ui.Add("Parent", size: new Vector2(400, 300));
        // Starts off-centre and small, so the result shows that Stretch resets the position and
        // size as well as the anchors.
        var child = ui.Add("Child", parent, position: new Vector2(30, 30), size: new Vector2(10, 10)).GetComponent<UiRect>()!;
        child.Stretch();
        AssertRect(new Rect(-200, -150, 400, 300), child.RectInParent);
    }

    internal static void AssertRect(Rect expected, Rect actual)
    {
        // Each component may differ by less than 0.01, to allow for float rounding. A NaN fails,
        // since comparisons with it are false.
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
                    && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
