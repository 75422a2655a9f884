using System.Numerics;

namespace Zund.Engine.UI;

/// <summary>
/// Turns the input into UI events each frame: raycasts the pointer into the canvases, then sends enter and exit,
/// down, up and click (a click when the press and the release reach the same handler), begin drag, drag, end
/// drag and drop (a drag starts once the pointer moved <see cref="DragThreshold"/> pixels), scroll, select and
/// deselect, update selected and move to the selected object.
/// </summary>
public sealed class UiEventSystem : Component
{
    private readonly PointerEventData[] _pointers = new PointerEventData[3];
    private readonly List<UiRaycastHit> _hits = new();
    private readonly List<UiRaycastHit> _changeHits = new();
    private readonly HitCollector _collector = new();
    private readonly CanvasWalker _walker = new();
    private readonly List<SceneObject> _exitScratch = new();
    private readonly BaseEventData _baseData;
    private readonly AxisEventData _axisData;
    private Vector2 _lastPosition;
    private bool _hasLastPosition;

    public UiEventSystem()
    {
        for (var i = 0; i < 3; i++) _pointers[i] = new PointerEventData(this) { PointerId = -1 - i, Button = (PointerButton)i };
        _baseData = new BaseEventData(this);
        _axisData = new AxisEventData(this);
    }

    /// <summary>Where pointer and keys come from; none means the world's input.</summary>
    public IInput? Input { get; set; }

    /// <summary>Pixels a pressed pointer moves before a drag starts.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Seconds within which a second click on the same object counts as its second click.</summary>
    public float MultiClickTime { get; set; } = 0.3f;

    /// <summary>The selected object, which receives update-selected and move events.</summary>
    public SceneObject? Selected { get; private set; }

    /// <summary>The left button's pointer data as of the last update.</summary>
    public PointerEventData Pointer => _pointers[0];

    /// <summary>Whether the pointer was over a raycast-target graphic at the last update.</summary>
    public bool IsPointerOverGraphic => _pointers[0].PointerEnter != null;

    /// <summary>Selects an object (none clears): the old one gets deselect, the new one select.</summary>
    public void SetSelected(SceneObject? obj)
    {
        if (Selected == obj) return;
        _baseData.Reset();
        var old = Selected;
        Selected = obj;
        if (old != null) EventDispatch.Execute(old, _baseData, EventDispatch.Deselect);
        if (obj != null) EventDispatch.Execute(obj, _baseData, EventDispatch.Select);
    }

    /// <summary>Every hit at a screen point (pixels, y up), topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<UiRaycastHit> results)
    {
        results.Clear();
        _collector.Begin(screenPoint, results);
        _walker.Walk(World, _collector, new Rect(screenPoint.X - 0.5f, screenPoint.Y - 0.5f, 1f, 1f), raycastOnly: true);
        results.Reverse();
    }

    protected override void Update() => Process();

    /// <summary>Reads the input and sends this frame's events; the world calls it every frame.</summary>
    public void Process()
    {
        var input = Input ?? World.Input;
        var surface = input.MousePosition;
        var position = new Vector2(surface.X, World.Screen.Height - surface.Y);
        var delta = _hasLastPosition ? position - _lastPosition : Vector2.Zero;
        _lastPosition = position;
        _hasLastPosition = true;

        RaycastAll(position, _hits);
        var top = _hits.Count > 0 ? _hits[0] : default;
        var now = World.Time.UnscaledTime;

        var changes = input.MouseButtonChanges;
        for (var b = 0; b < 3; b++)
        {
            var data = _pointers[b];
            data.Reset();
            data.Position = position;
            data.Delta = delta;
            data.ScrollDelta = b == 0 ? input.MouseScroll : Vector2.Zero;
            data.PointerCurrentRaycast = top;
            if (b == 0) UpdateHover(data, top.Target);
            var pressedThisFrame = false;
            // Every press and release since the last frame, in order: a quick click is a press and a release.
            for (var i = 0; i < changes.Count; i++)
            {
                var change = changes[i];
                if ((int)change.Button != b) continue;
                var target = TargetAt(change.Position, data, top);
                if (change.Pressed) { Press(data, target, now); pressedThisFrame = true; }
                else Release(data, target);
            }
            data.Position = position;
            data.PointerCurrentRaycast = top;
            if (b == 0 && data.IsScrolling && top.Target != null) EventDispatch.ExecuteUpwards(top.Target, data, EventDispatch.Scroll);
            if (input.GetMouseButton((MouseButton)b) && !pressedThisFrame) DragStep(data);
        }

        if (Selected != null && (Selected.IsDestroyed || !Selected.ActiveInHierarchy)) Selected = null;
        if (Selected != null)
        {
            _baseData.Reset();
            EventDispatch.Execute(Selected, _baseData, EventDispatch.UpdateSelected);
            var move = MoveKey(input);
            if (move != MoveDirection.None)
            {
                _axisData.Reset();
                _axisData.MoveDir = move;
                _axisData.MoveVector = move switch
                {
                    MoveDirection.Left => -Vector2.UnitX, MoveDirection.Right => Vector2.UnitX,
                    MoveDirection.Up => Vector2.UnitY, MoveDirection.Down => -Vector2.UnitY, _ => Vector2.Zero,
                };
                EventDispatch.Execute(Selected, _axisData, EventDispatch.Move);
            }
        }
    }

    // A change where the pointer is now hits what the frame's raycast hit; one elsewhere is raycast on its own.
    private SceneObject? TargetAt(Vector2 surfacePosition, PointerEventData data, UiRaycastHit frameHit)
    {
        var at = new Vector2(surfacePosition.X, World.Screen.Height - surfacePosition.Y);
        data.Position = at;
        if (at == _lastPosition)
        {
            data.PointerCurrentRaycast = frameHit;
            return frameHit.Target;
        }
        RaycastAll(at, _changeHits);
        data.PointerCurrentRaycast = _changeHits.Count > 0 ? _changeHits[0] : default;
        return data.PointerCurrentRaycast.Target;
    }

    // Pressed keys include quick taps and the system's repeats of a held arrow.
    private static MoveDirection MoveKey(IInput input)
    {
        var keys = input.PressedKeys;
        for (var i = 0; i < keys.Count; i++)
            switch (keys[i])
            {
                case Key.Left: return MoveDirection.Left;
                case Key.Right: return MoveDirection.Right;
                case Key.Up: return MoveDirection.Up;
                case Key.Down: return MoveDirection.Down;
            }
        return MoveDirection.None;
    }

    private void Press(PointerEventData data, SceneObject? target, float now)
    {
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;
        data.RawPointerPress = target;

        if (data.Button == PointerButton.Left)
        {
            var selectable = EventDispatch.GetHandlerUpwards<ISelectHandler>(target);
            if (selectable != Selected) SetSelected(selectable);
        }

        var handler = EventDispatch.ExecuteUpwards(target, data, EventDispatch.PointerDown)
                      ?? EventDispatch.GetHandlerUpwards<IPointerClickHandler>(target);
        if (handler != null && handler == data.LastPress && now - data.ClickTime < MultiClickTime) data.ClickCount++;
        else data.ClickCount = 1;
        data.ClickTime = now;
        data.PointerPress = handler;
        data.PointerDrag = EventDispatch.GetHandlerUpwards<IDragHandler>(target);
        if (data.PointerDrag != null) EventDispatch.Execute(data.PointerDrag, data, EventDispatch.PotentialDrag);
    }

    private void Release(PointerEventData data, SceneObject? target)
    {
        EventDispatch.Execute(data.PointerPress, data, EventDispatch.PointerUp);
        var clickHandler = EventDispatch.GetHandlerUpwards<IPointerClickHandler>(target);
        if (data.PointerPress != null && data.PointerPress == clickHandler && data.EligibleForClick)
            EventDispatch.Execute(data.PointerPress, data, EventDispatch.PointerClick);
        if (data.PointerDrag != null && data.Dragging) EventDispatch.ExecuteUpwards(target, data, EventDispatch.Drop);
        data.EligibleForClick = false;
        data.LastPress = data.PointerPress;
        data.PointerPress = null;
        data.RawPointerPress = null;
        if (data.PointerDrag != null && data.Dragging) EventDispatch.Execute(data.PointerDrag, data, EventDispatch.EndDrag);
        data.Dragging = false;
        data.PointerDrag = null;
    }

    private void DragStep(PointerEventData data)
    {
        if (data.PointerDrag == null) return;
        if (!data.Dragging)
        {
            var moved = (data.Position - data.PressPosition).Length();
            if (data.UseDragThreshold && moved < DragThreshold) return;
            EventDispatch.Execute(data.PointerDrag, data, EventDispatch.BeginDrag);
            data.Dragging = true;
            if (data.PointerPress != data.PointerDrag)
            {
                EventDispatch.Execute(data.PointerPress, data, EventDispatch.PointerUp);
                data.EligibleForClick = false;
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
        }
        if (data.Dragging && data.IsPointerMoving) EventDispatch.Execute(data.PointerDrag, data, EventDispatch.Drag);
    }

    // Exit for what the pointer left (innermost first), enter for what it reached (outermost first).
    private void UpdateHover(PointerEventData data, SceneObject? target)
    {
        if (data.PointerEnter == target && (target == null || !target.IsDestroyed)) return;
        var hovered = data.Hovered;
        _exitScratch.Clear();
        for (var i = 0; i < hovered.Count; i++)
            if (target == null || !target.Transform.IsChildOf(hovered[i].Transform)) _exitScratch.Add(hovered[i]);
        foreach (var left in _exitScratch)
        {
            EventDispatch.Execute(left, data, EventDispatch.PointerExit);
            hovered.Remove(left);
        }
        data.PointerEnter = target;
        if (target == null) return;
        var insertAt = hovered.Count;
        for (var t = target.Transform; t != null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (hovered.Contains(obj)) break;
            hovered.Insert(insertAt, obj);
        }
        for (var i = hovered.Count - 1; i >= insertAt; i--) EventDispatch.Execute(hovered[i], data, EventDispatch.PointerEnter);
        // Innermost first.
        hovered.Sort(static (a, b) => Depth(b).CompareTo(Depth(a)));
    }

    private static int Depth(SceneObject o)
    {
        var d = 0;
        for (var t = o.Transform.Parent; t != null; t = t.Parent) d++;
        return d;
    }

    private sealed class HitCollector : CanvasWalker.IVisitor
    {
        private Vector2 _point;
        private List<UiRaycastHit> _results = null!;
        private int _depth;

        public void Begin(Vector2 point, List<UiRaycastHit> results)
        {
            _point = point;
            _results = results;
            _depth = 0;
        }

        public void Graphic(UiGraphic graphic, in Matrix4x4 world, Vector2 size, Vector2 pivot, float alpha, int sortingOrder)
        {
            _depth++;
            if (!UiRect.ContainsWorldPoint(_point, world, size, pivot) || !graphic.HitTest(_point) || !PassesFilters(graphic.SceneObject)) return;
            _results.Add(new UiRaycastHit(graphic.SceneObject, graphic, sortingOrder, _depth, _point));
        }

        private bool PassesFilters(SceneObject obj)
        {
            var ignoreGroups = false;
            for (var t = obj.Transform; t != null; t = t.Parent)
            {
                var components = t.SceneObject.Components;
                for (var i = 0; i < components.Count; i++)
                {
                    if (components[i] is not IRaycastFilter filter || !components[i].IsActiveAndEnabled) continue;
                    if (filter is CanvasGroup group)
                    {
                        if (ignoreGroups) continue;
                        if (!group.IsRaycastLocationValid(_point, null)) return false;
                        if (group.IgnoreParentGroups) ignoreGroups = true;
                        continue;
                    }
                    if (!filter.IsRaycastLocationValid(_point, null)) return false;
                }
            }
            return true;
        }

        public void BeginClip(Rect screenClip) { }
        public void EndClip() { }
    }
}
