using System.Numerics;
using Raylib_cs;

namespace Zund.Engine;

/// <summary>
/// Mouse and keyboard of the Raylib window; touches are empty on desktop. The window polls its events several times
/// a frame (while it waits for the next one) and calls <see cref="Sample"/> after each poll, so key taps, typed
/// characters and wheel turns between two frames are queued instead of lost to a once-a-frame look. Buttons come
/// from the X server's raw events where there is one (a press and release inside one poll stay two changes), else
/// from the button state after each poll.
/// </summary>
public sealed class RaylibInput : InputState, IDisposable
{
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<KeyboardKey, Key> KeysByRaylibKey = BuildReverseMap();
    private readonly bool[] _held = new bool[3];
    private readonly Action<MouseButton, bool> _onRawChange;
    private readonly List<Key> _pressed = new();
    private readonly System.Text.StringBuilder _typed = new();
    private X11RawButtons? _rawButtons;
    private bool _rawButtonsTried;
    private Vector2 _scroll;

    public RaylibInput() => _onRawChange = OnRawChange;

    public override string ClipboardText
    {
        get => Raylib.GetClipboardText_() ?? "";
        set => Raylib.SetClipboardText(value ?? "");
    }

    /// <summary>Takes in what the last event poll brought; call it after every poll.</summary>
    public void Sample()
    {
        if (!_rawButtonsTried)
        {
            _rawButtonsTried = true;
            _rawButtons = X11RawButtons.TryOpen();
        }
        if (_rawButtons != null) _rawButtons.Drain(_onRawChange);
        else
            for (var i = 0; i < _held.Length; i++)
                if (IsRaylibButtonDown((MouseButton)i) != _held[i]) Change((MouseButton)i, !_held[i]);
        _scroll += Raylib.GetMouseWheelMoveV();
        // Raylib queues every key press of a poll, so a key pressed and released inside one is still seen;
        // repeats of held keys come from the system's auto-repeat.
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (KeysByRaylibKey.TryGetValue((KeyboardKey)code, out var key))
            {
                _pressed.Add(key);
                QueueKeyPress(key);
            }
        for (var i = 1; i < KeyMap.Length; i++)
            if (KeyMap[i] != KeyboardKey.Null && Raylib.IsKeyPressedRepeat(KeyMap[i])) _pressed.Add((Key)i);
        for (var ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            if (ch >= 0x20 && ch != 0x7F && ch <= 0x10FFFF && (ch < 0xD800 || ch > 0xDFFF)) _typed.Append(char.ConvertFromUtf32(ch));
    }

    // Raw events come from the whole screen: a press counts over the window only, a release of a press it saw always.
    private void OnRawChange(MouseButton button, bool pressed)
    {
        if (pressed == _held[(int)button] || (pressed && !Raylib.IsCursorOnScreen())) return;
        Change(button, pressed);
    }

    private void Change(MouseButton button, bool pressed)
    {
        _held[(int)button] = pressed;
        QueueButtonChange(button, pressed, Raylib.GetMousePosition());
    }

    public void Dispose()
    {
        _rawButtons?.Dispose();
        _rawButtons = null;
    }

    protected override bool ReadKey(Key key) => KeyMap[(int)key] != KeyboardKey.Null && Raylib.IsKeyDown(KeyMap[(int)key]);

    protected override bool ReadButton(MouseButton button) => _held[(int)button];

    private static bool IsRaylibButtonDown(MouseButton button) => Raylib.IsMouseButtonDown(button switch
    {
        MouseButton.Right => Raylib_cs.MouseButton.Right,
        MouseButton.Middle => Raylib_cs.MouseButton.Middle,
        _ => Raylib_cs.MouseButton.Left,
    });

    protected override Vector2 ReadMousePosition() => Raylib.GetMousePosition();

    protected override Vector2 ReadScroll()
    {
        var scroll = _scroll;
        _scroll = Vector2.Zero;
        return scroll;
    }

    protected override void ReadPressedKeys(List<Key> into)
    {
        into.AddRange(_pressed);
        _pressed.Clear();
    }

    protected override string ReadTypedText()
    {
        if (_typed.Length == 0) return "";
        var typed = _typed.ToString();
        _typed.Clear();
        return typed;
    }

    private static Dictionary<KeyboardKey, Key> BuildReverseMap()
    {
        var map = new Dictionary<KeyboardKey, Key>();
        for (var i = 1; i < KeyMap.Length; i++)
            if (KeyMap[i] != KeyboardKey.Null) map[KeyMap[i]] = (Key)i;
        return map;
    }

    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[Enum.GetValues<Key>().Length];
        for (var k = Key.A; k <= Key.Z; k++) map[(int)k] = KeyboardKey.A + (k - Key.A);
        for (var k = Key.Digit0; k <= Key.Digit9; k++) map[(int)k] = KeyboardKey.Zero + (k - Key.Digit0);
        for (var k = Key.F1; k <= Key.F12; k++) map[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Delete] = KeyboardKey.Delete;
        map[(int)Key.Insert] = KeyboardKey.Insert;
        map[(int)Key.Home] = KeyboardKey.Home;
        map[(int)Key.End] = KeyboardKey.End;
        map[(int)Key.PageUp] = KeyboardKey.PageUp;
        map[(int)Key.PageDown] = KeyboardKey.PageDown;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        map[(int)Key.BackQuote] = KeyboardKey.Grave;
        map[(int)Key.Minus] = KeyboardKey.Minus;
        map[(int)Key.Equals] = KeyboardKey.Equal;
        return map;
    }
}
