using System.Numerics;

namespace Zund.Engine;

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Backspace, Tab, Delete, Insert, Home, End, PageUp, PageDown,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    BackQuote, Minus, Equals,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>A mouse button pressed or released, with the pointer's position (top-left origin) at that moment.</summary>
public readonly record struct MouseButtonChange(MouseButton Button, bool Pressed, Vector2 Position);

/// <summary>
/// Input of the current frame. Positions are in screen pixels with the origin at the top-left corner, as the
/// render backend draws. "Down" and "Up" hold for the one frame that reports
/// the change; a press and a release that both happen between two frames are both reported at the next.
/// </summary>
public interface IInput
{
    /// <summary>Reads the devices; the world calls it at the start of every frame.</summary>
    void Update();

    Vector2 MousePosition { get; }
    /// <summary>How far the mouse moved since the frame before, in pixels (zero in the first frame).</summary>
    Vector2 MouseDelta { get; }
    /// <summary>Wheel movement of this frame (y: positive away from the user).</summary>
    Vector2 MouseScroll { get; }
    bool IsMousePresent { get; }
    bool GetMouseButton(MouseButton button);
    bool GetMouseButtonDown(MouseButton button);
    bool GetMouseButtonUp(MouseButton button);
    /// <summary>This frame's presses and releases in the order they happened, including those between frames.</summary>
    IReadOnlyList<MouseButtonChange> MouseButtonChanges { get; }

    bool GetKey(Key key);
    bool GetKeyDown(Key key);
    bool GetKeyUp(Key key);
    bool AnyKeyDown { get; }

    /// <summary>
    /// Keys pressed in this frame in the order they were pressed, auto-repeats of held keys included; a key pressed
    /// and released between two frames is in it too. Text editing reads it.
    /// </summary>
    IReadOnlyList<Key> PressedKeys { get; }

    /// <summary>The system clipboard's text (kept in memory where there is no window system).</summary>
    string ClipboardText { get; set; }

    /// <summary>Characters typed in this frame (what the system's keyboard layout and input method made of the keys).</summary>
    string TypedText { get; }

    /// <summary>
    /// "Horizontal" and "Vertical" (arrow keys and WASD, -1..1), "Mouse ScrollWheel", and "Mouse X" and "Mouse Y"
    /// (the mouse movement of this frame, 0.1 per pixel, y positive upwards).
    /// </summary>
    float GetAxis(string name);

    /// <summary>The device's acceleration in g; zero on desktop.</summary>
    Vector3 Acceleration { get; }

    /// <summary>Touches of this frame; always empty on desktop.</summary>
    IReadOnlyList<Touch> Touches { get; }
    bool TouchSupported { get; }
}
