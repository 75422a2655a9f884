using System.Collections.Concurrent;
using KeraLua;

namespace Zund.Lua;

/// <summary>
/// The callbacks of one environment, cached weakly by (Lua function, delegate type) so that converting a function
/// twice gives the same delegate and a handler can be removed again. Collected callbacks queue their function
/// reference; <see cref="ReleaseCollected"/> releases them on the main thread.
/// </summary>
internal sealed class CallbackRegistry
{
    private readonly LuaEnvironment _environment;
    private readonly Dictionary<CallbackKey, WeakReference<Delegate>> _cache = new();
    private readonly ConcurrentQueue<PendingRelease> _releases = new();

    internal CallbackRegistry(LuaEnvironment environment) => _environment = environment;

    /// <summary>Converts the function at <paramref name="index"/> of <paramref name="state"/> (the main state or a thread); the stack is left as it was.</summary>
    internal Delegate FromIndex(IntPtr state, int index, Type delegateType, string? name)
    {
        var key = new CallbackKey(LuaNative.ToPointer(state, index), delegateType);
        if (_cache.TryGetValue(key, out var weak) && weak.TryGetTarget(out var existing))
        {
            return existing;
        }

        CallbackInvokerEmitter.GetInvoker(delegateType);
        LuaNative.PushValue(state, index);
        int functionRef = LuaNative.Ref(state, LuaNative.RegistryIndex);
        var main = _environment.State;
        main.RawGetInteger(LuaRegistry.Index, functionRef);
        string description = $"'{name ?? DescribeTopFunction(main)}' ({delegateType.Name})";
        main.Pop(1);
        var callback = CallbackInvokerEmitter.Bind(delegateType,
            new CallbackHandle(_environment, functionRef, description, key, _releases));
        _cache[key] = new WeakReference<Delegate>(callback);
        return callback;
    }

    internal void ReleaseCollected()
    {
        var state = _environment.State;
        while (_releases.TryDequeue(out var release))
        {
            state.Unref(LuaRegistry.Index, release.FunctionRef);
            if (_cache.TryGetValue(release.Key, out var weak) && !weak.TryGetTarget(out _))
            {
                _cache.Remove(release.Key);
            }
        }
    }

    private static string DescribeTopFunction(KeraLua.Lua state)
    {
        state.PushCopy(-1);
        var debug = new LuaDebug();
        return state.GetInfo(">S", ref debug) ? $"function at {debug.ShortSource}:{debug.LineDefined}" : "function";
    }
}
