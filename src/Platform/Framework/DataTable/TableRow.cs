namespace Zund.Framework;

/// <summary>Base of every row class; the data-table service makes rows with the parameterless constructor.</summary>
public abstract class TableRow : ITableRow
{
    public abstract int Id { get; }

    public abstract bool ParseDataRow(string dataRowString, object? userData);

    /// <summary>
    /// Fills the row from one data line held in a span, taking its text cells through the load's pool (none: each cell
    /// its own string). The data-table service reads text tables through this; a row class without a span parse of its
    /// own parses the line's text.
    /// </summary>
    public virtual bool ParseDataRow(ReadOnlySpan<char> dataRowSpan, DataRowStringPool? strings, object? userData) =>
        ParseDataRow(dataRowSpan.ToString(), userData);

    public abstract bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData);
}
