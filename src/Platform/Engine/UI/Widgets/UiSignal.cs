namespace Zund.Engine.UI;

/// <summary>
/// A list of callbacks a control raises (a click, a changed value). Callbacks run in the order they were added;
/// one that throws is logged and the others still run; callbacks added or removed while it runs take effect next time.
/// </summary>
public class UiSignal<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = [];
    private bool _changed;

    public int Count => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        _listeners.Add(listener);
        _changed = true;
    }

    /// <summary>Removes the last added occurrence of the callback.</summary>
    public void RemoveListener(Action<T> listener)
    {
        var i = _listeners.LastIndexOf(listener);
        if (i < 0) return;
        _listeners.RemoveAt(i);
        _changed = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _changed = true;
    }

    public void Invoke(T value)
    {
        if (_changed)
        {
            _snapshot = _listeners.ToArray();
            _changed = false;
        }
        foreach (var listener in _snapshot)
        {
            try { listener(value); }
            catch (Exception e) { Log.Error($"UI callback {listener.Method.DeclaringType?.Name}.{listener.Method.Name} failed: {e}"); }
        }
    }
}

/// <summary>A signal without a value.</summary>
public sealed class UiSignal
{
    private readonly UiSignal<bool> _inner = new();
    private readonly Dictionary<Action, Action<bool>> _wrappers = new();

    public int Count => _inner.Count;

    public void AddListener(Action listener)
    {
        if (!_wrappers.TryGetValue(listener, out var wrapper)) _wrappers[listener] = wrapper = _ => listener();
        _inner.AddListener(wrapper);
    }

    public void RemoveListener(Action listener)
    {
        if (_wrappers.TryGetValue(listener, out var wrapper)) _inner.RemoveListener(wrapper);
    }

    public void RemoveAllListeners()
    {
        _inner.RemoveAllListeners();
        _wrappers.Clear();
    }

    public void Invoke() => _inner.Invoke(true);
}
