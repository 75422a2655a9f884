namespace Zund.Framework;

/// <summary>An object that can be pooled: Clear resets it before it goes back.</summary>
public interface IReference
{
    void Clear();
}

/// <summary>Pools of reusable objects by type, so per-frame events allocate nothing in steady state. Thread-safe.</summary>
public static class ReferencePool
{
    private static readonly Dictionary<Type, Stack<IReference>> s_Pools = new();

    public static T Acquire<T>() where T : class, IReference, new()
    {
        lock (s_Pools)
        {
            if (s_Pools.TryGetValue(typeof(T), out var stack) && stack.Count > 0) return (T)stack.Pop();
        }
        return new T();
    }

    public static void Release(IReference reference)
    {
        ArgumentNullException.ThrowIfNull(reference);
        reference.Clear();
        lock (s_Pools)
        {
            if (!s_Pools.TryGetValue(reference.GetType(), out var stack))
                s_Pools[reference.GetType()] = stack = new Stack<IReference>();
            if (stack.Contains(reference))
                throw new FrameworkException($"Reference of type '{reference.GetType().FullName}' was released twice.");
            stack.Push(reference);
        }
    }

    public static int CountUnused<T>()
    {
        lock (s_Pools) return s_Pools.TryGetValue(typeof(T), out var stack) ? stack.Count : 0;
    }

    public static void ClearAll()
    {
        lock (s_Pools) s_Pools.Clear();
    }
}
