using System.Diagnostics;
using System.Globalization;
using KeraLua;
using LuaState = KeraLua.Lua;

namespace Zund.Lua;

/// <summary>
/// Stops a call from the host into Lua that runs past a time limit, with a Lua error naming the call and the limit.
/// A count hook (inherited by every coroutine) looks at the clock every few thousand instructions. The error must not
/// be raised from managed code (Lua's longjmp must never cross managed frames), so once the deadline has passed the
/// hook swaps itself, on the running thread, for a Lua function hook set through the debug library; that Lua
/// function raises the error. It keeps raising on every instruction until the call has unwound, so a script's own
/// <c>pcall</c> cannot swallow it, except inside the host's message handler, which must still run. When the call is
/// over the count hook is back. Works on the raw state alone.
/// </summary>
internal sealed class LuaCallWatchdog
{
    /// <summary>Instructions between two looks at the clock: a few tens of microseconds of Lua.</summary>
    private const int InstructionsPerCheck = 10_000;

    public static readonly TimeSpan DefaultLimit = TimeSpan.FromSeconds(5);

    private const string RaiserSource =
        "local check, error = ...\n" +
        "return function() local message = check() if message then error(message, 2) end end";

    private readonly LuaState _state;
    private readonly int _messageHandlerRef;
    private readonly int _setHookRef;
    private readonly int _raiserRef;
    private readonly LuaHookFunction _countHook;
    private readonly KeraLua.LuaFunction _check;
    private TimeSpan _limit = DefaultLimit;
    private long _deadline;
    private string? _call;
    private bool _swapped;

    /// <summary>Takes <c>debug.sethook</c>: call before the sandbox removes the debug library.</summary>
    public LuaCallWatchdog(LuaState state, int messageHandlerRef)
    {
        _state = state;
        _messageHandlerRef = messageHandlerRef;
        _countHook = OnCount;
        _check = Check;
        state.GetGlobal("debug");
        state.GetField(-1, "sethook");
        _setHookRef = state.Ref(LuaRegistry.Index);
        state.Pop(1);
        if (state.LoadString(RaiserSource, "=watchdog") != LuaStatus.OK)
            throw new InvalidOperationException($"Lua bootstrap 'watchdog' failed to load: {state.ToString(-1, false)}");
        state.PushCFunction(_check);
        state.GetGlobal("error");
        if (state.PCall(2, 1, 0) != LuaStatus.OK)
            throw new InvalidOperationException($"Lua bootstrap 'watchdog' failed: {state.ToString(-1, false)}");
        _raiserRef = state.Ref(LuaRegistry.Index);
        state.SetHook(_countHook, LuaHookMask.Count, InstructionsPerCheck);
    }

    /// <summary>How long one call from the host may run.</summary>
    public TimeSpan Limit
    {
        get => _limit;
        set => _limit = value > TimeSpan.Zero ? value : throw new ArgumentOutOfRangeException(nameof(value), $"The time limit of a Lua call must be positive, not {value}.");
    }

    /// <summary>The outermost call from the host begins.</summary>
    public void Arm(string call)
    {
        _deadline = Stopwatch.GetTimestamp() + (long)(_limit.TotalSeconds * Stopwatch.Frequency);
        _call = call;
    }

    /// <summary>The outermost call returned: the main thread gets its count hook back if it was swapped.</summary>
    public void Disarm()
    {
        _call = null;
        if (!_swapped) return;
        _swapped = false;
        _state.SetHook(_countHook, LuaHookMask.Count, InstructionsPerCheck);
    }

    private bool Expired => _call != null && Stopwatch.GetTimestamp() > _deadline;

    private void OnCount(IntPtr statePointer, IntPtr debug)
    {
        if (!Expired) return;
        // debug.sethook(thread, raiser, "", 1): from the next instruction on, the Lua function runs.
        _swapped = true;
        var state = LuaState.FromIntPtr(statePointer);
        var top = state.GetTop();
        state.RawGetInteger(LuaRegistry.Index, _setHookRef);
        state.PushThread();
        state.RawGetInteger(LuaRegistry.Index, _raiserRef);
        state.PushString("");
        state.PushInteger(1);
        state.PCall(4, 0, 0);
        state.SetTop(top);
    }

    // Called by the raiser on every instruction once swapped in. Returns the error message, or nothing: inside the
    // host's message handler, and once the call is over (then the thread gets its count hook back).
    private int Check(IntPtr statePointer)
    {
        var state = LuaState.FromIntPtr(statePointer);
        if (!Expired)
        {
            state.SetHook(_countHook, LuaHookMask.Count, InstructionsPerCheck);
            return 0;
        }
        if (InterruptedIsMessageHandler(state)) return 0;
        state.PushString(string.Create(CultureInfo.InvariantCulture,
            $"{_call} ran longer than {_limit.TotalSeconds:0.###} s, the time limit of a call into Lua, and was stopped"));
        return 1;
    }

    // Level 0 is this function, 1 the raiser, 2 the function it interrupted.
    private bool InterruptedIsMessageHandler(LuaState state)
    {
        var debug = new LuaDebug();
        if (state.GetStack(2, ref debug) == 0 || !state.GetInfo("f", ref debug)) return false;
        state.RawGetInteger(LuaRegistry.Index, _messageHandlerRef);
        var same = state.RawEqual(-1, -2);
        state.Pop(2);
        return same;
    }
}
