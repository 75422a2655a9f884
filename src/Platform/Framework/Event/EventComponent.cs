using Zund.Engine;

namespace Zund.Framework;

/// <summary>
/// The framework's event pool. Handlers subscribe by event id; <see cref="Fire"/> queues from any thread and the
/// queue is dispatched once a frame on the main thread; <see cref="FireNow"/> dispatches at once.
/// Pooled arguments go back to the reference pool after dispatch.
/// </summary>
public sealed class EventComponent : FrameworkComponent
{
    private readonly Dictionary<int, List<EventHandler<FrameworkEventArgs>>> _handlers = new();
    private readonly Queue<(object? Sender, FrameworkEventArgs Args)> _queue = new();
    private readonly object _queueLock = new();

    public int QueuedCount { get { lock (_queueLock) return _queue.Count; } }

    public int Count(int id) => _handlers.TryGetValue(id, out var list) ? list.Count : 0;

    public bool Check(int id, EventHandler<FrameworkEventArgs> handler) =>
        _handlers.TryGetValue(id, out var list) && list.Contains(handler);

    public void Subscribe(int id, EventHandler<FrameworkEventArgs> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!_handlers.TryGetValue(id, out var list)) _handlers[id] = list = new List<EventHandler<FrameworkEventArgs>>();
        if (list.Contains(handler)) throw new FrameworkException($"Event {id} already has this handler.");
        list.Add(handler);
    }

    public void Unsubscribe(int id, EventHandler<FrameworkEventArgs> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!_handlers.TryGetValue(id, out var list) || !list.Remove(handler))
            throw new FrameworkException($"Event {id} does not have this handler.");
    }

    /// <summary>Queues the event for the next dispatch; safe from any thread.</summary>
    public void Fire(object? sender, FrameworkEventArgs e)
    {
        ArgumentNullException.ThrowIfNull(e);
        lock (_queueLock) _queue.Enqueue((sender, e));
    }

    /// <summary>Dispatches at once on the calling thread (main thread only).</summary>
    public void FireNow(object? sender, FrameworkEventArgs e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Dispatch(sender, e);
    }

    protected override void Update() => DispatchQueued();

    /// <summary>Dispatches what is queued now; events fired by handlers wait for the next dispatch.</summary>
    public void DispatchQueued()
    {
        int count;
        lock (_queueLock) count = _queue.Count;
        for (var i = 0; i < count; i++)
        {
            (object? Sender, FrameworkEventArgs Args) item;
            lock (_queueLock) item = _queue.Dequeue();
            Dispatch(item.Sender, item.Args);
        }
    }

    private void Dispatch(object? sender, FrameworkEventArgs e)
    {
        try
        {
            if (_handlers.TryGetValue(e.Id, out var list) && list.Count > 0)
            {
                // A handler may unsubscribe itself (or others) while we iterate.
                var snapshot = list.Count == 1 ? null : list.ToArray();
                if (snapshot == null)
                {
                    Invoke(list[0], sender, e);
                }
                else
                {
                    foreach (var h in snapshot)
                        if (list.Contains(h)) Invoke(h, sender, e);
                }
            }
        }
        finally
        {
            ReferencePool.Release(e);
        }
    }

    private static void Invoke(EventHandler<FrameworkEventArgs> handler, object? sender, FrameworkEventArgs e)
    {
        try
        {
            handler(sender, e);
        }
        catch (Exception ex)
        {
            Log.Error($"Event {e.GetType().Name} ({e.Id}) handler {handler.Method.DeclaringType?.Name}.{handler.Method.Name} failed: {ex}");
        }
    }
}
