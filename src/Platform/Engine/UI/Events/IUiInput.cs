using System.Numerics;

namespace Zund.Engine.UI;

/// <summary>
/// The input the UI event system reads once per frame. Positions are surface pixels with the origin at the
/// top-left corner, y down, as the engine's input reports them; the event system turns them to UI space (y up).
/// </summary>
public interface IUiInput
{
    Vector2 PointerPosition { get; }
    /// <summary>Wheel movement of this frame (y: positive away from the user).</summary>
    Vector2 ScrollDelta { get; }
    bool IsPressed(PointerButton button);
    /// <summary>Navigation key pressed this frame (arrow keys), or none.</summary>
    MoveDirection MovePressed { get; }
}

/// <summary>Input that tests set by hand; the event system reads it at its next update.</summary>
public sealed class ScriptedUiInput : IUiInput
{
    private readonly bool[] _pressed = new bool[3];

    public Vector2 PointerPosition { get; set; }
    public Vector2 ScrollDelta { get; set; }
    public MoveDirection MovePressed { get; set; }

    public bool IsPressed(PointerButton button) => _pressed[(int)button];
    public void Press(PointerButton button = PointerButton.Left) => _pressed[(int)button] = true;
    public void Release(PointerButton button = PointerButton.Left) => _pressed[(int)button] = false;
}
