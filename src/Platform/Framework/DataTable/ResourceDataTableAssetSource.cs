/*
 * Adapts the resource component's load callbacks to the two that the data-table service expects,
 * turning an asset of the wrong type into a failure.
 */
using Zund.Engine;

namespace Zund.Framework;

/// <summary>Data-table assets through the registered resource component: text and ".bytes" files load as text assets.</summary>
public sealed class ResourceDataTableAssetSource : IDataTableAssetSource
{
    public void LoadAsset(string assetName, int priority, object? userData, DataTableAssetLoaded loaded, DataTableAssetFailed failed)
    {
        // Looked up on each load, so this source can be constructed before the resource component
        // is registered.
        var resource = FrameworkRegistry.GetComponent<ResourceComponent>()
                       ?? throw new FrameworkException($"Cannot read data table '{assetName}': there is no resource component.");
        // New callbacks are made per load because they capture this call's loaded and failed.
        resource.LoadAsset(assetName, priority, new AssetLoadCallbacks(
            (name, asset, _, data) =>
            {
                if (asset is TextAsset text) loaded(name, text, data);
                else failed(name, $"the asset is a {asset.GetType().Name}, not a text asset.", data);
            },
            (name, status, error, data) => failed(name, $"{status}: {error}", data)), userData);
    }
}
