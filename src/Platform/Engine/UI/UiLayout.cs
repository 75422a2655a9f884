using System.Numerics;

namespace Zund.Engine.UI;

/// <summary>
/// Runs the layout of canvases: fitters and layout groups, parents before children. A change marks the objects it
/// can move (the changed one, and the layout groups above it that read what changed); the next pass of its canvas
/// lays out only those, and goes down only into children whose size can follow a parent that changed size. A frame
/// in which nothing changed costs nothing here, and a text changing inside a fixed-size list item costs the same in a
/// list of 10,000 items as in one of 100. What a layout group places moves when a child's size, presence or order
/// changes: that re-places every child of the group (their anchors and positions, not what lies inside them).
/// </summary>
public static class UiLayout
{
    private static int s_Version;

    /// <summary>Changes whenever every canvas must lay out again (<see cref="MarkChanged()"/>).</summary>
    public static int Version => Volatile.Read(ref s_Version);

    /// <summary>Tells the layout that anything may have changed: every canvas lays out its whole tree at its next pass.</summary>
    public static void MarkChanged() => Interlocked.Increment(ref s_Version);

    /// <summary>Lays out the tree under a rectangle now, every object in it, parents before children.</summary>
    public static void Rebuild(UiRect root) => Visit(root, root.ParentRect?.Size ?? Vector2.Zero, wholeSubtree: true);

    /// <summary>
    /// The rectangle's size, anchors, pivot, presence, parent or place among its siblings changed: it lays out again,
    /// and so does its parent's layout group (which places it).
    /// </summary>
    internal static void RectChanged(UiRect rect)
    {
        Queue(rect);
        var parent = rect.ParentRect;
        if (parent == null || ActiveGroup(parent) == null) return;
        Queue(parent);
        PreferredSizeChanged(parent);
    }

    /// <summary>What an object's layout elements ask for (a text, a sprite, a layout group's settings) may have changed.</summary>
    internal static void ContentChanged(Component owner)
    {
        var rect = owner.GetComponent<UiRect>();
        if (rect == null) return;
        Queue(rect);
        PreferredSizeChanged(rect);
    }

    /// <summary>A fitter's settings changed: only its own object lays out again (what it sets marks the rest).</summary>
    internal static void ControllerChanged(Component owner)
    {
        var rect = owner.GetComponent<UiRect>();
        if (rect != null) Queue(rect);
    }

    /// <summary>An object left <paramref name="oldParent"/> for its current parent.</summary>
    internal static void ParentChanged(Transform moved, Transform? oldParent)
    {
        if (oldParent?.SceneObject.GetComponent<UiRect>() is { } old && ActiveGroup(old) != null)
        {
            Queue(old);
            PreferredSizeChanged(old);
        }
        if (moved.SceneObject.GetComponent<UiRect>() is { } rect) RectChanged(rect);
    }

    /// <summary>An object took another place among its siblings: the layout group over them places them again.</summary>
    internal static void SiblingOrderChanged(Transform moved)
    {
        if (moved.SceneObject.GetComponent<UiRect>() is { } rect) RectChanged(rect);
    }

    // The preferred size of `rect` may differ now. A layout group above it lays out again when it places its children
    // by theirs, or when a fitter on it reads its own preferred size along an axis that follows theirs; the change
    // goes on up while groups' preferred sizes follow their children's. A list that keeps its items' heights stops it.
    private static void PreferredSizeChanged(UiRect rect)
    {
        for (var p = rect.ParentRect; p != null; p = p.ParentRect)
        {
            if (ActiveGroup(p) is not { } group) return;
            if (group.PlacesByPreferredSizes || FitsToPreferred(p, group)) Queue(p);
            if (!group.MeasuresByPreferredSizes(0) && !group.MeasuresByPreferredSizes(1)) return;
        }
    }

    private static bool FitsToPreferred(UiRect rect, LayoutGroup group) =>
        rect.SceneObject.GetComponent<ContentSizeFitter>() is { IsActiveAndEnabled: true } f
        && ((f.HorizontalFit != FitMode.Unconstrained && group.MeasuresByPreferredSizes(0))
            || (f.VerticalFit != FitMode.Unconstrained && group.MeasuresByPreferredSizes(1)));

    private static LayoutGroup? ActiveGroup(UiRect rect) =>
        rect.SceneObject.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } group ? group : null;

    // A mark outside any canvas stays on the rectangle, and is laid out once the canvas it joins reaches it.
    private static void Queue(UiRect rect)
    {
        rect.LayoutPending = true;
        var top = rect;
        for (var p = rect.ParentRect; p != null; p = p.ParentRect) top = p;
        if (top.SceneObject.GetComponent<Canvas>() is { } canvas) canvas.LayoutQueue.Add(rect);
    }

    /// <summary>
    /// Applies the layout controllers of <paramref name="rect"/>, then goes down: into every child with
    /// <paramref name="wholeSubtree"/>, else only into children that are marked (some were marked outside any canvas
    /// and are in no queue) or whose size follows this one's changed size.
    /// </summary>
    internal static void Visit(UiRect rect, Vector2 parentSize, bool wholeSubtree)
    {
        rect.LayoutPending = false;
        var obj = rect.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ILayoutController { IsActiveAndEnabled: true } c && c.ControlsOwnSize) c.ApplyLayout();
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ILayoutController { IsActiveAndEnabled: true } c && !c.ControlsOwnSize) c.ApplyLayout();
        // What its own fitter and group just set marked it again; that needs another pass only when the sizes they
        // read (its children's preferred sizes) can follow what they set.
        if (ActiveGroup(rect) is not { } group || !(group.PlacesByPreferredSizes || FitsToPreferred(rect, group))) rect.LayoutPending = false;
        var size = rect.ComputeSize(parentSize);
        var before = rect.LaidOutSize;
        rect.LaidOutSize = size;
        var children = rect.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject.GetComponent<UiRect>();
            if (child == null) continue;
            if (wholeSubtree || child.LayoutPending || child.StretchesWith(before, size))
                Visit(child, size, wholeSubtree);
        }
    }
}

/// <summary>A component that sets sizes or positions during the layout pass.</summary>
public interface ILayoutController
{
    bool IsActiveAndEnabled { get; }
    /// <summary>True for fitters (they size their own rectangle, before the object's layout group places the children).</summary>
    bool ControlsOwnSize { get; }
    void ApplyLayout();
}
