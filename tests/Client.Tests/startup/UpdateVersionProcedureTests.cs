/*
 * Runs the start-up procedures of a host in updatable mode against a loopback HTTP server, from
 * the version reply until preload is reached. The server answers out of two fields that the test
 * fills: the version reply and a table of files by name. A file missing from the table gives a
 * 404, so the test makes the first download fail by leaving the version list out and makes the
 * retry succeed by adding it. The server address is process-wide state, replaced in the
 * constructor and put back in Dispose.
 */
using System.Collections.Concurrent;
using System.IO.Compression;
using Client.Tests.Host;
using Client.Tests.Net;
using Zund.Framework;
using ZUND;

namespace Client.Tests.Startup;

/// <summary>From the version reply through the version-list download and the resource update to preload.</summary>
public sealed class UpdateVersionProcedureTests : IDisposable
{
    private readonly string _previousResourceServer = Constant.Network.ResourceServerUrl;
    private readonly LoopbackHttpServer _server;
    /// <summary>
    /// Read on each request, so a name that answered 404 earlier answers 200 once the test has
    /// added its bytes.
    /// </summary>
    private readonly ConcurrentDictionary<string, byte[]> _files = new();
    private string _versionReply = "{}";

    public UpdateVersionProcedureTests()
    {
        // The reply field is read when the request comes, not here, because the test can build its
        // JSON only after the server's address is known. The prefix match lets the version request
        // carry a query string.
        _server = new LoopbackHttpServer(r =>
        {
            var name = r.Target.TrimStart('/');
            if (name.StartsWith("Linux64/version_1_2_3.json", StringComparison.Ordinal)) return LoopbackHttpServer.Reply.Text(200, _versionReply);
            return _files.TryGetValue(name, out var bytes) ? new LoopbackHttpServer.Reply(200, bytes) : LoopbackHttpServer.Reply.Text(404, "");
        });
        Constant.Network.ResourceServerUrl = _server.Url;
    }

    public void Dispose()
    {
        _server.Dispose();
        Constant.Network.ResourceServerUrl = _previousResourceServer;
        WebHelper.SetServerUrl(null);
    }

    private static byte[] Gzip(byte[] bytes)
    {
        using var memory = new MemoryStream();
        // The inner using closes the gzip stream before ToArray; without that the last block and
        // the trailer would be missing and the length and hash would be wrong.
        using (var gzip = new GZipStream(memory, CompressionLevel.Optimal, leaveOpen: true)) gzip.Write(bytes);
        return memory.ToArray();
    }

    [Fact]
    public void A_failed_version_list_download_offers_a_retry_and_start_up_then_updates_the_resources_and_preloads()
    {
        var bytes = new byte[300];
        new Random(7).NextBytes(bytes);
        var hash = ResourceHash.Compute(bytes);
        // Packed and plain length and hash are the same, so the server holds the resource bytes as
        // they are and the stored file can be compared with them directly.
        var resource = new ResourceInfo("A", null, ResourceLoadType.FromMemory, bytes.Length, hash, bytes.Length, hash);
        _files[resource.ServerFileName] = bytes;
        var list = new ResourceList(5);
        list.AddResource(resource);
        var json = ResourceListFile.ToJson(list);
        var gzip = Gzip(json);
        var listHash = ResourceHash.Compute(json);
        var listFile = ResourceListFile.ServerVersionListFileName(listHash);
        _versionReply = $$"""
            {"InternalResourceVersion":5,"UpdatePrefixUri":"{{_server.Url}}","VersionListLength":{{json.Length}},"VersionListHashCode":{{listHash}},
             "VersionListCompressedLength":{{gzip.Length}},"VersionListCompressedHashCode":{{ResourceHash.Compute(gzip)}}}
            """;
        // Set in the configure callback below, which has to run while the host is being built for
        // the later asserts to work.
        ProgressLog progress = null!;

        using var host = new HostWorld(editorResourceMode: false, resourceMode: ResourceMode.Updatable,
            prepare: root =>
            {
                StartupContent.Put(root, EntryScene.BuildInfoAsset, """{"GameVersion":"1.2.3","CheckVersionUrl":"{0}{2}/version_{1}.json"}""");
                HostWorld.CopyFromGame(root, "Assets/GameMain/AssetBundle/UI/Builtin");
                HostWorld.CopyFromGame(root, "Assets/GameArt/AssetBundle/Fonts/WenQuanYiMicroHei.ttf");
            },
            procedures: new Procedure[] { new ProcedureCheckVersion(), new ProcedureUpdateVersion(), new ProcedureCheckResources(), new ProcedureUpdateResources(), new ProcedurePreload(), new ProcedureChangeScene(), new ProcedureGameLogin() },
            configure: entry =>
            {
                progress = new ProgressLog();
                entry.GetComponent<BuiltinDataComponent>()!.InitBuildInfo();
            });
        host.StepUntil(() => StartupContent.Dialog(host) != null, "the version-list failure dialog");

        Assert.IsType<ProcedureUpdateVersion>(host.CurrentProcedure);
        Assert.Contains(host.Errors, e => e.Contains("version list") && e.Contains(listFile));
        var machine = GameEntry.Procedure!.Machine;
        // The failed download must leave none of the four version-list values on the state
        // machine.
        Assert.DoesNotContain(new[] { "VersionListLength", "VersionListHashCode", "VersionListCompressedLength", "VersionListCompressedHashCode" }, machine.HasValue);
        Assert.Contains(progress.Stages, s => s.State == ProcessState.UpdateVersion && s.Value == 0f);

        // The list must be on the server before the confirm click, since that click starts the
        // second download.
        _files[listFile] = gzip;
        StartupContent.Dialog(host)!.OnConfirmButtonClick();
        host.StepUntil(() => host.CurrentProcedure is ProcedurePreload, "preload");

        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(host.Root, "userdata", resource.FileName)));
        Assert.Equal(1f, progress.Stages.Last(s => s.State == ProcessState.UpdateResources).Value);
        // One request got the 404 and one got the list; a third would mean a needless download.
        Assert.Equal(2, _server.Requests.Count(r => r.Target == "/" + listFile));
        Assert.False(machine.HasValue("UpdateResourceCount"));
        Assert.False(machine.HasValue("UpdateResourceTotalCompressedLength"));
    }
}
