namespace Zund.Framework;

/// <summary>Base of every row class; the data-table service makes rows with the parameterless constructor.</summary>
public abstract class TableRow : ITableRow
{
    public abstract int Id { get; }

    public abstract bool ParseDataRow(string dataRowString, object? userData);

    public abstract bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData);
}
