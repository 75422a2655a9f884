using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zund.Engine;
using Zund.Engine.UI;

namespace Zund.Bench;

/// <summary>
/// One frame of a canvas holding a scroll rectangle with a long list (an image and a text per item) behind a mask,
/// on the null backend. Only the items inside the viewport are visited, so the UI's own work grows with what is
/// visible, not with what the list holds; a steady frame allocates nothing. <see cref="WholeFrame"/> adds the world
/// step; <see cref="ScrollingFrame"/> moves the content each frame; <see cref="ItemTextFrame"/> changes the text of
/// one item in view, which lays out only that text; <see cref="ItemResizeFrame"/> changes one item's height, which
/// moves the items after it: the list places every item again (not what lies inside them).
/// Goals: scrolling 10,000 items costs at most 1.5 times what 100 do, and allocates nothing; an item's text changing
/// in 10,000 items costs at most 1.5 times what it does in 100.
/// </summary>
[MemoryDiagnoser]
public class UiListBench
{
    private BenchScreen _screen = null!;
    private ScrollRectangle _scroll = null!;
    private Text _shownLabel = null!;
    private UiRect _shownItem = null!;
    private bool _flip;

    [Params(100, 1_000, 10_000)]
    public int Items;

    private float _scrollStep = 7f;

    [GlobalSetup]
    public void Setup()
    {
        _screen = new BenchScreen();
        var (scroll, content) = _screen.VerticalScrollView(new Vector2(400, 600));
        _scroll = scroll;
        var layout = content.AddComponent<VerticalLayout>();
        layout.Spacing = 4;
        layout.ControlChildWidth = true;

        for (var i = 0; i < Items; i++)
        {
            var item = _screen.Child("Item " + i.ToString(CultureInfo.InvariantCulture), content, new Vector2(400, 60));
            item.AddComponent<Image>().Color = new Color(0.2f, 0.2f, 0.3f);
            var label = _screen.Child("Label", item, Vector2.Zero);
            label.GetComponent<UiRect>()!.Stretch();
            var text = label.AddComponent<Text>();
            text.Value = "物品 Item " + i.ToString(CultureInfo.InvariantCulture);
            text.FontSize = 24;
            // The middle item is in view once the list is scrolled half way.
            if (i == Items / 2) (_shownLabel, _shownItem) = (text, item.GetComponent<UiRect>()!);
        }
        // Settle: layout, text lines, the scroll position in the middle of the list.
        for (var i = 0; i < 3; i++) _screen.Frame();
        _scroll.VerticalNormalizedPosition = 0.5f;
        for (var i = 0; i < 3; i++) _screen.Frame();
    }

    /// <summary>The UI's part of a frame: pointer events, scrolling, layout and drawing.</summary>
    [Benchmark]
    public int UiFrame()
    {
        _screen.Events.Process();
        _scroll.Step(1f / 60f);
        return _screen.Draw();
    }

    [Benchmark]
    public int WholeFrame() => _screen.Frame();

    /// <summary>A whole frame while the list scrolls by a few pixels each frame (back and forth around the middle).</summary>
    [Benchmark]
    public int ScrollingFrame()
    {
        var position = _scroll.Content!.AnchoredPosition;
        _scroll.Content.AnchoredPosition = position + new Vector2(0, _scrollStep);
        _scrollStep = -_scrollStep;
        return _screen.Frame();
    }

    /// <summary>A whole frame after the text of an item in view changed (to one of two texts of the same length).</summary>
    [Benchmark]
    public int ItemTextFrame()
    {
        _flip = !_flip;
        _shownLabel.Value = _flip ? "物品 Item changed" : "物品 Item altered";
        return _screen.Frame();
    }

    /// <summary>A whole frame after an item in view grew or shrank by 2 units.</summary>
    [Benchmark]
    public int ItemResizeFrame()
    {
        _flip = !_flip;
        _shownItem.SizeDelta = new Vector2(_shownItem.SizeDelta.X, _flip ? 62 : 60);
        return _screen.Frame();
    }
}
