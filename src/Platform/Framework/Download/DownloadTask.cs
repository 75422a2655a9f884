using System.Globalization;
using System.Net;
using System.Net.Http.Headers;

namespace Zund.Framework;

/// <summary>Told about one download, on the main thread, by the download component.</summary>
internal interface IDownloadObserver
{
    void OnStart(DownloadTask task);
    void OnUpdate(DownloadTask task);
    void OnSuccess(DownloadTask task);
    void OnFailure(DownloadTask task, string errorMessage);
}

/// <summary>
/// One HTTP download into a file, run in the background. The bytes go to <see cref="PartialPath"/>; a partial file
/// left by an earlier try is resumed with a range request, and the finished file is moved to <see cref="DownloadPath"/>.
/// </summary>
internal sealed class DownloadTask
{
    private const int ChunkSize = 64 * 1024;
    public const string PartialSuffix = ".download";

    private readonly CancellationTokenSource _abort = new();
    private long _receivedLength;
    private Task<string?>? _run;

    /// <param name="maxLength">The file's known length: a try that receives more fails at once. Null for no limit.</param>
    public DownloadTask(int serialId, string downloadPath, Uri downloadUri, object? userData, IDownloadObserver observer, long? maxLength = null)
    {
        SerialId = serialId;
        MaxLength = maxLength;
        DownloadPath = downloadPath;
        DownloadUri = downloadUri;
        UserData = userData;
        Observer = observer;
    }

    public int SerialId { get; }
    public string DownloadPath { get; }
    public Uri DownloadUri { get; }
    public object? UserData { get; }
    public IDownloadObserver Observer { get; }
    public long? MaxLength { get; }
    public string PartialPath => DownloadPath + PartialSuffix;

    /// <summary>Bytes in the file so far, including what an earlier try left.</summary>
    public long CurrentLength => Interlocked.Read(ref _receivedLength);

    /// <summary>The length last told to the observer (main thread).</summary>
    public long ReportedLength { get; set; }

    public bool IsStarted => _run != null;
    public bool IsDone => _run is { IsCompleted: true };

    /// <summary>Null when the download succeeded, else why it failed; valid once <see cref="IsDone"/>.</summary>
    public string? ErrorMessage => _run!.IsCompletedSuccessfully ? _run.Result : $"Download of '{DownloadUri}' failed: {_run.Exception?.GetBaseException().Message}";

    /// <param name="idleTimeout">How long the try may receive nothing.</param>
    /// <param name="transferTimeout">How long the whole try may take (infinite for no limit): a server dripping bytes never meets the idle timeout.</param>
    public void Begin(TimeSpan idleTimeout, TimeSpan transferTimeout)
    {
        var existing = File.Exists(PartialPath) ? new FileInfo(PartialPath).Length : 0;
        _receivedLength = existing;
        ReportedLength = existing;
        _run = Task.Run(() => RunAsync(existing, idleTimeout, transferTimeout));
    }

    public void Abort() => _abort.Cancel();

    private async Task<string?> RunAsync(long existing, TimeSpan idleTimeout, TimeSpan transferTimeout)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token);
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(deadline.Token);
        try
        {
            if (transferTimeout != Timeout.InfiniteTimeSpan) deadline.CancelAfter(transferTimeout);
            Directory.CreateDirectory(Path.GetDirectoryName(DownloadPath)!);
            idle.CancelAfter(idleTimeout);
            using var exchange = await HttpClientPolicy.SendAsync(HttpMethod.Get, DownloadUri, null, HttpClientPolicy.RedirectLimit, (method, uri, _) =>
            {
                var request = new HttpRequestMessage(method, uri);
                if (existing > 0) request.Headers.Range = new RangeHeaderValue(existing, null);
                return request;
            }, idle.Token).ConfigureAwait(false);
            var response = exchange.Response;

            bool append;
            if (response.StatusCode == HttpStatusCode.PartialContent && existing > 0 && response.Content.Headers.ContentRange?.From == existing)
                append = true;
            else if (response.StatusCode == HttpStatusCode.OK)
                append = false;
            else if (response.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable)
            {
                // What was kept does not fit the file the server has now: start again on the next try.
                File.Delete(PartialPath);
                return string.Create(CultureInfo.InvariantCulture, $"Download of '{DownloadUri}': the server could not resume at byte {existing}; the partial file was discarded.");
            }
            else
                return string.Create(CultureInfo.InvariantCulture, $"Download of '{DownloadUri}' failed: HTTP {(int)response.StatusCode} {response.ReasonPhrase}.");

            if (!append) Interlocked.Exchange(ref _receivedLength, 0);
            var start = append ? existing : 0;
            if (MaxLength is { } announcedMax && start + response.Content.Headers.ContentLength > announcedMax)
                return TooLong(append, string.Create(CultureInfo.InvariantCulture, $"the server announces {start + response.Content.Headers.ContentLength} bytes"));
            await using (var body = await response.Content.ReadAsStreamAsync(idle.Token).ConfigureAwait(false))
            await using (var file = new FileStream(PartialPath, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var buffer = new byte[ChunkSize];
                int read;
                while ((read = await body.ReadAsync(buffer, idle.Token).ConfigureAwait(false)) > 0)
                {
                    if (MaxLength is { } max && CurrentLength + read > max)
                    {
                        await file.DisposeAsync().ConfigureAwait(false);
                        return TooLong(true, string.Create(CultureInfo.InvariantCulture, $"more than {max} bytes arrived"));
                    }
                    await file.WriteAsync(buffer.AsMemory(0, read), idle.Token).ConfigureAwait(false);
                    Interlocked.Add(ref _receivedLength, read);
                    idle.CancelAfter(idleTimeout);
                }
                file.Flush(flushToDisk: true);
            }
            File.Move(PartialPath, DownloadPath, overwrite: true);
            return null;
        }
        catch (OperationCanceledException) when (_abort.IsCancellationRequested)
        {
            return $"Download of '{DownloadUri}' was aborted.";
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            return $"Download of '{DownloadUri}' failed: not complete after {transferTimeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} seconds ({CurrentLength.ToString(CultureInfo.InvariantCulture)} bytes so far).";
        }
        catch (OperationCanceledException)
        {
            return $"Download of '{DownloadUri}' failed: no data for {idleTimeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} seconds.";
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException)
        {
            return $"Download of '{DownloadUri}' failed: {e.Message}";
        }
    }

    /// <summary>Fails a try that would exceed the known length; a partial file holding wrong bytes is not kept for resuming.</summary>
    private string TooLong(bool discardPartial, string what)
    {
        if (discardPartial) File.Delete(PartialPath);
        Interlocked.Exchange(ref _receivedLength, 0);
        return string.Create(CultureInfo.InvariantCulture, $"Download of '{DownloadUri}' failed: {what}, the file has {MaxLength} bytes.");
    }
}
