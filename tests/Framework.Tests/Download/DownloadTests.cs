/*
 * Tests the download speed meter with hand-fed times, and DownloadComponent against a local server
 * or peer process. The constructor makes the host's folder the user's data folder, adds the event
 * and download components, and turns start, success and failure events into lines in _seen. A test
 * adds a download, steps the host until the line it waits for appears, then checks the lines, the
 * files on disk and the requests the server saw. Dispose puts the process's previous
 * AppEnvironment back.
 */
using Framework.Tests.Resource;
using Framework.Tests.Support;
using Zund.Engine;
using Zund.Framework;

namespace Framework.Tests.Download;

public sealed class DownloadSpeedMeterTests
{
    [Fact]
    public void The_speed_counts_only_the_bytes_of_the_last_window()
    {
        var meter = new DownloadSpeedMeter(windowSeconds: 2);
        Assert.Equal(0f, meter.SpeedAt(0));
        meter.Add(10.0, 1000);
        meter.Add(10.5, 3000);
        // With a window of 2 seconds, the time 11.0 covers both samples: 4000 / 2 = 2000. At 12.2
        // the window begins at 10.2, which leaves 3000 / 2 = 1500. At 12.5 it begins at 10.5, and
        // a sample exactly on that edge no longer counts.
        Assert.Equal(2000f, meter.SpeedAt(11.0));
        Assert.Equal(1500f, meter.SpeedAt(12.2));
        Assert.Equal(0f, meter.SpeedAt(12.5));
        Assert.Throws<ArgumentOutOfRangeException>(() => new DownloadSpeedMeter(0));
    }
}

[Collection("FrameworkRegistryCollection")]
public sealed class DownloadComponentTests : IDisposable
{
    private readonly FrameworkHost _host = new();
    private readonly FakeResourceServer _server = new();
    private readonly DownloadComponent _downloads;
    private readonly List<string> _seen = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the environment from
    /// before the constructor replaces it.
    /// </summary>
    private readonly AppEnvironment _previousEnvironment = AppEnvironment.Current;

    public DownloadComponentTests()
    {
        AppEnvironment.Current = new AppEnvironment { PersistentDataPath = _host.Folder };
        var events = _host.Add<EventComponent>();
        _downloads = _host.Add<DownloadComponent>();
        // Each line ends with the user data given to AddDownload, which is how the tests tell the
        // downloads apart.
        events.Subscribe(DownloadStartEventArgs.EventId, (_, e) => _seen.Add($"start {((DownloadStartEventArgs)e).CurrentLength} {((DownloadStartEventArgs)e).UserData}"));
        events.Subscribe(DownloadSuccessEventArgs.EventId, (_, e) => _seen.Add($"success {((DownloadSuccessEventArgs)e).CurrentLength} {((DownloadSuccessEventArgs)e).UserData}"));
        events.Subscribe(DownloadFailureEventArgs.EventId, (_, e) => _seen.Add($"failure {((DownloadFailureEventArgs)e).ErrorMessage} {((DownloadFailureEventArgs)e).UserData}"));
    }

    public void Dispose()
    {
        AppEnvironment.Current = _previousEnvironment;
        _host.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void A_download_that_breaks_off_keeps_its_part_and_resumes_when_added_again()
    {
        var bytes = new byte[4000];
        // Random content shows a part joined at the wrong offset, which a body of zeros would
        // hide; the fixed seed keeps runs alike.
        new Random(3).NextBytes(bytes);
        _server.Serve("file.bin", bytes);
        _server.CutNextAfter("file.bin", 1000);
        var path = Path.Combine(_host.Folder, "downloads", "file.bin");

        _downloads.AddDownload(path, _server.Prefix + "file.bin", "first");
        _host.StepUntil(() => _seen.Any(s => s.StartsWith("failure")), "the broken download");
        // The received bytes wait under the target's name plus ".download", and the target itself
        // does not exist until the download is complete.
        Assert.Equal(1000, new FileInfo(path + ".download").Length);
        Assert.False(File.Exists(path));

        // The same path leads to the part left behind, so the start event reports 1000 and the
        // server is asked for the file from byte 1000 on.
        _downloads.AddDownload(path, _server.Prefix + "file.bin", "second");
        _host.StepUntil(() => _seen.Any(s => s.StartsWith("success")), "the resumed download");

        Assert.Equal(bytes, File.ReadAllBytes(path));
        Assert.False(File.Exists(path + ".download"));
        Assert.Equal("start 1000 second", _seen[^2]);
        Assert.Equal("success 4000 second", _seen[^1]);
        Assert.Equal(["file.bin", "file.bin from 1000"], _server.Requests);
    }

    [Fact]
    public void Downloads_start_in_the_order_added_a_few_at_a_time_and_a_removed_waiting_one_never_starts()
    {
        _server.Serve("file.bin", new byte[1000]);
        _downloads.MaxConcurrentDownloads = 2;
        // ToArray runs the four calls here and in order; the user data 1 to 4 later proves the
        // order of the starts.
        var ids = Enumerable.Range(1, 4).Select(i => _downloads.AddDownload(Path.Combine(_host.Folder, $"f{i}.bin"), _server.Prefix + "file.bin", i)).ToArray();
        _host.StepUntil(() => _downloads.ActiveCount > 0, "the first downloads to start");
        Assert.Equal((2, 2), (_downloads.ActiveCount, _downloads.WaitingCount));

        // The fourth download is still waiting behind the limit of two, so it can be removed; the
        // second call returns false since its id is no longer known.
        Assert.True(_downloads.RemoveDownload(ids[3]));
        Assert.False(_downloads.RemoveDownload(ids[3]));
        // Waits for the active count as well as the third success, so that nothing is still
        // running when the starts are compared.
        _host.StepUntil(() => _seen.Count(s => s.StartsWith("success")) == 3 && _downloads.ActiveCount == 0, "the three downloads left");

        Assert.Equal(["start 0 1", "start 0 2", "start 0 3"], _seen.Where(s => s.StartsWith("start")));
        Assert.False(File.Exists(Path.Combine(_host.Folder, "f4.bin")));
        Assert.Equal(0, _downloads.WaitingCount);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("not an address")]
    public void Only_http_and_https_addresses_are_downloaded(string uri)
    {
        // The address is checked inside AddDownload, so the exception comes at once and no frame
        // has to be stepped.
        var error = Assert.Throws<ArgumentException>(() => _downloads.AddDownload(Path.Combine(_host.Folder, "x"), uri));
        Assert.Contains("is not an http or https address", error.Message);
    }

    [Theory]
    [InlineData("../outside.bin")]
    [InlineData("../project-sibling/x.bin")]
    [InlineData("sub/../../outside.bin")]
    [InlineData("")]
    [InlineData("/etc/zund.bin")]
    [InlineData("relative.bin")]
    public void A_download_added_from_a_script_writes_only_inside_the_users_data_folder(string where)
    {
        // Rooted paths and the bare relative name go in unchanged, the others are joined to the
        // data folder. An empty name joined this way gives the folder itself, which is refused
        // because it is not a file inside it.
        var path = where.StartsWith('/') || where == "relative.bin" ? where : Path.Combine(_host.Folder, where);
        if (path.Length == 0) path = _host.Folder;
        var error = Assert.Throws<ArgumentException>(() => _downloads.AddDownload(path, _server.Prefix + "file.bin"));
        Assert.Contains("is not a file inside the user's data folder", error.Message);
        Assert.Equal(0, _downloads.WaitingCount);
    }

    [Fact]
    public void An_endless_body_fails_at_the_download_cap_and_leaves_no_file()
    {
        using var peer = new PythonPeer("http-endless");
        // The peer's body has no end, so only this cap can finish the download. Unlike a broken
        // connection, going over the cap leaves no partial file to resume from.
        _downloads.MaxDownloadLength = 100_000;
        var path = Path.Combine(_host.Folder, "endless.bin");
        _downloads.AddDownload(path, peer.Url + "endless.bin", "e");
        _host.StepUntil(() => _seen.Any(s => s.StartsWith("failure")), "the failure at the cap");
        Assert.Contains(_seen, s => s.Contains("more than 100000 bytes arrived") && s.EndsWith(" e"));
        Assert.False(File.Exists(path));
        Assert.False(File.Exists(path + ".download"));
    }

    [Fact]
    public void A_download_onto_a_full_disk_is_a_failure_event_naming_the_cause()
    {
        var bytes = new byte[200_000];
        _server.Serve("file.bin", bytes);
        var path = Path.Combine(_host.Folder, "full.bin");
        // /dev/full stands in for a full file system: the writes of the partial file fail with ENOSPC.
        File.CreateSymbolicLink(path + ".download", "/dev/full");

        _downloads.AddDownload(path, _server.Prefix + "file.bin", "f");
        _host.StepUntil(() => _seen.Any(s => s.StartsWith("failure")), "the failed write");

        // The text is the system's own message for ENOSPC, and the trailing user data ties the
        // failure to this download.
        Assert.Contains(_seen, s => s.Contains("No space left on device") && s.EndsWith(" f"));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void An_error_status_is_a_failure_naming_the_address()
    {
        _downloads.AddDownload(Path.Combine(_host.Folder, "x"), _server.Prefix + "missing.bin", 5);
        // Two lines are awaited because another event precedes the failure, even for a missing
        // file. The pattern leaves the port open, as it differs between runs.
        _host.StepUntil(() => _seen.Count == 2, "the failure");
        Assert.Matches("^failure Download of 'http://127.0.0.1:[0-9]+/Linux64/missing.bin' failed: HTTP 404 Not Found. 5$", _seen[1]);
    }
}
