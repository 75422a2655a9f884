/*
 * Moves a content rectangle by changing its anchored position, from drag and wheel handlers, from
 * scrollbar listeners and from a per-frame step. The handlers place the content at once, while
 * Step, run in LateUpdate, adds inertia and spring-back, measures the drag speed, refreshes the
 * scrollbars and raises OnValueChanged. Limits come from Bounds, which measures the content in the
 * viewport's space, and Offset, which turns that into the correction needed to get back inside.
 * Handlers and Step share the velocity and the dragging flag: a drag suspends the free movement,
 * and the speed gathered during it carries on after release.
 */
using System.Numerics;

namespace Zund.Engine.UI;

/// <summary>
/// Unrestricted makes Offset return zero, so nothing pulls the content back; the other two use the
/// same offset, Elastic as a spring's distance and Clamped as an immediate correction.
/// </summary>
public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging and by the wheel. Released, the content keeps its
/// speed and slows down (inertia, by <see cref="DecelerationRate"/> per second); pulled beyond its edges it is
/// held back and springs back (elastic, in about <see cref="Elasticity"/> seconds), or it stops at them (clamped).
/// Movement runs on unscaled time, so a paused game still scrolls.
/// </summary>
public class ScrollRectangle : Component, IPotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [Serialized] private UiRect? content;
    [Serialized] private UiRect? viewport;
    [Serialized] private bool horizontal = true;
    [Serialized] private bool vertical = true;
    [Serialized] private MovementType movementType = MovementType.Elastic;
    [Serialized] private float elasticity = 0.1f;
    [Serialized] private bool inertia = true;
    [Serialized] private float decelerationRate = 0.135f;
    [Serialized] private float scrollSensitivity = 30f;
    [Serialized] private Scrollbar? horizontalScrollbar;
    [Serialized] private Scrollbar? verticalScrollbar;

    /// <summary>
    /// Pointer in viewport space and content position at the start of a drag; OnDrag works from
    /// this fixed pair, not from the last event.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    /// <summary>
    /// Content position at the end of the last Step, valid only once _hasPrevious is set. It serves
    /// both to measure the drag speed and to detect a change.
    /// </summary>
    private Vector2 _previousPosition;
    private bool _hasPrevious;
    private Vector2 _velocity;
    /// <summary>
    /// The delegates are kept because Unbind must pass the same instances to RemoveListener; null
    /// means not bound.
    /// </summary>
    private Action<float>? _onHorizontalBar, _onVerticalBar;

    /// <summary>
    /// Raised from Step, at most once per call and only if the position differs from the previous
    /// Step's, so several moves within a frame give one event.
    /// </summary>
    public UiSignal<Vector2> OnValueChanged { get; } = new();

    public UiRect? Content { get => content; set => content = value; }
    /// <summary>The visible area; none means the scroll rectangle's own rectangle.</summary>
    public UiRect? Viewport { get => viewport; set => viewport = value; }
    public bool Horizontal { get => horizontal; set => horizontal = value; }
    public bool Vertical { get => vertical; set => vertical = value; }
    public MovementType MovementType { get => movementType; set => movementType = value; }
    public float Elasticity { get => elasticity; set => elasticity = value; }
    public bool Inertia { get => inertia; set => inertia = value; }
    /// <summary>Share of the speed kept after one second of free movement.</summary>
    public float DecelerationRate { get => decelerationRate; set => decelerationRate = value; }
    /// <summary>Content units moved per wheel step.</summary>
    public float ScrollSensitivity { get => scrollSensitivity; set => scrollSensitivity = value; }
    /// <summary>
    /// Unbind must run before the field changes, since it removes the listeners from the scrollbars
    /// the fields hold at that moment. Bind then attaches both bars again.
    /// </summary>
    public Scrollbar? HorizontalScrollbar { get => horizontalScrollbar; set { Unbind(); horizontalScrollbar = value; Bind(); } }
    public Scrollbar? VerticalScrollbar { get => verticalScrollbar; set { Unbind(); verticalScrollbar = value; Bind(); } }

    /// <summary>Content units per second.</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    public bool IsDragging { get; private set; }

    /// <summary>
    /// Without a viewport, this object needs a UiRect of its own, because callers use the result
    /// without a null check.
    /// </summary>
    public UiRect ViewRect => viewport ?? GetComponent<UiRect>()!;

    /// <summary>0 when the content's left (bottom) edge is at the viewport's, 1 at the right (top) end.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    /// <summary>Stops the movement.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// A left press halts content that is still gliding, before it is known whether a drag follows.
    /// </summary>
    public virtual void OnPotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) _velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || content == null) return;
        _pointerStart = ViewRect.WorldToLocal(eventData.PressPosition); // the content follows the pointer from the press on
        _contentStart = content.AnchoredPosition;
        IsDragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!IsDragging || eventData.Button != PointerButton.Left || content == null) return;
        var pointer = ViewRect.WorldToLocal(eventData.Position);
        // Computed from the start of the drag, so after being held at an edge the content meets
        // the pointer at the same spot when it returns.
        var position = _contentStart + (pointer - _pointerStart);
        // Offset expects a move relative to where the content is now, because Bounds measures its
        // current place.
        var offset = Offset(position - content.AnchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            var view = ViewRect.Size;
            // The offset has already put the content on its edge; subtracting the damped stretch
            // lets it out again by a part. Pulled 100 beyond in a view 100 wide, it ends about
            // 35.5 beyond.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Y);
        }
        SetContentPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) IsDragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || content == null) return;
        var delta = eventData.ScrollDelta;
        // The wheel's "away" moves the content down, showing what lies above.
        delta.Y = -delta.Y;
        // With one axis enabled, the stronger wheel direction drives it, so a sideways wheel
        // scrolls a vertical list.
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (horizontal && !vertical)
        {
            // Y is already negated here, so one step "away" gives -1 and, at a sensitivity of 30,
            // moves the content 30 to the left.
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        var position = content.AnchoredPosition + delta * scrollSensitivity;
        // Only Clamped is corrected here; an Elastic content may pass its edge and is brought back
        // by Step.
        if (movementType == MovementType.Clamped) position += Offset(position - content.AnchoredPosition);
        SetContentPosition(position);
        _velocity = Vector2.Zero;
    }

    protected override void OnEnable() => Bind();

    protected override void OnDisable()
    {
        Unbind();
        IsDragging = false;
        _velocity = Vector2.Zero;
    }

    protected override void LateUpdate() => Step(World.Time.UnscaledDeltaTime);

    /// <summary>Moves the content by one frame of inertia and elasticity.</summary>
    public void Step(float deltaTime)
    {
        if (content == null) return;
        var current = content.AnchoredPosition;
        // At zero elapsed time nothing moves and no speed is measured, which avoids dividing by
        // zero, but changes of position are still reported below.
        if (deltaTime > 0f)
        {
            var offset = Offset(Vector2.Zero);
            if (!IsDragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
            {
                var position = current;
                for (var axis = 0; axis < 2; axis++)
                {
                    // A disabled axis loses its speed, so none is left over if it is enabled
                    // later.
                    if (!AxisEnabled(axis)) { Set(ref _velocity, axis, 0); continue; }
                    if (movementType == MovementType.Elastic && Get(offset, axis) != 0)
                    {
                        var speed = Get(_velocity, axis);
                        var target = Get(current, axis) + Get(offset, axis);
                        var value = SmoothDamp(Get(current, axis), target, ref speed, elasticity, deltaTime);
                        // Slow and near the edge: settle on it instead of creeping towards it.
                        if (MathF.Abs(speed) < 1 && MathF.Abs(target - value) < 0.5f) value = target;
                        if (MathF.Abs(speed) < 1) speed = 0;
                        Set(ref position, axis, value);
                        Set(ref _velocity, axis, speed);
                    }
                    else if (inertia)
                    {
                        // The power makes the decay independent of frame rate: at 0.135, a speed
                        // of 1000 falls to 135 after one second, however many steps that takes.
                        var speed = Get(_velocity, axis) * MathF.Pow(decelerationRate, deltaTime);
                        if (MathF.Abs(speed) < 1) speed = 0;
                        Set(ref _velocity, axis, speed);
                        Set(ref position, axis, Get(position, axis) + speed * deltaTime);
                    }
                    else Set(ref _velocity, axis, 0);
                }
                if (movementType == MovementType.Clamped) position += Offset(position - current);
                SetContentPosition(position);
            }
            if (IsDragging && inertia && _hasPrevious)
            {
                var measured = (content.AnchoredPosition - _previousPosition) / deltaTime;
                // Blends in the measured speed to smooth jitter: a 0.02 second frame contributes
                // 20%, and from 0.1 seconds on the measurement replaces the old value.
                _velocity = Vector2.Lerp(_velocity, measured, MathF.Min(1f, deltaTime * 10f));
            }
        }
        var now = content.AnchoredPosition;
        // The first Step only sets up the scrollbars; without a previous position there is no
        // change to announce.
        if (!_hasPrevious || now != _previousPosition)
        {
            UpdateScrollbars();
            if (_hasPrevious) OnValueChanged.Invoke(NormalizedPosition);
        }
        _previousPosition = now;
        _hasPrevious = true;
    }

    private bool AxisEnabled(int axis) => axis == 0 ? horizontal : vertical;

    private void SetContentPosition(Vector2 position)
    {
        if (content == null) return;
        var current = content.AnchoredPosition;
        // Keeps disabled axes where they are, whatever the drag, wheel or inertia computed.
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position != current) content.AnchoredPosition = position;
    }

    /// <summary>Content bounds in the viewport's space, at least as large as the viewport.</summary>
    private (Rect View, Rect Content) Bounds()
    {
        var view = ViewRect;
        var viewBounds = view.Rect;
        if (content == null) return (viewBounds, viewBounds);
        // Going through world corners takes the content's own scale and rotation into account; the
        // result is the box around the four converted corners.
        Span<Vector2> corners = stackalloc Vector2[4];
        content.GetWorldCorners(corners);
        for (var i = 0; i < 4; i++) corners[i] = view.WorldToLocal(corners[i]);
        var bounds = UiRect.Bounds(corners);
        // A content smaller than the view is treated as filling it, placed by its pivot.
        var pivot = content.Pivot;
        var min = bounds.Position;
        var max = new Vector2(bounds.XMax, bounds.YMax);
        var grow = viewBounds.Size - bounds.Size;
        // The missing size is shared out by the pivot: a 40 wide content in a 100 wide view with
        // pivot 0.5 grows by 30 on each side, with pivot 0 by 60 on the right only.
        if (grow.X > 0) { min.X -= grow.X * pivot.X; max.X += grow.X * (1 - pivot.X); }
        if (grow.Y > 0) { min.Y -= grow.Y * pivot.Y; max.Y += grow.Y * (1 - pivot.Y); }
        return (viewBounds, Rect.FromMinMax(min, max));
    }

    /// <summary>How far the content must move back to sit inside its limits after moving by <paramref name="delta"/>.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted || content == null) return Vector2.Zero;
        var (view, bounds) = Bounds();
        var offset = Vector2.Zero;
        if (horizontal)
        {
            var min = bounds.X + delta.X;
            var max = bounds.XMax + delta.X;
            // A gap at the low edge gives a negative offset, one at the high edge a positive one.
            // With a view of 0 to 100 and content of 0 to 300, a move of +20 gives -20. The small
            // tolerance keeps rounding errors from starting the spring.
            if (view.X - min < -0.001f) offset.X = view.X - min;
            else if (view.XMax - max > 0.001f) offset.X = view.XMax - max;
        }
        if (vertical)
        {
            var min = bounds.Y + delta.Y;
            var max = bounds.YMax + delta.Y;
            if (view.Y - min < -0.001f) offset.Y = view.Y - min;
            else if (view.YMax - max > 0.001f) offset.Y = view.YMax - max;
        }
        return offset;
    }

    private float GetNormalized(int axis)
    {
        var (view, bounds) = Bounds();
        var contentSize = axis == 0 ? bounds.Width : bounds.Height;
        var viewSize = axis == 0 ? view.Width : view.Height;
        var contentMin = axis == 0 ? bounds.X : bounds.Y;
        var viewMin = axis == 0 ? view.X : view.Y;
        // Bounds never returns less than the view's size, so this catches content that just fills
        // it and avoids dividing by zero.
        if (contentSize <= viewSize) return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalized(int axis, float value)
    {
        if (content == null) return;
        var (view, bounds) = Bounds();
        var contentSize = axis == 0 ? bounds.Width : bounds.Height;
        var viewSize = axis == 0 ? view.Width : view.Height;
        var contentMin = axis == 0 ? bounds.X : bounds.Y;
        var viewMin = axis == 0 ? view.X : view.Y;
        // Inverse of GetNormalized: with a view of 0 to 100 and content 300 wide, 0.25 wants the
        // content's low edge at -50, and reading back gives 50 / 200 = 0.25.
        var wantedMin = viewMin - value * (contentSize - viewSize);
        var position = content.AnchoredPosition;
        Set(ref position, axis, Get(position, axis) + wantedMin - contentMin);
        if (position != content.AnchoredPosition)
        {
            content.AnchoredPosition = position;
            // Leftover inertia would carry the content away from the position just set.
            _velocity = Vector2.Zero;
        }
    }

    private void UpdateScrollbars()
    {
        if (content == null) return;
        var (view, bounds) = Bounds();
        if (horizontalScrollbar != null)
        {
            horizontalScrollbar.Size = bounds.Width > 0 ? Math.Clamp(view.Width / bounds.Width, 0f, 1f) : 1f;
            // Set without notifying, otherwise the bar's listener would call SetNormalized and
            // could stop the movement that is being shown.
            horizontalScrollbar.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }
        if (verticalScrollbar != null)
        {
            verticalScrollbar.Size = bounds.Height > 0 ? Math.Clamp(view.Height / bounds.Height, 0f, 1f) : 1f;
            verticalScrollbar.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
    }

    private void Bind()
    {
        // The null check on the delegate prevents a second listener when OnEnable follows a setter
        // that has already bound the bar.
        if (horizontalScrollbar != null && _onHorizontalBar == null)
            horizontalScrollbar.OnValueChanged.AddListener(_onHorizontalBar = v => SetNormalized(0, v));
        if (verticalScrollbar != null && _onVerticalBar == null)
            verticalScrollbar.OnValueChanged.AddListener(_onVerticalBar = v => SetNormalized(1, v));
    }

    private void Unbind()
    {
        if (_onHorizontalBar != null) horizontalScrollbar?.OnValueChanged.RemoveListener(_onHorizontalBar);
        if (_onVerticalBar != null) verticalScrollbar?.OnValueChanged.RemoveListener(_onVerticalBar);
        _onHorizontalBar = _onVerticalBar = null;
    }

    /// <summary>
    /// Grows with the stretch but stays below viewSize, so pulling gets harder the further it goes;
    /// the sign follows the stretch.
    /// </summary>
    private static float RubberDelta(float overStretch, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretch) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretch);

    // A critically damped spring towards the target (reaches it in about smoothTime seconds).
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        // The lower bound allows an elasticity of 0, which would otherwise divide by zero.
        // deltaTime must be above 0, which Step ensures.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        // Polynomial approximation of e^-x. From 20 towards 0 at rest, with a smooth time of 0.1
        // and a step of 0.02, x is 0.4, exp about 0.67 and the result about 18.8.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // True when the result has passed the target from either side; it is then placed on the
        // target, which makes the velocity 0 and prevents swinging back and forth.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = (result - target) / deltaTime;
        }
        return result;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    private static void Set(ref Vector2 v, int axis, float value) { if (axis == 0) v.X = value; else v.Y = value; }
}
