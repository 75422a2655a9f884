/*
 * Stands in for the asset loader of data tables, giving tests control over when loads finish.
 * LoadAsset settles the outcome at once but only queues the callback, and CompleteAll later runs
 * the queue in request order.
 */
using System.Text;
using Zund.Engine;
using Zund.Framework;

namespace Zund.Testing;

/// <summary>
/// Serves data-table assets from memory, or from a project folder when given; loads complete only when the test calls
/// <see cref="CompleteAll"/>, as a frame would.
/// </summary>
internal sealed class QueuedAssetSource : IDataTableAssetSource
{
    private readonly string? _projectFolder;
    private readonly Dictionary<string, byte[]> _assets = new(StringComparer.Ordinal);
    private readonly Queue<Action> _pending = new();

    public QueuedAssetSource(string? projectFolder = null) => _projectFolder = projectFolder;

    /// <summary>
    /// Records each request, including those that will fail.
    /// </summary>
    public List<(string AssetName, int Priority)> Requests { get; } = new();

    public QueuedAssetSource Add(string assetName, string text) => Add(assetName, Encoding.UTF8.GetBytes(text));

    public QueuedAssetSource Add(string assetName, byte[] bytes)
    {
        _assets[assetName] = bytes;
        return this;
    }

    /// <summary>
    /// Bytes from memory win over a file in the project folder. They are looked up now, so an Add
    /// made after the request does not rescue it.
    /// </summary>
    public void LoadAsset(string assetName, int priority, object? userData, DataTableAssetLoaded loaded, DataTableAssetFailed failed)
    {
        Requests.Add((assetName, priority));
        var bytes = _assets.GetValueOrDefault(assetName);
        if (bytes == null && _projectFolder != null && File.Exists(Path.Combine(_projectFolder, assetName)))
            bytes = File.ReadAllBytes(Path.Combine(_projectFolder, assetName));
        _pending.Enqueue(bytes != null
            ? () => loaded(assetName, new TextAsset(Path.GetFileNameWithoutExtension(assetName), bytes), userData)
            : () => failed(assetName, "Asset not found.", userData));
    }

    /// <summary>
    /// Loops until the queue is empty, so loads requested from within a callback complete in the
    /// same call.
    /// </summary>
    public void CompleteAll()
    {
        while (_pending.Count > 0) _pending.Dequeue()();
    }
}
