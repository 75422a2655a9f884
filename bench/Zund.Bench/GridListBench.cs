using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zund.Engine;
using Zund.Engine.UI;

namespace Zund.Bench;

/// <summary>
/// One whole frame of a scroll rectangle over a long grid (four cells a row, an image and a text per cell) behind a
/// mask, on the null backend, while it scrolls by a few pixels each frame. Only the rows inside the viewport are
/// visited. Goal: scrolling 10,000 cells costs at most 1.5 times what 100 do, and allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class GridListBench
{
    private BenchScreen _screen = null!;
    private ScrollRectangle _scroll = null!;
    private float _scrollStep = 7f;

    [Params(100, 1_000, 10_000)]
    public int Items;

    [GlobalSetup]
    public void Setup()
    {
        _screen = new BenchScreen();
        var (scroll, content) = _screen.VerticalScrollView(new Vector2(400, 600));
        _scroll = scroll;
        var grid = content.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(94, 60);
        grid.Spacing = new Vector2(4, 4);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 4;

        for (var i = 0; i < Items; i++)
        {
            var cell = _screen.Child("Cell " + i.ToString(CultureInfo.InvariantCulture), content, Vector2.Zero);
            cell.AddComponent<Image>().Color = new Color(0.2f, 0.2f, 0.3f);
            var label = _screen.Child("Label", cell, Vector2.Zero);
            label.GetComponent<UiRect>()!.Stretch();
            var text = label.AddComponent<Text>();
            text.Value = "格 " + i.ToString(CultureInfo.InvariantCulture);
            text.FontSize = 20;
        }
        for (var i = 0; i < 3; i++) _screen.Frame();
        _scroll.VerticalNormalizedPosition = 0.5f;
        for (var i = 0; i < 3; i++) _screen.Frame();
    }

    /// <summary>A whole frame while the grid scrolls back and forth around its middle.</summary>
    [Benchmark]
    public int ScrollingFrame()
    {
        var position = _scroll.Content!.AnchoredPosition;
        _scroll.Content.AnchoredPosition = position + new Vector2(0, _scrollStep);
        _scrollStep = -_scrollStep;
        return _screen.Frame();
    }
}
