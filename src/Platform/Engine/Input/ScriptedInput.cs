using System.Numerics;

namespace Zund.Engine;

/// <summary>Input that tests set by hand; what they set is read at the next frame's start. No devices.</summary>
public sealed class ScriptedInput : InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly bool[] _buttons = new bool[3];
    private readonly List<Touch> _touches = new();
    private Vector2 _position;
    private Vector2 _scroll;
    private bool _touchSupported;

    public override bool TouchSupported => _touchSupported;

    public void MoveMouse(Vector2 position) => _position = position;
    /// <summary>Presses a button; pressing and releasing before the next frame reports both at that frame.</summary>
    public void PressButton(MouseButton button) => SetButton(button, true);
    public void ReleaseButton(MouseButton button) => SetButton(button, false);
    /// <summary>Types characters, reported at the next frame.</summary>
    public void Type(string text)
    {
        for (var i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1) QueueCharacter(char.ConvertToUtf32(text, i));
    }
    public void PressKey(Key key) => _held.Add(key);
    public void ReleaseKey(Key key) => _held.Remove(key);
    /// <summary>Wheel movement for the next frame only.</summary>
    public void Scroll(Vector2 delta) => _scroll += delta;

    /// <summary>Touches for the next frame only; makes the device report touch support.</summary>
    public void SetTouches(params Touch[] touches)
    {
        _touchSupported = true;
        _touches.Clear();
        _touches.AddRange(touches);
    }

    private void SetButton(MouseButton button, bool pressed)
    {
        if (_buttons[(int)button] == pressed) return;
        _buttons[(int)button] = pressed;
        QueueButtonChange(button, pressed, _position);
    }

    protected override bool ReadKey(Key key) => _held.Contains(key);
    protected override bool ReadButton(MouseButton button) => _buttons[(int)button];
    protected override Vector2 ReadMousePosition() => _position;

    protected override Vector2 ReadScroll()
    {
        var scroll = _scroll;
        _scroll = Vector2.Zero;
        return scroll;
    }

    protected override void ReadTouches(List<Touch> into)
    {
        into.AddRange(_touches);
        _touches.Clear();
    }
}
