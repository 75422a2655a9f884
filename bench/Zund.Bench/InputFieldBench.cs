using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zund.Engine;
using Zund.Engine.UI;

namespace Zund.Bench;

/// <summary>
/// A focused one-line input field holding a value of N characters, the caret in the middle, on the null backend: a
/// whole frame (the caret and the selection drawn, which need the caret's place), and a click that places the caret
/// (the nearest character to the pointer). A frame should cost the same whatever the length and allocate nothing; a
/// click should grow with the length no faster than about 12 times for 10 times the characters.
/// </summary>
[MemoryDiagnoser]
public class InputFieldBench
{
    private BenchScreen _screen = null!;
    private ScriptedInput _pointer = null!;
    private InputField _field = null!;

    [Params(100, 1_000, 10_000)]
    public int Characters;

    [GlobalSetup]
    public void Setup()
    {
        _screen = new BenchScreen();
        _pointer = (ScriptedInput)_screen.World.Input;
        var obj = _screen.Child("Input", _screen.Canvas, new Vector2(600, 40));
        obj.AddComponent<Image>();
        var shown = _screen.Child("Text", obj, Vector2.Zero);
        shown.GetComponent<UiRect>()!.Stretch();
        var text = shown.AddComponent<Text>();
        text.Alignment = Alignment.MiddleLeft;
        text.Wrap = false;
        _field = obj.AddComponent<InputField>();
        _field.TextComponent = text;
        var value = string.Concat(Enumerable.Range(0, Characters).Select(i => i % 10 == 9 ? '字' : (char)('a' + i % 26)));
        _field.Text = value;
        _field.ActivateInputField();
        _screen.Events.SetSelected(obj);
        for (var i = 0; i < 3; i++) _screen.Frame();
        Click();
        if (!_field.IsFocused) throw new InvalidOperationException("The field is not focused.");
        // The value and the caret draw (the caret shows for the first half second after it moved).
        _screen.Backend.RecordsCalls = true;
        _screen.Frame();
        if (!_screen.Backend.Calls.Any(c => c.Kind == DrawKind.Rectangle && c.Rect.Width <= 2f)) throw new InvalidOperationException("The caret does not draw.");
        _screen.Backend.RecordsCalls = false;
    }

    /// <summary>A whole frame with the field focused and the caret showing.</summary>
    [Benchmark]
    public int FocusedFrame() => _screen.Frame();

    /// <summary>A click in the middle of the field, which places the caret at the nearest character.</summary>
    [Benchmark]
    public int Click()
    {
        _pointer.MoveMouse(new Vector2(640, 360));
        _pointer.PressButton(MouseButton.Left);
        _screen.Frame();
        _pointer.ReleaseButton(MouseButton.Left);
        return _screen.Frame();
    }
}
