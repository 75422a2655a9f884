/*
 * Exercises the static NetworkHelper end to end over real loopback sockets, with a fake game
 * server on one side and a hand-stepped world on the other. Most tests call Start, which
 * initializes, sets the server, creates the channel, accepts the connection and steps until it is
 * up, in that order. Replies, pushes and log lines are gathered into lists that the assertions
 * read. Since the client does its work in world steps, a test has to keep stepping while it waits,
 * through StepUntil, StepFor or Server. NetworkHelper's state is static, so it is reset before and
 * after a test.
 */
using Zund.Engine;
using ZUND;

namespace Client.Tests.Net;

public sealed class NetworkHelperTests : IDisposable
{
    /// <summary>
    /// Stands in for the reconnect window. It shows nothing, but records what was opened and keeps
    /// the latest two callbacks, so a test presses a button by invoking Confirm or Cancel, as often
    /// as it likes.
    /// </summary>
    private sealed class FakeDialog : IReconnectDialog
    {
        public readonly List<(string Title, string Message)> Opened = new();
        public int ClosedCount;
        public Action? Confirm;
        public Action? Cancel;

        public void Open(string title, string message, Action onConfirm, Action onCancel)
        {
            Opened.Add((title, message));
            Confirm = onConfirm;
            Cancel = onCancel;
        }

        public void CloseDialogForm() => ClosedCount++;
    }

    private readonly TestWorld _world = new();
    private readonly FakeGameServer _server = new();
    private readonly FakeDialog _dialog = new();
    private readonly List<string> _replies = new();
    private readonly List<string> _pushes = new();
    private readonly List<string> _log = new();

    /// <summary>
    /// The test framework builds a new instance for each test, and the field initializers run
    /// first, so the world and its network component exist before the static state is reset and the
    /// fake dialog is installed.
    /// </summary>
    public NetworkHelperTests()
    {
        NetworkHelper.ResetState();
        NetworkHelper.ReconnectDialog = _dialog;
        Log.Written += OnLog;
    }

    private void OnLog(LogLevel level, string message)
    {
        // Readers of the list take the same lock, so a line logged from another thread cannot
        // change it while an assertion enumerates it.
        lock (_log) _log.Add(message);
    }

    /// <summary>
    /// Records the name alone when the body holds no data, and adds the error number otherwise: a
    /// "login" reply with Err 0 becomes "login err 0", one without a body just "login".
    /// </summary>
    private void Reply(SCMessage m) => _replies.Add(m.name + (m.Body.GetData() is { } b ? " err " + b.Err : ""));
    private void Push(SCMessage m) => _pushes.Add(m.name!);

    private FakeGameServer.Connection Start(int heartBeatInterval = 0)
    {
        Assert.True(NetworkHelper.Initialize());
        Assert.True(NetworkHelper.InitServer("127.0.0.1", _server.Port, heartBeatInterval));
        Assert.True(NetworkHelper.CreateChannel("game"));
        // Accept runs before any step, so connecting must get this far without the client being
        // stepped. Stepping afterwards is what lets the client notice that it is connected.
        var connection = _server.Accept();
        _world.StepUntil(NetworkHelper.IsConnected, what: "the connection");
        return connection;
    }

    /// <summary>Drops the connection from the server side and confirms the reconnect dialog.</summary>
    private FakeGameServer.Connection DropAndConfirm(FakeGameServer.Connection connection)
    {
        // The count is taken before the drop, so the wait below needs a new dialog and is not
        // satisfied by one opened earlier in the test.
        var opened = _dialog.Opened.Count;
        connection.Dispose();
        _world.StepUntil(() => _dialog.Opened.Count > opened, what: "the reconnect dialog");
        Assert.Equal((NetworkHelper.ReconnectTitle, NetworkHelper.ReconnectMessage), _dialog.Opened[^1]);
        _dialog.Confirm!();
        var next = _server.Accept();
        _world.StepUntil(NetworkHelper.IsConnected, what: "the reconnection");
        return next;
    }

    /// <summary>Runs a blocking server read while the client keeps stepping: the client writes only in its updates.</summary>
    private T Server<T>(Func<T> read)
    {
        var task = Task.Run(read);
        _world.StepUntil(() => task.IsCompleted, what: "the server to read");
        // Rethrows a failed read with its own exception instead of an AggregateException, which
        // keeps the test failure readable.
        return task.GetAwaiter().GetResult();
    }

    private static CSMessage Request(string name) => new() { type = 3, name = name, uuid = "u-1", head = "k=v" };

    [Fact]
    public void Setup_steps_out_of_order_are_refused()
    {
        // CreateChannel is refused until Initialize has run. After that the calls below are still
        // refused, because no channel exists yet.
        Assert.False(NetworkHelper.CreateChannel("game"));
        Assert.True(NetworkHelper.Initialize());
        Assert.False(NetworkHelper.Send(Request("a"), Reply, null));
        Assert.False(NetworkHelper.SendByTime(Request("a"), Reply, null));
        Assert.False(NetworkHelper.RegPushHandler(Push));
        Assert.False(NetworkHelper.IsConnected());
        Assert.Null(NetworkHelper.GetChannel());
    }

    [Fact]
    public void A_request_made_while_connecting_goes_out_on_connect_and_its_reply_clears_it()
    {
        Assert.True(NetworkHelper.Initialize());
        NetworkHelper.InitServer("127.0.0.1", _server.Port, 0);
        Assert.True(NetworkHelper.CreateChannel("game"));
        // False means only that nothing was sent now. The request stays pending and goes out once
        // the connection is made, which the read below proves.
        Assert.False(NetworkHelper.Send(Request("login"), Reply, null));
        var connection = _server.Accept();

        var request = Server(connection.ReadRequest);
        Assert.Equal(("login", 3, "u-1", "k=v"), (request.name, request.type, request.uuid, request.head));
        connection.Send(FakeGameServer.Reply(new SCMessage { name = "login", body = "{\"Err\":0}" }));
        _world.StepUntil(() => _replies.Count == 1, what: "the reply");
        Assert.Equal("login err 0", _replies[0]);
        Assert.True(_dialog.ClosedCount >= 1, "connecting closes the dialog form");

        // Nothing is pending any more: the reconnection sends nothing.
        var next = DropAndConfirm(connection);
        _world.StepFor(200);
        // Stepping comes first because the client writes only in its updates. Checking the socket
        // without it would pass even if a request were still pending.
        Assert.False(next.Receives(200));
    }

    [Fact]
    public void A_request_sent_as_soon_as_the_channel_is_connected_goes_out_once()
    {
        var connection = Start();
        Assert.True(NetworkHelper.Send(Request("once"), Reply, null));
        Assert.Equal("once", Server(connection.ReadRequest).name);
        _world.StepFor(200);
        // Connecting also sends pending requests, so a request made right at that moment could go
        // out twice. This checks that no second copy follows.
        Assert.False(connection.Receives(200));
    }

    [Fact]
    public void Pushes_and_replies_in_one_write_reach_their_own_callbacks()
    {
        var connection = Start();
        Assert.True(NetworkHelper.RegPushHandler(Push));
        Assert.True(NetworkHelper.Send(Request("bag"), Reply, null));
        Server(connection.ReadRequest);

        // Tells pushes from replies by exact name: both "push" messages go to the push handler,
        // while "Push" with a capital counts as a reply. It reaches the callback of the "bag"
        // request, so a reply need not carry the name of its request.
        connection.Send(FakeGameServer.Reply(new SCMessage { name = "push", body = "{\"Err\":7}" })
            .Concat(FakeGameServer.Reply(new SCMessage { name = "Push" }))
            .Concat(FakeGameServer.Reply(new SCMessage { name = "push" })).ToArray());
        _world.StepUntil(() => _replies.Count == 1 && _pushes.Count == 2, what: "the push and the reply");
        Assert.Equal(new[] { "Push" }, _replies);

        // The push left nothing pending behind; the reply did clear it.
        connection.Send(FakeGameServer.Reply(new SCMessage { name = "late" }));
        _world.StepUntil(() => _pushes.Count == 2 && _world.Events.QueuedCount == 0, what: "the late reply");
        // The condition above can already hold before the bytes arrive, so this extra stepping
        // gives the late reply time to be handled and, with no request pending, dropped.
        _world.StepFor(100);
        Assert.Equal(new[] { "Push" }, _replies);
    }

    [Fact]
    public void A_reply_written_one_byte_at_a_time_arrives_whole()
    {
        var connection = Start();
        NetworkHelper.Send(Request("slow"), Reply, null);
        Server(connection.ReadRequest);
        var bytes = FakeGameServer.Reply(new SCMessage { name = "slow", body = "{\"Err\":2,\"Data\":\"" + new string('d', 1500) + "\"}" });
        // One send per byte makes the client gather the message over many partial reads. The
        // callback must still run with the complete body, here Err 2.
        foreach (var b in bytes) connection.Send([b]);
        _world.StepUntil(() => _replies.Count == 1, what: "the reply");
        Assert.Equal("slow err 2", _replies[0]);
    }

    [Fact]
    public void A_drop_mid_block_leaves_the_next_connection_clean_and_the_request_is_sent_again_identically()
    {
        var connection = Start();
        NetworkHelper.Send(Request("enter"), Reply, null);
        var first = Server(connection.ReadMessage);
        // Sends only the first 500 bytes of a reply, leaving the client in the middle of a read.
        // If those bytes outlived the drop, the reply on the next connection would be misread.
        connection.Send(FakeGameServer.Reply(new SCMessage { name = "cut" }).Take(500).ToArray());
        // Gives the partial reply time to reach the client before the connection is closed under
        // it.
        Thread.Sleep(50);

        var next = DropAndConfirm(connection);
        var again = Server(next.ReadMessage);
        // Compares raw bytes, not parsed fields, so the repeated request must match the first one
        // exactly.
        Assert.Equal(first.Raw, again.Raw);
        next.Send(FakeGameServer.Reply(new SCMessage { name = "enter", body = "{\"Err\":0}" }));
        _world.StepUntil(() => _replies.Count == 1, what: "the reply on the new connection");
        Assert.Equal("enter err 0", _replies[0]);
    }

    [Fact]
    public void Both_slots_are_sent_again_after_a_drop()
    {
        var connection = Start();
        // Send and SendByTime hold their pending requests separately, so the second call does not
        // replace the first. After the reconnection both are repeated in the order in which they
        // were first sent.
        NetworkHelper.Send(Request("reply-slot"), Reply, null);
        NetworkHelper.SendByTime(Request("time-slot"), Reply, null);
        var sent = new[] { Server(connection.ReadMessage), Server(connection.ReadMessage) };

        var next = DropAndConfirm(connection);
        var replayed = new[] { Server(next.ReadMessage), Server(next.ReadMessage) };
        Assert.Equal(sent.Select(m => m.Raw), replayed.Select(m => m.Raw));
    }

    [Fact]
    public void After_clear_a_reply_is_not_delivered()
    {
        var connection = Start();
        NetworkHelper.Send(Request("a"), Reply, null);
        Server(connection.ReadRequest);
        // Forgets the pending request after the server has read it, so the answer that follows
        // finds no callback to run.
        NetworkHelper.Clear();
        connection.Send(FakeGameServer.Reply(new SCMessage { name = "a" }));
        _world.StepFor(300);
        Assert.Empty(_replies);
    }

    [Fact]
    public void Cancelling_the_dialog_calls_the_abort_actions_that_are_set()
    {
        var connection = Start();
        var aborts = new List<string>();
        NetworkHelper.Send(Request("a"), Reply, () => aborts.Add("reply"));
        NetworkHelper.SendByTime(Request("b"), Reply, () => aborts.Add("time"));
        connection.Dispose();
        _world.StepUntil(() => _dialog.Opened.Count == 1, what: "the reconnect dialog");
        _dialog.Cancel!();
        // One press of Cancel runs both abort actions, that of Send before that of SendByTime.
        Assert.Equal(new[] { "reply", "time" }, aborts);

        // With both actions set to null, a second Cancel must neither throw nor add anything, so
        // the count stays at 2.
        NetworkHelper.lua_MessageAbort = null;
        NetworkHelper.lua_TimeMessageAbort = null;
        _dialog.Cancel!();
        Assert.Equal(2, aborts.Count);
        Assert.False(NetworkHelper.IsConnected());
    }

    [Fact]
    public void Registering_pushes_twice_keeps_one_subscription_and_the_second_callback()
    {
        var connection = Start();
        var first = new List<string>();
        NetworkHelper.RegPushHandler(m => first.Add(m.name!));
        NetworkHelper.RegPushHandler(Push);
        // The second registration replaces the callback but adds no subscription. With two, a
        // single push would be handled twice.
        Assert.Equal(1, _world.Events.Count(SCPushMessageHandleEvent.EventId));
        connection.Send(FakeGameServer.Reply(new SCMessage { name = "push" }));
        _world.StepUntil(() => _pushes.Count == 1, what: "the push");
        Assert.Empty(first);

        Assert.True(NetworkHelper.UnRegPushHandler());
        Assert.Equal(0, _world.Events.Count(SCPushMessageHandleEvent.EventId));
    }

    [Fact]
    public void A_reply_whose_views_do_not_parse_is_logged_and_still_delivered()
    {
        var connection = Start();
        SCMessage? got = null;
        NetworkHelper.Send(Request("a"), m => got = m, null);
        Server(connection.ReadRequest);
        // The item "broken" has no equals sign, so head parsing stops there with x already stored.
        // The body is valid JSON, yet it stays unparsed and GetData gives null instead of Err 4.
        connection.Send(FakeGameServer.Reply(new SCMessage { name = "a", head = "x=1&broken", body = "{\"Err\":4}" }));
        _world.StepUntil(() => got != null, what: "the reply");

        // Parsed as LoadData parses: the head up to its bad item, and a head error leaves the body unparsed.
        Assert.Equal("1", got!.Head.GetValue("x"));
        Assert.Null(got.Body.GetData());
        lock (_log) Assert.Contains(_log, l => l.Contains("message 'a' does not parse") && l.Contains("broken"));
    }

    [Fact]
    public void Heartbeats_are_one_block_messages_and_their_answers_are_not_replies()
    {
        var connection = Start(heartBeatInterval: 1);
        NetworkHelper.Send(Request("wait"), Reply, null);
        Server(connection.ReadRequest);

        // Steps of 0.25 s move the game clock past the 1 s interval in about four frames, without
        // waiting for real seconds.
        _world.StepUntil(() => connection.Receives(1), frameSeconds: 0.25f, what: "a heartbeat");
        var heartbeat = Server(connection.ReadMessage);
        Assert.Equal((8, 1, 0, FakeGameServer.BlockLength), (heartbeat.Length, heartbeat.Type, heartbeat.Body.Length, heartbeat.Raw.Length));
        // This empty frame answers the heartbeat. It must not use up the pending "wait" request,
        // whose real reply is still delivered at the end.
        connection.Send(FakeGameServer.Frame(2, []));
        _world.StepFor(200);
        Assert.Empty(_replies);
        Assert.True(NetworkHelper.IsConnected());

        connection.Send(FakeGameServer.Reply(new SCMessage { name = "wait" }));
        _world.StepUntil(() => _replies.Count == 1, what: "the reply");
    }

    [Fact]
    public void Unanswered_heartbeats_close_the_connection_and_ask_to_reconnect()
    {
        Start(heartBeatInterval: 1);
        _world.StepUntil(() => _dialog.Opened.Count == 1, frameSeconds: 0.25f, what: "the dialog after missed heartbeats");
        Assert.False(NetworkHelper.IsConnected());
        // With an interval of 1 s, two beats and the interval after the second have to pass before
        // the close, so the clock reads at least 3 s.
        Assert.True(_world.World.Time.UnscaledTime >= 3f, "two heartbeats went unanswered first");
        // The close over the misses queues no further heartbeat on the closed channel.
        lock (_log) Assert.DoesNotContain(_log, l => l.Contains("NotConnected") || l.Contains("not connected"));
    }

    [Theory]
    [InlineData("short length")]
    [InlineData("not a server message")]
    public void A_framing_or_parse_error_closes_the_connection_and_asks_to_reconnect(string fault)
    {
        var connection = Start();
        var bytes = fault == "short length" ? FakeGameServer.Frame(4, []) : FakeGameServer.Frame(4, [0x0A, 0xFF]);
        // A message without a body has length 8, as the heartbeat test reads it, so 7 is too short
        // to be valid. The other case has a correct frame around bytes that do not parse. Both
        // must end in the same error and dialog.
        if (fault == "short length") bytes[4] = 7;
        connection.Send(bytes);
        _world.StepUntil(() => _dialog.Opened.Count == 1, what: "the dialog");
        Assert.False(NetworkHelper.IsConnected());
        lock (_log) Assert.Contains(_log, l => l.Contains("DeserializePacketError"));
    }

    [Fact]
    public void A_failed_connect_opens_the_dialog_once()
    {
        // Opening a server and closing it again yields a port number on which nothing listens any
        // more, so the connect fails.
        var closed = new FakeGameServer();
        var port = closed.Port;
        closed.Dispose();
        NetworkHelper.Initialize();
        NetworkHelper.InitServer("127.0.0.1", port, 0);
        Assert.True(NetworkHelper.CreateChannel("game"));
        _world.StepUntil(() => _dialog.Opened.Count == 1, what: "the dialog");
        // Keeps stepping after the first dialog, so that a second one for the same failure would
        // be caught.
        _world.StepFor(200);
        Assert.Single(_dialog.Opened);
    }

    [Fact]
    public void A_server_name_that_does_not_resolve_on_confirm_asks_again()
    {
        var connection = Start();
        // Changing the server leaves the live connection alone; the new name is used when the
        // dialog is confirmed. Names under .invalid are reserved and do not resolve.
        NetworkHelper.InitServer("zund-test.invalid", _server.Port, 0);
        connection.Dispose();
        _world.StepUntil(() => _dialog.Opened.Count == 1, what: "the dialog");

        _dialog.Confirm!();
        // No step lies between Confirm and this check: the failed lookup opens the second dialog
        // within the call itself.
        Assert.Equal(2, _dialog.Opened.Count);
        lock (_log) Assert.Contains(_log, l => l.Contains("zund-test.invalid"));

        NetworkHelper.InitServer("127.0.0.1", _server.Port, 0);
        _dialog.Confirm!();
        _server.Accept();
        _world.StepUntil(NetworkHelper.IsConnected, what: "the reconnection");
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        // Clears the static state while server and world still exist, so that nothing of this
        // test's channel or callbacks is left for the next one.
        NetworkHelper.ResetState();
        _server.Dispose();
        _world.Dispose();
    }
}
