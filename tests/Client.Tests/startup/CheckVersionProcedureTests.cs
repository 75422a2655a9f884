/*
 * Runs the version check procedure in a full host against a local HTTP server and watches which
 * procedure or dialog it ends in. The constructor points the static resource server address at
 * that server, each test sets the reply, and Start builds a host in updatable mode whose build
 * info leads to the version request. A usable reply moves on to ProcedureUpdateVersion, while a
 * forced update, a failed request or an unreadable reply stays in the check with a NativeDialog
 * open. Dispose puts the static addresses back.
 */
using System.Globalization;
using Client.Tests.Host;
using Client.Tests.Net;
using Zund.Framework;
using ZUND;

namespace Client.Tests.Startup;

public class CheckVersionProcedureTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so this holds the address from before
    /// the test replaced it.
    /// </summary>
    private readonly string _previousResourceServer = Constant.Network.ResourceServerUrl;
    private readonly LoopbackHttpServer _server;
    private Func<LoopbackHttpServer.Request, LoopbackHttpServer.Reply> _reply = _ => LoopbackHttpServer.Reply.Text(200, "{}");

    public CheckVersionProcedureTests()
    {
        // The lambda reads _reply on each request, so a test can set or change the answer after
        // the server has started.
        _server = new LoopbackHttpServer(r => _reply(r));
        Constant.Network.ResourceServerUrl = _server.Url;
    }

    public void Dispose()
    {
        _server.Dispose();
        Constant.Network.ResourceServerUrl = _previousResourceServer;
        // A version reply may set the web server address, which is static, so it is cleared for
        // the next test.
        WebHelper.SetServerUrl(null);
    }

    private HostWorld Start() => new(editorResourceMode: false, resourceMode: ResourceMode.Updatable,
        prepare: root =>
        {
            Directory.CreateDirectory(Path.Combine(root, "Assets", "GameMain", "Configs"));
            // The placeholders become the server address, the version with underscores and the
            // platform: with version 1.2.3 on Linux the path is /Linux64/version_1_2_3.json. No
            // slash follows {0} because the server address already ends with one.
            File.WriteAllText(Path.Combine(root, EntryScene.BuildInfoAsset), """{"GameVersion":"1.2.3","CheckVersionUrl":"{0}{2}/version_{1}.json"}""");
            HostWorld.CopyFromGame(root, "Assets/GameMain/AssetBundle/UI/Builtin");
            HostWorld.CopyFromGame(root, "Assets/GameArt/AssetBundle/Fonts/WenQuanYiMicroHei.ttf");
        },
        procedures: new Procedure[] { new ProcedureCheckVersion(), new ProcedureUpdateVersion(), new ProcedureCheckResources(), new ProcedureUpdateResources(), new ProcedurePreload(), new ProcedureChangeScene(), new ProcedureGameLogin() },
        configure: entry => entry.GetComponent<BuiltinDataComponent>()!.InitBuildInfo());

    /// <summary>
    /// Gives null while no dialog is open, so the tests can wait on it or assert its absence.
    /// </summary>
    private static NativeDialog? Dialog(HostWorld host) => host.World.FindComponent<NativeDialog>();

    [Fact]
    public void A_new_resource_version_leads_to_the_version_list_update_with_the_reply_numbers()
    {
        // Any other path gets a 404, so a wrongly built address cannot reach the next procedure.
        // The update prefix is sent with backslashes and must come out with forward slashes.
        _reply = r => r.Target.StartsWith("/Linux64/version_1_2_3.json", StringComparison.Ordinal)
            ? LoopbackHttpServer.Reply.Text(200, """{"InternalResourceVersion":3,"UpdatePrefixUri":"http:\\\\127.0.0.1\\up","VersionListLength":10,"VersionListHashCode":7,"VersionListCompressedLength":9,"VersionListCompressedHashCode":8,"ServerUrl":"http://web.example/"}""")
            : LoopbackHttpServer.Reply.Text(404, "");
        var previous = CultureInfo.CurrentCulture;
        // German number format uses a decimal comma, so this shows that the time suffix is written
        // independently of the current culture; the pattern below accepts only a point.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            using var host = Start();
            host.StepUntil(() => host.CurrentProcedure is ProcedureUpdateVersion, "the version list update");

            var first = _server.Requests.First().Target;
            Assert.Matches(@"^/Linux64/version_1_2_3\.json\?t=\d+(\.\d+)?$", first);
            Assert.Equal("http://127.0.0.1/up", GameEntry.Resource!.UpdatePrefixUri);
            Assert.Equal("http://web.example/", WebHelper.GetServerUrl());
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void A_forced_update_stops_at_its_dialog()
    {
        _reply = _ => LoopbackHttpServer.Reply.Text(200, """{"ForceUpdateGame":true,"ForceUpdateUrl":""}""");
        using var host = Start();
        host.StepUntil(() => Dialog(host) != null, "the forced-update dialog");
        // Further frames show that the procedure stays at the dialog instead of moving on behind
        // it.
        host.Step(5);

        Assert.IsType<ProcedureCheckVersion>(host.CurrentProcedure);
        Assert.Equal(2, Dialog(host)!.DialogMode);
    }

    [Fact]
    public void A_failed_request_offers_a_retry_that_asks_again_without_the_time_suffix()
    {
        var calls = 0;
        // The counter makes only the first request fail, so the second one can come only from the
        // retry.
        _reply = _ => ++calls == 1 ? LoopbackHttpServer.Reply.Text(500, "") : LoopbackHttpServer.Reply.Text(200, """{"InternalResourceVersion":1}""");
        using var host = Start();
        host.StepUntil(() => Dialog(host) != null, "the failure dialog");

        // Confirming the dialog is what sends the second request.
        Dialog(host)!.OnConfirmButtonClick();
        host.StepUntil(() => host.CurrentProcedure is ProcedureUpdateVersion, "the check after the retry");

        var targets = _server.Requests.Select(r => r.Target).ToArray();
        Assert.Contains("?t=", targets[0]);
        // The whole target is compared, so a leftover "?t=" on the retry would fail here.
        Assert.Equal("/Linux64/version_1_2_3.json", targets[1]);
    }

    [Fact]
    public void A_reply_that_does_not_parse_is_logged_and_offers_a_retry()
    {
        _reply = _ => LoopbackHttpServer.Reply.Text(200, "<html>not json</html>");
        using var host = Start();
        host.StepUntil(() => Dialog(host) != null, "the failure dialog");

        Assert.Contains(host.Errors, e => e.Contains("version reply") && e.Contains("not valid"));
        Assert.IsType<ProcedureCheckVersion>(host.CurrentProcedure);
    }

    /// <summary>
    /// The cases are two broken texts, JSON of the wrong shape (an array and a string), a text
    /// where a number belongs, and a number too large for the field. All must end like a failed
    /// request, not in an exception.
    /// </summary>
    [Theory]
    [InlineData("{\"$type\":[")]
    [InlineData("{\"a\":")]
    [InlineData("[1]")]
    [InlineData("\"text\"")]
    [InlineData("{\"InternalResourceVersion\":\"abc\"}")]
    [InlineData("{\"InternalResourceVersion\":99999999999999999999}")]
    public void A_reply_from_a_peer_that_is_not_a_version_record_opens_the_failure_dialog(string reply)
    {
        using var peer = new PythonPeer("http-body", reply);
        // This replaces the address set by the constructor and must happen before Start; Dispose
        // still restores the first one.
        Constant.Network.ResourceServerUrl = peer.Url;
        using var host = Start();
        host.StepUntil(() => Dialog(host) != null, "the failure dialog");

        Assert.Contains(host.Errors, e => e.Contains("version reply") && e.Contains("not valid"));
        Assert.IsType<ProcedureCheckVersion>(host.CurrentProcedure);
    }

    [Fact]
    public void Replies_to_requests_of_others_change_nothing()
    {
        // The foreign reply asks for a forced update and comes at once, while the check's own
        // reply is held for 300 ms, so the foreign one is there first to be mistaken for it.
        _reply = r => r.Target.StartsWith("/other", StringComparison.Ordinal)
            ? LoopbackHttpServer.Reply.Text(200, """{"ForceUpdateGame":true}""")
            : LoopbackHttpServer.Reply.Text(200, """{"InternalResourceVersion":1}""").WithDelay(300);
        using var host = Start();
        GameEntry.WebRequest!.AddWebRequest(_server.Url + "other", null, "someone else");
        // Both requests must have reached the server before the ten frames below, in which the
        // foreign reply can be handled.
        host.StepUntil(() => _server.Requests.Count >= 2, "both requests");
        host.Step(10);

        // An open dialog here would mean that the check took the foreign ForceUpdateGame as its
        // own.
        Assert.Null(Dialog(host));
        host.StepUntil(() => host.CurrentProcedure is ProcedureUpdateVersion, "the check's own reply");
    }
}

internal static class ReplyExtensions
{
    /// <summary>
    /// The with expression makes a changed copy, so the reply passed in keeps its delay.
    /// </summary>
    public static LoopbackHttpServer.Reply WithDelay(this LoopbackHttpServer.Reply reply, int ms) => reply with { DelayMs = ms };
}
