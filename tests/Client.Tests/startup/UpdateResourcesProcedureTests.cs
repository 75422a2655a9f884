/*
 * Takes the resource check and update procedures through real downloads from a loopback server
 * that each test fills with seeded bytes. Serve registers a resource and returns its list entry,
 * SpoilOnce makes its next download arrive damaged, and Start writes the entries as the version
 * list and runs the host from the check onwards. Serve must come before SpoilOnce, and both before
 * Start. The tests then read the progress log, where each value is a share of the total bytes and
 * each text a count of finished resources.
 */
using System.Collections.Concurrent;
using Client.Tests.Host;
using Client.Tests.Net;
using Zund.Framework;
using ZUND;

namespace Client.Tests.Startup;

/// <summary>The resource check and update procedures against a resource server on 127.0.0.1.</summary>
public sealed class UpdateResourcesProcedureTests : IDisposable
{
    /// <summary>
    /// Used both for the list written to disk and for the version announced in Start. The two must
    /// agree for the list check to come out as Updated.
    /// </summary>
    private const int Version = 4;
    private readonly LoopbackHttpServer _server;
    /// <summary>
    /// Keyed by server file name. Concurrent because the server's handler may look files up on
    /// another thread than the test's.
    /// </summary>
    private readonly ConcurrentDictionary<string, byte[]> _files = new();
    // Served once in place of the real file, then the real file is served.
    private readonly ConcurrentDictionary<string, byte[]> _onceInstead = new();
    private ProgressLog _progress = null!;

    public UpdateResourcesProcedureTests()
    {
        _server = new LoopbackHttpServer(r =>
        {
            var name = r.Target.TrimStart('/');
            // Looking up and removing are one step, so only a single request can get the damaged
            // bytes and the next one falls through to the real file.
            if (_onceInstead.TryRemove(name, out var spoiled)) return new LoopbackHttpServer.Reply(200, spoiled);
            return _files.TryGetValue(name, out var bytes) ? new LoopbackHttpServer.Reply(200, bytes) : LoopbackHttpServer.Reply.Text(404, "");
        });
    }

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// The same length and seed give the same bytes on each run, which keeps the hashes and file
    /// names repeatable.
    /// </summary>
    private static byte[] Bytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>A resource stored on the server as it is, so its compressed length is its length.</summary>
    private ResourceInfo Serve(string name, int length, int seed)
    {
        var bytes = Bytes(length, seed);
        var hash = ResourceHash.Compute(bytes);
        var entry = new ResourceInfo(name, null, ResourceLoadType.FromMemory, length, hash, length, hash);
        _files[entry.ServerFileName] = bytes;
        return entry;
    }

    private void SpoilOnce(ResourceInfo entry)
    {
        // Works on a copy, so the good bytes stay in place for the retry. Flipping one byte in the
        // middle keeps the length, so the damage shows up in the hash and not in the size.
        var spoiled = (byte[])_files[entry.ServerFileName].Clone();
        spoiled[spoiled.Length / 2] ^= 0xFF;
        _onceInstead[entry.ServerFileName] = spoiled;
    }

    /// <summary>Starts at the resource check with <paramref name="resources"/> as the version list of the resource version announced.</summary>
    private HostWorld Start(ResourceInfo[] resources, int retries = 3, Action<string>? prepare = null) => new(
        editorResourceMode: false, resourceMode: ResourceMode.Updatable,
        prepare: root =>
        {
            var list = new ResourceList(Version);
            foreach (var r in resources) list.AddResource(r);
            Directory.CreateDirectory(Path.Combine(root, "userdata"));
            ResourceListFile.Write(Path.Combine(root, "userdata", ResourceListFile.VersionListFileName), list);
            HostWorld.CopyFromGame(root, "Assets/GameMain/AssetBundle/UI/Builtin");
            HostWorld.CopyFromGame(root, "Assets/GameArt/AssetBundle/Fonts/WenQuanYiMicroHei.ttf");
            // Runs last, so a test's own preparation can count on the userdata folder being there.
            prepare?.Invoke(root);
        },
        procedures: new Procedure[] { new ProcedureCheckResources(), new ProcedureUpdateResources(), new ProcedurePreload(), new ProcedureChangeScene(), new ProcedureGameLogin() },
        configure: entry =>
        {
            _progress = new ProgressLog();
            // With one download at a time the resources finish in a predictable order, and the
            // progress values in the tests depend on that.
            entry.GetComponent<DownloadComponent>()!.MaxConcurrentDownloads = 1;
            // Turns the progress text into finished/total, such as "2/3", which the tests search
            // for.
            entry.GetComponent<LocalizationComponent>()!.AddRawString("UpdateResource.Tips", "{0}/{1}");
            var resource = entry.GetComponent<ResourceComponent>()!;
            resource.UpdatePrefixUri = _server.Url;
            resource.UpdateRetryCount = retries;
            // Stops the test here if the list on disk is not accepted, before any procedure could
            // fail for a less obvious reason.
            Assert.Equal(CheckVersionListResult.Updated, resource.CheckVersionList(Version));
        });

    private List<(float Value, string? Text)> Updates() =>
        _progress.Of(ProcessState.UpdateResources).Select(s => (s.Value, s.Describe)).ToList();

    private static void AssertNear(float expected, float actual) => Assert.InRange(actual, expected - 1e-6f, expected + 1e-6f);

    [Fact]
    public void Three_resources_report_three_tenths_once_the_first_two_have_succeeded_then_preload_follows()
    {
        var resources = new[] { Serve("A", 100, 1), Serve("B", 200, 2), Serve("C", 700, 3) };
        using var host = Start(resources);
        host.StepUntil(() => host.CurrentProcedure is ProcedurePreload, "preload");

        var updates = Updates();
        Assert.Equal((0f, null), updates[0]);
        // The first report that counts two resources comes before any byte of C: 100 + 200 of 1000
        // bytes give 0.3.
        var firstTwo = updates.First(u => u.Text == "2/3");
        AssertNear(0.3f, firstTwo.Value);
        Assert.Equal((1f, "3/3"), updates[^1]);
        Assert.DoesNotContain(updates, u => u.Value < 0f || u.Value > 1f);
        Assert.Equal(3, _server.Requests.Count);
    }

    [Fact]
    public void A_failure_before_the_last_retry_takes_its_bytes_back_and_the_retry_counts_them_again()
    {
        var resources = new[] { Serve("A", 100, 1), Serve("B", 200, 2), Serve("C", 700, 3) };
        SpoilOnce(resources[1]);
        using var host = Start(resources);
        host.StepUntil(() => host.CurrentProcedure is ProcedurePreload, "preload");

        var updates = Updates();
        // A alone makes 100 of 1000 bytes, or 0.1. A higher value while the text still says one
        // finished resource means that bytes of B are being counted.
        var counted = updates.FindIndex(u => u.Text == "1/3" && u.Value > 0.1f + 1e-6f);
        Assert.True(counted >= 0, "the spoiled download of B was counted while it ran");
        // Searching from the index found above makes this a fall back to 0.1, not the earlier
        // report in which A had just finished.
        var dropped = updates.FindIndex(counted, u => u.Text == "1/3" && Math.Abs(u.Value - 0.1f) < 1e-6f);
        Assert.True(dropped > counted, "the failed try of B gives its bytes back: " + string.Join(", ", updates));
        // B is tried again after C, and then counted in full.
        Assert.Equal((1f, "3/3"), updates[^1]);
        Assert.Equal(new[] { "0/3", "1/3", "2/3", "3/3" }, updates.Select(u => u.Text).Where(t => t != null).Distinct().ToArray());
    }

    [Fact]
    public void A_resource_failing_its_last_try_offers_a_retry_whose_start_counts_it_from_zero()
    {
        var resources = new[] { Serve("A", 100, 1), Serve("B", 200, 2), Serve("C", 700, 3) };
        SpoilOnce(resources[2]);
        // With no retries allowed, the first failed download is also the last try, so the
        // procedure stops and shows the dialog.
        using var host = Start(resources, retries: 0);
        host.StepUntil(() => StartupContent.Dialog(host) != null, "the failure dialog");

        Assert.IsType<ProcedureUpdateResources>(host.CurrentProcedure);
        Assert.Contains(host.Errors, e => e.Contains("Start-up stopped") && e.Contains("did not download"));
        // Remembers where the first round of reports ends, so that those made after the click can
        // be looked at alone.
        var before = Updates().Count;
        // C's failed last try keeps its entry, counted in full.
        Assert.Equal(1f, Updates()[^1].Value);

        StartupContent.Dialog(host)!.OnConfirmButtonClick();
        host.StepUntil(() => host.CurrentProcedure is ProcedurePreload, "preload after the retry");

        var retried = Updates().Skip(before).ToList();
        // A and B keep their 300 of 1000 bytes and are not fetched again, while C's 700 are taken
        // out, so the value drops from 1 to 0.3.
        Assert.Equal(0.3f, retried[0].Value, 5);
        Assert.Equal("2/3", retried[0].Text);
        Assert.Equal((1f, "3/3"), retried[^1]);
    }

    [Fact]
    public void A_check_that_finds_everything_in_place_goes_straight_to_preload()
    {
        // Built by hand and not through Serve, so the server has no such file and a needless
        // download would get a 404.
        var bytes = Bytes(100, 1);
        var hash = ResourceHash.Compute(bytes);
        var present = new ResourceInfo("A", null, ResourceLoadType.FromMemory, 100, hash, 100, hash);
        using var host = Start(new[] { present }, prepare: root =>
        {
            var folder = Path.Combine(root, "userdata");
            File.WriteAllBytes(Path.Combine(folder, present.FileName), bytes);
            var kept = new ResourceList(0);
            // The folder gets both the file and its entry in the read-write list, with the same
            // length and hash as in the version list, so the check has nothing left to fetch.
            kept.AddResource(present);
            ResourceListFile.Write(Path.Combine(folder, ResourceListFile.ReadWriteListFileName), kept);
        });
        host.StepUntil(() => host.CurrentProcedure is ProcedurePreload, "preload");

        // No report at all from the update stage, together with no request to the server, shows
        // that the update was skipped and did not just finish quickly.
        Assert.Empty(_progress.Of(ProcessState.UpdateResources));
        Assert.Equal((ProcessState.CheckResources, 0f), (_progress.Stages[0].State, _progress.Stages[0].Value));
        Assert.Empty(_server.Requests);
    }
}
