/*
 * Checks the scroll list: where it places items, which ones get a visual, how visuals are reused
 * and how it reports an unusable setup. List builds the view, content and template cell, and Init
 * hands over the item count and the callbacks that note item indexes in _filled and _firstShown.
 * Layout results can be read right after Init, whereas visuals and their callbacks are checked
 * after _scene.Step(). The expected numbers rest on a cell of 200 × 100 with a gap of 20, unless a
 * test changes the gap.
 */
using System.Numerics;
using Zund.Engine;
using Zund.Engine.UI;
using ZUND;
using ListType = ZUND.ScrollViewExHelper.ListType;

namespace Client.Tests.UI;

public sealed class ScrollViewExTests : IDisposable
{
    private readonly UiScene _scene = new();
    private readonly List<int> _filled = new();
    private readonly List<int> _firstShown = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>A list in a view of the given size whose template cell is 200 × 100.</summary>
    private ScrollViewEx List(float viewWidth = 200, float viewHeight = 500, float cellWidth = 200, float cellHeight = 100)
    {
        var root = _scene.Add("List", null, 0, 0, viewWidth, viewHeight);
        var viewport = _scene.Add("Viewport", root, 0, 0, 0, 0);
        viewport.GetComponent<UiRect>()!.Stretch();
        var content = _scene.Add("Content", viewport, 0, 0, viewWidth, 0);
        var cell = _scene.Add("Cell", content, 0, 0, cellWidth, cellHeight);
        var list = root.AddComponent<ScrollViewEx>();
        list.Content = content.GetComponent<UiRect>();
        list.Viewport = viewport.GetComponent<UiRect>();
        list.Horizontal = false;
        list.Cell = cell.GetComponent<UiRect>();
        return list;
    }

    private void Init(ScrollViewEx list, int count, bool firstShow = false) =>
        list.InitScrollViewEx(count, (_, i) => _filled.Add(i), firstShow ? (_, i) => _firstShown.Add(i) : null);

    /// <summary>
    /// Counts the active children of the content rather than asking the list, so a leftover visual
    /// the list has lost track of is counted too. The template is also a child and must be inactive
    /// for the expected counts to hold.
    /// </summary>
    private static int ActiveCells(ScrollViewEx list) =>
        Enumerable.Range(0, list.Content!.Transform.ChildCount).Count(i => list.Content.Transform.GetChild(i).SceneObject.ActiveSelf);

    [Theory]
    // type, items, columns: content size, position of the last item, items that fit, line → content position
    [InlineData(ListType.Vertical, 100, 3, 200, 11980, 0, -11880, 5, 7, 840)]
    [InlineData(ListType.Vertical, 100, 3, 200, 11980, 0, -11880, 5, 99, 11480)]
    [InlineData(ListType.Grid, 10, 3, 640, 460, 0, -360, 10, 5, 0)]
    [InlineData(ListType.Grid, 9, 3, 640, 340, 440, -240, 9, 3, 0)]
    [InlineData(ListType.Grid, 2, 3, 420, 100, 220, 0, 2, 0, 0)]
    [InlineData(ListType.Grid, 4, 0, 200, 460, 0, -360, 4, 2, 0)] // no columns lays out one
    public void Layout_places_items_and_moves_to_lines(ListType type, int count, int columns, float width, float height,
        float lastX, float lastY, int fit, int line, float lineY)
    {
        var list = List();
        list.listType = type;
        list.cellMaxColumn = columns;
        Init(list, count);

        Assert.Equal(new Vector2(width, height), list.Content!.SizeDelta);
        Assert.Equal(new Vector2(lastX, lastY), list.cellList![count - 1].pos);
        Assert.Equal(fit, list.GetInitShowCellNum());
        list.MoveToLine(line);
        Assert.Equal(lineY, list.Content.Transform.LocalPosition.Y);
    }

    [Fact]
    public void A_grid_line_is_a_row_and_the_last_rows_stop_at_the_end_of_a_taller_content()
    {
        var list = List(viewHeight: 150);
        list.listType = ListType.Grid;
        Init(list, 10);
        // Row 3 would start at 360, but the content can move no further than 310 before its end
        // leaves the bottom of the view.
        list.MoveToLine(5); // clamped to row 3, the last; the content's end stays at the view's end
        Assert.Equal(460 - 150, list.Content!.Transform.LocalPosition.Y);
        list.MoveToLine(1);
        Assert.Equal(120, list.Content.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Only_the_items_in_view_get_visuals_and_one_that_touches_the_edge_does_not()
    {
        var list = List();
        // Without gaps the cells start at multiples of 100, which puts one precisely on the edge
        // at 500. With the usual gap the fifth would start at 480 and the next at 600, and the
        // edge case would not arise.
        list.cellSpace = Vector2.Zero;
        Init(list, 100);
        _scene.Step();

        Assert.Equal([0, 1, 2, 3, 4], _filled); // item 5 starts exactly at the bottom edge
        Assert.Equal(5, list.GetActiveCellNum());
        Assert.Equal("Cell_3", list.cellList![3].go!.Name);
        Assert.Equal(ScrollViewExHelper.CellState.Common, list.cellList[5].State);
    }

    [Fact]
    public void The_first_show_reaches_each_item_that_fits_once()
    {
        var list = List();
        Init(list, 100, firstShow: true);
        list.ResetInitShowCell();
        // More frames are run than the first show of one screenful should need, so an item that
        // was reported again would appear twice in the list.
        _scene.Step(4);
        Assert.Equal([0, 1, 2, 3, 4], _firstShown);
        Assert.Equal(0, list.lastInitShowCellNum);
    }

    [Fact]
    public void Scrolled_out_and_back_an_item_is_filled_again_on_a_pooled_visual_and_visuals_stay_few()
    {
        var list = List();
        Init(list, 1000);
        _scene.Step();
        var firstVisual = list.cellList![0].go;
        // Moving three lines at a time keeps two of the five cells in view and replaces three, so
        // visuals are given up and needed again all the way down.
        for (var line = 0; line <= 990; line += 3)
        {
            list.MoveToLine(line);
            _scene.Step();
            // The template counts as one child. Without reuse the number would grow with the lines
            // passed and soon exceed this bound of eight.
            Assert.True(list.Content!.Transform.ChildCount <= 1 + 6 + 1, $"line {line}: {list.Content.Transform.ChildCount} children");
        }
        Assert.Equal(ScrollViewExHelper.CellState.Recycled, list.cellList[0].State);
        // Item 0 was already filled at the start, so the record is emptied to make sure the index
        // found below comes from scrolling back.
        _filled.Clear();
        list.MoveToLine(0);
        _scene.Step();
        Assert.Contains(0, _filled);
        Assert.Equal("Cell_0", list.cellList[0].go!.Name);
        Assert.NotNull(firstVisual);
    }

    [Fact]
    public void A_copy_of_a_shown_list_makes_its_own_cells_and_leaves_the_originals_in_place()
    {
        var list = List();
        Init(list, 100);
        // Going down and back leaves the list with pooled visuals beside the shown ones, so the
        // copy is made from a list in both states.
        list.MoveToLine(20);
        _scene.Step();
        list.MoveToLine(0);
        _scene.Step(); // shown cells and pooled ones
        var shown = list.cellList!.Where(c => c.go != null).Select(c => c.go!).ToList();
        var children = list.Content!.Transform.ChildCount;

        var copy = SceneObject.Instantiate(list, list.Transform.Parent);
        // The copy must not take over the original's pool or cells, otherwise scrolling one list
        // would move visuals out of the other.
        Assert.Null(copy.cellPool);
        Assert.Equal(1, copy.Content!.Transform.ChildCount); // the template only
        var copyFilled = new List<int>();
        copy.InitScrollViewEx(100, (go, i) => copyFilled.Add(i), null);
        _scene.Step();

        Assert.Equal(5, list.GetActiveCellNum());
        Assert.Equal(shown, list.cellList!.Where(c => c.go != null).Select(c => c.go!));
        Assert.All(shown, go => Assert.True(go.ActiveSelf && go.Transform.Parent == list.Content.Transform));
        Assert.Equal(children, list.Content.Transform.ChildCount);
        Assert.Equal([0, 1, 2, 3, 4], copyFilled);
        Assert.All(copy.cellList!.Where(c => c.go != null), c => Assert.Same(copy.Content.Transform, c.go!.Transform.Parent));
    }

    [Fact]
    public void A_new_layout_with_fewer_items_leaves_no_stale_visual_active()
    {
        var list = List();
        Init(list, 10);
        _scene.Step();
        Assert.Equal(5, ActiveCells(list));
        // The second layout runs on the list that still shows five visuals, so three of them have
        // to be switched off.
        Init(list, 2);
        _scene.Step();
        Assert.Equal(2, ActiveCells(list));
        Assert.Equal(2, list.GetActiveCellNum());
    }

    [Fact]
    public void A_zero_size_template_lays_out_without_dividing_by_zero()
    {
        var list = List(cellWidth: 0, cellHeight: 0);
        list.cellSpace = Vector2.Zero;
        Init(list, 7);
        // Cells without size or gap all start at the top, so the whole list counts as fitting.
        Assert.Equal(7, list.GetInitShowCellNum());
        _scene.Step();
    }

    [Fact]
    public void Setters_only_mark_the_layout_and_refresh_list_applies_it()
    {
        var list = List();
        Init(list, 10);
        list.SetMaxColumn(0);
        list.RefreshList();
        // Ten items give 10 × 100 + 9 × 20 = 1180. The column count plays no part in a vertical
        // list.
        Assert.Equal(new Vector2(200, 1180), list.Content!.SizeDelta); // nothing changed, nothing laid out
        // The size stays at 1180 after the setter and drops to 10 × 100 = 1000 only when
        // RefreshList runs.
        list.SetCellSpace(0, 0);
        Assert.Equal(new Vector2(200, 1180), list.Content.SizeDelta);
        list.RefreshList();
        Assert.Equal(new Vector2(200, 1000), list.Content.SizeDelta);
    }

    [Theory]
    [InlineData(0, true, true, true, "当前列表没有lua绑定或列表数量为0！", true)]
    [InlineData(5, false, true, true, "当前列表没有lua绑定生成回调！", true)]
    [InlineData(5, true, false, true, "当前列表没有cell元素！", true)]
    [InlineData(5, true, true, false, "当前列表没有content！", true)]
    [InlineData(5, true, true, true, "当前列表没有ViewPort！", false)]
    public void Moving_to_a_line_of_an_unusable_list_reports_why_and_moves_nothing(int count, bool callback, bool template, bool content, string message,
        bool viewport = true)
    {
        var list = List();
        // The fields are set directly instead of through Init, so that each case can leave out
        // just one requirement and the single message names that one.
        list.listNum = count;
        list.luaCallback = callback ? (_, _) => { } : null;
        if (!template) list.Cell = null;
        if (!content) list.Content = null;
        if (!viewport) list.Viewport = null;
        var errors = new List<string>();
        void OnLog(LogLevel level, string text) { if (level == LogLevel.Error) errors.Add(text); }
        Log.Written += OnLog;
        try { list.MoveToLine(3); }
        finally { Log.Written -= OnLog; }
        Assert.Equal([message], errors);
    }
}
