using System.Diagnostics;
using Zund.Engine;

namespace Zund.Framework;

/// <summary>
/// Asset loads in priority order (higher first, then first come). The bytes are read off the main thread from the
/// request's source; assets whose loader may run on any thread (images, sounds: the decoding) are made there too, the
/// others on the main thread; all are handed back on the main thread, in the order the reads began, by
/// <see cref="Tick"/>.
/// </summary>
internal sealed class AssetLoadQueue
{
    private readonly PriorityQueue<Request, (int NegativePriority, long Sequence)> _waiting = new();
    private readonly Queue<Request> _reading = new();
    private long _nextSequence;

    public AssetLoaders Loaders { get; set; } = AssetLoaders.CreateDefault();

    /// <summary>Files read at the same time (read ahead of their delivery).</summary>
    public int MaxConcurrentReads { get; set; } = 16;

    /// <summary>
    /// Main-thread time one tick may spend making and delivering assets, and waiting for reads begun in earlier ticks:
    /// a part of a 30 fps frame, so a start-up that loads many small files takes few frames.
    /// </summary>
    public TimeSpan TickBudget { get; set; } = TimeSpan.FromMilliseconds(8);

    public int WaitingCount => _waiting.Count;
    public int ReadingCount => _reading.Count;

    public void Enqueue(IAssetSource source, string assetName, Type assetType, int priority, AssetLoadCallbacks callbacks, object? userData)
    {
        var request = new Request(source, assetName, assetType, callbacks, userData, Stopwatch.GetTimestamp());
        _waiting.Enqueue(request, (-priority, _nextSequence++));
    }

    /// <summary>
    /// Delivers the reads begun in earlier ticks (in the order they began) while the tick's budget lasts, waiting for
    /// one still reading when there is time, then begins waiting ones. A read is never delivered in the tick that
    /// began it, so callbacks come on a later frame than the request.
    /// </summary>
    public void Tick()
    {
        var start = Stopwatch.GetTimestamp();
        var begunBefore = _reading.Count;
        while (begunBefore > 0)
        {
            var read = _reading.Peek().Read!;
            if (!read.IsCompleted)
            {
                var left = TickBudget - Stopwatch.GetElapsedTime(start);
                if (left <= TimeSpan.Zero) break;
                // A failed read is delivered as such below; the wait only ends early.
                try { read.Wait(left); } catch (AggregateException) { }
                if (!read.IsCompleted) break;
            }
            Deliver(_reading.Dequeue());
            begunBefore--;
            if (Stopwatch.GetElapsedTime(start) >= TickBudget) break;
        }
        while (_reading.Count < Math.Max(1, MaxConcurrentReads) && _waiting.TryDequeue(out var request, out _))
        {
            var source = request.Source;
            var name = request.AssetName;
            var type = request.AssetType;
            var loaders = Loaders;
            request.Read = Task.Run(() =>
            {
                var read = source.Read(name);
                return loaders.LoadsOnAnyThread(name, type) ? new Outcome(Make(loaders, name, type, read)) : new Outcome(read);
            });
            _reading.Enqueue(request);
        }
    }

    /// <summary>Makes the asset from read bytes (main thread); the outcome's status says why when it cannot.</summary>
    public (Asset? Asset, AssetLoadStatus Status, string Message) Make(string name, Type assetType, AssetRead read) =>
        Make(Loaders, name, assetType, read);

    private static (Asset? Asset, AssetLoadStatus Status, string Message) Make(AssetLoaders loaders, string name, Type assetType, AssetRead read)
    {
        if (read.Bytes == null) return (null, read.Status, read.Message);
        if (!loaders.CanLoad(name, assetType))
            return (null, AssetLoadStatus.NoLoader, $"Asset '{name}': no asset loader makes {assetType.Name} from '{Path.GetExtension(name)}' files.");
        try
        {
            return (loaders.Load(name, read.Bytes, assetType), default, "");
        }
        catch (Exception ex)
        {
            return (null, AssetLoadStatus.CreateError, $"Asset '{name}' could not be made from its file: {ex.Message}");
        }
    }

    private void Deliver(Request request)
    {
        var read = request.Read!;
        var name = request.AssetName;
        var outcome = read.IsCompletedSuccessfully
            ? read.Result
            : new Outcome(AssetRead.Fail(AssetLoadStatus.ReadError, $"Asset '{name}' could not be read: {read.Exception?.GetBaseException().Message}"));
        var (asset, status, message) = outcome.Made ?? Make(name, request.AssetType, outcome.Read!);
        try
        {
            if (asset != null)
                request.Callbacks.Success(name, asset, (float)Stopwatch.GetElapsedTime(request.RequestTimestamp).TotalSeconds, request.UserData);
            else
                request.Callbacks.Failure(name, status, message, request.UserData);
        }
        catch (Exception ex)
        {
            Log.Error($"Asset '{name}': the load callback failed: {ex}");
        }
    }

    private sealed class Request(IAssetSource source, string assetName, Type assetType, AssetLoadCallbacks callbacks, object? userData, long requestTimestamp)
    {
        public IAssetSource Source { get; } = source;
        public string AssetName { get; } = assetName;
        public Type AssetType { get; } = assetType;
        public AssetLoadCallbacks Callbacks { get; } = callbacks;
        public object? UserData { get; } = userData;
        public long RequestTimestamp { get; } = requestTimestamp;
        public Task<Outcome>? Read { get; set; }
    }

    /// <summary>What the read task gives: the asset already made, or the bytes for the main thread to make it from.</summary>
    private sealed class Outcome
    {
        public Outcome(AssetRead read) => Read = read;
        public Outcome((Asset?, AssetLoadStatus, string) made) => Made = made;
        public AssetRead? Read { get; }
        public (Asset? Asset, AssetLoadStatus Status, string Message)? Made { get; }
    }
}

/// <summary>The bytes of an asset, or why there are none.</summary>
internal sealed record AssetRead(byte[]? Bytes, AssetLoadStatus Status, string Message)
{
    public static AssetRead Ok(byte[] bytes) => new(bytes, default, "");
    public static AssetRead Fail(AssetLoadStatus status, string message) => new(null, status, message);
}

/// <summary>Where the bytes of assets come from; <see cref="Read"/> runs off the main thread.</summary>
internal interface IAssetSource
{
    AssetRead Read(string assetName);
    bool Has(string assetName);
}

/// <summary>Editor resource mode: an asset is the file of its path under the project folder.</summary>
internal sealed class ProjectFolderSource(string projectFolder) : IAssetSource
{
    public string ProjectFolder { get; } = projectFolder;

    public bool Has(string assetName) => SafePath.Combine(ProjectFolder, assetName) is { } path && File.Exists(path);

    public AssetRead Read(string assetName)
    {
        var path = SafePath.Combine(ProjectFolder, assetName);
        if (path == null) return AssetRead.Fail(AssetLoadStatus.InvalidName, $"Asset name '{assetName}' is not a path inside the project folder.");
        try
        {
            if (!File.Exists(path)) return AssetRead.Fail(AssetLoadStatus.NotFound, $"Asset '{assetName}' does not exist ({path}).");
            return AssetRead.Ok(File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return AssetRead.Fail(AssetLoadStatus.ReadError, $"Asset '{assetName}' could not be read ({path}): {ex.Message}");
        }
    }
}
