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
/// step; <see cref="ScrollingFrame"/> moves the content each
/// frame. Goal: scrolling 10,000 items costs at most 1.5 times what 100 do, and allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class UiListBench
{
    private BenchScreen _screen = null!;
    private ScrollRectangle _scroll = null!;

    [Params(100, 1_000, 10_000)]
    public int Items;

    private float _scrollStep = 7f;

    [GlobalSetup]
    public void Setup()
    {
        _screen = new BenchScreen();

        var canvas = _screen.Canvas;

        var viewport = Child("Viewport", canvas, new Vector2(400, 600));
        viewport.AddComponent<Image>();
        viewport.AddComponent<Mask>().ShowMaskGraphic = false;
        var content = Child("Content", viewport, new Vector2(400, 0));
        var contentRect = content.GetComponent<UiRect>()!;
        contentRect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        contentRect.Pivot = new Vector2(0.5f, 1);
        contentRect.SizeDelta = Vector2.Zero;
        var layout = content.AddComponent<VerticalLayout>();
        layout.Spacing = 4;
        layout.ControlChildWidth = true;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        _scroll = viewport.AddComponent<ScrollRectangle>();
        _scroll.Content = contentRect;
        _scroll.Horizontal = false;

        for (var i = 0; i < Items; i++)
        {
            var item = Child("Item " + i.ToString(CultureInfo.InvariantCulture), content, new Vector2(400, 60));
            item.AddComponent<Image>().Color = new Color(0.2f, 0.2f, 0.3f);
            var label = Child("Label", item, Vector2.Zero);
            label.GetComponent<UiRect>()!.Stretch();
            var text = label.AddComponent<Text>();
            text.Value = "物品 Item " + i.ToString(CultureInfo.InvariantCulture);
            text.FontSize = 24;
        }
        // Settle: layout, text lines, the scroll position in the middle of the list.
        for (var i = 0; i < 3; i++) _screen.Frame();
        _scroll.VerticalNormalizedPosition = 0.5f;
        for (var i = 0; i < 3; i++) _screen.Frame();
    }

    private SceneObject Child(string name, SceneObject parent, Vector2 size)
    {
        var obj = new SceneObject(name, _screen.World);
        obj.Transform.SetParent(parent.Transform);
        obj.AddComponent<UiRect>().SizeDelta = size;
        return obj;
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
}
