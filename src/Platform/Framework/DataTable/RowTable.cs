using static System.FormattableString;
using Zund.Engine;

namespace Zund.Framework;

/// <summary>
/// One data table: the rows of one row class under one variant name, looked up by Id. Filled once by a read of a
/// text or binary asset; the rows read before a failing line stay, the lines after it are not read. A read again
/// (a retry after a failure) starts from an empty table.
/// </summary>
public abstract class RowTable
{
    private readonly DataTableService _service;

    private protected RowTable(DataTableService service, Type rowType, string name)
    {
        _service = service;
        RowType = rowType;
        Name = name;
    }

    public Type RowType { get; }

    /// <summary>The variant name; empty for a table without variant.</summary>
    public string Name { get; }

    /// <summary>The row class's full name, followed by "." and the variant name when there is one.</summary>
    public string FullName => Name.Length == 0 ? RowType.FullName! : RowType.FullName + "." + Name;

    public abstract int Count { get; }

    public abstract bool HasRow(int id);

    /// <summary>The row with that Id as its interface, or none.</summary>
    public abstract ITableRow? GetRowObject(int id);

    /// <summary>Every row, in the order read.</summary>
    public abstract ITableRow[] GetAllRowObjects();

    /// <summary>
    /// Loads the asset through the service's asset source and parses it once loaded: as binary records when the name
    /// ends with ".bytes", else as text. Raises the service's read-success or read-failure event either way.
    /// </summary>
    public void ReadData(string assetName, int priority, object? userData)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetName);
        _service.Read(this, assetName, priority, userData);
    }

    internal void Parse(string assetName, TextAsset asset, object? userData)
    {
        ClearRows();
        if (assetName.EndsWith(".bytes", StringComparison.Ordinal)) ParseBytes(assetName, asset.Bytes, userData);
        else ParseText(assetName, asset.Text, userData);
    }

    private protected abstract void ClearRows();

    /// <summary>Parses every data line of a table text; a line whose first character is "#" is skipped.</summary>
    public abstract void ParseText(string assetName, string text, object? userData);

    /// <summary>Parses every record of a binary table.</summary>
    public abstract void ParseBytes(string assetName, byte[] bytes, object? userData);

    public override string ToString() => FullName;
}

/// <summary>A data table of rows of <typeparamref name="TRow"/>.</summary>
public sealed class RowTable<TRow> : RowTable where TRow : TableRow, new()
{
    private readonly Dictionary<int, TRow> _rows = new();
    private readonly List<TRow> _order = new();

    internal RowTable(DataTableService service, string name) : base(service, typeof(TRow), name) { }

    public override int Count => _rows.Count;

    private protected override void ClearRows()
    {
        _rows.Clear();
        _order.Clear();
    }

    public override bool HasRow(int id) => _rows.ContainsKey(id);

    public TRow? GetRow(int id) => _rows.GetValueOrDefault(id);

    public TRow[] GetAllRows() => _order.ToArray();

    public override ITableRow? GetRowObject(int id) => GetRow(id);

    public override ITableRow[] GetAllRowObjects() => _order.ToArray();

    public override void ParseText(string assetName, string text, object? userData)
    {
        var lineCount = TextLineReader.CountLinesAtMost(text);
        using var collector = LargeLoadCollectorMode.Enter(lineCount);
        EnsureCapacity(lineCount);
        // Key and name columns leave the pool after their first texts, so it holds the repeated texts only.
        var strings = new DataRowStringPool(Math.Min(lineCount, 4096));
        var lines = new TextLineReader(text);
        while (lines.TryReadLine(out var line))
        {
            if (line[0] == '#') continue;
            var row = new TRow();
            bool parsed;
            try
            {
                parsed = row.ParseDataRow(line, strings, userData);
            }
            catch (Exception e)
            {
                throw new FrameworkException(Invariant($"Data table '{FullName}' asset '{assetName}' line {lines.LineNumber}: {e.Message}"), e);
            }
            if (!parsed) throw new FrameworkException(Invariant($"Data table '{FullName}' asset '{assetName}' line {lines.LineNumber}: the row did not parse."));
            Add(row, assetName, "line", lines.LineNumber);
        }
    }

    public override void ParseBytes(string assetName, byte[] bytes, object? userData)
    {
        using var collector = LargeLoadCollectorMode.Enter(bytes.Length / 64);
        var records = new BinaryRecordReader(bytes);
        while (true)
        {
            int start, length;
            try
            {
                if (!records.TryReadRecord(out start, out length)) return;
            }
            catch (FrameworkException e)
            {
                throw new FrameworkException(Invariant($"Data table '{FullName}' asset '{assetName}': {e.Message}"), e);
            }
            var row = new TRow();
            bool parsed;
            try
            {
                parsed = row.ParseDataRow(bytes, start, length, userData);
            }
            catch (Exception e)
            {
                throw new FrameworkException(Invariant($"Data table '{FullName}' asset '{assetName}' record {records.RecordIndex}: {e.Message}"), e);
            }
            if (!parsed) throw new FrameworkException(Invariant($"Data table '{FullName}' asset '{assetName}' record {records.RecordIndex}: the row did not parse."));
            Add(row, assetName, "record", records.RecordIndex);
        }
    }

    /// <summary>Adds a parsed row; <paramref name="unit"/> and <paramref name="number"/> say where it came from, for the duplicate-Id error.</summary>
    private void Add(TRow row, string assetName, string unit, int number)
    {
        if (!_rows.TryAdd(row.Id, row))
            throw new FrameworkException(Invariant($"Data table '{FullName}' asset '{assetName}' {unit} {number}: duplicate Id {row.Id}."));
        _order.Add(row);
    }

    private void EnsureCapacity(int rows)
    {
        _rows.EnsureCapacity(rows);
        _order.EnsureCapacity(rows);
    }
}
