/*
 * Checks that long masked lists and grids draw only the children that meet the viewport, and that
 * pointer hits agree with the scrolled positions. LongList and LongGrid build 1000 labelled
 * children under a fitted content object; a test then moves the content through AnchoredPosition
 * and reads the labels back with DrawnTexts. A positive y moves the content up, which shows later
 * rows. The builders hand over a live fixture, so each caller disposes it with a using
 * declaration.
 */
using System.Numerics;
using Zund.Engine;
using Zund.Engine.UI;

namespace Engine.Tests.UI;

public class ListCullingTests
{
    /// <summary>A 200 x 300 masked viewport holding a vertical list of 1000 items 50 high, 10 apart.</summary>
    private static (UiFixture Ui, ScrollRectangle Scroll, List<Text> Labels) LongList()
    {
        var ui = new UiFixture();
        var viewport = ui.Box("Viewport", 100, 100, 200, 300);
        // The mask still clips but its own box is not drawn, so the count of drawn graphics covers
        // the labels alone.
        viewport.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        // Anchored across the viewport's top edge with the pivot on it, so the content takes the
        // full 200 width and grows downwards when the fitter sets its height.
        var content = ui.Add("Content", viewport.SceneObject, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var layout = content.AddComponent<VerticalLayout>();
        layout.Spacing = 10;
        layout.ControlChildWidth = true;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = viewport.SceneObject.AddComponent<ScrollRectangle>();
        scroll.Content = content.GetComponent<UiRect>();
        scroll.Horizontal = false;
        var labels = new List<Text>();
        for (var i = 0; i < 1000; i++)
        {
            // The item's width is zero here; the layout stretches it to the content's width
            // because ControlChildWidth is set.
            var item = ui.Add("Item" + i, content, size: new Vector2(0, 50));
            var text = item.AddComponent<Text>();
            text.Value = "#" + i;
            labels.Add(text);
        }
        return (ui, scroll, labels);
    }

    private static List<string> DrawnTexts(UiFixture ui)
    {
        // Draws one frame and returns its texts in call order, so the comparisons cover the
        // drawing order as well as the selection.
        ui.Draw();
        return ui.Renderer.Calls.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text!).ToList();
    }

    [Fact]
    public void Only_the_items_inside_the_viewport_are_drawn()
    {
        var (ui, scroll, _) = LongList();
        using var __ = ui;
        // Item 4 spans 240 .. 290 and is in; item 5 starts at 300, exactly the view's bottom, and
        // touching the edge doesn't count.
        Assert.Equal(["#0", "#1", "#2", "#3", "#4"], DrawnTexts(ui));
        Assert.Equal(5, ui.Drawer.DrawnGraphics);

        // Item k spans 60k .. 60k + 50 below the content's top: at 6000 the view shows items 100 to 104 and the top of 105.
        scroll.Content!.AnchoredPosition = new Vector2(0, 6000);
        Assert.Equal(["#100", "#101", "#102", "#103", "#104"], DrawnTexts(ui));
        // The view now spans 6030 .. 6330: item 100 still shows its last 20 and item 105, starting
        // at 6300, comes in, so partly visible items are drawn.
        scroll.Content.AnchoredPosition = new Vector2(0, 6030);
        Assert.Equal(["#100", "#101", "#102", "#103", "#104", "#105"], DrawnTexts(ui));
    }

    [Fact]
    public void Hidden_and_resized_items_are_taken_into_account_at_the_next_frame()
    {
        var (ui, scroll, labels) = LongList();
        using var __ = ui;
        labels[1].SceneObject.SetActive(false);
        // Item 0 grows by 60, just the step that hidden item 1 gives up, so items 2 to 4 keep
        // their places and item 5 stays outside.
        labels[0].Rect.SizeDelta = new Vector2(0, 110);
        Assert.Equal(["#0", "#2", "#3", "#4"], DrawnTexts(ui));
        // 999 active items at 60 each, less the gap after the last, plus the extra 60 of item 0:
        // 59990.
        Assert.Equal(60 * 999 - 10 + 60, scroll.Content!.Height, 2);
    }

    [Fact]
    public void A_pointer_hits_the_visible_item_under_it()
    {
        var (ui, scroll, labels) = LongList();
        using var __ = ui;
        scroll.Content!.AnchoredPosition = new Vector2(0, 6000);
        var hits = new List<UiRaycastHit>();
        // The point lies 85 below the view's top at y = 400, so 6085 into the content, the middle
        // of item 101 (6060 .. 6110). The test neither draws nor updates the layout first, so the
        // raycast has to see the new scroll position by itself.
        ui.Events.RaycastAll(new Vector2(150, 400 - 60 - 25), hits);
        Assert.Same(labels[101].SceneObject, hits[0].Target);
    }

    /// <summary>A 300 x 200 masked viewport over a grid of 1000 cells 50 x 40, 10 apart: 5 columns of rows, or 4 rows of columns.</summary>
    private static (UiFixture Ui, UiRect Content) LongGrid(GridConstraint constraint, int count)
    {
        var ui = new UiFixture();
        var viewport = ui.Box("Viewport", 100, 100, 300, 200);
        viewport.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var content = ui.Add("Content", viewport.SceneObject, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, Vector2.Zero);
        var grid = content.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(50, 40);
        grid.Spacing = new Vector2(10, 10);
        grid.Constraint = constraint;
        grid.ConstraintCount = count;
        var fitter = content.AddComponent<ContentSizeFitter>();
        // Both axes are fitted because either may be the long one: 5 columns give 290 x 9990, 4
        // rows give 14990 x 190.
        fitter.HorizontalFit = fitter.VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 1000; i++) ui.Add("Cell" + i, content).AddComponent<Text>().Value = "#" + i;
        return (ui, content.GetComponent<UiRect>()!);
    }

    /// <summary>
    /// Each case holds the constraint, its count, the content's position and the expected cell
    /// indices in drawing order. Cells are numbered row by row under both constraints, so with 4
    /// rows of 250 the cell at row r, column c is r * 250 + c.
    /// </summary>
    public static TheoryData<GridConstraint, int, Vector2, int[]> GridCases => new()
    {
        // Rows of 5 cells: rows 0 to 3 meet the 200 high view (row 3 spans 150 .. 190).
        { GridConstraint.FixedColumnCount, 5, Vector2.Zero, Enumerable.Range(0, 20).ToArray() },
        // Scrolled down by 1000: rows 20 (1000 .. 1040) to 23 (1150 .. 1190), and 24 starts at 1200, the view's bottom.
        { GridConstraint.FixedColumnCount, 5, new Vector2(0, 1000), Enumerable.Range(100, 20).ToArray() },
        // Scrolled by 1020: row 24 comes in.
        { GridConstraint.FixedColumnCount, 5, new Vector2(0, 1020), Enumerable.Range(100, 25).ToArray() },
        // 4 rows of 250 columns scrolled left by 1210 (the view spans 1210 .. 1510): columns 20 (1200 .. 1250) to 25 (1500 .. 1550), row by row.
        { GridConstraint.FixedRowCount, 4, new Vector2(-1210, 0),
            Enumerable.Range(0, 4).SelectMany(row => Enumerable.Range(row * 250 + 20, 6)).ToArray() },
    };

    [Theory]
    [MemberData(nameof(GridCases))]
    public void Only_the_cells_of_a_grid_inside_the_viewport_are_drawn(GridConstraint constraint, int count, Vector2 scroll, int[] expected)
    {
        var (ui, content) = LongGrid(constraint, count);
        using var __ = ui;
        content.AnchoredPosition = scroll;
        Assert.Equal(expected.Select(i => "#" + i), DrawnTexts(ui));
    }

    [Fact]
    public void A_pointer_hits_the_visible_grid_cell_under_it()
    {
        var (ui, content) = LongGrid(GridConstraint.FixedColumnCount, 5);
        using var __ = ui;
        content.AnchoredPosition = new Vector2(0, 1000);
        var hits = new List<UiRaycastHit>();
        // Row 21 spans 1050 .. 1090 below the content's top, 50 .. 90 below the view's top (y 300); column 2 spans 120 .. 170.
        ui.Events.RaycastAll(new Vector2(100 + 145, 300 - 70), hits);
        // Row 21, column 2 of a 5-column grid: 21 * 5 + 2 = 107.
        Assert.Equal("Cell107", hits[0].Target.Name);
    }
}
