using Zund.Engine;

namespace Zund.Framework;

/// <summary>Called on the main thread once a data-table asset has loaded.</summary>
public delegate void DataTableAssetLoaded(string assetName, TextAsset asset, object? userData);

/// <summary>Called on the main thread when a data-table asset could not be loaded.</summary>
public delegate void DataTableAssetFailed(string assetName, string errorMessage, object? userData);

/// <summary>Where the data-table service gets its files: the resource component in the game, a fake in tests.</summary>
public interface IDataTableAssetSource
{
    /// <summary>Starts an asynchronous load; later calls exactly one of the two callbacks, on the main thread.</summary>
    void LoadAsset(string assetName, int priority, object? userData, DataTableAssetLoaded loaded, DataTableAssetFailed failed);
}
