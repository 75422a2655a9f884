namespace Zund.Framework;

/// <summary>
/// The text cells of one table load: a cell text met again gives the string made the first time, so rows that repeat
/// a value share it and a large table makes little garbage. Rows are read-only, so sharing is safe. One per load.
/// </summary>
public sealed class DataRowStringPool
{
    private readonly HashSet<string> _strings = new(StringComparer.Ordinal);
    private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> _lookup;

    public DataRowStringPool() => _lookup = _strings.GetAlternateLookup<ReadOnlySpan<char>>();

    public string Get(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty) return string.Empty;
        if (_lookup.TryGetValue(text, out var known)) return known;
        var made = new string(text);
        _strings.Add(made);
        return made;
    }
}
