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
    private static readonly Dictionary<KeyboardKey, Key> KeysByRaylibKey = BuildReverseKeyMap();
    private readonly bool[] _held = new bool[3];
    private readonly Action<MouseButton, bool> _onRawChange;
    private X11RawButtons? _rawButtons;
    private bool _rawButtonsTried;
    private Vector2 _scroll;

    public RaylibInput() => _onRawChange = OnRawChange;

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
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            if (KeysByRaylibKey.TryGetValue((KeyboardKey)key, out var mapped)) QueueKeyPress(mapped);
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) QueueCharacter(c);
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

    private static Dictionary<KeyboardKey, Key> BuildReverseKeyMap()
    {
        var reverse = new Dictionary<KeyboardKey, Key>();
        for (var i = 1; i < KeyMap.Length; i++)
            if (KeyMap[i] != KeyboardKey.Null) reverse[KeyMap[i]] = (Key)i;
        return reverse;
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
