using Zund.Engine;

namespace Zund.Framework;

/// <summary>
/// The data-table service as a framework component: the same operations, and each read's end passed on as a
/// load-success or load-failure event of the event pool. Assets come from the resource component unless another
/// source is set.
/// </summary>
public sealed class DataTableComponent : FrameworkComponent
{
    public DataTableComponent()
    {
        Service = new DataTableService(new ResourceDataTableAssetSource());
        Service.ReadSucceeded += (_, e) => FireEvent(DataTableLoadSucceededEventArgs.Create(e));
        Service.ReadFailed += (_, e) => FireEvent(DataTableLoadFailedEventArgs.Create(e));
    }

    public DataTableService Service { get; }

    public int Count => Service.Count;

    public void SetAssetSource(IDataTableAssetSource assetSource) => Service.SetAssetSource(assetSource);

    public RowTable<TRow> CreateDataTable<TRow>(string? name = null) where TRow : TableRow, new() => Service.CreateDataTable<TRow>(name);

    public RowTable CreateDataTable(Type rowType, string? name = null) => Service.CreateDataTable(rowType, name);

    public bool HasDataTable<TRow>(string? name = null) where TRow : TableRow => Service.HasDataTable<TRow>(name);

    public bool HasDataTable(Type rowType, string? name = null) => Service.HasDataTable(rowType, name);

    public RowTable<TRow>? GetDataTable<TRow>(string? name = null) where TRow : TableRow, new() => Service.GetDataTable<TRow>(name);

    public RowTable? GetDataTable(Type rowType, string? name = null) => Service.GetDataTable(rowType, name);

    public RowTable[] GetAllDataTables() => Service.GetAllDataTables();

    private void FireEvent(FrameworkEventArgs e)
    {
        var events = FrameworkRegistry.GetComponent<EventComponent>();
        if (events == null)
        {
            Log.Warning($"Data-table event {e.GetType().Name} dropped: no event component is registered.");
            ReferencePool.Release(e);
            return;
        }
        events.Fire(this, e);
    }
}
