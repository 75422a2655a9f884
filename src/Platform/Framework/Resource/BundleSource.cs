/*
 * Serves asset bytes out of bundle files. Read asks the resource list which resource holds the
 * asset, finds that resource's file in _files, opens the bundle through Open on first use and
 * takes the entry from it. Expected failures come back as an AssetRead with a status and message
 * rather than as exceptions. Reads may overlap on several threads, so one lock guards the table of
 * open bundles and a second one guards each bundle.
 */
using System.Globalization;
using Zund.Engine;

namespace Zund.Framework;

/// <summary>
/// Package and updatable modes: an asset is an entry of the bundle (a zip file) of the resource that the resource
/// list gives it. A bundle is opened on first use (unmasked first for the quick-unmask types) and kept open.
/// </summary>
internal sealed class BundleSource : IAssetSource
{
    private readonly ResourceList _list;
    private readonly string? _variant;
    /// <summary>
    /// A resource that is listed but has no file here counts as not available: Has returns false
    /// and Read gives NotFound.
    /// </summary>
    private readonly IReadOnlyDictionary<ResourceInfo, string> _files;
    /// <summary>
    /// Locked on itself for lookup and insertion. A failed open adds nothing, so the next read of
    /// that resource tries again.
    /// </summary>
    private readonly Dictionary<ResourceInfo, AssetBundle> _open = new();
    private readonly long _maxAssetLength;

    /// <param name="files">The file of every resource that is ready to be read.</param>
    /// <param name="maxAssetLength">The largest entry read from a bundle.</param>
    public BundleSource(ResourceList list, string? variant, IReadOnlyDictionary<ResourceInfo, string> files, long maxAssetLength)
    {
        _list = list;
        _variant = variant;
        _files = files;
        _maxAssetLength = maxAssetLength;
    }

    public ResourceList List => _list;

    /// <summary>
    /// Opens nothing, so a true result does not promise that Read succeeds: the bundle may still be
    /// damaged or lack the entry.
    /// </summary>
    public bool Has(string assetName) => _list.FindResourceOfAsset(assetName, _variant) is { } r && _files.ContainsKey(r);

    public AssetRead Read(string assetName)
    {
        var resource = _list.FindResourceOfAsset(assetName, _variant);
        if (resource == null) return AssetRead.Fail(AssetLoadStatus.NotFound, $"Asset '{assetName}' is not in the resource list.");
        if (!_files.TryGetValue(resource, out var file))
            return AssetRead.Fail(AssetLoadStatus.NotFound, $"Asset '{assetName}': its resource '{resource.FullName}' is not available (not updated).");
        AssetBundle bundle;
        try
        {
            // Opening inside the lock keeps two reads from loading the same bundle twice; reads of
            // other bundles wait meanwhile.
            lock (_open)
            {
                if (!_open.TryGetValue(resource, out bundle!))
                {
                    bundle = Open(resource, file);
                    _open.Add(resource, bundle);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or OutOfMemoryException)
        {
            return AssetRead.Fail(AssetLoadStatus.ReadError, $"Asset '{assetName}': resource '{resource.FullName}' could not be opened ({file}): {e.Message}");
        }
        try
        {
            // Reads of one bundle take turns, while reads of different open bundles can overlap.
            lock (bundle) return AssetRead.Ok(bundle.LoadBytes(assetName));
        }
        catch (KeyNotFoundException)
        {
            return AssetRead.Fail(AssetLoadStatus.NotFound, $"Asset '{assetName}' is not in resource '{resource.FullName}' ({file}).");
        }
        catch (Exception e) when (e is InvalidDataException or OutOfMemoryException)
        {
            return AssetRead.Fail(AssetLoadStatus.ReadError, $"Asset '{assetName}' could not be read from resource '{resource.FullName}' ({file}): {e.Message}");
        }
    }

    private AssetBundle Open(ResourceInfo resource, string file)
    {
        var bytes = File.ReadAllBytes(file);
        // A file cut to 900 bytes where the list says 1000 stops here, before unmasking or
        // parsing, and Read reports it as ReadError.
        if (bytes.LongLength != resource.Length)
            throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"the file has {bytes.LongLength} bytes, the resource list says {resource.Length}."));
        switch (resource.LoadType)
        {
            case ResourceLoadType.FromFile or ResourceLoadType.FromMemory:
                break;
            case ResourceLoadType.FromMemoryQuickUnmask:
                // Changes the freshly read array in place, so the file on disk stays masked; this
                // has to happen before the bytes are parsed as a bundle.
                ResourceMask.Apply(bytes, resource.HashCode);
                break;
            default:
                throw new InvalidDataException($"load type {resource.LoadType} is not an asset bundle this client reads (binary resources are read with LoadBytes).");
        }
        return AssetBundle.LoadFromMemory(bytes, resource.FullName, maxEntryLength: _maxAssetLength);
    }
}
