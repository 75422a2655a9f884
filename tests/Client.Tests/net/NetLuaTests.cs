/*
 * Runs a Lua main script inside a host world and checks what it sees of WebHelper and
 * NetworkHelper. Start installs the script as LuaMain and initialises the game; the script's
 * callbacks append lines to LuaMain.log, which Log reads back. Network answers arrive while frames
 * run, so StepUntil drives the world until the log has the expected number of lines or a dialog
 * has opened. NetworkHelper keeps static state, which is reset before and after each test.
 */
using System.Globalization;
using Client.Tests.Host;
using Zund.Lua;
using ZUND;

namespace Client.Tests.Net;

/// <summary>The scripts' side: Lua calls the HTTP helper and the game-server client and gets their answers.</summary>
public sealed class NetLuaTests : IDisposable
{
    /// <summary>
    /// Lets the test play the player: it counts the openings and keeps the confirm action for the
    /// test to call later. The cancel action is dropped, and nothing is confirmed on its own.
    /// </summary>
    private sealed class FakeDialog : IReconnectDialog
    {
        public int Opened;
        public Action? Confirm;
        public void Open(string title, string message, Action onConfirm, Action onCancel) { Opened++; Confirm = onConfirm; }
        public void CloseDialogForm() { }
    }

    /// <summary>
    /// Null until Start has built the world; Log and StepUntil may only be used after that.
    /// </summary>
    private HostWorld? _host;

    public NetLuaTests() => NetworkHelper.ResetState();

    /// <summary>
    /// Builds the world with the given LuaMain and returns once the script is up. The optional
    /// settings are written to userdata/Settings.json in the prepare step, ahead of Init, so the
    /// game can read them as it starts.
    /// </summary>
    private HostWorld Start(string luaMain, string? settingsJson = null)
    {
        _host = new HostWorld(new Dictionary<string, string> { ["LuaMain"] = luaMain }, prepare: root =>
        {
            if (settingsJson == null) return;
            Directory.CreateDirectory(Path.Combine(root, "userdata"));
            File.WriteAllText(Path.Combine(root, "userdata", "Settings.json"), settingsJson);
        });
        GameEntry.Mondel!.Init();
        // A script that fails to load leaves LuaMain null; throwing here shows the collected Lua
        // errors instead of a null reference later in the test.
        if (_host.Manager.LuaMain == null) throw new InvalidOperationException("LuaMain did not start: " + string.Join(" | ", _host.Errors));
        return _host;
    }

    /// <summary>
    /// Lua lists count from 1, and the number of keys serves as the length, so the log must stay a
    /// list without gaps, as the prelude's add keeps it.
    /// </summary>
    private List<string> Log()
    {
        var table = (LuaTable)_host!.Manager.LuaMain!["log"];
        return Enumerable.Range(1, table.Keys.Count).Select(i => Convert.ToString(table[(long)i], CultureInfo.InvariantCulture)!).ToList();
    }

    /// <summary>
    /// The details are a function, so the log and the errors are read when the message is needed
    /// and show the state at that moment.
    /// </summary>
    private void StepUntil(Func<bool> condition, string what) =>
        HeadlessStepping.StepUntil(_host!.World, condition, what, details: () => $"log: {string.Join(" | ", Log())}; errors: {string.Join(" | ", _host!.Errors)}");

    /// <summary>
    /// The server's reads block, and the client moves on only while frames run. Reading on this
    /// thread would therefore stall both sides, so the read goes to a pool thread while this one
    /// keeps stepping. GetResult then rethrows a failure of the read as its own exception, not
    /// wrapped in an AggregateException.
    /// </summary>
    private T Server<T>(Func<T> read)
    {
        var task = Task.Run(read);
        StepUntil(() => task.IsCompleted, "the server to read");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// The add function is local to its chunk, so the prelude has to be joined to the test's script
    /// and can't be loaded separately.
    /// </summary>
    private const string Prelude = """
        LuaMain = { log = {} }
        local function add(s) LuaMain.log[#LuaMain.log + 1] = s end
        """;

    [Fact]
    public void Scripts_get_the_text_the_status_or_minus_999()
    {
        // Echoes the method, the path and the body, so the text a script logs also proves what was
        // sent.
        using var server = new LoopbackHttpServer(r => r.Target.StartsWith("/missing")
            ? LoopbackHttpServer.Reply.Text(404, "no")
            : LoopbackHttpServer.Reply.Text(200, r.Method + " " + r.Target + " " + r.BodyText));
        // With two dollar signs only {{ }} is filled in by C#, so single braces reach Lua as table
        // constructors.
        Start(Prelude + "\n" + $$"""
            local W = Host.ZUND.WebHelper
            function LuaMain.OnStart()
              W.HttpGet("{{server.Url}}get", "a=1", function(t) add("get " .. t) end, function(c) add("get " .. c) end)
              W.HttpPost("{{server.Url}}form", "k=v w", function(t) add("form " .. t) end, function(c) add("form " .. c) end)
              W.HttpPostJson("{{server.Url}}json", '{"x":1}', function(t) add("json " .. t) end, function(c) add("json " .. c) end)
              W.HttpGet("{{server.Url}}missing", "", function(t) add("missing " .. t) end, function(c) add("missing " .. c) end)
              W.HttpPostJson("{{LoopbackHttpServer.ClosedUrl()}}", "{}", nil, function(c) add("closed " .. c) end)
              W.HttpGet("relative/path", nil, nil, function(c) add("relative " .. c) end)
              W.SetServerUrl("x")
              add("default " .. W.GetServerUrl())
            end
            """);

        // Seven lines are six requests with one answer each, plus the "default" line that OnStart
        // writes directly.
        StepUntil(() => Log().Count == 7, "every answer");
        // Answers may come in any order, so the log is sorted before comparing. An HTTP error
        // hands its status to the failure callback (404), while a closed port and a relative
        // address have no status and give -999.
        Assert.Equal(new[]
        {
            "closed -999", "default " + Constant.Network.ServerUrl, "form POST /form k%3dv%20w", "get GET /get?a=1 ",
            "json POST /json {\"x\":1}", "missing 404", "relative -999",
        }, Log().Order());
    }

    [Fact]
    public void Scripts_get_gzip_and_deflate_answers_decoded_and_a_body_that_decodes_past_the_cap_as_minus_999()
    {
        using var gzip = new PythonPeer("http-gzip", "压缩 gzip text");
        using var deflate = new PythonPeer("http-deflate", "deflate text");
        using var bomb = new PythonPeer("http-gzip-bomb", "64"); // 64 MiB of zeros in about 64 KB
        Start(Prelude + "\n" + $$"""
            local W = Host.ZUND.WebHelper
            function LuaMain.OnStart()
              W.HttpGet("{{gzip.Url}}", "", function(t) add("gzip " .. t) end, function(c) add("gzip " .. c) end)
              W.HttpGet("{{deflate.Url}}", "", function(t) add("deflate " .. t) end, function(c) add("deflate " .. c) end)
              W.HttpGet("{{bomb.Url}}", "", function(t) add("bomb " .. #t) end, function(c) add("bomb " .. c) end)
            end
            """);

        StepUntil(() => Log().Count == 3, "every answer");
        // The script would log the decoded length if the third body were accepted; -999 shows that
        // it was refused as a failed request, while the two small bodies arrive as plain text.
        Assert.Equal(new[] { "bomb -999", "deflate deflate text", "gzip 压缩 gzip text" }, Log().Order());
    }

    [Fact]
    public void Scripts_follow_redirects_up_to_the_shared_limit_and_send_no_cookie_back()
    {
        // Every hop sets a cookie; the last one answers with the cookies that any request, of either chain, brought back.
        using var peer = new PythonPeer("http-redirects");
        // The second chain starts inside the first one's failure callback, so the two run one
        // after the other and the log needs no sorting. It also means that cookies set during the
        // first chain would have had their chance to show up in the second.
        Start(Prelude + "\n" + $$"""
            local W = Host.ZUND.WebHelper
            function LuaMain.OnStart()
              W.HttpGet("{{peer.Url}}hop/33", "", function(t) add("33 " .. t) end, function(c)
                add("33 " .. c)
                W.HttpGet("{{peer.Url}}hop/32", "", function(t) add("32 " .. t) end, function(c) add("32 " .. c) end)
              end)
            end
            """);

        StepUntil(() => Log().Count == 2, "both answers");
        // hop/33 fails and hop/32 arrives, which places the limit at 32.
        Assert.Equal(new[] { "33 -999", "32 cookies: none" }, Log());
    }

    [Fact]
    public void Scripts_send_requests_get_replies_and_pushes_and_the_request_is_replayed_after_a_drop()
    {
        using var server = new FakeGameServer();
        var dialog = new FakeDialog();
        Start(Prelude + "\n" + $$"""
            local N = Host.ZUND.NetworkHelper
            local function request(name)
              local m = Host.ZUND.CSMessage()
              m.type = 3
              m.name = name
              m.head = "uid=7"
              return m
            end
            local function reply(m) add("reply " .. m.name .. " k=" .. tostring(m.Head:GetValue("k")) .. " err=" .. m.Body:GetData().Err) end
            function LuaMain.OnStart()
              add("init " .. tostring(N.Initialize()) .. " " .. tostring(N.InitServer("127.0.0.1", {{server.Port}}, 0)))
              add("channel " .. tostring(N.CreateChannel("game")))
              add("push handler " .. tostring(N.RegPushHandler(function(m) add("push " .. m.Body:GetData().Msg) end)))
              add("sent " .. tostring(N.Send(request("login"), reply, function() add("abort") end)))
            end
            function LuaMain.SendAgain()
              add("sent " .. tostring(N.Send(request("bag"), reply, function() add("abort") end)))
            end
            """);
        NetworkHelper.ReconnectDialog = dialog;

        var connection = server.Accept();
        // The script's Send returned false because it ran before the connection was up, yet the
        // request still arrives: false does not mean that it was discarded.
        Assert.Equal("login", Server(connection.ReadRequest).name);
        // The push and the reply go out in one write, so the client has to separate them itself.
        // The push lands in the push handler and the "login" message in the reply callback; the
        // head value "a%20b" is read back as "a b".
        connection.Send(FakeGameServer.Reply(new SCMessage { name = "push", body = "{\"Err\":0,\"Msg\":\"news\"}" })
            .Concat(FakeGameServer.Reply(new SCMessage { name = "login", head = "k=a%20b", body = "{\"Err\":0}" })).ToArray());
        // OnStart writes four lines; the push and the reply make six.
        StepUntil(() => Log().Count == 6, "the push and the reply");

        ((LuaFunction)_host!.Manager.LuaMain!["SendAgain"]).Call();
        // The request is read but not answered before the connection drops, which leaves it open
        // and due for a replay.
        var sent = Server(connection.ReadMessage);
        connection.Dispose();
        StepUntil(() => dialog.Opened == 1, "the reconnect dialog");
        dialog.Confirm!();
        var next = server.Accept();
        // The replay must match the first sending byte for byte.
        Assert.Equal(sent.Raw, Server(next.ReadMessage).Raw);
        next.Send(FakeGameServer.Reply(new SCMessage { name = "bag", body = "{\"Err\":3}" }));
        StepUntil(() => Log().Count == 8, "the reply after reconnecting");

        // No "abort" line appears: a drop followed by a reconnect does not call the abort
        // callback. The second reply has no head, so its "k" reads as nil.
        Assert.Equal(new[]
        {
            "init true true", "channel true", "push handler true", "sent false",
            "push news", "reply login k=a b err=0", "sent true", "reply bag k=nil err=3",
        }, Log());
    }

    [Fact]
    public void A_flood_of_pushes_while_the_frame_is_long_closes_the_scripts_channel_with_the_dialog_and_a_silent_server_times_out()
    {
        using var flood = new PythonPeer("tcp-flood", "0");
        using var silent = new PythonPeer("tcp-silent");
        var dialog = new FakeDialog();
        Start(Prelude + "\n" + $$"""
            local N = Host.ZUND.NetworkHelper
            LuaMain.pushes = 0
            function LuaMain.OnStart()
              N.Initialize()
              N.InitServer("127.0.0.1", {{flood.Port}}, 0)
              N.CreateChannel("game")
              N.RegPushHandler(function(m) LuaMain.pushes = LuaMain.pushes + 1 end)
            end
            function LuaMain.Ask()
              N.InitServer("127.0.0.1", {{silent.Port}}, 0)
              local m = Host.ZUND.CSMessage()
              m.name = "login"
              add("sent " .. tostring(N.Send(m, function() add("reply") end, function() add("abort") end)))
            end
            """, settingsJson: "{\"Setting.Network.ReceiveTimeoutSeconds\":\"1\"}");
        NetworkHelper.ReconnectDialog = dialog;
        // On a busy machine the flood can fill the inbox and close the channel before a frame sees it connected.
        StepUntil(() => NetworkHelper.IsConnected() || dialog.Opened > 0, "the connection to the flood");
        Thread.Sleep(1000); // a long frame: the flood fills the inbox to its cap meanwhile
        StepUntil(() => dialog.Opened == 1, "the reconnect dialog after the flood");
        // The number handled depends on timing and may be 0, but it can't exceed the inbox cap.
        Assert.InRange(Convert.ToInt64(_host!.Manager.LuaMain!["pushes"], CultureInfo.InvariantCulture), 0, Zund.Framework.TcpChannel.DefaultMaxInboxCount);
        Assert.Contains(_host.LogLines, l => l.Text.Contains("faster than the game reads"));

        ((LuaFunction)_host.Manager.LuaMain!["Ask"]).Call();
        dialog.Confirm!(); // the player reconnects, to the server that never answers
        StepUntil(() => NetworkHelper.IsConnected(), "the connection to the silent server");
        HeadlessStepping.StepUntil(_host.World, () => dialog.Opened == 2, "the reconnect dialog after the receive timeout", frameSeconds: 0.05f);
        Assert.Contains(_host.LogLines, l => l.Text.Contains("nothing received for 1 s after sending"));
        // Neither callback has run after the timeout: the request still waits for the player's
        // answer to the second dialog.
        Assert.Equal(new[] { "sent false" }, Log());
    }

    /// <summary>
    /// _host is still null if a test failed before Start had built it.
    /// </summary>
    public void Dispose()
    {
        NetworkHelper.ResetState();
        _host?.Dispose();
    }
}
