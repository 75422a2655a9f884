namespace Zund.Lua;

/// <summary>
/// The host strings of Lua strings read often (member names a script passes, keys, states): a small cache keyed
/// by the Lua string's address, checked against its bytes (a collected string's address can be reused), so a
/// repeated string argument costs no allocation.
/// </summary>
internal sealed unsafe class LuaStringCache
{
    private const int Slots = 256;
    private const int MaxLength = 64;

    private readonly IntPtr[] _addresses = new IntPtr[Slots];
    private readonly byte[]?[] _bytes = new byte[Slots][];
    private readonly string?[] _strings = new string[Slots];

    /// <summary>The string at <paramref name="index"/> (numbers converted), or null for other values.</summary>
    internal string? Read(IntPtr state, int index)
    {
        int type = LuaNative.Type(state, index);
        if (type != LuaNative.TypeString)
        {
            return type == LuaNative.TypeNumber ? LuaNative.ToStringValue(state, index) : null;
        }

        nuint length;
        byte* text = LuaNative.ToLString(state, index, &length);
        if (length > MaxLength)
        {
            return System.Text.Encoding.UTF8.GetString(text, (int)length);
        }

        var address = (IntPtr)text;
        int slot = (int)(((ulong)address >> 4) % Slots);
        var span = new ReadOnlySpan<byte>(text, (int)length);
        if (_addresses[slot] == address && _bytes[slot] is { } known && span.SequenceEqual(known))
        {
            return _strings[slot];
        }

        string value = System.Text.Encoding.UTF8.GetString(span);
        _addresses[slot] = address;
        _bytes[slot] = span.ToArray();
        _strings[slot] = value;
        return value;
    }
}
