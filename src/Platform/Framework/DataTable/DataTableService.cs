using System.Reflection;
using Zund.Engine;

namespace Zund.Framework;

/// <summary>
/// The registry of data tables: one table per (row class, variant name), created empty, filled by one read of an
/// asset from the asset source, then looked up by row class and variant.
/// </summary>
public sealed class DataTableService
{
    private readonly Dictionary<(Type RowType, string Name), RowTable> _tables = new();
    private IDataTableAssetSource? _assetSource;

    public DataTableService(IDataTableAssetSource? assetSource = null) => _assetSource = assetSource;

    /// <summary>Raised on the main thread after a table's asset loaded and every row parsed.</summary>
    public event EventHandler<DataTableReadEventArgs>? ReadSucceeded;

    /// <summary>Raised on the main thread when a table's asset could not be loaded or a line or record failed.</summary>
    public event EventHandler<DataTableReadEventArgs>? ReadFailed;

    public int Count => _tables.Count;

    /// <summary>Where reads get their assets; the start-up sets the resource component's adapter here.</summary>
    public void SetAssetSource(IDataTableAssetSource assetSource) => _assetSource = assetSource ?? throw new ArgumentNullException(nameof(assetSource));

    public RowTable<TRow> CreateDataTable<TRow>(string? name = null) where TRow : TableRow, new() =>
        (RowTable<TRow>)Register(new RowTable<TRow>(this, name ?? string.Empty));

    /// <summary>Creates a table of a row class known only at run time (the loader finds it by name).</summary>
    public RowTable CreateDataTable(Type rowType, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(rowType);
        if (!typeof(TableRow).IsAssignableFrom(rowType) || rowType.IsAbstract || rowType.GetConstructor(Type.EmptyTypes) == null)
            throw new FrameworkException($"Data row type '{rowType.FullName}' is not a row class with a public parameterless constructor.");
        var tableType = typeof(RowTable<>).MakeGenericType(rowType);
        var table = (RowTable)Activator.CreateInstance(tableType, BindingFlags.Instance | BindingFlags.NonPublic, null,
            new object[] { this, name ?? string.Empty }, null)!;
        return Register(table);
    }

    public bool HasDataTable<TRow>(string? name = null) where TRow : TableRow => HasDataTable(typeof(TRow), name);

    public bool HasDataTable(Type rowType, string? name = null) => _tables.ContainsKey((rowType, name ?? string.Empty));

    public RowTable<TRow>? GetDataTable<TRow>(string? name = null) where TRow : TableRow, new() =>
        (RowTable<TRow>?)GetDataTable(typeof(TRow), name);

    public RowTable? GetDataTable(Type rowType, string? name = null) => _tables.GetValueOrDefault((rowType, name ?? string.Empty));

    public RowTable[] GetAllDataTables() => _tables.Values.ToArray();

    private RowTable Register(RowTable table)
    {
        if (!_tables.TryAdd((table.RowType, table.Name), table))
            throw new FrameworkException($"Data table '{table.FullName}' already exists.");
        return table;
    }

    internal void Read(RowTable table, string assetName, int priority, object? userData)
    {
        var source = _assetSource ?? throw new FrameworkException($"Data table '{table.FullName}' cannot read '{assetName}': the data-table service has no asset source.");
        source.LoadAsset(assetName, priority, userData,
            (name, asset, data) => OnAssetLoaded(table, name, asset, data),
            (name, error, data) => Fail(table, name, data, $"Data table '{table.FullName}' asset '{name}' could not be loaded: {error}"));
    }

    private void OnAssetLoaded(RowTable table, string assetName, TextAsset asset, object? userData)
    {
        try
        {
            table.Parse(assetName, asset, userData);
        }
        catch (Exception e)
        {
            Fail(table, assetName, userData, e.Message);
            return;
        }
        ReadSucceeded?.Invoke(this, new DataTableReadEventArgs(table, assetName, userData, null));
    }

    private void Fail(RowTable table, string assetName, object? userData, string message)
    {
        Log.Error(message);
        ReadFailed?.Invoke(this, new DataTableReadEventArgs(table, assetName, userData, message));
    }
}
