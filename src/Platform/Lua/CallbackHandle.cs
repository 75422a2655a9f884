/*
 * Lets a typed .NET delegate run a Lua function that is held by a registry reference. A call goes
 * through Begin, a Push helper per argument, Call, a Read helper if a result is wanted, then End,
 * all on the environment's main state. Begin returns the old stack top, which Call and End need to
 * find the frame. End must follow once Begin has returned, even if a later step throws, or
 * EnterCall stays unmatched.
 */
using System.Collections.Concurrent;
using System.Globalization;
using KeraLua;
using LuaState = KeraLua.Lua;

namespace Zund.Lua;

/// <summary>
/// The target of a typed callback delegate: one registry reference to a Lua function of one environment. The
/// emitted invoker calls the static helpers below, so a call pushes straight onto the Lua stack without allocating.
/// </summary>
internal sealed class CallbackHandle
{
    private readonly LuaEnvironment _environment;
    private readonly LuaState _state;
    private readonly int _functionRef;
    private readonly CallbackKey _key;
    private readonly ConcurrentQueue<PendingRelease> _releases;

    /// <summary>
    /// Takes over functionRef: the finalizer queues it for Unref, so the caller must not release it
    /// as well.
    /// </summary>
    internal CallbackHandle(LuaEnvironment environment, int functionRef, string description, CallbackKey key,
        ConcurrentQueue<PendingRelease> releases)
    {
        _environment = environment;
        _state = environment.State;
        _functionRef = functionRef;
        Description = description;
        _key = key;
        _releases = releases;
    }

    // Runs on the finalizer thread: only hands the reference over; the environment's Tick releases it.
    ~CallbackHandle() => _releases.Enqueue(new PendingRelease(_functionRef, _key));

    internal string Description { get; }

    internal static int Begin(CallbackHandle handle, int stackSlots)
    {
        var environment = handle._environment;
        // This check and the stack check come before EnterCall and the first push, so a throw from
        // either leaves nothing for End to undo.
        if (environment.IsDisposed)
        {
            throw new ObjectDisposedException(nameof(LuaEnvironment),
                $"Lua callback {handle.Description} cannot be called: its Lua environment has been disposed.");
        }

        var state = handle._state;
        if (!state.CheckStack(stackSlots))
        {
            throw new InvalidOperationException($"Lua stack overflow calling {handle.Description}.");
        }

        int top = state.GetTop();
        environment.EnterCall(handle.Description);
        // The handler goes below the function because PCall needs its absolute index, top + 1.
        // With top 3 and two arguments, the handler is at 4, the function at 5 and the arguments
        // at 6 and 7; one result then lands at 5.
        state.RawGetInteger(LuaRegistry.Index, environment.MessageHandlerRef);
        state.RawGetInteger(LuaRegistry.Index, handle._functionRef);
        return top;
    }

    internal static void Call(CallbackHandle handle, int top, int argumentCount, int resultCount)
    {
        if (handle._state.PCall(argumentCount, resultCount, top + 1) != LuaStatus.OK)
        {
            throw handle._environment.PopError();
        }
    }

    internal static void End(CallbackHandle handle, int top)
    {
        // Resetting to the saved top works whether the result was popped by ReadValue, left in
        // place by the other reads, or never produced.
        handle._state.SetTop(top);
        handle._environment.ExitCall();
    }

    internal static void PushBoolean(CallbackHandle handle, bool value) => handle._state.PushBoolean(value);

    internal static void PushInteger(CallbackHandle handle, long value) => handle._state.PushInteger(value);

    internal static void PushNumber(CallbackHandle handle, double value) => handle._state.PushNumber(value);

    internal static void PushString(CallbackHandle handle, string? value)
    {
        if (value is null)
        {
            handle._state.PushNil();
        }
        else
        {
            handle._state.PushString(value);
        }
    }

    internal static void PushObject(CallbackHandle handle, object? value) => handle._environment.PushValue(value);

    internal static void PushStruct<T>(CallbackHandle handle, T value) => handle._environment.PushValue(value);

    /// <summary>Lua truth: nil and false are false, everything else (0 and "" included) is true.</summary>
    internal static bool ReadBoolean(CallbackHandle handle) => handle._state.ToBoolean(-1);

    internal static double ReadNumber(CallbackHandle handle) =>
        handle._state.ToNumberX(-1) ?? throw handle.ResultError("a number");

    internal static long ReadInteger(CallbackHandle handle)
    {
        var state = handle._state;
        // ToIntegerX gives null for a number with no exact integer value, so 2.7 goes through
        // ToNumberX and the cast cuts it to 2.
        return state.ToIntegerX(-1) ?? (long)(state.ToNumberX(-1) ?? throw handle.ResultError("an integer"));
    }

    internal static string? ReadString(CallbackHandle handle)
    {
        var state = handle._state;
        return state.Type(-1) switch
        {
            LuaType.Nil or LuaType.None => null,
            LuaType.String or LuaType.Number => state.ToString(-1, false),
            _ => throw handle.ResultError("a string"),
        };
    }

    internal static T ReadValue<T>(CallbackHandle handle)
    {
        var environment = handle._environment;
        // The result leaves the stack here, so the final error describes the managed value instead
        // of looking at slot -1 as ResultError does.
        object? value = environment.PopValue();
        if (value is T typed)
        {
            return typed;
        }

        if (environment.TryConvertResult(typeof(T), value, out object? converted))
        {
            return (T)converted!;
        }

        // Nil becomes null for reference and nullable types; for a plain int it falls through to
        // the exception.
        if (value is null && default(T) is null)
        {
            return default!;
        }

        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        if (target.IsEnum && value is long or double)
        {
            // Convert.ToInt64 rounds halves to even, so 2.5 gives 2 and 3.5 gives 4, unlike the
            // truncation in ReadInteger.
            return (T)Enum.ToObject(target, Convert.ToInt64(value, CultureInfo.InvariantCulture));
        }

        if (target.IsPrimitive || target == typeof(decimal))
        {
            if (value is IConvertible convertible)
            {
                return (T)convertible.ToType(target, CultureInfo.InvariantCulture);
            }
        }

        throw new LuaScriptException(
            $"Lua callback {handle.Description} returned {Describe(value)} where {typeof(T).Name} was expected.", null);
    }

    private LuaScriptException ResultError(string expected) =>
        new($"Lua callback {Description} returned a {_state.TypeName(_state.Type(-1))} value where {expected} was expected.",
            null);

    private static string Describe(object? value) => value is null ? "nil" : "a value of type " + value.GetType().Name;
}

internal readonly record struct CallbackKey(IntPtr Function, Type DelegateType);

/// <summary>
/// The key lets ReleaseCollected drop the dead cache entry too. If the function was converted again
/// meanwhile, the entry has a live target and stays, and only the old reference is released.
/// </summary>
internal readonly record struct PendingRelease(int FunctionRef, CallbackKey Key);
