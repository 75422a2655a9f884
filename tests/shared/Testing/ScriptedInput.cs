using System.Numerics;
using Zund.Engine;

namespace Zund.Testing;

/// <summary>Input that tests set by hand; what they set is read at the next frame's start. No devices.</summary>
public sealed class ScriptedInput : InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly bool[] _buttons = new bool[3];
    private readonly List<Touch> _touches = new();
    private Vector2 _position;
    private Vector2 _scroll;
    private readonly List<Key> _taps = new();
    private string _typed = "";
    private bool _touchSupported;
    private Vector3 _acceleration;

    public override bool TouchSupported => _touchSupported;
    public override Vector3 Acceleration => _acceleration;

    public void SetAcceleration(Vector3 acceleration) => _acceleration = acceleration;

    public void MoveMouse(Vector2 position) => _position = position;
    /// <summary>Presses a button; pressing and releasing before the next frame reports both at that frame.</summary>
    public void PressButton(MouseButton button) => SetButton(button, true);
    public void ReleaseButton(MouseButton button) => SetButton(button, false);
    public void PressKey(Key key) => _held.Add(key);
    public void ReleaseKey(Key key) => _held.Remove(key);
    /// <summary>Characters typed in the next frame only.</summary>
    public void Type(string text) => _typed += text;
    /// <summary>A key pressed and released before the next frame: that frame reports it down, up and pressed, never held.</summary>
    public void TapKey(Key key)
    {
        _taps.Add(key);
        QueueKeyPress(key);
    }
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

    protected override void ReadPressedKeys(List<Key> into)
    {
        base.ReadPressedKeys(into);
        into.AddRange(_taps);
        _taps.Clear();
    }

    protected override string ReadTypedText()
    {
        var typed = _typed;
        _typed = "";
        return typed;
    }

    protected override void ReadTouches(List<Touch> into)
    {
        into.AddRange(_touches);
        _touches.Clear();
    }
}
