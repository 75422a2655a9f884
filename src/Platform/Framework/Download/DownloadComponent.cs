using System.Diagnostics;
using Zund.Engine;

namespace Zund.Framework;

/// <summary>
/// Downloads files over HTTP or HTTPS, a few at a time, in the order they were added. Each download writes
/// "path.download" and moves it to its path when complete; one that fails keeps its partial file, and adding it
/// again resumes from there. Start, update, success and failure are raised as events on the main thread.
/// </summary>
public sealed class DownloadComponent : FrameworkComponent
{
    public const float DefaultTransferTimeoutSeconds = HttpClientPolicy.DownloadTimeoutSeconds;

    private readonly TransferQueue<DownloadTask> _queue = new(t => t.IsDone) { MaxRunning = 3 };
    private readonly DownloadSpeedMeter _speed = new();
    private readonly EventObserver _eventObserver = new();
    private readonly Action<DownloadTask> _reportProgress;
    private readonly Action<DownloadTask> _reportOutcome;
    private int _nextSerialId;

    public DownloadComponent()
    {
        // Made once: the queue calls them for every running download on every frame.
        _reportProgress = ReportProgress;
        _reportOutcome = ReportOutcome;
    }

    /// <summary>Downloads that run at the same time.</summary>
    public int MaxConcurrentDownloads
    {
        get => _queue.MaxRunning;
        set => _queue.MaxRunning = value;
    }

    /// <summary>A download that receives nothing for this long fails.</summary>
    public float TimeoutSeconds { get; set; } = HttpClientPolicy.IdleTimeoutSeconds;

    /// <summary>Seconds one try of a download may take in all, however steadily bytes come; 0 for no limit.</summary>
    public float TransferTimeoutSeconds { get; set; } = DefaultTransferTimeoutSeconds;

    /// <summary>Largest file a download added by <see cref="AddDownload(string, string, object?)"/> may bring; more fails it at once.</summary>
    public long MaxDownloadLength { get; set; } = HttpClientPolicy.MaxDownloadLength;

    public int WaitingCount => _queue.WaitingCount;
    public int ActiveCount => _queue.Running.Count;

    /// <summary>Bytes per second received over the last second, by every download together.</summary>
    public float CurrentSpeed => _speed.SpeedAt(Now);

    /// <summary>
    /// Adds a download of <paramref name="downloadUri"/> (http or https) into the file <paramref name="downloadPath"/>,
    /// which must lie inside the user's data folder (scripts call this); returns its serial id.
    /// </summary>
    public int AddDownload(string downloadPath, string downloadUri, object? userData = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(downloadPath);
        var folder = Path.GetFullPath(AppEnvironment.Current.PersistentDataPath);
        var relative = Path.IsPathFullyQualified(downloadPath) ? Path.GetRelativePath(folder, Path.GetFullPath(downloadPath)) : "..";
        if (relative == "." || relative == ".." || relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal) || Path.IsPathRooted(relative))
            throw new ArgumentException($"Download path '{downloadPath}' is not a file inside the user's data folder '{folder}'.", nameof(downloadPath));
        return AddDownload(downloadPath, downloadUri, userData, _eventObserver, MaxDownloadLength);
    }

    /// <param name="maxLength">The file's known length; a try receiving more fails at once.</param>
    internal int AddDownload(string downloadPath, string downloadUri, object? userData, IDownloadObserver observer, long? maxLength = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(downloadPath);
        ArgumentException.ThrowIfNullOrEmpty(downloadUri);
        if (!Path.IsPathFullyQualified(downloadPath)) throw new ArgumentException($"Download path '{downloadPath}' must be a full path.", nameof(downloadPath));
        if (!Uri.TryCreate(downloadUri, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"Download address '{downloadUri}' is not an http or https address.", nameof(downloadUri));
        var path = Path.GetFullPath(downloadPath);
        if (_queue.All.Any(t => t.DownloadPath == path))
            throw new FrameworkException($"'{path}' is already being downloaded.");
        var task = new DownloadTask(++_nextSerialId, path, uri, userData, observer, maxLength);
        _queue.Enqueue(task);
        return task.SerialId;
    }

    /// <summary>Stops a download; it raises no further event and its partial file is kept.</summary>
    public bool RemoveDownload(int serialId)
    {
        var task = _queue.Remove(t => t.SerialId == serialId);
        task?.Abort();
        return task != null;
    }

    protected override void Update()
    {
        _queue.Update(_reportProgress, _reportOutcome);
        while (_queue.TryTakeNext(out var next)) Begin(next);
    }

    // Apart from the loop, so the closure below is made per download, not per frame.
    private void Begin(DownloadTask next)
    {
        next.Begin(TimeSpan.FromSeconds(TimeoutSeconds), TransferTimeoutSeconds > 0 ? TimeSpan.FromSeconds(TransferTimeoutSeconds) : Timeout.InfiniteTimeSpan);
        _queue.AddRunning(next);
        Notify(next, o => o.OnStart(next));
    }

    protected override void OnDestroy()
    {
        foreach (var t in _queue.Running) t.Abort();
        _queue.Clear();
        base.OnDestroy();
    }

    private void ReportProgress(DownloadTask task)
    {
        var length = task.CurrentLength;
        if (length == task.ReportedLength) return;
        _speed.Add(Now, length - task.ReportedLength);
        task.ReportedLength = length;
        Notify(task, o => o.OnUpdate(task));
    }

    private static void ReportOutcome(DownloadTask task)
    {
        var error = task.ErrorMessage;
        if (error == null) Notify(task, o => o.OnSuccess(task));
        else Notify(task, o => o.OnFailure(task, error));
    }

    private static double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    private static void Notify(DownloadTask task, Action<IDownloadObserver> call)
    {
        try
        {
            call(task.Observer);
        }
        catch (Exception e)
        {
            Zund.Engine.Log.Error($"Download of '{task.DownloadUri}': a handler failed: {e}");
        }
    }

    /// <summary>Raises the download events for downloads added from outside the framework.</summary>
    private sealed class EventObserver : IDownloadObserver
    {
        public void OnStart(DownloadTask task)
        {
            var e = DownloadStartEventArgs.Create(task);
            e.CurrentLength = task.CurrentLength;
            Fire(e);
        }

        public void OnUpdate(DownloadTask task)
        {
            var e = DownloadUpdateEventArgs.Create(task);
            e.CurrentLength = task.ReportedLength;
            Fire(e);
        }

        public void OnSuccess(DownloadTask task)
        {
            var e = DownloadSuccessEventArgs.Create(task);
            e.CurrentLength = task.ReportedLength;
            Fire(e);
        }

        public void OnFailure(DownloadTask task, string errorMessage)
        {
            var e = DownloadFailureEventArgs.Create(task);
            e.ErrorMessage = errorMessage;
            Fire(e);
        }

        private static void Fire(FrameworkEventArgs e)
        {
            var events = FrameworkRegistry.GetComponent<EventComponent>();
            if (events == null)
            {
                ReferencePool.Release(e);
                throw new FrameworkException("The download component needs the event component to report downloads.");
            }
            events.Fire(null, e);
        }
    }
}
