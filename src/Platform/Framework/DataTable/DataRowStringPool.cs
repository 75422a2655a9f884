namespace Zund.Framework;

/// <summary>
/// The text cells of one table load: a cell text met again gives the string made the first time, so rows that repeat
/// a value share it and a large table makes little garbage. Rows are read-only, so sharing is safe. One per load.
/// A column whose first 1,024 texts were nearly all new (a key or a name column) is not pooled any more: its texts
/// are made as they come, so the pool stays small.
/// </summary>
public sealed class DataRowStringPool
{
    private const int RememberedColumns = 64;
    private const int SampledTexts = 1024;
    private const int FewestRepeats = 32;

    private readonly HashSet<string> _strings;
    private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> _lookup;
    // The text last given for each column: a column often holds the same text as in the row before.
    private readonly string?[] _lastInColumn = new string?[RememberedColumns];
    private readonly int[] _looked = new int[RememberedColumns];
    private readonly int[] _repeats = new int[RememberedColumns];
    private readonly bool[] _unpooled = new bool[RememberedColumns];

    /// <param name="capacity">Distinct texts to expect, so a large table's pool does not grow step by step.</param>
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
        if (_unpooled[column]) return _lastInColumn[column] = text.IsEmpty ? string.Empty : new string(text);
        var known = _strings.Count;
        var pooled = Get(text);
        if (_looked[column] < SampledTexts)
        {
            if (_strings.Count == known) _repeats[column]++;
            if (++_looked[column] == SampledTexts && _repeats[column] < FewestRepeats) _unpooled[column] = true;
        }
        return _lastInColumn[column] = pooled;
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
