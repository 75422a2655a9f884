namespace Zund.Engine.UI;

/// <summary>
/// Runs the layout of canvases: fitters and layout groups, parents before children. A canvas lays out again only
/// after a size, an anchor, a text or a layout setting changed somewhere, or an object was shown or hidden, so a
/// frame in which nothing changed costs nothing here.
/// </summary>
public static class UiLayout
{
    private static int s_Version;

    /// <summary>Changes whenever something that can move a layout changed.</summary>
    public static int Version => Volatile.Read(ref s_Version);

    /// <summary>Tells the layout that sizes may have changed; the next pass runs again.</summary>
    public static void MarkChanged() => Interlocked.Increment(ref s_Version);

    /// <summary>Lays out the tree under a rectangle now, parents before children.</summary>
    public static void Rebuild(UiRect root)
    {
        var parent = root.ParentRect;
        Visit(root, parent?.Size ?? System.Numerics.Vector2.Zero);
    }

    private static void Visit(UiRect rect, System.Numerics.Vector2 parentSize)
    {
        var obj = rect.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ILayoutController { IsActiveAndEnabled: true } c && c.ControlsOwnSize) c.ApplyLayout();
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ILayoutController { IsActiveAndEnabled: true } c && !c.ControlsOwnSize) c.ApplyLayout();
        var size = rect.ComputeSize(parentSize);
        var children = rect.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject.GetComponent<UiRect>();
            if (child != null) Visit(child, size);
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
