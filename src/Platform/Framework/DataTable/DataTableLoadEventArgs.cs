/*
 * Turns the DataTableReadEventArgs of a finished read into a pooled event, which
 * DataTableComponent fires through the event component. Create copies the values out and Clear
 * resets them. With no event component registered, DataTableComponent releases the event to
 * ReferencePool instead of firing it.
 */
namespace Zund.Framework;

/// <summary>Event-pool event: a data table's asset loaded and every row parsed.</summary>
public sealed class DataTableLoadSucceededEventArgs : PooledEventArgs<DataTableLoadSucceededEventArgs>
{
    public Type? DataRowType { get; private set; }
    /// <summary>
    /// The variant name alone, empty for a table created without one; it identifies a table only
    /// together with DataRowType.
    /// </summary>
    public string DataTableName { get; private set; } = string.Empty;
    public string DataTableAssetName { get; private set; } = string.Empty;
    public object? UserData { get; private set; }

    public static DataTableLoadSucceededEventArgs Create(DataTableReadEventArgs e)
    {
        var args = Acquire();
        // The table itself is not kept, only its key; GetDataTable(DataRowType, DataTableName)
        // finds it again.
        args.DataRowType = e.Table.RowType;
        args.DataTableName = e.Table.Name;
        args.DataTableAssetName = e.AssetName;
        args.UserData = e.UserData;
        return args;
    }

    public override void Clear()
    {
        DataRowType = null;
        DataTableName = string.Empty;
        DataTableAssetName = string.Empty;
        UserData = null;
    }
}

/// <summary>Event-pool event: a data table's asset did not load, or one of its lines or records failed.</summary>
public sealed class DataTableLoadFailedEventArgs : PooledEventArgs<DataTableLoadFailedEventArgs>
{
    public Type? DataRowType { get; private set; }
    public string DataTableName { get; private set; } = string.Empty;
    public string DataTableAssetName { get; private set; } = string.Empty;
    public string ErrorMessage { get; private set; } = string.Empty;
    public object? UserData { get; private set; }

    public static DataTableLoadFailedEventArgs Create(DataTableReadEventArgs e)
    {
        var args = Acquire();
        args.DataRowType = e.Table.RowType;
        args.DataTableName = e.Table.Name;
        args.DataTableAssetName = e.AssetName;
        // The source message is nullable because a successful read has none; the fallback keeps
        // this property non-null.
        args.ErrorMessage = e.ErrorMessage ?? string.Empty;
        args.UserData = e.UserData;
        return args;
    }

    public override void Clear()
    {
        DataRowType = null;
        DataTableName = string.Empty;
        DataTableAssetName = string.Empty;
        ErrorMessage = string.Empty;
        UserData = null;
    }
}
