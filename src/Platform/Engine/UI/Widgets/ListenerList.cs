namespace Zund.Engine.UI;

/// <summary>
/// The handlers of one notification, in the order they were added. A call walks <see cref="Current"/>, the handlers
/// held when it starts: a handler that adds or removes handlers (itself included) changes the next call, never the
/// one that is running, so a one-shot handler does not make the next one miss its turn.
/// </summary>
public sealed class ListenerList<THandler> where THandler : Delegate
{
    private readonly List<THandler?> _handlers = new();
    // Rebuilt after a change; a call in progress keeps walking the array it took.
    private THandler?[]? _current = [];

    public int Count => _handlers.Count;

    public void Add(THandler? handler)
    {
        _handlers.Add(handler);
        _current = null;
    }

    /// <summary>Removes the last added occurrence of the handler; false when it is not held.</summary>
    public bool Remove(THandler? handler)
    {
        var at = _handlers.LastIndexOf(handler);
        if (at < 0) return false;
        _handlers.RemoveAt(at);
        _current = null;
        return true;
    }

    public void Clear()
    {
        if (_handlers.Count == 0) return;
        _handlers.Clear();
        _current = null;
    }

    /// <summary>The handlers held now, for one call to run.</summary>
    public ReadOnlySpan<THandler?> Current => _current ??= _handlers.ToArray();
}
