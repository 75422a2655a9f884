namespace Zund.Framework;

/// <summary>An object that can be pooled: Clear resets it before it goes back.</summary>
public interface IReference
{
    void Clear();
}

/// <summary>Pools of reusable objects by type, so per-frame events allocate nothing in steady state. Thread-safe.</summary>
public static class ReferencePool
{
    private static readonly Dictionary<Type, Pool> s_Pools = new();

    public static T Acquire<T>() where T : class, IReference, new()
    {
        lock (s_Pools)
        {
            if (s_Pools.TryGetValue(typeof(T), out var pool) && pool.TryTake(out var reference)) return (T)reference;
        }
        return new T();
    }

    public static void Release(IReference reference)
    {
        ArgumentNullException.ThrowIfNull(reference);
        reference.Clear();
        lock (s_Pools)
        {
            if (!s_Pools.TryGetValue(reference.GetType(), out var pool))
                s_Pools[reference.GetType()] = pool = new Pool();
            if (!pool.TryAdd(reference))
                throw new FrameworkException($"Reference of type '{reference.GetType().FullName}' was released twice.");
        }
    }

    public static int CountUnused<T>()
    {
        lock (s_Pools) return s_Pools.TryGetValue(typeof(T), out var pool) ? pool.Count : 0;
    }

    public static void ClearAll()
    {
        lock (s_Pools) s_Pools.Clear();
    }

    /// <summary>The unused objects of one type; the set makes the double-release check cost the same however many wait.</summary>
    private sealed class Pool
    {
        private readonly Stack<IReference> _unused = new();
        private readonly HashSet<IReference> _members = new(ReferenceEqualityComparer.Instance);

        public int Count => _unused.Count;

        public bool TryTake(out IReference reference)
        {
            if (!_unused.TryPop(out reference!)) return false;
            _members.Remove(reference);
            return true;
        }

        public bool TryAdd(IReference reference)
        {
            if (!_members.Add(reference)) return false;
            _unused.Push(reference);
            return true;
        }
    }
}
