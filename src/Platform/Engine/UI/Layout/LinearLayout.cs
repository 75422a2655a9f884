using System.Numerics;

namespace Zund.Engine.UI;

/// <summary>
/// Places the children one after another along one axis with <see cref="Spacing"/> between them. A controlled size
/// along the axis is the child's preferred size; a controlled size across it fills the inner width (or height).
/// </summary>
public abstract class LinearLayout : LayoutGroup
{
    [Serialized] private float spacing;
    [Serialized] private bool controlChildWidth;
    [Serialized] private bool controlChildHeight;

    private readonly List<float> _starts = new();
    private readonly List<float> _ends = new();

    private protected LinearLayout(int axis) => Axis = axis;

    /// <summary>0: left to right; 1: top to bottom.</summary>
    public int Axis { get; }
    public float Spacing { get => spacing; set { spacing = value; UiLayout.ContentChanged(this); } }
    public bool ControlChildWidth { get => controlChildWidth; set { controlChildWidth = value; UiLayout.ContentChanged(this); } }
    public bool ControlChildHeight { get => controlChildHeight; set { controlChildHeight = value; UiLayout.ContentChanged(this); } }

    // A controlled size across the axis fills the inner width (or height), whatever the child prefers.
    internal override bool PlacesByPreferredSizes => Controls(Axis);
    internal override bool MeasuresByPreferredSizes(int axis) => Controls(axis);

    public override float PreferredWidth => Axis == 0 ? Along(0) : Across(0);
    public override float PreferredHeight => Axis == 1 ? Along(1) : Across(1);

    /// <summary>The distance of the children placed by the last pass from the start edge (left or top) to their near and far edge.</summary>
    internal IReadOnlyList<float> PlacedStarts => _starts;
    internal IReadOnlyList<float> PlacedEnds => _ends;

    private bool Controls(int axis) => axis == 0 ? controlChildWidth : controlChildHeight;

    private float Along(int axis)
    {
        CollectChildren(Measured);
        var total = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        for (var i = 0; i < Measured.Count; i++) total += ChildSize(Measured[i], axis, Controls(axis)) + (i > 0 ? spacing : 0f);
        return total;
    }

    private float Across(int axis)
    {
        CollectChildren(Measured);
        var largest = 0f;
        foreach (var child in Measured) largest = MathF.Max(largest, ChildSize(child, axis, Controls(axis)));
        return largest + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
    }

    private protected override void Arrange(Vector2 size)
    {
        var across = 1 - Axis;
        var padding = Padding;
        var inner = new Vector2(size.X - padding.Horizontal, size.Y - padding.Vertical);
        var innerAlong = Axis == 0 ? inner.X : inner.Y;
        var innerAcross = across == 0 ? inner.X : inner.Y;
        var total = 0f;
        for (var i = 0; i < Placed.Count; i++) total += ChildSize(Placed[i], Axis, Controls(Axis)) + (i > 0 ? spacing : 0f);
        var position = (innerAlong - total) * AlignmentFraction(Axis) + (Axis == 0 ? padding.Left : padding.Top);
        _starts.Clear();
        _ends.Clear();
        foreach (var child in Placed)
        {
            var along = ChildSize(child, Axis, Controls(Axis));
            var acrossSize = Controls(across) ? innerAcross : ChildSize(child, across, false);
            var acrossPosition = (innerAcross - acrossSize) * AlignmentFraction(across) + (across == 0 ? padding.Left : padding.Top);
            if (Axis == 0) Place(child, position, acrossPosition, along, acrossSize);
            else Place(child, acrossPosition, position, acrossSize, along);
            _starts.Add(position);
            _ends.Add(position + along);
            position += along + spacing;
        }
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayout : LinearLayout
{
    public HorizontalLayout() : base(0) { }
}

/// <summary>Children one under another, top to bottom.</summary>
public sealed class VerticalLayout : LinearLayout
{
    public VerticalLayout() : base(1) { }
}
