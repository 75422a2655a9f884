/*
 * Checks what a canvas tree sends to the renderer: the order of canvases, the alpha of groups,
 * clipping by masks and the rectangles of images. Each test builds boxes through UiFixture, calls
 * Draw and reads the recorded calls, whose sequence is the drawing order. Boxes are told apart by
 * colour. They are placed with y up, while the calls use surface coordinates with y down on a
 * height of 600, so expected rectangles are written as 600 minus the upper edge.
 */
using System.Numerics;
using Zund.Engine;
using Zund.Engine.UI;

namespace Engine.Tests.UI;

public class CanvasTests
{
    private static readonly Color Red = new(1, 0, 0), Green = new(0, 1, 0), Blue = new(0, 0, 1), Grey = new(0.5f, 0.5f, 0.5f);

    /// <summary>
    /// Draws anew and lists the rectangle colours in drawing order. Alpha is set to 1 so that only
    /// the colour, which identifies the box, is compared.
    /// </summary>
    private static List<Color> DrawnColors(UiFixture ui)
    {
        ui.Draw();
        return ui.Renderer.Calls.Where(c => c.Kind == DrawKind.Rectangle).Select(c => c.Color with { A = 1 }).ToList();
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_and_nested_canvases_without_override_draw_with_their_parent()
    {
        using var ui = new UiFixture();
        ui.Canvas.SortingOrder = 0;
        var first = ui.Box("First", 0, 0, 100, 100, Red);
        var overlay = first.SceneObject;
        var nested = overlay.AddComponent<Canvas>();
        nested.OverrideSorting = true;
        nested.SortingOrder = 5;
        var inline = ui.Box("Inline", 0, 0, 10, 10, Green);
        inline.SceneObject.AddComponent<Canvas>().SortingOrder = 100; // no override: draws in the hierarchy of its parent
        var other = new SceneObject("Other", ui.World);
        other.AddComponent<Canvas>().SortingOrder = -1;
        var back = ui.Add("Back", other, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(50));
        back.AddComponent<Image>().Color = Blue;

        // The sorting roots have orders -1, 0 and 5. Green belongs to the fixture's canvas at 0,
        // as its own 100 does not count without an override.
        Assert.Equal([Blue, Green, Red], DrawnColors(ui));
        Assert.Equal(0, inline.SceneObject.GetComponent<Canvas>()!.EffectiveSortingOrder);

        // Changing the order after a draw must sort again: -2 now puts Red before the canvas at
        // -1.
        nested.SortingOrder = -2;
        Assert.Equal([Red, Blue, Green], DrawnColors(ui));
    }

    [Fact]
    public void Equal_sorting_orders_draw_the_enclosing_canvas_first()
    {
        using var ui = new UiFixture();
        var outer = ui.Box("Outer", 0, 0, 100, 100, Red);
        var inner = ui.Box("Inner", 0, 0, 50, 50, Green, outer.SceneObject);
        var innerCanvas = inner.SceneObject.AddComponent<Canvas>();
        innerCanvas.OverrideSorting = true;
        ui.Canvas.SortingOrder = 3;
        // Both canvases now have order 3, so only the nesting can decide which is drawn first.
        innerCanvas.SortingOrder = 3;

        Assert.Equal([Red, Green], DrawnColors(ui));
    }

    // Nested and separate canvases, some overriding sorting, in few orders (so many are equal), enabled in a
    // shuffled order: the boxes draw as the canvases put one by one into order would have them.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Many_canvases_draw_in_the_order_of_inserting_them_one_by_one(int seed)
    {
        using var ui = new UiFixture();
        var random = new Random(seed);
        var canvases = new List<Canvas> { ui.Canvas };
        for (var i = 1; i < 60; i++)
        {
            // About one canvas in eight becomes a root; the others hang under one made earlier,
            // which gives nesting of varying depth.
            var parent = random.Next(8) == 0 ? null : canvases[random.Next(canvases.Count)].SceneObject;
            var obj = parent == null ? new SceneObject("Root " + i, ui.World) : ui.Add("Canvas " + i, parent);
            if (parent == null) obj.AddComponent<UiRect>();
            var canvas = obj.AddComponent<Canvas>();
            canvas.OverrideSorting = random.Next(4) != 0;
            // Just five orders, -2 to 2, for 60 canvases, so ties are sure to occur.
            canvas.SortingOrder = random.Next(-2, 3);
            // Kept off while the tree is built, so that the shuffled loop below alone decides the
            // order in which they come on.
            canvas.Enabled = false;
            canvases.Add(canvas);
        }
        // Sixty-fourths are exact in a float and the index stays below 60, so each canvas gets a
        // colour that can be compared exactly.
        foreach (var canvas in canvases) canvas.SceneObject.AddComponent<Image>().Color = new Color(canvases.IndexOf(canvas) / 64f, 0, 0);
        ui.Canvas.Enabled = false;
        // Made into a list because it is gone through twice: once to enable the canvases and once
        // to work out the expected order.
        var enabling = canvases.OrderBy(_ => random.Next()).ToList();
        foreach (var canvas in enabling) canvas.Enabled = true;

        var roots = new List<Canvas>();
        foreach (var canvas in enabling)
        {
            if (!canvas.IsSortingRoot) continue;
            var at = roots.Count;
            // The new canvas moves ahead of those with a higher order, and at the same order ahead
            // of those lying beneath it. Unrelated canvases of equal order keep the order of
            // enabling: a 0 put into [0, 2] lands between them.
            while (at > 0 && (roots[at - 1].EffectiveSortingOrder > canvas.EffectiveSortingOrder
                              || (roots[at - 1].EffectiveSortingOrder == canvas.EffectiveSortingOrder
                                  && roots[at - 1].Transform.IsChildOf(canvas.Transform)))) at--;
            roots.Insert(at, canvas);
        }
        var expected = new List<Color>();
        // Walks down from a sorting root, parent before children, and stops at a nested canvas
        // that overrides sorting, because that one is collected as a root of its own.
        void Collect(Transform t, bool start)
        {
            var canvas = t.SceneObject.GetComponent<Canvas>();
            if (!start && canvas is { OverrideSorting: true }) return;
            if (canvas != null) expected.Add(t.SceneObject.GetComponent<Image>()!.Color);
            foreach (var child in t.Children) Collect(child, false);
        }
        foreach (var root in roots) Collect(root.Transform, true);

        Assert.Equal(expected, DrawnColors(ui));
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree_unless_a_group_ignores_its_parents()
    {
        using var ui = new UiFixture();
        var panel = ui.Box("Panel", 0, 0, 200, 200, Red);
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = ui.Box("Inner", 0, 0, 100, 100, Green, panel.SceneObject);
        inner.Color = Green with { A = 0.8f };
        inner.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var own = ui.Box("Own", 0, 0, 50, 50, Blue, inner.SceneObject);
        var ownGroup = own.SceneObject.AddComponent<CanvasGroup>();
        ownGroup.Alpha = 0.9f;
        ownGroup.IgnoreParentGroups = true;

        ui.Draw();
        var alphas = ui.Renderer.Calls.Where(c => c.Kind == DrawKind.Rectangle).Select(c => c.Color.A).ToArray();
        // Panel has 0.5; Inner has 0.5 × 0.5 × 0.8 = 0.2, its own colour included; Own has just
        // 0.9, as its group ignores those above.
        Assert.Equal(new[] { 0.5f, 0.2f, 0.9f }, alphas, (a, b) => MathF.Abs(a - b) < 1e-5f);
        // AlphaOf covers the groups alone, 0.5 × 0.5, without the 0.8 of the image's colour.
        Assert.Equal(0.25f, CanvasGroup.AlphaOf(inner.SceneObject), 5);
    }

    [Fact]
    public void A_group_at_alpha_zero_draws_nothing_and_inactive_objects_are_skipped()
    {
        using var ui = new UiFixture();
        var a = ui.Box("A", 0, 0, 10, 10, Red);
        a.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
        var b = ui.Box("B", 0, 0, 10, 10, Green);
        b.SceneObject.SetActive(false);
        ui.Box("C", 0, 0, 10, 10, Blue);

        Assert.Equal([Blue], DrawnColors(ui));
    }

    [Fact]
    public void Boxes_draw_at_their_surface_rectangle_with_y_down()
    {
        using var ui = new UiFixture();
        ui.Box("Box", 10, 20, 100, 50, Red);
        ui.Draw();
        var call = Assert.Single(ui.Renderer.Calls);
        // The box reaches from 20 to 70 above the bottom, so its upper edge on the surface is 600
        // - 70 = 530.
        RectLayoutTests.AssertRect(new Rect(10, 600 - 70, 100, 50), call.Rect);
    }

    [Fact]
    public void Masks_clip_by_scissor_and_skip_what_lies_outside()
    {
        using var ui = new UiFixture();
        var viewport = ui.Box("Viewport", 100, 100, 200, 100, Grey);
        // The mask still clips although its own grey box is not drawn.
        viewport.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        ui.Box("Inside", 10, 10, 20, 20, Red, viewport.SceneObject);
        // Starts 300 to the right in a viewport 200 wide, so no part of it shows and no call is
        // made for it.
        ui.Box("Outside", 300, 10, 20, 20, Green, viewport.SceneObject);
        ui.Box("Unmasked", 0, 0, 20, 20, Blue);

        ui.Draw();
        var calls = ui.Renderer.Calls;
        Assert.Equal([DrawKind.Rectangle, DrawKind.Rectangle], calls.Select(c => c.Kind));
        Assert.Equal(Red, calls[0].Color);
        // The viewport reaches from 100 to 200 above the bottom, which puts its upper edge at 600
        // - 200 = 400.
        RectLayoutTests.AssertRect(new Rect(100, 400, 200, 100), calls[0].Scissor!.Value);
        Assert.Equal(Blue, calls[1].Color);
        Assert.Null(calls[1].Scissor);
    }

    [Fact]
    public void A_canvas_sorting_on_its_own_keeps_the_clip_and_alpha_of_what_encloses_it()
    {
        using var ui = new UiFixture();
        var viewport = ui.Box("Viewport", 100, 100, 200, 100, Grey);
        viewport.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        viewport.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var effect = ui.Box("Effect", 10, 10, 20, 20, Red, viewport.SceneObject);
        var canvas = effect.SceneObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        // Order 50 lifts the effect out of its place in the hierarchy: it is drawn after the box
        // added later, yet still with the viewport's alpha and scissor.
        canvas.SortingOrder = 50;
        ui.Box("After", 0, 0, 10, 10, Blue);

        ui.Draw();
        var calls = ui.Renderer.Calls;
        Assert.Equal([Blue, Red with { A = 0.5f }], calls.Select(c => c.Color));
        // Positions add up, 100 + 10 = 110, and the upper edge lies at 110 + 20 = 130 above the
        // bottom.
        RectLayoutTests.AssertRect(new Rect(110, 600 - 130, 20, 20), calls[1].Rect);
        RectLayoutTests.AssertRect(new Rect(100, 400, 200, 100), calls[1].Scissor!.Value);
    }

    [Fact]
    public void Sliced_images_keep_their_corners_and_raw_images_draw_their_uv_rectangle()
    {
        using var ui = new UiFixture();
        var texture = new Texture2D(64, 32, "atlas");
        var sprite = new Sprite(texture, new Rect(0, 0, 30, 30), new Vector2(0.5f), 100f, new Vector4(10, 10, 10, 10));
        var sliced = ui.Box("Sliced", 0, 0, 200, 100);
        sliced.Sprite = sprite;
        sliced.DrawMode = ImageDrawMode.Sliced;
        var raw = ui.Add("Raw", null, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300, 0), new Vector2(64, 16)).AddComponent<RawImage>();
        raw.Texture = texture;
        raw.UvRect = new Rect(0.5f, 0.5f, 0.5f, 0.5f);

        ui.Draw();
        var parts = ui.Renderer.Calls.Where(c => c.Kind == DrawKind.Texture).ToList();
        // Nine parts for the sliced image, then one for the raw image, which was added last.
        Assert.Equal(10, parts.Count);
        // Taking the origin off the position gives the upper-left corner of each part. The parts
        // run from left to right and from the bottom row up: 0 is lower left, 4 the centre, 8
        // upper right.
        var surfaces = parts.Take(9).Select(p => new Rect(p.Rect.X - p.Origin.X, p.Rect.Y - p.Origin.Y, p.Rect.Width, p.Rect.Height)).ToList();
        // Lower-left corner: 10 x 10 at the bottom of the 200 x 100 box (surface y down: 590..600), from the source's lower-left.
        RectLayoutTests.AssertRect(new Rect(0, 590, 10, 10), surfaces[0]);
        // Source rows count from the top, so the lowest 10 of the 30 rows start at 20.
        RectLayoutTests.AssertRect(new Rect(0, 20, 10, 10), parts[0].Source);
        // Centre stretches.
        RectLayoutTests.AssertRect(new Rect(10, 510, 180, 80), surfaces[4]);
        // The source centre is 10 x 10, while on the surface it fills what the 10 px borders leave
        // of 200 x 100, that is 180 x 80.
        RectLayoutTests.AssertRect(new Rect(10, 10, 10, 10), parts[4].Source);
        // Upper-right corner.
        RectLayoutTests.AssertRect(new Rect(190, 500, 10, 10), surfaces[8]);
        RectLayoutTests.AssertRect(new Rect(20, 0, 10, 10), parts[8].Source);
        // Raw image: the upper-right quarter of the texture (rows from the top).
        RectLayoutTests.AssertRect(new Rect(32, 0, 32, 16), parts[9].Source);
    }
}
