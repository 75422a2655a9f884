using System.Collections;

namespace Zund.Lua;

/// <summary>
/// A Lua table standing in for an enumerator, so a script can hand the engine a routine spread over frames:
/// each step calls the table's <c>MoveNext(self)</c> (its result follows Lua truth: false or nil ends the routine)
/// and then yields the table's <c>Current</c> (nil waits one frame; a wait object of the engine waits for it).
/// </summary>
public sealed class LuaRoutine : IEnumerator
{
    private readonly LuaTable _table;
    private readonly Func<LuaTable, bool> _moveNext;

    public LuaRoutine(LuaTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        if (table.Environment.IsDisposed)
            throw new ArgumentException("The routine's table belongs to a disposed Lua environment.", nameof(table));
        _table = table;
        _moveNext = table.Environment.GetFunction<Func<LuaTable, bool>>(table, "MoveNext")
            ?? throw new ArgumentException("A Lua routine table needs a MoveNext function.", nameof(table));
    }

    public object? Current => _table["Current"];

    public bool MoveNext() => _moveNext(_table);

    public void Reset() => throw new NotSupportedException("A Lua routine cannot be restarted.");
}
