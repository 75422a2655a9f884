namespace Zund.Framework;

/// <summary>
/// Reusable objects (form instances and the like) kept by key. A spawned object is in use; an unspawned one waits
/// for reuse until the pool holds more than its capacity or it has waited longer than the expiry, when it is released.
/// </summary>
public sealed class ObjectPool<T> : IObjectPool where T : class
{
    private readonly List<Entry> _entries = new();
    private readonly Func<float> _clock;
    private readonly Action<T>? _onRelease;

    internal ObjectPool(string name, int capacity, float expireSeconds, Func<float> clock, Action<T>? onRelease)
    {
        if (capacity < 0) throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "Capacity must be zero or more.");
        if (!(expireSeconds >= 0f)) throw new ArgumentOutOfRangeException(nameof(expireSeconds), expireSeconds, "Expiry must be zero or more.");
        Name = name;
        Capacity = capacity;
        ExpireSeconds = expireSeconds;
        _clock = clock;
        _onRelease = onRelease;
    }

    public string Name { get; }
    public Type ObjectType => typeof(T);
    public int Capacity { get; set; }
    public float ExpireSeconds { get; set; }
    public int Count => _entries.Count;
    public int CanReleaseCount => _entries.Count(e => !e.Spawned);

    /// <summary>Adds an object under a key, in use or waiting.</summary>
    public void Register(T target, string key, bool spawned)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(key);
        if (Find(target) != null) throw new FrameworkException($"Object pool '{Name}' already holds this {typeof(T).Name}.");
        _entries.Add(new Entry(target, key) { Spawned = spawned, LastUseTime = _clock() });
    }

    public bool CanSpawn(string key) => _entries.Exists(e => !e.Spawned && e.Key == key);

    /// <summary>A waiting object of the key, now in use; null when none waits.</summary>
    public T? Spawn(string key)
    {
        var entry = _entries.Find(e => !e.Spawned && e.Key == key);
        if (entry == null) return null;
        entry.Spawned = true;
        entry.LastUseTime = _clock();
        return entry.Target;
    }

    public void Unspawn(T target)
    {
        var entry = Find(target) ?? throw new FrameworkException($"Object pool '{Name}' does not hold this {typeof(T).Name}.");
        if (!entry.Spawned) throw new FrameworkException($"Object pool '{Name}': the {typeof(T).Name} of key '{entry.Key}' is not in use.");
        entry.Spawned = false;
        entry.LastUseTime = _clock();
    }

    /// <summary>Releases waiting objects beyond the capacity (longest waiting first) and those past the expiry.</summary>
    public void Release(float now)
    {
        var overCapacity = _entries.Count - Capacity;
        if (overCapacity <= 0 && !HasExpired(now)) return;
        var waiting = _entries.Where(e => !e.Spawned).OrderBy(e => e.LastUseTime).ToList();
        foreach (var entry in waiting)
        {
            if (overCapacity > 0 || now - entry.LastUseTime >= ExpireSeconds)
            {
                ReleaseEntry(entry);
                overCapacity--;
            }
        }
    }

    public void ReleaseAllUnused()
    {
        foreach (var entry in _entries.Where(e => !e.Spawned).ToList()) ReleaseEntry(entry);
    }

    internal void ReleaseAll()
    {
        foreach (var entry in _entries.ToList()) ReleaseEntry(entry);
    }

    private void ReleaseEntry(Entry entry)
    {
        _entries.Remove(entry);
        _onRelease?.Invoke(entry.Target);
    }

    private bool HasExpired(float now)
    {
        foreach (var entry in _entries)
            if (!entry.Spawned && now - entry.LastUseTime >= ExpireSeconds) return true;
        return false;
    }

    private Entry? Find(T target) => _entries.Find(e => ReferenceEquals(e.Target, target));

    private sealed class Entry(T target, string key)
    {
        public T Target { get; } = target;
        public string Key { get; } = key;
        public bool Spawned { get; set; }
        public float LastUseTime { get; set; }
    }
}
