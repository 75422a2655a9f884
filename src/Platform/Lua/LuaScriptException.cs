namespace Zund.Lua;

/// <summary>
/// A Lua error raised while running a chunk, reading a table or calling a callback: the Lua message, the Lua
/// traceback taken where the error was raised, and the host exception when a host method raised it.
/// </summary>
public sealed class LuaScriptException : Exception
{
    public LuaScriptException(string luaMessage, string? luaTraceback, Exception? hostException = null)
        : base(luaMessage, hostException)
    {
        LuaMessage = luaMessage;
        LuaTraceback = luaTraceback;
    }

    /// <summary>The error message as Lua reported it, e.g. "[string \"chunk\"]:3: attempt to call a nil value".</summary>
    public string LuaMessage { get; }

    /// <summary>The Lua stack traceback ("stack traceback:\n\t..."), or null when the error came before running (syntax).</summary>
    public string? LuaTraceback { get; }

    public override string StackTrace =>
        LuaTraceback is null ? base.StackTrace ?? string.Empty : LuaTraceback + Environment.NewLine + base.StackTrace;
}
