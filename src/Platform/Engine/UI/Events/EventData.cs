using System.Numerics;

namespace Zund.Engine.UI;

/// <summary>What every UI event carries: the event system and whether a handler has used the event.</summary>
public class BaseEventData
{
    public BaseEventData(UiEventSystem? eventSystem) => EventSystem = eventSystem;

    public UiEventSystem? EventSystem { get; }
    public bool Used { get; private set; }
    public void Use() => Used = true;
    public void Reset() => Used = false;

    /// <summary>The object selected when the event was sent.</summary>
    public SceneObject? SelectedObject => EventSystem?.Selected;
}

public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>One hit of a pointer raycast.</summary>
public readonly record struct UiRaycastHit(SceneObject Target, UiGraphic Graphic, int SortingOrder, int Depth, Vector2 ScreenPosition)
{
    public bool IsValid => Target != null;
}

/// <summary>A pointer's state as events see it. Positions are screen pixels with the origin at the lower-left corner, y up.</summary>
public sealed class PointerEventData : BaseEventData
{
    public PointerEventData(UiEventSystem? eventSystem) : base(eventSystem) { }

    public int PointerId { get; set; } = -1;
    public PointerButton Button { get; set; }
    public Vector2 Position { get; set; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    /// <summary>Wheel movement of this frame (y: positive away from the user).</summary>
    public Vector2 ScrollDelta { get; set; }
    public int ClickCount { get; set; }
    /// <summary>Unscaled time of the last click.</summary>
    public float ClickTime { get; set; }
    public bool Dragging { get; set; }
    /// <summary>Drag starts only after the pointer moved the event system's drag threshold.</summary>
    public bool UseDragThreshold { get; set; } = true;
    public bool EligibleForClick { get; set; }

    /// <summary>The object that received the press (the handler of down or click), or none.</summary>
    public SceneObject? PointerPress { get; set; }
    /// <summary>The object that received the previous press (to count multiple clicks).</summary>
    public SceneObject? LastPress { get; set; }
    /// <summary>The object hit when the press happened, whether it handles it or not.</summary>
    public SceneObject? RawPointerPress { get; set; }
    /// <summary>The object that receives the drag, or none.</summary>
    public SceneObject? PointerDrag { get; set; }
    /// <summary>The topmost object the pointer is over.</summary>
    public SceneObject? PointerEnter { get; set; }
    /// <summary>Every object that has been told the pointer entered, innermost first.</summary>
    public List<SceneObject> Hovered { get; } = new();

    public UiRaycastHit PointerCurrentRaycast { get; set; }
    public UiRaycastHit PointerPressRaycast { get; set; }

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;
    public bool IsScrolling => ScrollDelta.LengthSquared() > 0f;
}

public enum MoveDirection { None, Left, Up, Right, Down }

/// <summary>A navigation move (arrow keys).</summary>
public sealed class AxisEventData : BaseEventData
{
    public AxisEventData(UiEventSystem? eventSystem) : base(eventSystem) { }

    public MoveDirection MoveDir { get; set; }
    public Vector2 MoveVector { get; set; }
}
