namespace Zund.Framework;

/// <summary>
/// The text cells of one table load: a cell text met again gives the string made the first time, so rows that repeat
/// a value share it and a large table makes little garbage. Rows are read-only, so sharing is safe. One per load.
/// </summary>
public sealed class DataRowStringPool
{
    private const int RememberedColumns = 64;

    private readonly HashSet<string> _strings;
    private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> _lookup;
    // The text last given for each column: a column often holds the same text as in the row before.
    private readonly string?[] _lastInColumn = new string?[RememberedColumns];

    /// <param name="capacity">Distinct texts to expect; the table's line count serves, so a large table's pool does not grow step by step.</param>
    public DataRowStringPool(int capacity = 0)
    {
        _strings = new HashSet<string>(capacity, StringComparer.Ordinal);
        _lookup = _strings.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>The pooled string for a cell of <paramref name="column"/>; the column's text of the row before is tried first.</summary>
    public string Get(ReadOnlySpan<char> text, int column)
    {
        if ((uint)column >= RememberedColumns) return Get(text);
        var last = _lastInColumn[column];
        if (last != null && text.SequenceEqual(last)) return last;
        return _lastInColumn[column] = Get(text);
    }

    public string Get(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty) return string.Empty;
        if (_lookup.TryGetValue(text, out var known)) return known;
        var made = new string(text);
        _strings.Add(made);
        return made;
    }
}
