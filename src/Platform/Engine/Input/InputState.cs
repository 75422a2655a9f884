using System.Numerics;

namespace Zund.Engine;

/// <summary>
/// Held, pressed and released states of one frame. A device that sees mouse presses and releases between frames
/// queues them, so a press and release that both fall between two frames still count as a press and a release of
/// the next frame; a device that only samples gets its changes derived from what was held the frame before.
/// </summary>
public abstract class InputState : IInput
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private const int ButtonCount = 3;

    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _keysBefore = new bool[KeyCount];
    private readonly bool[] _keysDown = new bool[KeyCount];
    private readonly bool[] _keysUp = new bool[KeyCount];
    private readonly bool[] _keyPressesQueued = new bool[KeyCount];
    private readonly bool[] _buttons = new bool[ButtonCount];
    private readonly bool[] _buttonsDown = new bool[ButtonCount];
    private readonly bool[] _buttonsUp = new bool[ButtonCount];
    private readonly bool[] _buttonsTracked = new bool[ButtonCount];
    private readonly List<Touch> _touches = new();
    private List<MouseButtonChange> _pendingChanges = new();
    private List<MouseButtonChange> _frameChanges = new();
    private readonly List<Key> _pressedKeys = new();

    /// <summary>Axis units per pixel of mouse movement for "Mouse X" and "Mouse Y".</summary>
    public const float MouseAxisPerPixel = 0.1f;

    private bool _mouseRead;

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public virtual Vector3 Acceleration => Vector3.Zero;
    public Vector2 MouseScroll { get; private set; }
    public virtual bool IsMousePresent => true;
    public bool AnyKeyDown { get; private set; }
    public IReadOnlyList<Touch> Touches => _touches;
    public IReadOnlyList<Key> PressedKeys => _pressedKeys;
    public string TypedText { get; private set; } = "";
    public virtual string ClipboardText { get; set; } = "";
    public virtual bool TouchSupported => false;
    public IReadOnlyList<MouseButtonChange> MouseButtonChanges => _frameChanges;

    public void Update()
    {
        var position = ReadMousePosition();
        MouseDelta = _mouseRead ? position - MousePosition : Vector2.Zero;
        MousePosition = position;
        _mouseRead = true;
        MouseScroll = ReadScroll();

        (_frameChanges, _pendingChanges) = (_pendingChanges, _frameChanges);
        _pendingChanges.Clear();
        Array.Clear(_buttonsDown);
        Array.Clear(_buttonsUp);
        for (var i = 0; i < _frameChanges.Count; i++) Apply(_frameChanges[i]);
        for (var i = 0; i < ButtonCount; i++)
        {
            // A device that only samples (or missed a change) is brought in line with what it holds now.
            var held = ReadButton((MouseButton)i);
            if (held != _buttonsTracked[i])
            {
                var change = new MouseButtonChange((MouseButton)i, held, MousePosition);
                _frameChanges.Add(change);
                Apply(change);
            }
            _buttons[i] = held;
        }

        Array.Copy(_keys, _keysBefore, KeyCount);
        for (var i = 0; i < KeyCount; i++)
        {
            _keys[i] = ReadKey((Key)i);
            // A press queued since the last frame counts even when the key is up again (a tap between two frames).
            _keysDown[i] = (_keys[i] && !_keysBefore[i]) || (_keyPressesQueued[i] && !_keysBefore[i]);
            _keysUp[i] = (!_keys[i] && _keysBefore[i]) || (_keyPressesQueued[i] && !_keys[i]);
        }
        Array.Clear(_keyPressesQueued);
        _touches.Clear();
        ReadTouches(_touches);
        _pressedKeys.Clear();
        ReadPressedKeys(_pressedKeys);
        TypedText = ReadTypedText();
        AnyKeyDown = false;
        for (var i = 1; i < KeyCount && !AnyKeyDown; i++) AnyKeyDown = GetKeyDown((Key)i);
        for (var i = 0; i < ButtonCount && !AnyKeyDown; i++) AnyKeyDown = _buttonsDown[i];
    }

    private void Apply(MouseButtonChange change)
    {
        var b = (int)change.Button;
        if (change.Pressed) _buttonsDown[b] = true;
        else _buttonsUp[b] = true;
        _buttonsTracked[b] = change.Pressed;
    }

    /// <summary>A press or release seen between frames; it is reported at the next frame.</summary>
    protected void QueueButtonChange(MouseButton button, bool pressed, Vector2 position) =>
        _pendingChanges.Add(new MouseButtonChange(button, pressed, position));

    /// <summary>A key press seen between frames (not an auto-repeat); it is reported as down at the next frame.</summary>
    protected void QueueKeyPress(Key key)
    {
        if (key != Key.None) _keyPressesQueued[(int)key] = true;
    }

    protected abstract bool ReadKey(Key key);
    protected abstract bool ReadButton(MouseButton button);
    protected abstract Vector2 ReadMousePosition();
    protected abstract Vector2 ReadScroll();
    protected virtual void ReadTouches(List<Touch> into) { }

    /// <summary>By default the keys that went down since the last frame, in key order.</summary>
    protected virtual void ReadPressedKeys(List<Key> into)
    {
        for (var i = 1; i < KeyCount; i++)
            if (_keys[i] && !_keysBefore[i]) into.Add((Key)i);
    }

    protected virtual string ReadTypedText() => "";

    public bool GetMouseButton(MouseButton button) => _buttons[(int)button];
    public bool GetMouseButtonDown(MouseButton button) => _buttonsDown[(int)button];
    public bool GetMouseButtonUp(MouseButton button) => _buttonsUp[(int)button];

    public bool GetKey(Key key) => _keys[(int)key];
    public bool GetKeyDown(Key key) => _keysDown[(int)key];
    public bool GetKeyUp(Key key) => _keysUp[(int)key];

    public float GetAxis(string name) => name switch
    {
        "Horizontal" => Direction(Key.Left, Key.A, Key.Right, Key.D),
        "Vertical" => Direction(Key.Down, Key.S, Key.Up, Key.W),
        "Mouse ScrollWheel" => MouseScroll.Y,
        "Mouse X" => MouseDelta.X * MouseAxisPerPixel,
        "Mouse Y" => -MouseDelta.Y * MouseAxisPerPixel,
        _ => throw new ArgumentException($"Input axis '{name}' is not set up.", nameof(name)),
    };

    private float Direction(Key negative, Key negativeAlt, Key positive, Key positiveAlt)
    {
        var value = 0f;
        if (GetKey(negative) || GetKey(negativeAlt)) value -= 1f;
        if (GetKey(positive) || GetKey(positiveAlt)) value += 1f;
        return value;
    }
}
