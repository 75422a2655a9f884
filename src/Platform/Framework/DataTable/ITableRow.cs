namespace Zund.Framework;

/// <summary>One row of a data table: an Id and the two parses that fill it once.</summary>
public interface ITableRow
{
    int Id { get; }

    /// <summary>Fills the row from one tab-separated data line; an error fails the whole table.</summary>
    bool ParseDataRow(string dataRowString, object? userData);

    /// <summary>Fills the row from one binary record body; an error fails the whole table.</summary>
    bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData);
}
