/*
 * Drives the resource component through its update sequence in updatable mode: CheckVersionList,
 * then UpdateVersionList when the list is out of date, then CheckResources, then UpdateResources.
 * The constructor builds a host with events, resources and downloads, points it at two folders and
 * a local server, and records the update events as text in _seen. Tests that are not about
 * fetching the version list write it straight into the read-write folder, so the version check
 * answers Updated and the sequence goes on from there. Check and Update wrap the two later calls,
 * and must follow in that order. Results are then judged by the recorded events, the log, the
 * waiting count and the files on disk.
 */
using System.Text;
using Framework.Tests.Support;
using Zund.Framework;

namespace Framework.Tests.Resource;

/// <summary>Version-list check and update, resource check and resource update against a fake server on 127.0.0.1.</summary>
[Collection("FrameworkRegistryCollection")]
public sealed class UpdatableResourceTests : IDisposable
{
    private readonly FrameworkHost _host = new();
    private readonly FakeResourceServer _server = new();
    private readonly EventComponent _events;
    private readonly ResourceComponent _resource;
    private readonly DownloadComponent _downloads;
    /// <summary>
    /// Plays the folder shipped with the game; the tests put a package list and its resources here
    /// when something counts as already installed.
    /// </summary>
    private readonly string _readOnly;
    /// <summary>
    /// Receives the version list, the downloaded resources and the read-write list that records
    /// them, so what is left here shows whether a failed try cleaned up.
    /// </summary>
    private readonly string _readWrite;
    /// <summary>
    /// One line of text for each update event, in order of arrival. Tests compare these lines
    /// literally, so a change to a format string in the constructor breaks their expectations.
    /// </summary>
    private readonly List<string> _seen = new();

    /// <summary>
    /// Everything is configured before any test calls the resource component. Tests that need
    /// another prefix, retry count or timeout override it afterwards, before their update starts.
    /// </summary>
    public UpdatableResourceTests()
    {
        (_events, _resource) = _host.AddResourceStack();
        _downloads = _host.Add<DownloadComponent>();
        // With one download at a time the events of different resources cannot interleave, which
        // the tests comparing the whole event sequence rely on.
        _downloads.MaxConcurrentDownloads = 1;
        // The update path is what is under test, so editor mode is switched off on the base
        // component that the host already holds.
        _host.Entry.GetComponent<BaseComponent>()!.EditorResourceMode = false;
        // Both folders are siblings of the host's own folder. GetFullPath resolves the "..", so
        // the paths compare equal to those the component reports, as in the callback text of the
        // version-list test.
        _readOnly = Path.GetFullPath(Path.Combine(_host.Folder, "..", "readonly"));
        _readWrite = Path.GetFullPath(Path.Combine(_host.Folder, "..", "readwrite"));
        Directory.CreateDirectory(_readOnly);
        Directory.CreateDirectory(_readWrite);
        _resource.ReadOnlyPath = _readOnly;
        _resource.ReadWritePath = _readWrite;
        _resource.ResourceMode = ResourceMode.Updatable;
        _resource.UpdatePrefixUri = _server.Prefix;
        _events.Subscribe(ResourceUpdateStartEventArgs.EventId, (_, e) =>
        {
            var a = (ResourceUpdateStartEventArgs)e;
            _seen.Add($"start {a.Name} {a.CurrentLength}/{a.CompressedLength} retry {a.RetryCount}");
        });
        _events.Subscribe(ResourceUpdateChangedEventArgs.EventId, (_, e) =>
        {
            var a = (ResourceUpdateChangedEventArgs)e;
            _seen.Add($"changed {a.Name} {a.CurrentLength}");
        });
        _events.Subscribe(ResourceUpdateSuccessEventArgs.EventId, (_, e) =>
        {
            var a = (ResourceUpdateSuccessEventArgs)e;
            _seen.Add($"success {a.Name} {a.CompressedLength}");
        });
        _events.Subscribe(ResourceUpdateFailureEventArgs.EventId, (_, e) =>
        {
            var a = (ResourceUpdateFailureEventArgs)e;
            _seen.Add($"failure {a.Name} {a.RetryCount}/{a.TotalRetryCount}");
        });
        _events.Subscribe(ResourceUpdateAllCompleteEventArgs.EventId, (_, _) => _seen.Add("all complete"));
    }

    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// The same length and seed give the same bytes again, so a test can call Bytes(200, 2) once to
    /// serve a resource and once more to check the stored file.
    /// </summary>
    private static byte[] Bytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>A version list of the resources, served under the prefix; returns its list and the four numbers.</summary>
    private (ResourceList List, int Length, int Hash, int CompressedLength, int CompressedHash) ServeVersionList(int version, params ResourceInfo[] resources)
    {
        var list = new ResourceList(version);
        foreach (var r in resources) list.AddResource(r);
        var json = ResourceListFile.ToJson(list);
        var gzip = ResourceFiles.Gzip(json);
        // The hash of the plain JSON names the file on the server, while the body is the gzip,
        // which has a length and hash of its own. UpdateVersionList takes both pairs.
        var hash = ResourceHash.Compute(json);
        _server.Serve(ResourceListFile.ServerVersionListFileName(hash), gzip);
        return (list, json.Length, hash, gzip.Length, ResourceHash.Compute(gzip));
    }

    /// <summary>
    /// Stands in for a version list downloaded earlier. CheckVersionList with the same version then
    /// answers Updated, and no request for the list is needed.
    /// </summary>
    private void WriteLocalVersionList(int version, params ResourceInfo[] resources)
    {
        var list = new ResourceList(version);
        foreach (var r in resources) list.AddResource(r);
        ResourceListFile.Write(Path.Combine(_readWrite, ResourceListFile.VersionListFileName), list);
    }

    /// <summary>A resource served as it is (compressed pair equal to the plain pair).</summary>
    private ResourceInfo ServePlain(string name, byte[] bytes)
    {
        // The caller still has to put the returned entry into a version list; serving the bytes
        // alone does not make the component ask for them.
        var entry = ResourceFiles.Entry(name, bytes);
        _server.Serve(entry.ServerFileName, bytes);
        return entry;
    }

    /// <summary>
    /// Needs a usable version list, from CheckVersionList answering Updated or from a finished
    /// UpdateVersionList; otherwise CheckResources throws. It also fills the set of waiting
    /// resources that Update works on.
    /// </summary>
    private (int Moved, int Removed, int Count, long Length, long Compressed) Check()
    {
        (int, int, int, long, long)? result = null;
        // No frame is stepped here, so the callback has to run before CheckResources returns. The
        // nullable result tells a missing callback from an answer of zeros.
        _resource.CheckResources((m, r, c, l, cl) => result = (m, r, c, l, cl));
        return result ?? throw new InvalidOperationException("CheckResources did not call back.");
    }

    /// <summary>The events seen, with each run of changed events of one resource cut to its last (how many arrive depends on the network); lengths must grow within a run.</summary>
    private List<string> Collapsed()
    {
        var result = new List<string>();
        foreach (var e in _seen)
        {
            // Two lines belong to one run when they match up to the last space: "changed A 40"
            // then "changed A 100" share "changed A", so only "changed A 100" stays. A start,
            // success or failure line between them ends the run, which keeps the progress of
            // separate tries apart.
            if (e.StartsWith("changed ") && result.Count > 0 && result[^1].StartsWith("changed ")
                && result[^1][..result[^1].LastIndexOf(' ')] == e[..e.LastIndexOf(' ')])
            {
                // Checked before the earlier line is replaced, since the previous length is lost
                // afterwards. Equal lengths fail too: a changed event must report new bytes.
                Assert.True(long.Parse(e[(e.LastIndexOf(' ') + 1)..]) > long.Parse(result[^1][(result[^1].LastIndexOf(' ') + 1)..]), $"{e} after {result[^1]}");
                result[^1] = e;
            }
            else result.Add(e);
        }
        return result;
    }

    /// <summary>
    /// Call Check first. The host's frames are stepped until the callback sets a result, so
    /// downloads, retry delays and event delivery run inside this call; true means the update
    /// succeeded.
    /// </summary>
    private bool? Update()
    {
        bool? result = null;
        _resource.UpdateResources(ok => result = ok);
        _host.StepUntil(() => result != null, "the resource update");
        return result;
    }

    /// <summary>
    /// Columns are the local version, the announced version and the answer. A null means no local
    /// file, and a local 4 against an announced 3 still needs an update, because the versions must
    /// be equal rather than merely recent enough.
    /// </summary>
    public static TheoryData<string?, int, CheckVersionListResult> VersionListCases => new()
    {
        { null, 3, CheckVersionListResult.NeedUpdate },
        { "3", 3, CheckVersionListResult.Updated },
        { "2", 3, CheckVersionListResult.NeedUpdate },
        { "4", 3, CheckVersionListResult.NeedUpdate },
        { "damaged", 3, CheckVersionListResult.NeedUpdate },
    };

    [Theory]
    [MemberData(nameof(VersionListCases))]
    public void CheckVersionList_compares_the_read_write_version_list_with_the_latest_resource_version(string? local, int latest, CheckVersionListResult expected)
    {
        // The text is cut off after the matching version number 3, so the case shows that a list
        // must parse as a whole and a readable version alone is not enough.
        if (local == "damaged") File.WriteAllText(Path.Combine(_readWrite, ResourceListFile.VersionListFileName), "{\"InternalResourceVersion\": 3, ");
        else if (local != null) WriteLocalVersionList(int.Parse(local, System.Globalization.CultureInfo.InvariantCulture));

        Assert.Equal(expected, _resource.CheckVersionList(latest));
        // Only an Updated answer leaves a list for CheckResources to work with; after NeedUpdate
        // it must refuse instead of working from an outdated or damaged one.
        if (expected == CheckVersionListResult.Updated) Check();
        else Assert.Contains("no version list", Assert.Throws<FrameworkException>(() => Check()).Message);
    }

    [Fact]
    public void CheckVersionList_is_only_for_updatable_modes()
    {
        _resource.ResourceMode = ResourceMode.Package;
        Assert.Contains("updatable resource modes", Assert.Throws<FrameworkException>(() => _resource.CheckVersionList(1)).Message);
    }

    [Fact]
    public void UpdateVersionList_downloads_checks_and_keeps_the_list_then_the_check_answers_updated()
    {
        // Resource A is listed but not itself served, because this test stops before any resource
        // download.
        var served = ServeVersionList(7, ResourceFiles.Entry("A", Bytes(10, 1)));
        // Comes first because it announces version 7, which the downloaded list is later compared
        // with.
        Assert.Equal(CheckVersionListResult.NeedUpdate, _resource.CheckVersionList(7));
        string? outcome = null;
        _resource.UpdateVersionList(served.Length, served.Hash, served.CompressedLength, served.CompressedHash,
            new UpdateVersionListCallbacks((path, uri) => outcome = $"ok {path} {uri}", (uri, error) => outcome = $"fail {uri} {error}"));
        _host.StepUntil(() => outcome != null, "the version list");

        var stored = Path.Combine(_readWrite, ResourceListFile.VersionListFileName);
        Assert.Equal($"ok {stored} {_server.Prefix}{ResourceListFile.ServerVersionListFileName(served.Hash)}", outcome);
        // The new list is in use as soon as the success callback has run, with no second
        // CheckVersionList in between. A is in neither folder, so one resource is waiting.
        Assert.Equal(1, Check().Count);
        Assert.Equal(CheckVersionListResult.Updated, _resource.CheckVersionList(7));
        // The names end in the suffixes of intermediate files; a finished update must leave just
        // the list itself.
        Assert.DoesNotContain(Directory.GetFiles(_readWrite), f => f.EndsWith(".received") || f.EndsWith(".download"));
    }

    [Theory]
    [InlineData("hash", "hash code")]
    [InlineData("length", "bytes, the list says")]
    [InlineData("version", "resource version 7, the version check announced 8")]
    [InlineData("missing", "HTTP 404")]
    public void UpdateVersionList_failures_reach_the_failure_callback_and_keep_nothing(string fault, string reason)
    {
        var served = ServeVersionList(7, ResourceFiles.Entry("A", Bytes(10, 1)));
        var file = ResourceListFile.ServerVersionListFileName(served.Hash);
        // The "version" fault is made here, by announcing 8 while the served list says 7. It needs
        // no case in the switch, since the download itself is sound.
        _resource.CheckVersionList(fault == "version" ? 8 : 7);
        var (hash, compressedLength) = (served.Hash, served.CompressedLength);
        switch (fault)
        {
            case "hash":
                // A valid gzip of a different list, brought to the announced compressed length by
                // cutting or zero padding. The length check therefore passes and the hash has to
                // catch it.
                var corrupted = ResourceFiles.Gzip(ResourceListFile.ToJson(new ResourceList(7)));
                Array.Resize(ref corrupted, served.CompressedLength);
                _server.ServeOnceInstead(file, corrupted);
                break;
            case "length":
                // Announces one byte more than the server sends, so the length comparison fails on
                // an otherwise good file.
                compressedLength++;
                break;
            case "missing":
                // The hash is part of the file name, so a different hash asks for a file the
                // server does not have and gets a 404.
                hash = 12345;
                break;
        }
        string? outcome = null;
        _resource.UpdateVersionList(served.Length, hash, compressedLength, served.CompressedHash,
            new UpdateVersionListCallbacks((_, _) => outcome = "ok", (uri, error) => outcome = $"fail {uri} {error}"));
        _host.StepUntil(() => outcome != null, "the version list");

        Assert.StartsWith("fail ", outcome);
        Assert.Contains(reason, outcome);
        // If a rejected list stayed here, the next CheckVersionList could take it for a good one.
        Assert.False(File.Exists(Path.Combine(_readWrite, ResourceListFile.VersionListFileName)));
        Assert.DoesNotContain(Directory.GetFiles(_readWrite), f => f.EndsWith(".received"));
    }

    [Fact]
    public void CheckResources_uses_read_only_and_read_write_files_counts_the_rest_in_64_bit_and_drops_stale_downloads()
    {
        var shipped = Bytes(50, 1);
        var downloaded = Bytes(60, 2);
        var stale = Bytes(70, 3);
        // "Changed" is shipped with the old content, while the version list below gives it another
        // length and hash, so the shipped copy must not count as current.
        ResourceFiles.WriteFolder(_readOnly, ResourceListFile.PackageListFileName, 1,
            [(ResourceFiles.Entry("Shipped", shipped), shipped, []), (ResourceFiles.Entry("Changed", shipped), shipped, [])]);
        // "Stale" is missing from the version list below and must be deleted. Both "Lang" variants
        // are listed there, so the downloaded zh-cn file stays although en-us is the current
        // variant.
        ResourceFiles.WriteFolder(_readWrite, ResourceListFile.ReadWriteListFileName, 0,
            [(ResourceFiles.Entry("Downloaded", downloaded), downloaded, []), (ResourceFiles.Entry("Stale", stale), stale, []),
             (ResourceFiles.Entry("Lang", stale, variant: "zh-cn"), stale, [])]);
        // 3 GiB is 3221225472, already above the int maximum of 2147483647, so a 32-bit sum
        // anywhere in the count would give a wrong total. These sizes are only added up; nothing
        // is downloaded.
        const long Huge = 3L * 1024 * 1024 * 1024;
        WriteLocalVersionList(2,
            ResourceFiles.Entry("Shipped", shipped),
            ResourceFiles.Entry("Downloaded", downloaded),
            new ResourceInfo("Changed", null, ResourceLoadType.FromMemory, Huge, 11, Huge - 5, 12),
            new ResourceInfo("New", null, ResourceLoadType.FromMemory, Huge, 13, Huge - 7, 14),
            new ResourceInfo("Lang", "en-us", ResourceLoadType.FromMemory, 5, 15, 5, 15),
            ResourceFiles.Entry("Lang", stale, variant: "zh-cn"));
        _resource.CurrentVariant = "en-us";
        Assert.Equal(CheckVersionListResult.Updated, _resource.CheckVersionList(2));

        var (moved, removed, count, length, compressed) = Check();

        // The three to update are Changed, New and Lang.en-us. Shipped and Downloaded are in
        // place, and Lang.zh-cn is not counted because it is not the current variant. The one
        // removed is Stale.
        Assert.Equal((0, 1, 3), (moved, removed, count));
        Assert.Equal(2 * Huge + 5, length);
        // The compressed lengths are Huge - 5, Huge - 7 and 5, which add up to 6442450937, against
        // 6442450949 for the plain lengths. The differing sums show that the two totals are not
        // mixed up.
        Assert.Equal(2 * Huge - 12 + 5, compressed);
        Assert.False(File.Exists(Path.Combine(_readWrite, "Stale.dat")));
        Assert.True(File.Exists(Path.Combine(_readWrite, "Lang.zh-cn.dat")), "a download of another variant that is still listed stays");
        var kept = ResourceListFile.Read(Path.Combine(_readWrite, ResourceListFile.ReadWriteListFileName));
        // The read-write list is rewritten along with the deletion, so it no longer names a file
        // that is gone.
        Assert.Equal(["Downloaded", "Lang.zh-cn"], kept.Resources.Select(r => r.FullName).ToArray());
        Assert.Equal(3, _resource.UpdateWaitingCount);
    }

    [Fact]
    public void UpdateResources_downloads_three_resources_with_events_in_order_and_then_loads_from_the_read_write_folder()
    {
        var a = ServePlain("A", Bytes(100, 1));
        var b = ServePlain("B", Bytes(200, 2));
        var bundle = ResourceFiles.Bundle(("Assets/GameMain/Configs/DefaultConfig.txt", "Game.Id\t1"));
        // The compressed pair starts as zeros and is filled in just below, once the gzip exists.
        // The plain pair describes the bundle after unpacking.
        var c = new ResourceInfo("GameMain/Configs", null, ResourceLoadType.FromMemory, bundle.Length, ResourceHash.Compute(bundle), 0, 0);
        var served = ResourceFiles.Gzip(bundle);
        c = c with { CompressedLength = served.Length, CompressedHashCode = ResourceHash.Compute(served) };
        // Must come after the entry is completed, so that the name served is the one belonging to
        // the final entry.
        _server.Serve(c.ServerFileName, served);
        var list = new ResourceList(3);
        list.AddResource(a);
        list.AddResource(b);
        list.AddResource(c);
        // Without this mapping LoadAsset could not tell which resource holds the asset.
        // WriteLocalVersionList adds resources only, so the list is built by hand here.
        list.AddAsset("Assets/GameMain/Configs/DefaultConfig.txt", "GameMain/Configs");
        ResourceListFile.Write(Path.Combine(_readWrite, ResourceListFile.VersionListFileName), list);
        _resource.CheckVersionList(3);
        Assert.Equal(3, Check().Count);

        Assert.True(Update());

        // Resources are fetched in list order, each ending before the next starts. The lengths are
        // those sent over the network, so the bundle reports its gzip length and not its unpacked
        // one.
        Assert.Equal(
        [
            "start A 0/100 retry 0", "changed A 100", "success A 100",
            "start B 0/200 retry 0", "changed B 200", "success B 200",
            $"start GameMain/Configs 0/{served.Length} retry 0", $"changed GameMain/Configs {served.Length}", $"success GameMain/Configs {served.Length}",
            "all complete",
        ], Collapsed());
        Assert.Equal(Bytes(200, 2), File.ReadAllBytes(Path.Combine(_readWrite, "B.dat")));
        // The gzip is only for the transfer: the file on disk is the unpacked bundle.
        Assert.Equal(bundle, File.ReadAllBytes(Path.Combine(_readWrite, "GameMain/Configs.dat")));
        Assert.Equal(0, _resource.UpdateWaitingCount);

        string? text = null;
        // The failure callback stores its message in the same variable, so a failed load ends the
        // wait and shows its reason in the comparison below instead of timing out.
        _resource.LoadAsset("Assets/GameMain/Configs/DefaultConfig.txt", typeof(Zund.Engine.TextAsset), 0,
            new AssetLoadCallbacks((_, asset, _, _) => text = ((Zund.Engine.TextAsset)asset).Text, (_, _, m, _) => text = m));
        _host.StepUntil(() => text != null, "the asset");
        Assert.Equal("Game.Id\t1", text);

        // A second start finds everything in place.
        Assert.Equal(0, Check().Count);
    }

    [Fact]
    public void An_interrupted_download_is_resumed_from_where_it_broke_off()
    {
        var bytes = Bytes(5000, 4);
        var entry = ServePlain("Big", bytes);
        // Applies to the next request only: the first try breaks off after 1200 of 5000 bytes and
        // the second is served normally.
        _server.CutNextAfter(entry.ServerFileName, 1200);
        WriteLocalVersionList(1, entry);
        _resource.CheckVersionList(1);
        Check();

        Assert.True(Update());

        // The second request asks for the rest from byte 1200, which proves that the partial file
        // was kept and not fetched again from zero.
        Assert.Equal([entry.ServerFileName, $"{entry.ServerFileName} from 1200"], _server.Requests);
        Assert.Equal("failure Big 0/3", _seen.First(s => s.StartsWith("failure")));
        Assert.Contains("start Big 1200/5000 retry 1", _seen);
        // The last line is "all complete", so the success is the one before it.
        Assert.Equal("success Big 5000", _seen[^2]);
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(_readWrite, "Big.dat")));
    }

    [Fact]
    public void A_corrupted_download_is_rejected_by_its_hash_and_a_good_retry_succeeds()
    {
        var bytes = Bytes(300, 5);
        var entry = ServePlain("Scripts", bytes);
        var corrupted = (byte[])bytes.Clone();
        // Flips the bits of one byte and leaves the length at 300, so only the hash can tell the
        // difference.
        corrupted[150] ^= 0xFF;
        _server.ServeOnceInstead(entry.ServerFileName, corrupted);
        WriteLocalVersionList(1, entry);
        _resource.CheckVersionList(1);
        Check();

        Assert.True(Update());

        // The retry starts at 0/300, unlike after an interrupted transfer: bytes that failed the
        // hash must be thrown away, or resuming would keep the bad content.
        Assert.Equal(["start Scripts 0/300 retry 0", "changed Scripts 300", "failure Scripts 0/3", "start Scripts 0/300 retry 1", "changed Scripts 300", "success Scripts 300", "all complete"], Collapsed());
        Assert.Contains(_host.LogLines, l => l.Text.Contains("Resource 'Scripts'") && l.Text.Contains("hash code"));
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(_readWrite, "Scripts.dat")));
    }

    [Fact]
    public void A_masked_resource_is_checked_against_the_hash_of_its_plain_content()
    {
        var bundle = ResourceFiles.Bundle(("Assets/GameMain/LuaScripts/LuaMain.lua.txt", "LuaMain = {}"));
        // The hash is taken from the unmasked bundle and also serves as the key for masking it, so
        // it has to be computed before Stored is called.
        var plain = ResourceFiles.Entry("LuaScripts", bundle, ResourceLoadType.FromMemoryQuickUnmask);
        var stored = ResourceFiles.Stored(plain, bundle);
        var served = ResourceFiles.Gzip(stored);
        // The compressed pair covers the gzip of the masked bytes, while the plain hash still
        // covers the unmasked content. The updater must unpack and then unmask to check it.
        var entry = plain with { CompressedLength = served.Length, CompressedHashCode = ResourceHash.Compute(served) };
        _server.Serve(entry.ServerFileName, served);
        WriteLocalVersionList(1, entry);
        _resource.CheckVersionList(1);
        Check();

        Assert.True(Update());
        // Unmasking is for the check alone; the file is kept masked on disk.
        Assert.Equal(stored, File.ReadAllBytes(Path.Combine(_readWrite, "LuaScripts.dat")));
    }

    [Fact]
    public void A_read_write_list_that_cannot_be_written_fails_the_try_instead_of_leaving_the_update_unfinished()
    {
        var entry = ServePlain("Scripts", Bytes(50, 8));
        _resource.UpdateRetryCount = 1;
        WriteLocalVersionList(1, entry);
        _resource.CheckVersionList(1);
        Check();
        // A folder where the list's temporary file goes makes every write of the list fail.
        Directory.CreateDirectory(Path.Combine(_readWrite, ResourceListFile.ReadWriteListFileName + ".tmp"));

        Assert.False(Update());
        // One retry means two tries, numbered 0/1 and 1/1. The download itself is good both times,
        // so these failures come from recording it in the list.
        Assert.Equal(["failure Scripts 0/1", "failure Scripts 1/1"], _seen.Where(s => s.StartsWith("failure")).ToArray());
        Assert.DoesNotContain(_seen, s => s.StartsWith("success"));
        // A resource that could not be recorded stays waiting, so a later update can try it again.
        Assert.Equal(1, _resource.UpdateWaitingCount);
    }

    [Fact]
    public void A_resource_served_as_an_endless_body_fails_each_try_at_its_listed_length_and_retries_wait_longer_each_time()
    {
        using var peer = new PythonPeer("http-endless");
        _resource.UpdatePrefixUri = peer.Url;
        _resource.UpdateRetryCount = 2;
        // The 2181 bytes only supply a length and hash for the list; the peer sends its own body,
        // and the cut-off must come from the listed length.
        var entry = ResourceFiles.Entry("Endless", Bytes(2181, 9));
        WriteLocalVersionList(1, entry);
        _resource.CheckVersionList(1);
        Check();
        var failedAt = new List<float>();
        var startedAt = new List<float>();
        // Taken inside the handlers, from the host's world time rather than the wall clock, so the
        // delays are measured on the clock the frames advance.
        _events.Subscribe(ResourceUpdateFailureEventArgs.EventId, (_, _) => failedAt.Add(_host.World.Time.UnscaledTime));
        _events.Subscribe(ResourceUpdateStartEventArgs.EventId, (_, _) => startedAt.Add(_host.World.Time.UnscaledTime));

        Assert.False(Update());

        // The first try plus two retries.
        Assert.Equal(3, failedAt.Count);
        Assert.Equal(3, startedAt.Count);
        // Each retry starts 1 s, then 2 s of world time after the try before it failed (a frame or two of slack).
        Assert.InRange(startedAt[1] - failedAt[0], 1f, 1.2f);
        Assert.InRange(startedAt[2] - failedAt[1], 2f, 2.2f);
        Assert.Contains(_host.LogLines, l => l.Text.Contains("more than 2181 bytes arrived"));
        // Nothing of the oversized tries stays on disk.
        Assert.Empty(Directory.GetFiles(_readWrite, "Endless*"));
    }

    [Theory]
    [InlineData(8_000_000_000L, 100L)] // the plain length claims too much
    [InlineData(100L, 8_000_000_000L)] // the served length claims too much
    public void A_resource_whose_list_claims_more_than_the_cap_fails_at_once_without_a_download(long length, long compressedLength)
    {
        using var peer = new PythonPeer("http-claim", "8000000000");
        _resource.UpdatePrefixUri = peer.Url;
        // Guards the default this test depends on, since the log text below quotes it: 1073741824
        // bytes, which is 1 GiB.
        Assert.Equal(ResourceComponent.DefaultMaxResourceLength, _resource.MaxResourceLength);
        var entry = new ResourceInfo("Huge", null, ResourceLoadType.FromMemory, length, 1, compressedLength, 2);
        WriteLocalVersionList(1, entry);
        _resource.CheckVersionList(1);
        Check();

        Assert.False(Update());

        // The single event is a failure without a start before it, and the three allowed retries
        // are not used: trying again cannot change what the list claims.
        Assert.Equal(["failure Huge 0/3"], _seen);
        Assert.Contains(_host.LogLines, l => l.Text.Contains("the list says 8000000000 bytes, above the cap of 1073741824 bytes"));
        Assert.Empty(Directory.GetFiles(_readWrite, "Huge*"));
    }

    [Fact]
    public void A_resource_dripping_steadily_fails_each_try_at_the_transfer_deadline_though_the_idle_timer_never_runs_out()
    {
        using var peer = new PythonPeer("http-slow-drip", "0.2");
        _resource.UpdatePrefixUri = peer.Url;
        _resource.UpdateRetryCount = 1;
        // Without a delay between the tries, the time measured below comes from the transfers
        // alone.
        _resource.UpdateRetryDelaySeconds = 0;
        Assert.Equal(DownloadComponent.DefaultTransferTimeoutSeconds, _downloads.TransferTimeoutSeconds);
        // The idle limit is far longer than the transfer deadline of 1.5 seconds, so a try that
        // ends early can only have hit the deadline.
        _downloads.TimeoutSeconds = 30;
        _downloads.TransferTimeoutSeconds = 1.5f;
        var entry = ResourceFiles.Entry("Drip", Bytes(1000, 11));
        WriteLocalVersionList(1, entry);
        _resource.CheckVersionList(1);
        Check();
        var watch = System.Diagnostics.Stopwatch.StartNew();

        Assert.False(Update());

        // Two tries of 1.5 seconds make 3 seconds; the lower bound allows for timer rounding and
        // the upper one for a slow machine.
        Assert.InRange(watch.Elapsed.TotalSeconds, 2.9, 10);
        Assert.Equal(["failure Drip 0/1", "failure Drip 1/1"], _seen.Where(s => s.StartsWith("failure")).ToArray());
        Assert.Equal(2, _host.LogLines.Count(l => l.Level == Zund.Engine.LogLevel.Warning && l.Text.Contains("not complete after 1.5 seconds")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_large_resource_is_checked_and_stored_without_being_read_into_memory(bool served_compressed)
    {
        // 48 MiB, or 50331648 bytes: six times the allocation limit below, so a single read of the
        // whole file into memory would fail the test.
        var bytes = Bytes(48 << 20, 12);
        var entry = ResourceFiles.Entry("Large", bytes);
        if (served_compressed)
        {
            var gzip = ResourceFiles.Gzip(bytes);
            entry = entry with { CompressedLength = gzip.Length, CompressedHashCode = ResourceHash.Compute(gzip) };
            _server.Serve(entry.ServerFileName, gzip);
        }
        else _server.Serve(entry.ServerFileName, bytes);
        WriteLocalVersionList(1, entry);
        _resource.CheckVersionList(1);
        Check();

        // The checks run on the main thread, inside the frames that Update steps.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(Update());
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The limit is 8388608 bytes, since the shift binds tighter than the comparison.
        Assert.True(allocated < 8 << 20, $"the main thread allocated {allocated} bytes to check a {bytes.Length}-byte resource");
        using var stored = File.OpenRead(Path.Combine(_readWrite, "Large.dat"));
        Assert.Equal(bytes.Length, stored.Length);
        // Hashes the open stream instead of reading the file into another 48 MiB array.
        Assert.Equal(entry.HashCode, ResourceHash.Compute(stored));
    }

    [Fact]
    public void A_resource_that_fails_every_try_ends_the_update_unsuccessfully_and_a_later_update_gets_it()
    {
        var good = ServePlain("Good", Bytes(10, 6));
        // Listed but not served, so each try gets a 404 until the test serves it further down.
        var missing = ResourceFiles.Entry("Missing", Bytes(20, 7));
        _resource.UpdateRetryCount = 2;
        WriteLocalVersionList(1, good, missing);
        _resource.CheckVersionList(1);
        Check();

        Assert.False(Update());
        // Two retries make three tries, and the count in the event is the number of retries made
        // before the failing try.
        Assert.Equal(["failure Missing 0/2", "failure Missing 1/2", "failure Missing 2/2"], _seen.Where(s => s.StartsWith("failure")).ToArray());
        Assert.DoesNotContain("all complete", _seen);
        // Good was stored although the update as a whole failed, so only Missing still waits.
        Assert.Equal(1, _resource.UpdateWaitingCount);
        Assert.Contains(_host.LogLines, l => l.Level == Zund.Engine.LogLevel.Error && l.Text.Contains("'Missing' could not be updated") && l.Text.Contains("404"));

        _server.Serve(missing.ServerFileName, Bytes(20, 7));
        // Works on what is still waiting, with no new CheckResources. The bytes served now come
        // from the same length and seed as the entry, so they match its hash.
        Assert.True(Update());
        Assert.Equal(0, _resource.UpdateWaitingCount);
    }

    [Fact]
    public void Updates_need_an_http_or_https_prefix()
    {
        WriteLocalVersionList(1, ResourceFiles.Entry("A", Bytes(10, 1)));
        _resource.CheckVersionList(1);
        Check();
        _resource.UpdatePrefixUri = "file:///etc/";
        // Thrown by the call itself, before any download begins, so no frames have to be stepped.
        Assert.Contains("not an http or https address", Assert.Throws<FrameworkException>(() => _resource.UpdateResources(_ => { })).Message);
    }
}
