namespace Zund.Framework;

/// <summary>Holds the object pools by object type and name; each frame it releases what waited too long or overflows.</summary>
public sealed class ObjectPoolComponent : FrameworkComponent
{
    private readonly Dictionary<(Type Type, string Name), IObjectPool> _pools = new();
    private readonly List<IObjectPool> _updateSnapshot = new();

    public int Count => _pools.Count;

    public ObjectPool<T> CreatePool<T>(string name, int capacity = int.MaxValue, float expireSeconds = float.PositiveInfinity,
        Action<T>? onRelease = null) where T : class
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_pools.ContainsKey((typeof(T), name)))
            throw new FrameworkException($"An object pool '{name}' of {typeof(T).Name} already exists.");
        var pool = new ObjectPool<T>(name, capacity, expireSeconds, () => World.Time.UnscaledTime, onRelease);
        _pools.Add((typeof(T), name), pool);
        return pool;
    }

    public bool HasPool<T>(string name) where T : class => _pools.ContainsKey((typeof(T), name));

    public ObjectPool<T>? GetPool<T>(string name) where T : class =>
        _pools.TryGetValue((typeof(T), name), out var pool) ? (ObjectPool<T>)pool : null;

    /// <summary>Removes the pool and releases every object it holds, in use or not.</summary>
    public bool DestroyPool<T>(string name) where T : class
    {
        if (!_pools.Remove((typeof(T), name), out var pool)) return false;
        ((ObjectPool<T>)pool).ReleaseAll();
        return true;
    }

    public void ReleaseAllUnused()
    {
        foreach (var pool in _pools.Values.ToArray()) pool.ReleaseAllUnused();
    }

    protected override void Update()
    {
        if (_pools.Count == 0) return;
        var now = World.Time.UnscaledTime;
        // A release callback may create or destroy pools.
        _updateSnapshot.AddRange(_pools.Values);
        try
        {
            foreach (var pool in _updateSnapshot) pool.Release(now);
        }
        finally
        {
            _updateSnapshot.Clear();
        }
    }
}
