/*
 * Drives the static NetworkHelper against Python peers that send bad, stray, excessive or no data,
 * and checks that the channel closes or carries on as its limits demand. Messages go from the
 * receive thread into the channel's inbox, and frames stepped by the test world hand them on to
 * the push handler under a budget. A fatal error shows as one opened reconnect dialog plus a log
 * line, so the tests wait for the first and search the second. The last class feeds blocks
 * straight into a NetworkMessageReceiver, without a socket.
 */
using System.Buffers.Binary;
using Zund.Engine;
using ZUND;

namespace Client.Tests.Net;

/// <summary>The game-server client against Python peers that break the block protocol.</summary>
public sealed class HostileGameServerTests : IDisposable
{
    /// <summary>
    /// Counts the openings and never calls onConfirm or onCancel, so no reconnect starts behind the
    /// test's back and the closed state stays visible.
    /// </summary>
    private sealed class CountingDialog : IReconnectDialog
    {
        public int OpenedCount;
        public void Open(string title, string message, Action onConfirm, Action onCancel) => OpenedCount++;
        public void CloseDialogForm() { }
    }

    private readonly TestWorld _world = new();
    private readonly CountingDialog _dialog = new();
    /// <summary>
    /// Guarded by locking the list itself, since a log line may be written from another thread than
    /// the one that runs the test.
    /// </summary>
    private readonly List<(LogLevel Level, string Message)> _log = new();

    /// <summary>
    /// NetworkHelper and Log are static and outlive a test, so the state is reset before the dialog
    /// and the log handler are attached.
    /// </summary>
    public HostileGameServerTests()
    {
        NetworkHelper.ResetState();
        NetworkHelper.ReconnectDialog = _dialog;
        Log.Written += OnLog;
    }

    private void OnLog(LogLevel level, string message)
    {
        lock (_log) _log.Add((level, message));
    }

    /// <summary>
    /// Returns once the channel is created, which is not yet connected: the tests must step the
    /// world until IsConnected turns true.
    /// </summary>
    private void Connect(PythonPeer peer)
    {
        Assert.True(NetworkHelper.Initialize());
        Assert.True(NetworkHelper.InitServer("127.0.0.1", peer.Port, 0));
        Assert.True(NetworkHelper.CreateChannel("game"));
    }

    [Fact]
    public void A_first_block_claiming_a_huge_length_is_refused_at_once()
    {
        using var peer = new PythonPeer("tcp-huge-length");
        Connect(peer);
        // The peer's bad block is noticed by the receiving side, but the dialog opens during a
        // stepped frame.
        _world.StepUntil(() => _dialog.OpenedCount == 1, what: "the reconnect dialog after the framing error");
        Assert.False(NetworkHelper.IsConnected());
        lock (_log) Assert.Contains(_log, l => l.Message.Contains("DeserializePacketError") && l.Message.Contains("2147483647") && l.Message.Contains("above the cap"));
    }

    [Fact]
    public void Stray_blocks_are_dropped_with_one_warning_and_the_next_message_still_arrives()
    {
        using var peer = new PythonPeer("tcp-stray");
        Connect(peer);
        _world.StepUntil(() => NetworkHelper.GetChannel()?.ReceivedPacketCount == 1, what: "the valid message after the stray blocks");
        Assert.True(NetworkHelper.IsConnected());
        lock (_log)
        {
            // Assert.Single fails on a second matching line too, which proves that the stray
            // blocks together cause one warning and not one each.
            var warning = Assert.Single(_log, l => l.Message.Contains("dropped"));
            Assert.Equal(LogLevel.Warning, warning.Level);
            Assert.Contains("kind 3 with no message open", warning.Message);
        }
    }

    [Theory]
    [InlineData(0)] // small pushes: the message count cap
    [InlineData(1 << 20)] // 1 MiB pushes: the byte cap
    public void A_flood_of_valid_pushes_while_the_game_is_busy_stops_at_the_inbox_cap_and_closes_the_channel(int bodySize)
    {
        using var peer = new PythonPeer("tcp-flood", bodySize.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Connect(peer);
        var perFrame = 0;
        var mostInOneFrame = 0;
        // perFrame is set back to zero by the loop below before each step, so it holds the pushes
        // of one frame.
        Assert.True(NetworkHelper.RegPushHandler(_ => perFrame++));
        var channel = NetworkHelper.GetChannel()!;
        _world.StepUntil(() => NetworkHelper.IsConnected(), what: "the connection");

        // A long frame: nothing is handed on while the peer keeps sending, and the receive thread must stop at the cap.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The world is not stepped here, so the inbox can only grow. The loop ends when either the
        // count or the byte total goes past its cap; the body size decides which comes first.
        while (channel.InboxCount <= channel.MaxInboxCount && channel.InboxBytes <= channel.MaxInboxBytes)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(15), $"the inbox did not reach its cap: {channel.InboxCount} packets, {channel.InboxBytes} bytes");
            Thread.Sleep(5);
        }
        // Gives a receive thread that failed to stop the time to overshoot visibly before the
        // sizes are checked.
        Thread.Sleep(300);
        // The message that crosses the cap is itself still counted, hence one packet, or one body
        // plus a margin for overhead, above the limit.
        Assert.InRange(channel.InboxCount, 0, channel.MaxInboxCount + 1);
        Assert.InRange(channel.InboxBytes, 0, channel.MaxInboxBytes + bodySize + 2048);

        // The overflow is reported only once frames run again. Meanwhile the messages already held
        // may be handed on, and even this backlog must keep to the budget per frame.
        while (_dialog.OpenedCount == 0)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(15), "no reconnect dialog after the overflow");
            perFrame = 0;
            _world.Step();
            mostInOneFrame = Math.Max(mostInOneFrame, perFrame);
        }
        Assert.False(NetworkHelper.IsConnected());
        Assert.InRange(mostInOneFrame, 0, Zund.Framework.TcpChannel.DefaultDispatchCountPerUpdate);
        lock (_log) Assert.Contains(_log, l => l.Level == LogLevel.Warning && l.Message.Contains("DeserializePacketError") && l.Message.Contains("faster than the game reads"));
    }

    [Fact]
    public void Received_messages_reach_the_scripts_at_most_a_budget_per_frame_and_none_is_lost()
    {
        const int sent = 1000;
        using var peer = new PythonPeer("tcp-flood", "0:" + sent);
        Connect(peer);
        var perFrame = 0;
        var total = 0;
        // The handler is registered before the first frame is stepped, so pushes that arrive while
        // the connection is awaited count towards total.
        Assert.True(NetworkHelper.RegPushHandler(_ => { perFrame++; total++; }));
        var channel = NetworkHelper.GetChannel()!;
        _world.StepUntil(() => NetworkHelper.IsConnected(), what: "the connection");
        // Everything the peer sent is in: the frames that follow show the budget alone.
        _world.StepUntil(() => channel.InboxCount + channel.ReceivedPacketCount == sent, what: "every message received");
        var counts = new List<int>();
        while (total < sent)
        {
            Assert.True(counts.Count < 100, $"only {total} of {sent} pushes after 100 frames");
            perFrame = 0;
            _world.Step();
            counts.Add(perFrame);
        }
        var budget = Zund.Framework.TcpChannel.DefaultDispatchCountPerUpdate;
        Assert.All(counts, c => Assert.InRange(c, 0, budget));
        // With a budget of 64, 1000 / 64 gives 15 full frames and 40 messages over. At least 13
        // are demanded, because the frames spent waiting may have handed on some messages before
        // counting began.
        Assert.True(counts.Count(c => c == budget) >= sent / budget - 2, string.Join(",", counts));
        Assert.True(NetworkHelper.IsConnected());
    }

    [Fact]
    public void Pushes_past_the_event_queue_cap_close_the_channel_as_the_inbox_cap_does()
    {
        using var peer = new PythonPeer("tcp-flood", "0:200");
        // Set before connecting, so the small cap is in force for the first push.
        _world.Events.MaxQueuedCount = 10;
        Connect(peer);
        Assert.True(NetworkHelper.RegPushHandler(_ => { }));
        var channel = NetworkHelper.GetChannel()!;
        // The frames that wait for the connection hand pushes on too: on a busy machine the cap can close the channel
        // before a frame sees it connected.
        _world.StepUntil(() => NetworkHelper.IsConnected() || _dialog.OpenedCount > 0, what: "the connection");
        // This wait asserts nothing when it runs out. If the channel was closed early, the sum may
        // never reach 200, and the checks below must hold all the same.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (channel.InboxCount + channel.ReceivedPacketCount < 200 && watch.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(5);
        // One frame hands on a budget of 64 pushes, more than the event queue holds.
        _world.Step();
        _world.Step();
        // Exactly one: a further frame after the overflow must not open the dialog again.
        Assert.Equal(1, _dialog.OpenedCount);
        Assert.False(NetworkHelper.IsConnected());
        lock (_log) Assert.Contains(_log, l => l.Message.Contains("DeserializePacketError") && l.Message.Contains("could not be queued for the scripts")
            && l.Message.Contains("its caps are 10 events"));
    }

    [Fact]
    public void A_server_that_never_answers_a_request_is_reported_after_the_receive_timeout()
    {
        using var peer = new PythonPeer("tcp-silent");
        Connect(peer);
        var channel = NetworkHelper.GetChannel()!;
        Assert.Equal(LimitSettings.DefaultReceiveTimeoutSeconds, channel.ReceiveTimeout);
        // Shortened from the default so that the timeout is reached within a few frames.
        channel.ReceiveTimeout = 1;
        _world.StepUntil(() => NetworkHelper.IsConnected(), what: "the connection");
        // Silence with nothing asked is no fault: an idle server owes nothing.
        for (var i = 0; i < 100; i++) _world.Step();
        Assert.True(NetworkHelper.IsConnected());
        var aborted = 0;
        // From this request on an answer is owed, and silence begins to count against the timeout.
        Assert.True(NetworkHelper.Send(new CSMessage { name = "ping" }, _ => { }, () => aborted++));
        // These frames must add up to less than the timeout of 1 s; a longer frame step in the
        // test world would break the check that follows.
        for (var i = 0; i < 40; i++) _world.Step();
        Assert.True(NetworkHelper.IsConnected(), "closed before the timeout");
        _world.StepUntil(() => _dialog.OpenedCount == 1, frameSeconds: 0.02f, what: "the reconnect dialog after the receive timeout");
        lock (_log) Assert.Contains(_log, l => l.Message.Contains("ReceiveError (TimedOut)") && l.Message.Contains("nothing received for 1 s"));
    }

    /// <summary>
    /// The handler is detached first, so the reset no longer writes to this instance's list, and
    /// the static event does not keep the finished test alive.
    /// </summary>
    public void Dispose()
    {
        Log.Written -= OnLog;
        NetworkHelper.ResetState();
        _world.Dispose();
    }
}

/// <summary>
/// Checks the length cap on the receiver alone, where the allocations of the calling thread can be
/// measured.
/// </summary>
public class MessageLengthCapTests
{
    /// <summary>
    /// Builds a block of 1004 bytes with the kind as a little-endian integer in front: 1 opens a
    /// message, 2 continues it, 3 ends it. An opening block also declares the total message length
    /// at offset 4.
    /// </summary>
    private static byte[] Block(int kind, int length = 0)
    {
        var block = new byte[1004];
        BinaryPrimitives.WriteInt32LittleEndian(block, kind);
        if (kind == 1)
        {
            BinaryPrimitives.WriteInt32LittleEndian(block.AsSpan(4), length);
            BinaryPrimitives.WriteInt32LittleEndian(block.AsSpan(8), 4);
        }
        return block;
    }

    /// <summary>
    /// Passes one block through both stages, from block to message part to finished message, and
    /// records the length of each message that completes.
    /// </summary>
    private static void Feed(NetworkMessageReceiver receiver, byte[] bytes, List<int> completed) =>
        receiver.RecvBlock(bytes, b => receiver.RecvMessage(b, m => completed.Add(m.Length)));

    [Theory]
    [InlineData(4096, 4096, true)]
    [InlineData(4096, 4097, false)]
    [InlineData(NetworkMessageReceiver.DefaultMaxMessageLength, int.MaxValue, false)]
    public void A_length_above_the_cap_is_refused_by_its_first_block(int cap, int length, bool accepted)
    {
        var receiver = new NetworkMessageReceiver { MaxMessageLength = cap };
        var completed = new List<int>();
        var first = Block(1, length);
        var middle = Block(2);
        // Taken after the reused blocks are built, so their own arrays do not count.
        var before = GC.GetAllocatedBytesForCurrentThread();
        if (!accepted)
        {
            var e = Assert.Throws<InvalidDataException>(() => Feed(receiver, first, completed));
            Assert.Contains($"{length}", e.Message);
            Assert.Contains($"cap of {cap}", e.Message);
            Assert.False(receiver.HasOpenMessage);
            // What follows the refused block is stray and stored nowhere.
            for (var i = 0; i < 200; i++) Feed(receiver, middle, completed);
            // Storing the 200 blocks would take about 200,800 bytes, well above the 65,536
            // allowed, which leaves room for the exception and the assertions.
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64 * 1024, "the refused message stored its blocks");
            return;
        }
        Feed(receiver, Block(1, length), completed);
        // For 4096 bytes this sends (4095 / 1000) - 1 = 3 middle blocks. With the first and last
        // that makes five blocks of 1000 bytes, the fewest that hold the message.
        for (var i = 0; i < (length - 1) / 1000 - 1; i++) Feed(receiver, Block(2), completed);
        Feed(receiver, Block(3), completed);
        // The completed message has the declared length, so the unused rest of the last block is
        // cut off.
        Assert.Equal(new[] { length }, completed);
    }
}
