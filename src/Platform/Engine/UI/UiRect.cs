using System.Numerics;

namespace Zund.Engine.UI;

/// <summary>
/// The rectangle of a UI object, kept beside its transform. The rectangle is placed by anchors in the parent's
/// rectangle (normalised, (0,0) lower-left), a pivot (normalised, in its own rectangle), the pivot's offset from
/// the anchor point, and a size difference to the anchored area. UI space has y up.
/// <para>
/// The transform's local position always holds the pivot relative to the parent's pivot. Writing the local position
/// directly (a move, a tween) is taken over as a new anchored position the next time the rectangle is read.
/// </para>
/// </summary>
public sealed class UiRect : Component
{
    [Serialized] private Vector2 anchorMin = new(0.5f, 0.5f);
    [Serialized] private Vector2 anchorMax = new(0.5f, 0.5f);
    [Serialized] private Vector2 pivot = new(0.5f, 0.5f);
    [Serialized] private Vector2 sizeDelta = new(100f, 100f);
    [Serialized] private Vector2 anchoredPosition;

    private bool _placed;
    private Vector2 _writtenLocal;
    private Vector2 _writtenAnchorPoint;

    public Vector2 AnchorMin { get { Place(); return anchorMin; } set => SetAnchors(value, AnchorMax); }
    public Vector2 AnchorMax { get { Place(); return anchorMax; } set => SetAnchors(AnchorMin, value); }

    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            if (pivot == value) return;
            Place();
            pivot = value;
            UiLayout.RectChanged(this);
            Place();
        }
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            if (sizeDelta == value) return;
            Place();
            sizeDelta = value;
            UiLayout.RectChanged(this);
            Place();
        }
    }

    /// <summary>Offset of the pivot from the anchor point (the point of the anchored area under the pivot).</summary>
    public Vector2 AnchoredPosition
    {
        get { Place(); return anchoredPosition; }
        set
        {
            Place();
            anchoredPosition = value;
            Place();
        }
    }

    /// <summary>The rectangle of the parent; none at a root.</summary>
    public UiRect? ParentRect => Transform.Parent?.SceneObject.GetComponent<UiRect>();

    /// <summary>Width and height in the object's own units.</summary>
    public Vector2 Size => ComputeSize(ParentRect?.Size ?? Vector2.Zero);

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The rectangle in its own space: the pivot is the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle in the parent's space (the parent's pivot is the origin).</summary>
    public Rect RectInParent
    {
        get
        {
            Place();
            var r = Rect;
            var local = Transform.LocalPosition;
            return new Rect(r.X + local.X, r.Y + local.Y, r.Width, r.Height);
        }
    }

    /// <summary>The four corners in world space (screen pixels, y up, for screen-space canvases): lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var m = WorldMatrix();
        var r = Rect;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    /// <summary>The axis-aligned bounds of the world corners: screen pixels with y up for screen-space canvases.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            return Bounds(c);
        }
    }

    /// <summary>A point in world space (screen pixels, y up) in the rectangle's own space (the pivot is the origin).</summary>
    public Vector2 WorldToLocal(Vector2 point) =>
        Matrix4x4.Invert(WorldMatrix(), out var inverse) ? Vector2.Transform(point, inverse) : Vector2.Zero;

    /// <summary>Where a point in the own space lies in the rectangle, (0,0) lower-left to (1,1) upper-right.</summary>
    public Vector2 NormalizedPoint(Vector2 localPoint)
    {
        var r = Rect;
        return new Vector2(r.Width == 0 ? 0 : (localPoint.X - r.X) / r.Width, r.Height == 0 ? 0 : (localPoint.Y - r.Y) / r.Height);
    }

    /// <summary>Whether a point in world space (screen pixels, y up) lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 point) => ContainsWorldPoint(point, WorldMatrix(), Size);

    /// <summary>Sets anchors, anchored position and size delta so that the rectangle fills its parent.</summary>
    public void Stretch()
    {
        SetAnchors(Vector2.Zero, Vector2.One);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    /// <summary>
    /// Sets the anchors (both at <paramref name="anchor"/>), the size delta and the place of the upper-left corner at
    /// (x, y) from the parent's upper-left corner (y downwards), as layout groups place their children: placed once
    /// for the parent's size and pivot the group knows, instead of once per setter with the parent's looked up.
    /// </summary>
    internal void SetPlacement(Vector2 anchor, Vector2 size, float x, float y, Vector2 parentSize, Vector2 parentPivot)
    {
        Place(parentSize, parentPivot);
        var changed = anchorMin != anchor || anchorMax != anchor || sizeDelta != size;
        anchorMin = anchorMax = anchor;
        sizeDelta = size;
        anchoredPosition = new Vector2(x + pivot.X * size.X, -(y + (1f - pivot.Y) * size.Y));
        if (changed) UiLayout.RectChanged(this);
        Place(parentSize, parentPivot);
    }

    /// <summary>Anchor max minus anchor min: the share of the parent's size the rectangle's size includes.</summary>
    internal Vector2 AnchorSpan => anchorMax - anchorMin;

    /// <summary>Sets the size along one axis (0 = x, 1 = y), whatever the anchors.</summary>
    public void SetSize(int axis, float size)
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        var d = SizeDelta;
        if (axis == 0) d.X = size - parentSize.X * (AnchorMax.X - AnchorMin.X);
        else d.Y = size - parentSize.Y * (AnchorMax.Y - AnchorMin.Y);
        SizeDelta = d;
    }

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        Place();
        if (anchorMin == min && anchorMax == max) return;
        anchorMin = min;
        anchorMax = max;
        UiLayout.RectChanged(this);
        Place();
    }

    protected override void Awake() => UiLayout.RectChanged(this);
    protected override void OnEnable() => UiLayout.RectChanged(this);
    protected override void OnDisable() => UiLayout.RectChanged(this);
    protected override void OnDestroy() => UiLayout.RectChanged(this);

    /// <summary>The own layout runs at the next pass of the canvas.</summary>
    internal bool LayoutPending;
    /// <summary>The canvas whose layout queue holds it.</summary>
    internal Canvas? QueuedOn;
    /// <summary>The size the last layout pass that reached it found.</summary>
    internal Vector2 LaidOutSize;

    internal Vector2 ComputeSize(Vector2 parentSize) => parentSize * (anchorMax - anchorMin) + sizeDelta;

    /// <summary>Whether the size follows a parent whose size went from <paramref name="before"/> to <paramref name="now"/> (anchors apart on a changed axis).</summary>
    internal bool StretchesWith(Vector2 before, Vector2 now) =>
        (before.X != now.X && anchorMin.X != anchorMax.X) || (before.Y != now.Y && anchorMin.Y != anchorMax.Y);

    /// <summary>Brings anchored position and local position into agreement for the parent's current rectangle.</summary>
    internal void Place()
    {
        var parent = ParentRect;
        Place(parent?.Size ?? Vector2.Zero, parent?.pivot ?? new Vector2(0.5f, 0.5f));
    }

    /// <summary>Same as <see cref="Place()"/> with the parent's size and pivot already known (tree walks pass them down).</summary>
    internal void Place(Vector2 parentSize, Vector2 parentPivot)
    {
        var local = Transform.LocalPosition;
        var current = new Vector2(local.X, local.Y);
        var anchorPoint = -parentPivot * parentSize + parentSize * (anchorMin + (anchorMax - anchorMin) * pivot);
        // A local position written since the last placement (or before the first one) is the new truth.
        if (_placed ? current != _writtenLocal : current != Vector2.Zero)
            anchoredPosition = current - (_placed ? _writtenAnchorPoint : anchorPoint);
        var target = anchorPoint + anchoredPosition;
        if (target != current) Transform.LocalPosition = new Vector3(target, local.Z);
        _placed = true;
        _writtenLocal = target;
        _writtenAnchorPoint = anchorPoint;
    }

    /// <summary>Own space to screen space: the local matrices up to the root canvas (which ignores what lies above it).</summary>
    internal Matrix4x4 WorldMatrix()
    {
        var m = Matrix4x4.Identity;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var obj = t.SceneObject;
            obj.GetComponent<UiRect>()?.Place();
            m *= CanvasWalker.LocalMatrix(t);
            if (obj.GetComponent<Canvas>() is { Enabled: true } canvas && canvas.IsRootCanvas) break;
        }
        return m;
    }

    internal static bool ContainsWorldPoint(Vector2 point, in Matrix4x4 world, Vector2 size, Vector2 pivot)
    {
        if (!Matrix4x4.Invert(world, out var inverse)) return false;
        var p = Vector2.Transform(point, inverse);
        var x = -pivot.X * size.X;
        var y = -pivot.Y * size.Y;
        return p.X >= x && p.X < x + size.X && p.Y >= y && p.Y < y + size.Y;
    }

    private bool ContainsWorldPoint(Vector2 point, in Matrix4x4 world, Vector2 size) => ContainsWorldPoint(point, world, size, pivot);

    internal static Rect Bounds(ReadOnlySpan<Vector2> c)
    {
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return Rect.FromMinMax(min, max);
    }
}
