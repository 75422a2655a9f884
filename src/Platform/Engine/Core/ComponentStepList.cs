namespace Zund.Engine;

/// <summary>
/// The components one update step calls (fixed update, update or late update), in the order they joined the world.
/// Entries that stop stepping stay in place until <see cref="Compact"/>, so removals never shift a running pass; an
/// entry inserted before the pass's position moves the position along with it, so a pass visits exactly what a pass
/// over every component of the world would.
/// </summary>
internal sealed class ComponentStepList
{
    private readonly List<Component> _items = new();
    private int _cursor = -1;

    public int Count => _items.Count;

    /// <summary>Inserts by join order; the caller makes sure the component is not in the list yet.</summary>
    public void Insert(Component component)
    {
        var index = _items.Count;
        // Components mostly start in join order, so the new entry usually belongs at the end.
        if (index > 0 && _items[index - 1].StepOrder > component.StepOrder)
            index = FindInsertIndex(component.StepOrder);
        _items.Insert(index, component);
        if (index <= _cursor) _cursor++;
    }

    /// <summary>Calls <paramref name="step"/> on every entry that is started, enabled and active.</summary>
    public void Run(Action<Component> step, string phase)
    {
        for (_cursor = 0; _cursor < _items.Count; _cursor++)
        {
            var c = _items[_cursor];
            if (c.Steps)
                try { step(c); } catch (Exception e) { World.ReportFailure(c, phase, e); }
        }
        _cursor = -1;
    }

    /// <summary>Drops the entries that no longer step and marks them out of the lists; only between passes.</summary>
    public void Compact() => _items.RemoveAll(static c =>
    {
        if (c.Steps) return false;
        c.InStepLists = false;
        return true;
    });

    private int FindInsertIndex(long order)
    {
        int low = 0, high = _items.Count;
        while (low < high)
        {
            var mid = (low + high) >>> 1;
            if (_items[mid].StepOrder < order) low = mid + 1;
            else high = mid;
        }
        return low;
    }
}
