namespace Zund.Framework;

/// <summary>The end of one table read: which table, which asset, the caller's user data and, on failure, why.</summary>
public sealed class DataTableReadEventArgs : EventArgs
{
    public DataTableReadEventArgs(RowTable table, string assetName, object? userData, string? errorMessage)
    {
        Table = table;
        AssetName = assetName;
        UserData = userData;
        ErrorMessage = errorMessage;
    }

    public RowTable Table { get; }
    public string AssetName { get; }
    public object? UserData { get; }

    /// <summary>None when the read succeeded.</summary>
    public string? ErrorMessage { get; }
}
