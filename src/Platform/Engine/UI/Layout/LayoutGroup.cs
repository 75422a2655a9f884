using System.Numerics;

namespace Zund.Engine.UI;

/// <summary>
/// Base of the layout groups: places the active children that have rectangles, inside the padding, aligned by
/// <see cref="ChildAlignment"/>. Placed children get their anchors and pivot-relative position at the upper-left.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutController, ILayoutElement
{
    [Serialized] private float paddingLeft, paddingRight, paddingTop, paddingBottom;
    [Serialized] private Alignment childAlignment = Alignment.UpperLeft;

    private protected readonly List<UiRect> Placed = new();
    /// <summary>Children collected for a size query, kept apart from those of the last placement.</summary>
    private protected readonly List<UiRect> Measured = new();

    /// <summary>Children placed by the last pass, in order.</summary>
    internal IReadOnlyList<UiRect> PlacedChildren => Placed;

    public UiPadding Padding
    {
        get => new(paddingLeft, paddingRight, paddingTop, paddingBottom);
        set
        {
            (paddingLeft, paddingRight, paddingTop, paddingBottom) = (value.Left, value.Right, value.Top, value.Bottom);
            UiLayout.ContentChanged(this);
        }
    }

    public Alignment ChildAlignment { get => childAlignment; set { childAlignment = value; UiLayout.ContentChanged(this); } }

    public bool ControlsOwnSize => false;

    public UiRect Rect => GetComponent<UiRect>() ?? AddComponent<UiRect>();

    /// <summary>Whether the children's preferred sizes set the sizes and places this group gives them (else their own sizes do).</summary>
    internal virtual bool PlacesByPreferredSizes => false;

    /// <summary>Whether this group's own preferred size along an axis (0 = x, 1 = y) follows its children's preferred sizes.</summary>
    internal virtual bool MeasuresByPreferredSizes(int axis) => false;

    public abstract float PreferredWidth { get; }
    public abstract float PreferredHeight { get; }
    public virtual float MinWidth => Padding.Horizontal;
    public virtual float MinHeight => Padding.Vertical;

    public void ApplyLayout()
    {
        var rect = Rect;
        CollectChildren(Placed);
        _placingSize = rect.Size;
        _placingPivot = rect.Pivot;
        Arrange(_placingSize);
    }

    // The own rectangle's size and pivot while Arrange places the children, read once instead of once per child.
    private Vector2 _placingSize, _placingPivot;

    protected override void OnEnable() => UiLayout.ContentChanged(this);
    protected override void OnDisable() => UiLayout.ContentChanged(this);

    /// <summary>Places <see cref="Placed"/> inside a rectangle of this size.</summary>
    private protected abstract void Arrange(Vector2 size);

    /// <summary>Fraction of free space before the content along an axis (0 = x, 1 = y) for the child alignment.</summary>
    private protected float AlignmentFraction(int axis) => axis == 0 ? ((int)childAlignment % 3) * 0.5f : ((int)childAlignment / 3) * 0.5f;

    private protected void CollectChildren(List<UiRect> into)
    {
        into.Clear();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var obj = children[i].SceneObject;
            if (!obj.ActiveSelf) continue;
            var r = obj.GetComponent<UiRect>();
            if (r != null) into.Add(r);
        }
    }

    /// <summary>Puts a child's rectangle at (x, y) from the upper-left corner of the own rectangle, with this size.</summary>
    private protected void Place(UiRect child, float x, float y, float width, float height) =>
        child.SetPlacement(new Vector2(0f, 1f), new Vector2(width, height), x, y, _placingSize, _placingPivot);

    private protected float ChildSize(UiRect child, int axis, bool controlled) =>
        controlled ? LayoutSizes.Preferred(child.SceneObject, axis) : (axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y) + ParentShare(child, axis);

    // A child that is not resized keeps its current size, which for stretched anchors includes a share of this rectangle.
    private float ParentShare(UiRect child, int axis)
    {
        var span = child.AnchorSpan;
        var share = axis == 0 ? span.X : span.Y;
        return share == 0f ? 0f : share * (axis == 0 ? Rect.Size.X : Rect.Size.Y);
    }
}
