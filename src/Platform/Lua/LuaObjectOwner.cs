using System.Reflection;
using NLua;

namespace Zund.Lua;

/// <summary>
/// Which NLua interpreter a table or function belongs to. A reference of one state pushed into another names an
/// unrelated registry slot, so every entry point checks it.
/// </summary>
internal static class LuaObjectOwner
{
    private static readonly FieldInfo InterpreterField =
        typeof(LuaBase).GetField("_lua", BindingFlags.Instance | BindingFlags.NonPublic)
        ?? throw new MissingFieldException(nameof(LuaBase), "_lua");

    internal static NLua.Lua? Of(LuaBase value) => InterpreterField.GetValue(value) as NLua.Lua;

    internal static void Check(LuaBase value, NLua.Lua expected, string parameterName)
    {
        if (!ReferenceEquals(Of(value), expected))
        {
            throw new ArgumentException(
                $"This Lua {(value is LuaTable ? "table" : "value")} belongs to another (or a disposed) Lua environment.",
                parameterName);
        }
    }
}
