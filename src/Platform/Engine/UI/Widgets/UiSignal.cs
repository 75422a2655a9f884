namespace Zund.Engine.UI;

/// <summary>
/// A list of callbacks a control raises (a click, a changed value). Callbacks run in the order they were added;
/// one that throws is logged and the others still run; callbacks added or removed while it runs take effect next time.
/// </summary>
public class UiSignal<T>
{
    private readonly ListenerList<Action<T>> _listeners = new();

    public int Count => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    /// <summary>Removes the last added occurrence of the callback.</summary>
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var listener in _listeners.Current)
        {
            try { listener!(value); }
            catch (Exception e) { Log.Error($"UI callback {listener!.Method.DeclaringType?.Name}.{listener.Method.Name} failed: {e}"); }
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
