/*
 * Loads assets from loose files in two stages, each with its own queue. Enqueue places a request
 * in _waiting; Tick moves it to _reading when a slot is free and starts its file read, and a later
 * Tick passes it to Deliver, which makes the asset and calls one of the callbacks. Nothing
 * advances unless Tick is called repeatedly. The queues have no locks, so Enqueue and Tick belong
 * on the same thread; only the file access in BeginRead runs elsewhere.
 */
using System.Diagnostics;
using Zund.Engine;

namespace Zund.Framework;

/// <summary>
/// Editor resource mode: assets are files of the project folder, named by their path relative to it.
/// Requests wait in priority order (higher first, then first come); files are read off the main thread, and the
/// assets are made from the bytes and handed back on the main thread, in the order the reads began, by <see cref="Tick"/>.
/// </summary>
internal sealed class EditorAssetLoader
{
    /// <summary>
    /// The smallest key leaves first, hence the negated priority; the sequence settles ties, which
    /// PriorityQueue alone leaves unordered. Priorities 5, 0, 5 get the keys (-5,0), (0,1), (-5,2)
    /// and leave as first, third, second.
    /// </summary>
    private readonly PriorityQueue<Request, (int NegativePriority, long Sequence)> _waiting = new();
    /// <summary>
    /// A slow read at the head holds back finished ones behind it, and those still count against
    /// MaxConcurrentReads.
    /// </summary>
    private readonly Queue<Request> _reading = new();
    private long _nextSequence;

    public string? ProjectFolder { get; set; }

    public AssetLoaders Loaders { get; set; } = AssetLoaders.CreateDefault();

    /// <summary>Files read at the same time.</summary>
    public int MaxConcurrentReads { get; set; } = 4;

    public int WaitingCount => _waiting.Count;
    public int ReadingCount => _reading.Count;

    public void Enqueue(string assetName, Type assetType, int priority, AssetLoadCallbacks callbacks, object? userData)
    {
        // A missing folder throws to the caller at once, whereas a bad asset name is reported
        // later through the failure callback.
        RequireProjectFolder();
        // The clock starts here, so the duration given to the success callback includes the time
        // spent waiting.
        var request = new Request(assetName, assetType, callbacks, userData, Stopwatch.GetTimestamp());
        _waiting.Enqueue(request, (-priority, _nextSequence++));
    }

    public bool HasAsset(string assetName)
    {
        var path = ResolvePath(RequireProjectFolder(), assetName);
        return path != null && File.Exists(path);
    }

    /// <summary>Delivers the reads that are done (in the order they began), then begins waiting ones.</summary>
    public void Tick()
    {
        while (_reading.Count > 0 && _reading.Peek().Read!.IsCompleted) Deliver(_reading.Dequeue());
        // Taken when reads begin, not at Enqueue, so waiting requests follow a changed project
        // folder.
        var folder = ProjectFolder;
        // At least one read may run even if the limit is set to zero or below, so the queue cannot
        // stall.
        while (_reading.Count < Math.Max(1, MaxConcurrentReads) && _waiting.TryDequeue(out var request, out _))
        {
            request.Read = BeginRead(folder, request.AssetName);
            _reading.Enqueue(request);
        }
    }

    /// <summary>The file of an asset, or null when the name is empty, rooted or leads out of the project folder.</summary>
    internal static string? ResolvePath(string projectFolder, string assetName)
    {
        // Path.Combine would drop the root for a rooted name, and GetFullPath throws on a null
        // character, so both are refused first.
        if (string.IsNullOrWhiteSpace(assetName) || Path.IsPathRooted(assetName) || assetName.Contains('\\') || assetName.Contains('\0'))
            return null;
        var root = Path.GetFullPath(projectFolder);
        // Resolves any ".." parts, so the prefix test below sees the real target.
        var full = Path.GetFullPath(Path.Combine(root, assetName));
        // Without the trailing separator, root "/game" would also accept "../game2/a.txt", which
        // resolves to "/game2/a.txt".
        var rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSeparator, StringComparison.Ordinal) ? full : null;
    }

    private static Task<ReadResult> BeginRead(string? folder, string assetName)
    {
        var path = folder == null ? null : ResolvePath(folder, assetName);
        // The failure is an already completed task, so it passes through _reading like a real read
        // and its callback comes on a later Tick.
        if (path == null)
            return Task.FromResult(ReadResult.Fail(AssetLoadStatus.InvalidName,
                $"Asset name '{assetName}' is not a path inside the project folder."));
        return Task.Run(() =>
        {
            try
            {
                if (!File.Exists(path)) return ReadResult.Fail(AssetLoadStatus.NotFound, $"Asset '{assetName}' does not exist ({path}).");
                return ReadResult.Ok(File.ReadAllBytes(path));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return ReadResult.Fail(AssetLoadStatus.ReadError, $"Asset '{assetName}' could not be read ({path}): {ex.Message}");
            }
        });
    }

    private void Deliver(Request request)
    {
        var read = request.Read!;
        // Result would rethrow for a faulted task, so success is tested first; exceptions that
        // BeginRead does not catch become ReadError here.
        var result = read.IsCompletedSuccessfully
            ? read.Result
            : ReadResult.Fail(AssetLoadStatus.ReadError, $"Asset '{request.AssetName}' could not be read: {read.Exception?.GetBaseException().Message}");
        var name = request.AssetName;
        var status = result.Status;
        var message = result.Message;
        object? asset = null;
        if (result.Bytes != null)
        {
            // One local reference makes CanLoad and Load use the same loaders.
            var loaders = Loaders;
            if (!loaders.CanLoad(name, request.AssetType))
            {
                status = AssetLoadStatus.NoLoader;
                message = $"Asset '{name}': no asset loader makes {request.AssetType.Name} from '{Path.GetExtension(name)}' files.";
            }
            else
            {
                try
                {
                    asset = loaders.Load(name, result.Bytes, request.AssetType);
                }
                catch (Exception ex)
                {
                    status = AssetLoadStatus.CreateError;
                    message = $"Asset '{name}' could not be made from its file: {ex.Message}";
                }
            }
        }

        // Kept apart from the making step, so an exception in the success callback is not taken
        // for CreateError and does not trigger the failure callback too. Logging it lets Tick go
        // on with the remaining requests.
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

    private string RequireProjectFolder() =>
        ProjectFolder ?? throw new FrameworkException("Editor resource mode needs the project folder: set ResourceComponent.EditorProjectFolder.");

    private sealed class Request(string assetName, Type assetType, AssetLoadCallbacks callbacks, object? userData, long requestTimestamp)
    {
        public string AssetName { get; } = assetName;
        public Type AssetType { get; } = assetType;
        public AssetLoadCallbacks Callbacks { get; } = callbacks;
        public object? UserData { get; } = userData;
        public long RequestTimestamp { get; } = requestTimestamp;
        /// <summary>
        /// Null while the request waits; Tick sets it before the request enters _reading, which its
        /// completion check relies on.
        /// </summary>
        public Task<ReadResult>? Read { get; set; }
    }

    private sealed record ReadResult(byte[]? Bytes, AssetLoadStatus Status, string Message)
    {
        /// <summary>
        /// The default status is InvalidName, the first enum value, so success is recognised by
        /// Bytes being non-null and not by Status.
        /// </summary>
        public static ReadResult Ok(byte[] bytes) => new(bytes, default, "");
        public static ReadResult Fail(AssetLoadStatus status, string message) => new(null, status, message);
    }
}
