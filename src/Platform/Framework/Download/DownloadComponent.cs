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

    private readonly Queue<DownloadTask> _waiting = new();
    private readonly List<DownloadTask> _running = new();
    private readonly DownloadSpeedMeter _speed = new();
    private readonly EventObserver _eventObserver = new();
    private int _nextSerialId;

    /// <summary>Downloads that run at the same time.</summary>
    public int MaxConcurrentDownloads { get; set; } = 3;

    /// <summary>A download that receives nothing for this long fails.</summary>
    public float TimeoutSeconds { get; set; } = HttpClientPolicy.IdleTimeoutSeconds;

    /// <summary>Seconds one try of a download may take in all, however steadily bytes come; 0 for no limit.</summary>
    public float TransferTimeoutSeconds { get; set; } = DefaultTransferTimeoutSeconds;

    /// <summary>Largest file a download added by <see cref="AddDownload(string, string, object?)"/> may bring; more fails it at once.</summary>
    public long MaxDownloadLength { get; set; } = HttpClientPolicy.MaxDownloadLength;

    public int WaitingCount => _waiting.Count;
    public int ActiveCount => _running.Count;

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
        if (_waiting.Concat(_running).Any(t => t.DownloadPath == path))
            throw new FrameworkException($"'{path}' is already being downloaded.");
        var task = new DownloadTask(++_nextSerialId, path, uri, userData, observer, maxLength);
        _waiting.Enqueue(task);
        return task.SerialId;
    }

    /// <summary>Stops a download; it raises no further event and its partial file is kept.</summary>
    public bool RemoveDownload(int serialId)
    {
        var running = _running.Find(t => t.SerialId == serialId);
        if (running != null)
        {
            running.Abort();
            _running.Remove(running);
            return true;
        }
        var count = _waiting.Count;
        var kept = _waiting.Where(t => t.SerialId != serialId).ToArray();
        _waiting.Clear();
        foreach (var t in kept) _waiting.Enqueue(t);
        return kept.Length != count;
    }

    protected override void Update()
    {
        var now = Now;
        for (var i = 0; i < _running.Count; i++)
        {
            var task = _running[i];
            var done = task.IsDone;
            var length = task.CurrentLength;
            if (length != task.ReportedLength)
            {
                _speed.Add(now, length - task.ReportedLength);
                task.ReportedLength = length;
                Notify(task, o => o.OnUpdate(task));
            }
            if (!done) continue;
            _running.RemoveAt(i--);
            var error = task.ErrorMessage;
            if (error == null) Notify(task, o => o.OnSuccess(task));
            else Notify(task, o => o.OnFailure(task, error));
        }
        while (_running.Count < Math.Max(1, MaxConcurrentDownloads) && _waiting.TryDequeue(out var next))
        {
            next.Begin(TimeSpan.FromSeconds(TimeoutSeconds), TransferTimeoutSeconds > 0 ? TimeSpan.FromSeconds(TransferTimeoutSeconds) : Timeout.InfiniteTimeSpan);
            _running.Add(next);
            Notify(next, o => o.OnStart(next));
        }
    }

    protected override void OnDestroy()
    {
        foreach (var t in _running) t.Abort();
        _running.Clear();
        _waiting.Clear();
        base.OnDestroy();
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
