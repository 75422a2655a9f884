namespace Zund.Framework;

/// <summary>
/// The background transfers of one component, kept on the main thread: waiting ones are taken in the order added while
/// fewer than <see cref="MaxRunning"/> run, and each frame the running ones are looked at in the order they started.
/// </summary>
internal sealed class TransferQueue<TJob>(Func<TJob, bool> isDone) where TJob : class
{
    private readonly Queue<TJob> _waiting = new();
    private readonly List<TJob> _running = new();

    /// <summary>Transfers that run at the same time; one runs whatever the value.</summary>
    public int MaxRunning { get; set; } = int.MaxValue;

    public int WaitingCount => _waiting.Count;
    public IReadOnlyList<TJob> Running => _running;

    /// <summary>Every waiting and running transfer.</summary>
    public IEnumerable<TJob> All => _waiting.Concat(_running);

    /// <summary>Adds a transfer to start later, through <see cref="TryTakeNext"/>.</summary>
    public void Enqueue(TJob job) => _waiting.Enqueue(job);

    /// <summary>Counts a started transfer as running.</summary>
    public void AddRunning(TJob job) => _running.Add(job);

    /// <summary>The next waiting transfer, when there is room for it to run; the caller starts it and adds it back as running.</summary>
    public bool TryTakeNext(out TJob job)
    {
        if (_running.Count < Math.Max(1, MaxRunning) && _waiting.TryDequeue(out job!)) return true;
        job = null!;
        return false;
    }

    /// <summary>Takes the first waiting or running transfer that matches out of the queue; null when none does.</summary>
    public TJob? Remove(Predicate<TJob> match)
    {
        var index = _running.FindIndex(match);
        if (index >= 0)
        {
            var running = _running[index];
            _running.RemoveAt(index);
            return running;
        }
        TJob? removed = null;
        var count = _waiting.Count;
        for (var i = 0; i < count; i++)
        {
            var job = _waiting.Dequeue();
            if (removed == null && match(job)) removed = job;
            else _waiting.Enqueue(job);
        }
        return removed;
    }

    /// <summary>
    /// Looks at each running transfer in the order started: <paramref name="poll"/> sees it, then, when it was done
    /// before the poll, it leaves the queue and <paramref name="finished"/> gets it.
    /// </summary>
    public void Update(Action<TJob>? poll, Action<TJob> finished)
    {
        for (var i = 0; i < _running.Count; i++)
        {
            var job = _running[i];
            // Read before the poll, so that what the poll reports of a finished transfer is all of it.
            var done = isDone(job);
            poll?.Invoke(job);
            if (!done) continue;
            _running.RemoveAt(i--);
            finished(job);
        }
    }

    public void Clear()
    {
        _waiting.Clear();
        _running.Clear();
    }
}
