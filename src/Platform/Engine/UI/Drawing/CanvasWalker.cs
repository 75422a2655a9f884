using System.Numerics;

namespace Zund.Engine.UI;

/// <summary>
/// Visits the graphics of the world's canvases in draw order: canvases that sort on their own by ascending sorting
/// order, and inside each, the hierarchy depth first. Objects outside the current clip (masks, and for raycasts a
/// small box around the point) are skipped; the children of a layout group (horizontal, vertical or grid) are found
/// by their laid-out positions, so only the visible part of a long list is visited.
/// </summary>
internal sealed class CanvasWalker
{
    internal interface IVisitor
    {
        /// <summary>
        /// The rectangle runs from -pivot * size to (1 - pivot) * size in the space that the matrix
        /// maps to the screen. Calls come back to front, so in a raycast the last graphic reported
        /// lies on top.
        /// </summary>
        void Graphic(UiGraphic graphic, in Matrix4x4 world, Vector2 size, Vector2 pivot, float alpha, int sortingOrder);
        /// <summary>
        /// The rectangle is already intersected with the clips around it, so a visitor need not
        /// combine them. Raycast walks call neither this nor EndClip.
        /// </summary>
        void BeginClip(Rect screenClip);
        void EndClip();
    }

    private readonly List<Canvas> _roots = new();
    private readonly List<(int Order, int Index, Canvas Canvas)> _sorting = new();
    private readonly List<Transform> _chain = new();
    private IVisitor _visitor = null!;
    private int _sortingOrder;
    private bool _raycastOnly;
    private Rect _limit;
    private bool _hasLimit;

    /// <summary>Lays out every root canvas of the world, then visits. With <paramref name="limit"/> only that part of the screen (y up) is visited.</summary>
    public void Walk(World world, IVisitor visitor, Rect? limit, bool raycastOnly)
    {
        _visitor = visitor;
        _raycastOnly = raycastOnly;
        _hasLimit = limit.HasValue;
        _limit = limit ?? default;
        var canvases = world.Module<UiRegistry>().Canvases;
        _roots.Clear();
        _sorting.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c.IsRootCanvas) c.UpdateLayout();
            if (c.IsSortingRoot) _sorting.Add((c.EffectiveSortingOrder, i, c));
        }
        PutInDrawOrder();
        for (var i = 0; i < _roots.Count; i++) WalkRoot(_roots[i]);
        _visitor = null!;
    }

    // By ascending sorting order, equal orders in the order they were enabled, except that a canvas goes before the
    // canvases inside it that came just before it: one sort, then a step back past those (none, mostly).
    private void PutInDrawOrder()
    {
        _sorting.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index));
        var groupStart = 0;
        for (var i = 0; i < _sorting.Count; i++)
        {
            var (order, _, canvas) = _sorting[i];
            if (i > 0 && _sorting[i - 1].Order != order) groupStart = _roots.Count;
            var at = _roots.Count;
            while (at > groupStart && _roots[at - 1] != canvas && _roots[at - 1].Transform.IsChildOf(canvas.Transform)) at--;
            _roots.Insert(at, canvas);
        }
        _sorting.Clear();
    }

    /// <summary>
    /// A root canvas starts from the identity matrix; a nested one enters its tree in the middle,
    /// so the state its ancestors would have passed down is rebuilt first.
    /// </summary>
    private void WalkRoot(Canvas canvas)
    {
        _sortingOrder = canvas.EffectiveSortingOrder;
        var world = Matrix4x4.Identity;
        var alpha = 1f;
        var raycastable = false;
        Rect clip = _limit;
        var hasClip = _hasLimit;
        var pushed = 0;
        var parentSize = Vector2.Zero;
        var parentPivot = new Vector2(0.5f);
        if (!canvas.IsRootCanvas)
        {
            // Placement, clip, alpha and raycaster of the enclosing canvases.
            _chain.Clear();
            // Collects ancestors nearest first, up to and including the root canvas; the loop
            // below runs backwards to apply them from the root down.
            for (var t = canvas.Transform.Parent; t != null; t = t.Parent)
            {
                _chain.Add(t);
                if (t.SceneObject.GetComponent<Canvas>() is { IsRootCanvas: true }) break;
            }
            for (var i = _chain.Count - 1; i >= 0; i--)
            {
                var obj = _chain[i].SceneObject;
                var rect = obj.GetComponent<UiRect>();
                var size = Vector2.Zero;
                var pivot = new Vector2(0.5f);
                if (rect != null)
                {
                    rect.Place(parentSize, parentPivot);
                    size = rect.ComputeSize(parentSize);
                    pivot = rect.Pivot;
                }
                // Vectors are rows, so the local matrix stands left of the parent's: a child at x
                // 10 under a parent scaled by 2 at x 100 lands at 120.
                world = i == _chain.Count - 1 ? LocalMatrix(_chain[i]) : LocalMatrix(_chain[i]) * world;
                // By index: a foreach over the read-only list would box its enumerator every frame.
                var components = obj.Components;
                for (var k = 0; k < components.Count; k++)
                {
                    var c = components[k];
                    if (!c.IsActiveAndEnabled) continue;
                    if (c is CanvasGroup g) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    else if (c is UiRaycaster) raycastable = true;
                    else if (c is Mask && rect != null)
                    {
                        var bounds = Bounds(world, size, pivot);
                        clip = hasClip ? clip.Intersect(bounds) : bounds;
                        hasClip = true;
                    }
                }
                parentSize = size;
                parentPivot = pivot;
            }
            // The masks above are folded into one rectangle, so a single clip covers them all.
            if (hasClip && !_raycastOnly) { _visitor.BeginClip(clip); pushed++; }
        }
        Visit(canvas.Transform, world, parentSize, parentPivot, alpha, clip, hasClip, raycastable, isStart: true, first: canvas.IsRootCanvas);
        for (; pushed > 0; pushed--) _visitor.EndClip();
    }

    private void Visit(Transform t, Matrix4x4 parentWorld, Vector2 parentSize, Vector2 parentPivot, float alpha, Rect clip, bool hasClip,
        bool raycastable, bool isStart, bool first)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        UiRect? rect = null;
        UiGraphic? graphic = null;
        Mask? mask = null;
        LayoutGroup? group = null;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            switch (c)
            {
                case UiRect r: rect = r; break;
                case Canvas canvas when !isStart && canvas.IsActiveAndEnabled && canvas.OverrideSorting: return; // drawn by its own order
                case CanvasGroup g when g.IsActiveAndEnabled: alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha; break;
                case UiRaycaster when c.IsActiveAndEnabled: raycastable = true; break;
                case UiGraphic gr when gr.IsActiveAndEnabled: graphic = gr; break;
                case Mask m when m.IsActiveAndEnabled: mask = m; break;
                case LayoutGroup l when l.IsActiveAndEnabled: group = l; break;
            }
        }
        var size = Vector2.Zero;
        var pivot = new Vector2(0.5f);
        if (rect != null && !first)
        {
            rect.Place(parentSize, parentPivot);
            size = rect.ComputeSize(parentSize);
            pivot = rect.Pivot;
        }
        else if (rect != null)
        {
            size = rect.ComputeSize(Vector2.Zero);
            pivot = rect.Pivot;
        }
        var world = first ? LocalMatrix(t) : LocalMatrix(t) * parentWorld;

        // A mask's hidden graphic is not drawn but still takes hits (dragging an empty part of a list scrolls it).
        if (graphic != null && (_raycastOnly ? raycastable && graphic.RaycastTarget : mask == null || mask.ShowMaskGraphic))
        {
            if (!hasClip || graphic.DrawsBeyondRect || clip.Overlaps(Bounds(world, size, pivot)))
                _visitor.Graphic(graphic, world, size, pivot, alpha, _sortingOrder);
        }

        var children = t.Children;
        if (children.Count == 0) return;
        var pushed = false;
        if (mask != null && rect != null)
        {
            var bounds = Bounds(world, size, pivot);
            clip = hasClip ? clip.Intersect(bounds) : bounds;
            hasClip = true;
            if (clip.Width <= 0 || clip.Height <= 0) return;
            if (!_raycastOnly) { _visitor.BeginClip(clip); pushed = true; }
        }

        if (hasClip && group != null && group.PlacedChildren.Count > 0 && TryVisibleBand(world, size, pivot, clip, out var band))
        {
            if (group is GridLayout grid) VisitCells(t, grid, band, world, size, pivot, alpha, clip, raycastable);
            else VisitPlaced(t, group, VisibleRange((LinearLayout)group, band), world, size, pivot, alpha, clip, raycastable);
        }
        else
        {
            for (var i = 0; i < children.Count; i++)
                Visit(children[i], world, size, pivot, alpha, clip, hasClip, raycastable, false, false);
        }
        if (pushed) _visitor.EndClip();
    }

    private void VisitPlaced(Transform t, LayoutGroup group, (int From, int To) range, in Matrix4x4 world, Vector2 size, Vector2 pivot,
        float alpha, Rect clip, bool raycastable)
    {
        var placed = group.PlacedChildren;
        for (var i = range.From; i < range.To; i++) VisitPlaced(t, placed[i], world, size, pivot, alpha, clip, raycastable);
    }

    // The cells of the visible rows and columns, row by row as the grid placed them.
    private void VisitCells(Transform t, GridLayout grid, Rect band, in Matrix4x4 world, Vector2 size, Vector2 pivot, float alpha,
        Rect clip, bool raycastable)
    {
        var placed = grid.PlacedChildren;
        var columns = grid.PlacedColumns;
        var rowCount = (placed.Count + columns - 1) / columns;
        var (fromColumn, toColumn) = VisibleCells(grid.PlacedStart.X, grid.PlacedStep.X, grid.PlacedCell.X, band.X, band.XMax, columns);
        var (fromRow, toRow) = VisibleCells(grid.PlacedStart.Y, grid.PlacedStep.Y, grid.PlacedCell.Y, band.Y, band.YMax, rowCount);
        for (var row = fromRow; row < toRow; row++)
            for (var column = fromColumn; column < toColumn; column++)
            {
                var i = row * columns + column;
                if (i >= placed.Count) break;
                VisitPlaced(t, placed[i], world, size, pivot, alpha, clip, raycastable);
            }
    }

    private void VisitPlaced(Transform t, UiRect child, in Matrix4x4 world, Vector2 size, Vector2 pivot, float alpha, Rect clip, bool raycastable)
    {
        if (child.IsDestroyed || child.Transform.Parent != t) return;
        Visit(child.Transform, world, size, pivot, alpha, clip, true, raycastable, false, false);
    }

    /// <summary>
    /// The clip in the rectangle's own units, measured from its upper-left corner: x to the right, y downwards (the
    /// way layout groups place their children). False when the rectangle is turned or mirrored.
    /// </summary>
    private static bool TryVisibleBand(in Matrix4x4 world, Vector2 size, Vector2 pivot, Rect clip, out Rect band)
    {
        band = default;
        if (world.M12 != 0f || world.M21 != 0f || world.M11 <= 0f || world.M22 <= 0f) return false;
        var origin = Vector2.Transform(Vector2.Zero, world);
        var left = origin.X - pivot.X * size.X * world.M11;
        var top = origin.Y + (1f - pivot.Y) * size.Y * world.M22;
        band = Rect.FromMinMax(new Vector2((clip.X - left) / world.M11, (top - clip.YMax) / world.M22),
            new Vector2((clip.XMax - left) / world.M11, (top - clip.Y) / world.M22));
        return true;
    }

    // The children of a linear layout whose laid-out span meets the band, by binary search over their ordered edges.
    private static (int From, int To) VisibleRange(LinearLayout layout, Rect band)
    {
        var near = layout.Axis == 0 ? band.X : band.Y;
        var far = layout.Axis == 0 ? band.XMax : band.YMax;
        var starts = layout.PlacedStarts;
        var ends = layout.PlacedEnds;
        int lo = 0, hi = ends.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (ends[mid] <= near) lo = mid + 1; else hi = mid;
        }
        var to = lo;
        while (to < starts.Count && starts[to] < far) to++;
        return (lo, to);
    }

    // Cells k = 0 .. count - 1 span start + k * step .. + cell; those meeting near .. far, one more on each side
    // (a cell on the edge is then culled by its own bounds).
    private static (int From, int To) VisibleCells(float start, float step, float cell, float near, float far, int count)
    {
        if (step <= 0f) return (0, count);
        var from = (int)MathF.Floor((near - start - cell) / step);
        var to = (int)MathF.Ceiling((far - start) / step) + 1;
        return (Math.Clamp(from, 0, count), Math.Clamp(to, 0, count));
    }

    internal static Matrix4x4 LocalMatrix(Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);

    internal static Rect Bounds(in Matrix4x4 world, Vector2 size, Vector2 pivot)
    {
        // Corners are relative to the pivot: size 100 by 40 with pivot (0.5, 0) spans x -50 to 50
        // and y 0 to 40. All four are transformed because rotation can make any of them the
        // outermost.
        var x = -pivot.X * size.X;
        var y = -pivot.Y * size.Y;
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = Vector2.Transform(new Vector2(x, y), world);
        c[1] = Vector2.Transform(new Vector2(x, y + size.Y), world);
        c[2] = Vector2.Transform(new Vector2(x + size.X, y + size.Y), world);
        c[3] = Vector2.Transform(new Vector2(x + size.X, y), world);
        return UiRect.Bounds(c);
    }
}
