/*
 * Turns pointer positions and assigned numbers into a bounded value, and shows that value by
 * moving the anchors of child rectangles. In both controls a new value, from a property or a drag,
 * goes through Set, which limits it, stops when nothing changed, redraws, and raises the signal
 * when asked. Direction is split into Axis and Reversed, and the pointer code mirrors positions
 * just as the drawing code does, so the two must change together. Slider maps its range to 0..1
 * through NormalizedValue; Scrollbar holds 0..1 directly and needs OnBeginDrag to record the grab
 * point before OnDrag uses it.
 */
using System.Numerics;

namespace Zund.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum (whole numbers when asked), set by code or by pressing and dragging
/// along the slider. The fill rectangle grows to the value and the handle sits at it. <see cref="OnValueChanged"/>
/// reports every change.
/// </summary>
public class Slider : Selectable, IDragHandler, IPotentialDragHandler
{
    [Serialized] private UiRect? fillRect;
    [Serialized] private UiRect? handleRect;
    [Serialized] private SliderDirection direction;
    [Serialized] private float minValue;
    [Serialized] private float maxValue = 1f;
    [Serialized] private bool wholeNumbers;
    [Serialized] private float value;

    public UiSignal<float> OnValueChanged { get; } = new();

    public UiRect? FillRect { get => fillRect; set { fillRect = value; UpdateVisuals(); } }
    public UiRect? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }
    public SliderDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }
    /// <summary>
    /// Set returns early when the value still fits, yet its place in the range has moved: 5 sits at
    /// 0.5 in 0..10 but at 0.75 in -10..10. The extra UpdateVisuals covers that case.
    /// </summary>
    public float MinValue { get => minValue; set { minValue = value; Set(this.value, true); UpdateVisuals(); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, true); UpdateVisuals(); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); UpdateVisuals(); } }

    public float Value { get => Clamp(value); set => Set(value, notify: true); }

    public float NormalizedValue
    {
        // Equal bounds would divide zero by zero, so an empty range counts as position 0.
        get => maxValue == minValue ? 0f : (Value - minValue) / (maxValue - minValue);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    private float Clamp(float v)
    {
        // Math.Clamp throws when its lower bound is above the upper one, so the bounds are sorted
        // first. A range may therefore run downwards: with minimum 10 and maximum 0, the value 2.5
        // has the normalized position 0.75.
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float newValue, bool notify)
    {
        var clamped = Clamp(newValue);
        if (clamped == value) return;
        // Stored and drawn before the signal, so a listener that reads Value gets the new number,
        // and one that assigns the same number again ends at the check above.
        value = clamped;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(clamped);
    }

    private int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    protected override void OnEnable()
    {
        // Brings a loaded value into range by direct assignment, so enabling the slider raises no
        // signal.
        value = Clamp(value);
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Axis;
        if (fillRect != null)
        {
            // The rectangle keeps its full extent across the axis, and one edge moves along it. At
            // 0.25 the fill spans 0..0.25, or 0.75..1 when reversed.
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (Reversed) Set(ref min, axis, 1f - n); else Set(ref max, axis, n);
            fillRect.SetAnchors(min, max);
        }
        if (handleRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // Both anchors get the same coordinate along the axis, which pins the handle to a
            // point there instead of stretching it.
            var at = Reversed ? 1f - n : n;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            handleRect.SetAnchors(min, max);
        }

        // Hides the slider's own Set within this method. The vector is passed by ref because it is
        // a struct, and a copy would lose the change.
        static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button == PointerButton.Left && IsInteractable()) SetFromPointer(eventData.Position);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsInteractable()) SetFromPointer(eventData.Position);
    }

    public void OnPotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    private void SetFromPointer(Vector2 screenPoint)
    {
        // The pointer is measured in the rectangle whose anchors place the handle, so that the
        // handle lands under it; the fill's parent and then the slider's own rectangle are
        // fallbacks.
        var area = handleRect?.ParentRect ?? fillRect?.ParentRect ?? GetComponent<UiRect>();
        if (area == null) return;
        var p = area.NormalizedPoint(area.WorldToLocal(screenPoint));
        var t = Math.Clamp(Axis == 0 ? p.X : p.Y, 0f, 1f);
        // Undoes the mirroring of UpdateVisuals: a press at 0.3 on a reversed slider gives 0.7,
        // which is drawn at 1 - 0.7 = 0.3 again.
        NormalizedValue = Reversed ? 1f - t : t;
    }
}

/// <summary>A handle that stands for the visible part of a scrolled content: value 0..1 along the bar, size 0..1 of it.</summary>
public class Scrollbar : Selectable, IDragHandler, IBeginDragHandler, IPotentialDragHandler
{
    [Serialized] private UiRect? handleRect;
    [Serialized] private SliderDirection direction;
    [Serialized] private float value;
    [Serialized] private float size = 0.2f;
    [Serialized] private int numberOfSteps;

    /// <summary>
    /// Distance from the handle's centre to the point where it was pressed, in local units; zero
    /// when the press missed the handle, which then centres on the pointer.
    /// </summary>
    private Vector2 _grabOffset;

    public UiSignal<float> OnValueChanged { get; } = new();

    public UiRect? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }
    public SliderDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }
    public float Size { get => size; set { size = Math.Clamp(value, 0f, 1f); UpdateVisuals(); } }
    /// <summary>Positions the value snaps to (0 or 1: any position).</summary>
    public int NumberOfSteps { get => numberOfSteps; set { numberOfSteps = value; Set(this.value, true); } }

    public float Value { get => value; set => Set(value, notify: true); }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    private int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Set(float newValue, bool notify)
    {
        var v = Math.Clamp(newValue, 0f, 1f);
        // Five steps lie 0.25 apart, so 0.3 becomes Round(1.2) / 4 = 0.25. Counts below 2 are left
        // out because a count of 1 would divide by zero.
        if (numberOfSteps > 1) v = MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1);
        if (v == value) return;
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    protected override void OnEnable() => UpdateVisuals();

    private void UpdateVisuals()
    {
        if (handleRect == null) return;
        // The handle's start travels only over the part it does not cover, so it stays inside the
        // bar: with size 0.2, value 0.5 spans 0.4..0.6 and value 1 spans 0.8..1.
        var start = (Reversed ? 1f - value : value) * (1f - size);
        Vector2 min = Vector2.Zero, max = Vector2.One;
        if (Axis == 0) { min.X = start; max.X = start + size; } else { min.Y = start; max.Y = start + size; }
        handleRect.SetAnchors(min, max);
    }

    public void OnPotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        _grabOffset = Vector2.Zero;
        if (handleRect != null && handleRect.ContainsWorldPoint(eventData.PressPosition))
            _grabOffset = handleRect.WorldToLocal(eventData.PressPosition) - handleRect.Rect.Center;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable() || handleRect?.ParentRect is not { } area) return;
        var local = area.WorldToLocal(eventData.Position) - _grabOffset;
        var r = area.Rect;
        var length = (Axis == 0 ? r.Width : r.Height) * (1f - size);
        // A handle that fills the bar has nowhere to go, and the division below would have no
        // usable length.
        if (length <= 0f) return;
        // Steps back half a handle from its centre to its start. On a bar 200 wide with size 0.2,
        // a centre at 100 gives a start of 80, and 80 of the 160 free units is 0.5.
        var handleStart = (Axis == 0 ? local.X - r.X : local.Y - r.Y) - (Axis == 0 ? r.Width : r.Height) * size * 0.5f;
        var t = Math.Clamp(handleStart / length, 0f, 1f);
        Value = Reversed ? 1f - t : t;
    }
}
