using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zund.Engine;
using Zund.Engine.UI;

namespace Zund.Bench;

/// <summary>
/// The pointer over a canvas of N buttons (an image and a button each, in a grid over the screen, not in a layout
/// group), moving from one button to the next each frame: the event system's raycast, exit and enter, then the draw
/// of them all. The raycast looks at every button, so the cost follows N; it should grow no faster (10 times the
/// buttons at most 12 times the cost) and a frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class UiPointerBench
{
    private BenchScreen _screen = null!;
    private ScriptedInput _pointer = null!;
    private Vector2 _a, _b;
    private bool _flip;

    [Params(100, 1_000, 10_000)]
    public int Buttons;

    [GlobalSetup]
    public void Setup()
    {
        _screen = new BenchScreen();
        _pointer = (ScriptedInput)_screen.World.Input;
        (_a, _b) = _screen.ButtonGrid(Buttons, static button => button.AddComponent<Button>());
        _pointer.MoveMouse(_a);
        for (var i = 0; i < 3; i++) _screen.Frame();
        if (!_screen.Events.IsPointerOverGraphic) throw new InvalidOperationException("The pointer is over no button.");
    }

    /// <summary>The event system's frame: the raycast, and exit and enter as the pointer reaches another button.</summary>
    [Benchmark]
    public bool PointerFrame()
    {
        _flip = !_flip;
        _pointer.MoveMouse(_flip ? _b : _a);
        _screen.Events.Process();
        return _screen.Events.IsPointerOverGraphic;
    }

    /// <summary>A whole frame: the world's step (the event system and each button's state) and the draw.</summary>
    [Benchmark]
    public int WholeFrame()
    {
        _flip = !_flip;
        _pointer.MoveMouse(_flip ? _b : _a);
        return _screen.Frame();
    }
}

/// <summary>
/// N forms' canvases (each overriding sorting, in shuffled orders, under one root canvas) of ten buttons each, with
/// the pointer moving over them: the event system's frame, and the draw. The canvases are put in draw order every
/// frame; that should cost no more than visiting them (10 times the canvases at most 12 times the cost), 0 B a frame.
/// </summary>
[MemoryDiagnoser]
public class UiCanvasesBench
{
    private BenchScreen _screen = null!;
    private ScriptedInput _pointer = null!;
    private bool _flip;

    [Params(10, 100, 1_000)]
    public int Canvases;

    [GlobalSetup]
    public void Setup()
    {
        _screen = new BenchScreen();
        _pointer = (ScriptedInput)_screen.World.Input;
        var random = new Random(25);
        for (var c = 0; c < Canvases; c++)
        {
            var form = _screen.Child("Form " + c.ToString(CultureInfo.InvariantCulture), _screen.Canvas, new Vector2(600, 400));
            var canvas = form.AddComponent<Canvas>();
            canvas.OverrideSorting = true;
            canvas.SortingOrder = random.Next(Canvases * 10);
            form.AddComponent<UiRaycaster>();
            form.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(random.Next(-300, 300), random.Next(-150, 150));
            for (var i = 0; i < 10; i++)
            {
                var button = _screen.Child("Button", form, new Vector2(100, 40));
                button.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(i % 5 * 110 - 220, i / 5 * 50 - 25);
                button.AddComponent<Image>();
                button.AddComponent<Button>();
            }
        }
        for (var i = 0; i < 3; i++) _screen.Frame();
        for (var i = 0; i < 2; i++)
            if (!PointerFrame()) throw new InvalidOperationException("The pointer is over no button.");
    }

    [Benchmark]
    public bool PointerFrame()
    {
        _flip = !_flip;
        _pointer.MoveMouse(_flip ? new Vector2(600, 350) : new Vector2(700, 380));
        _screen.Events.Process();
        return _screen.Events.IsPointerOverGraphic;
    }

    [Benchmark]
    public int Draw() => _screen.Draw();
}

/// <summary>
/// The draw of a canvas of N widgets that are not a list: panels (a mask, a text and nine images each), spread over
/// the screen and overlapping. Each is drawn, so the cost follows N; it should grow no faster, 0 B a frame.
/// </summary>
[MemoryDiagnoser]
public class UiWidgetsDrawBench
{
    private BenchScreen _screen = null!;

    [Params(100, 1_000, 10_000)]
    public int Widgets;

    [GlobalSetup]
    public void Setup()
    {
        _screen = new BenchScreen();
        var random = new Random(25);
        for (var p = 0; p < Widgets / 11; p++)
        {
            var panel = _screen.Child("Panel " + p.ToString(CultureInfo.InvariantCulture), _screen.Canvas, new Vector2(200, 120));
            panel.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(random.Next(-540, 540), random.Next(-300, 300));
            panel.AddComponent<Image>().Color = new Color(0.2f, 0.2f, 0.3f);
            panel.AddComponent<Mask>();
            var label = _screen.Child("Label", panel, new Vector2(180, 30));
            label.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(0, 40);
            var text = label.AddComponent<Text>();
            text.Value = "面板 Panel " + p.ToString(CultureInfo.InvariantCulture);
            text.FontSize = 20;
            for (var i = 0; i < 9; i++)
            {
                var icon = _screen.Child("Icon", panel, new Vector2(36, 36));
                icon.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(i * 24 - 96, -20);
                icon.AddComponent<Image>().Color = new Color(0.8f, 0.6f, 0.2f);
            }
        }
        for (var i = 0; i < 3; i++) _screen.Frame();
    }

    [Benchmark]
    public int Draw() => _screen.Draw();
}
