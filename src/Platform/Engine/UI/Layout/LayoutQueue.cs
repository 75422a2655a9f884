namespace Zund.Engine.UI;

/// <summary>
/// The rectangles under one root canvas marked since its last pass. A pass lays them out shallowest first, so a
/// parent's layout is done before its children read their size from it.
/// </summary>
internal sealed class LayoutQueue
{
    private readonly Canvas _owner;
    private List<UiRect> _pending = new();
    private List<UiRect> _taken = new();
    private readonly List<(int Depth, int Order, UiRect Rect)> _batch = new();

    public LayoutQueue(Canvas owner) => _owner = owner;

    public void Add(UiRect rect)
    {
        if (rect.QueuedOn == _owner) return;
        rect.QueuedOn = _owner;
        _pending.Add(rect);
    }

    /// <summary>Lays out what is marked under <paramref name="root"/>; false when nothing was.</summary>
    public bool LayOut(UiRect root)
    {
        if (_pending.Count == 0) return false;
        // Marks made while laying out wait for the next pass.
        (_pending, _taken) = (_taken, _pending);
        _batch.Clear();
        for (var i = 0; i < _taken.Count; i++)
        {
            var rect = _taken[i];
            if (rect.QueuedOn != _owner) continue; // moved under another canvas, which holds it now
            rect.QueuedOn = null;
            if (rect.IsDestroyed || !rect.LayoutPending) continue;
            var depth = DepthUnder(rect, root);
            if (depth >= 0) _batch.Add((depth, i, rect));
        }
        _taken.Clear();
        if (_batch.Count == 0) return false;
        _batch.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Order.CompareTo(b.Order));
        foreach (var (_, _, rect) in _batch)
        {
            // Laid out already when a parent before it went down into it.
            if (!rect.LayoutPending) continue;
            UiLayout.Visit(rect, rect.ParentRect?.Size ?? default, wholeSubtree: false);
        }
        _batch.Clear();
        return true;
    }

    // Levels between the rectangle and the root through rectangles only (layout does not go through other objects); -1 when not under it.
    private static int DepthUnder(UiRect rect, UiRect root)
    {
        var depth = 0;
        for (var r = rect; r != null; r = r.ParentRect, depth++)
            if (r == root) return depth;
        return -1;
    }
}
