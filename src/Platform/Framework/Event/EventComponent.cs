using System.Buffers;
using Zund.Engine;

namespace Zund.Framework;

/// <summary>
/// The framework's event pool. Handlers subscribe by event id; <see cref="Fire"/> queues from any thread and the
/// queue is dispatched once a frame on the main thread, at most <see cref="DispatchCountPerUpdate"/> events a frame;
/// <see cref="FireNow"/> dispatches at once. The queue holds at most <see cref="MaxQueuedCount"/> events and
/// <see cref="MaxQueuedBytes"/> bytes of their payloads. Pooled arguments go back to the reference pool after dispatch.
/// </summary>
public sealed class EventComponent : FrameworkComponent
{
    public const int DefaultMaxQueuedCount = 8192;
    public const long DefaultMaxQueuedBytes = 64L << 20;
    public const int DefaultDispatchCountPerUpdate = 256;

    private readonly Dictionary<int, HandlerList> _handlers = new();
    private readonly Queue<(object? Sender, FrameworkEventArgs Args, long Bytes)> _queue = new();
    private readonly object _queueLock = new();
    private long _queuedBytes;

    public int QueuedCount { get { lock (_queueLock) return _queue.Count; } }

    /// <summary>Payload bytes (<see cref="FrameworkEventArgs.PayloadLength"/>) of the queued events.</summary>
    public long QueuedBytes { get { lock (_queueLock) return _queuedBytes; } }

    /// <summary>Events the queue holds at most; a fire past it is refused.</summary>
    public int MaxQueuedCount { get; set; } = DefaultMaxQueuedCount;

    /// <summary>Payload bytes the queue holds at most; a fire past it is refused (an event alone in the queue always fits).</summary>
    public long MaxQueuedBytes { get; set; } = DefaultMaxQueuedBytes;

    /// <summary>Queued events dispatched in one update at most; the rest wait for the next updates.</summary>
    public int DispatchCountPerUpdate { get; set; } = DefaultDispatchCountPerUpdate;

    public int Count(int id) => _handlers.TryGetValue(id, out var list) ? list.Ordered.Count : 0;

    public bool Check(int id, EventHandler<FrameworkEventArgs> handler) =>
        _handlers.TryGetValue(id, out var list) && list.Members.Contains(handler);

    public void Subscribe(int id, EventHandler<FrameworkEventArgs> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!_handlers.TryGetValue(id, out var list)) _handlers[id] = list = new HandlerList();
        if (!list.Members.Add(handler)) throw new FrameworkException($"Event {id} already has this handler.");
        list.Ordered.Add(handler);
    }

    public void Unsubscribe(int id, EventHandler<FrameworkEventArgs> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!_handlers.TryGetValue(id, out var list) || !list.Members.Remove(handler))
            throw new FrameworkException($"Event {id} does not have this handler.");
        list.Ordered.Remove(handler);
        list.Removals++;
    }

    /// <summary>Queues the event for the next dispatch; safe from any thread. A full queue refuses it with an error naming the event.</summary>
    public void Fire(object? sender, FrameworkEventArgs e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var name = e.GetType().Name;
        if (!TryFire(sender, e))
            throw new FrameworkException($"Event {name} was not queued: {Describe()}.");
    }

    /// <summary>Queues the event as <see cref="Fire"/> does; false, with the event released, when the queue is full.</summary>
    public bool TryFire(object? sender, FrameworkEventArgs e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var bytes = Math.Max(0, e.PayloadLength);
        lock (_queueLock)
        {
            if (_queue.Count < MaxQueuedCount && (_queue.Count == 0 || _queuedBytes + bytes <= MaxQueuedBytes))
            {
                _queue.Enqueue((sender, e, bytes));
                _queuedBytes += bytes;
                return true;
            }
        }
        ReferencePool.Release(e);
        return false;
    }

    /// <summary>What the queue holds against its caps, for the messages of a refused fire.</summary>
    public string Describe()
    {
        lock (_queueLock)
            return $"the event queue holds {_queue.Count} events ({_queuedBytes} bytes), its caps are {MaxQueuedCount} events and {MaxQueuedBytes} bytes";
    }

    /// <summary>Dispatches at once on the calling thread (main thread only).</summary>
    public void FireNow(object? sender, FrameworkEventArgs e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Dispatch(sender, e);
    }

    // A frame hands on at most its budget: a flood from outside waits in the queue instead of stalling the frame.
    protected override void Update() => DispatchQueued(Math.Max(1, DispatchCountPerUpdate));

    /// <summary>Dispatches what is queued now; events fired by handlers wait for the next dispatch.</summary>
    public void DispatchQueued() => DispatchQueued(int.MaxValue);

    /// <summary>Dispatches what is queued now, up to <paramref name="maxCount"/> events; the rest wait for the next dispatch.</summary>
    public void DispatchQueued(int maxCount)
    {
        int count;
        lock (_queueLock) count = Math.Min(_queue.Count, maxCount);
        for (var i = 0; i < count; i++)
        {
            (object? Sender, FrameworkEventArgs Args, long Bytes) item;
            lock (_queueLock)
            {
                item = _queue.Dequeue();
                _queuedBytes -= item.Bytes;
            }
            Dispatch(item.Sender, item.Args);
        }
    }

    private void Dispatch(object? sender, FrameworkEventArgs e)
    {
        try
        {
            if (_handlers.TryGetValue(e.Id, out var list) && list.Ordered.Count > 0)
            {
                if (list.Ordered.Count == 1) Invoke(list.Ordered[0], sender, e);
                else DispatchToSnapshot(list, sender, e);
            }
        }
        finally
        {
            ReferencePool.Release(e);
        }
    }

    /// <summary>
    /// Calls the handlers subscribed when the dispatch began, skipping any unsubscribed since: a handler may
    /// unsubscribe itself or others, and one it subscribes hears the next event.
    /// </summary>
    private static void DispatchToSnapshot(HandlerList list, object? sender, FrameworkEventArgs e)
    {
        var count = list.Ordered.Count;
        var snapshot = ArrayPool<EventHandler<FrameworkEventArgs>>.Shared.Rent(count);
        list.Ordered.CopyTo(snapshot);
        var removals = list.Removals;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var h = snapshot[i];
                if (list.Removals == removals || list.Members.Contains(h)) Invoke(h, sender, e);
            }
        }
        finally { ArrayPool<EventHandler<FrameworkEventArgs>>.Shared.Return(snapshot, clearArray: true); }
    }

    /// <summary>One event's handlers in subscription order, with a set for the membership tests.</summary>
    private sealed class HandlerList
    {
        public readonly List<EventHandler<FrameworkEventArgs>> Ordered = new();
        public readonly HashSet<EventHandler<FrameworkEventArgs>> Members = new();
        /// <summary>Counts unsubscriptions, so a dispatch tests membership only after one happened.</summary>
        public int Removals;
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
