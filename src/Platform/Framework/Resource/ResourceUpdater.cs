using System.Globalization;
using Zund.Engine;

namespace Zund.Framework;

/// <summary>
/// Downloads the resources a check found changed, through the download component: each try reports start,
/// changed and success or failure; a file is used only after its lengths and hash codes match the version list,
/// and a mismatch counts as a failed try. A try that breaks off keeps its partial file, so the next try resumes;
/// a try that receives more than the listed length fails at once. Retries wait, twice as long each time.
/// </summary>
internal sealed class ResourceUpdater
{
    private readonly ResourceComponent _owner;
    private readonly DownloadComponent _downloads;
    private readonly string _prefix;
    private readonly string _readWritePath;
    private readonly int _totalRetryCount;
    private readonly double _firstRetryDelay;
    private readonly long _maxResourceLength;
    private readonly Func<double> _now;
    private readonly List<(double Due, Attempt Attempt)> _retries = new();
    private int _remaining;
    private bool _anyFailed;

    /// <param name="firstRetryDelay">Seconds before the first retry; each further retry waits twice as long.</param>
    /// <param name="maxResourceLength">The largest resource downloaded, whatever the list claims.</param>
    /// <param name="now">The clock the waits are measured on, in seconds.</param>
    public ResourceUpdater(ResourceComponent owner, DownloadComponent downloads, string prefix, string readWritePath, int totalRetryCount,
        double firstRetryDelay, long maxResourceLength, Func<double> now)
    {
        _maxResourceLength = maxResourceLength;
        _owner = owner;
        _downloads = downloads;
        _prefix = prefix;
        _readWritePath = readWritePath;
        _totalRetryCount = Math.Max(0, totalRetryCount);
        _firstRetryDelay = Math.Max(0, firstRetryDelay);
        _now = now;
    }

    public bool IsDone => _remaining == 0;

    /// <summary>Begins the retries whose wait is over.</summary>
    public void Tick()
    {
        if (_retries.Count == 0) return;
        var now = _now();
        for (var i = 0; i < _retries.Count; i++)
        {
            if (_retries[i].Due > now) continue;
            var attempt = _retries[i].Attempt;
            _retries.RemoveAt(i--);
            Begin(attempt);
        }
    }

    public void Start(IReadOnlyList<ResourceInfo> resources)
    {
        _remaining = resources.Count;
        foreach (var resource in resources) Begin(new Attempt(this, resource, 0));
    }

    private void Begin(Attempt attempt)
    {
        var resource = attempt.Resource;
        var claimed = Math.Max(resource.Length, resource.CompressedLength);
        if (claimed > _maxResourceLength)
        {
            // No try can succeed: the list itself is refused for this resource.
            Fail(attempt, string.Create(CultureInfo.InvariantCulture,
                $"Resource '{resource.FullName}': the list says {claimed} bytes, above the cap of {_maxResourceLength} bytes; it is not downloaded."), retry: false);
            return;
        }
        try
        {
            _downloads.AddDownload(attempt.ReceivedPath, attempt.Uri, null, attempt, attempt.Resource.CompressedLength);
        }
        catch (Exception e) when (e is ArgumentException or FrameworkException)
        {
            Fail(attempt, e.Message);
        }
    }

    private void Fail(Attempt attempt, string errorMessage, bool retry = true)
    {
        var resource = attempt.Resource;
        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Resource '{resource.FullName}' try {attempt.RetryCount + 1} of {_totalRetryCount + 1} failed: {errorMessage}"));
        var e = ReferencePool.Acquire<ResourceUpdateFailureEventArgs>();
        (e.Name, e.DownloadUri, e.RetryCount, e.TotalRetryCount, e.ErrorMessage) = (resource.FullName, attempt.Uri, attempt.RetryCount, _totalRetryCount, errorMessage);
        _owner.FireNow(e);
        if (retry && attempt.RetryCount < _totalRetryCount)
        {
            _retries.Add((_now() + _firstRetryDelay * Math.Pow(2, attempt.RetryCount), new Attempt(this, resource, attempt.RetryCount + 1)));
            return;
        }
        Log.Error($"Resource '{resource.FullName}' could not be updated from '{attempt.Uri}': {errorMessage}");
        _anyFailed = true;
        Finish();
    }

    private void Succeed(Attempt attempt, string file)
    {
        var resource = attempt.Resource;
        try
        {
            _owner.OnResourceUpdated(resource, file);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // Unrecorded, the file would not count as downloaded: a failed try, not an update that never ends.
            Fail(attempt, $"Resource '{resource.FullName}': the read-write list could not be written: {error.Message}");
            return;
        }
        var e = ReferencePool.Acquire<ResourceUpdateSuccessEventArgs>();
        (e.Name, e.DownloadPath, e.DownloadUri, e.Length, e.CompressedLength) = (resource.FullName, file, attempt.Uri, resource.Length, resource.CompressedLength);
        _owner.FireNow(e);
        Finish();
    }

    private void Finish()
    {
        if (--_remaining == 0) _owner.OnUpdateFinished(!_anyFailed);
    }

    internal static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Could not delete '{path}': {e.Message}"); }
    }

    /// <summary>One try at one resource.</summary>
    private sealed class Attempt : IDownloadObserver
    {
        private readonly ResourceUpdater _updater;

        public Attempt(ResourceUpdater updater, ResourceInfo resource, int retryCount)
        {
            _updater = updater;
            Resource = resource;
            RetryCount = retryCount;
            Uri = ResourceComponent.JoinUri(updater._prefix, resource.ServerFileName);
            // The compressed hash code is in the name so a partial file is resumed only against the same file.
            ReceivedPath = Path.Combine(updater._readWritePath, resource.FileName + "." + ResourceNames.HashText(resource.CompressedHashCode) + ".received");
            StoredPath = Path.Combine(updater._readWritePath, resource.FileName);
        }

        public ResourceInfo Resource { get; }
        public int RetryCount { get; }
        public string Uri { get; }
        public string ReceivedPath { get; }
        public string StoredPath { get; }

        public void OnStart(DownloadTask task)
        {
            var e = ReferencePool.Acquire<ResourceUpdateStartEventArgs>();
            (e.Name, e.DownloadPath, e.DownloadUri, e.CurrentLength, e.CompressedLength, e.RetryCount) =
                (Resource.FullName, StoredPath, Uri, task.ReportedLength, Resource.CompressedLength, RetryCount);
            _updater._owner.FireNow(e);
        }

        public void OnUpdate(DownloadTask task)
        {
            var e = ReferencePool.Acquire<ResourceUpdateChangedEventArgs>();
            (e.Name, e.DownloadPath, e.DownloadUri, e.CurrentLength, e.CompressedLength) =
                (Resource.FullName, StoredPath, Uri, task.ReportedLength, Resource.CompressedLength);
            _updater._owner.FireNow(e);
        }

        public void OnSuccess(DownloadTask task)
        {
            try
            {
                DownloadVerifier.VerifyInto(ReceivedPath, StoredPath, $"Resource '{Resource.FullName}' from '{Uri}'", Resource.Length, Resource.HashCode,
                    Resource.CompressedLength, Resource.CompressedHashCode, Resource.IsQuickUnmask);
            }
            catch (Exception e) when (e is FrameworkException or IOException or UnauthorizedAccessException)
            {
                TryDelete(ReceivedPath);
                _updater.Fail(this, e.Message);
                return;
            }
            TryDelete(ReceivedPath);
            _updater.Succeed(this, StoredPath);
        }

        public void OnFailure(DownloadTask task, string errorMessage) => _updater.Fail(this, errorMessage);
    }
}
