/*
 * Drives a TcpChannel over loopback sockets, with a small length-prefixed codec in place of a real
 * protocol. The channel reports through one callback, which the test class turns into short
 * strings in _events, and hands packets to RecordingHandler objects that keep the payload and the
 * thread. Connects, writes, dispatch and heartbeats take effect as the tests call Update, so Pump
 * calls it in a loop until a condition holds, and ConnectAndAccept wraps the handshake for tests
 * that need a live peer. xUnit builds a new instance for each test, so listener, channel, codec
 * and event list start fresh.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Zund.Framework;

namespace Framework.Tests.Network;

/// <summary>A packet of the test codec: an id and some bytes.</summary>
public sealed class TestPacket : Packet
{
    /// <summary>
    /// Settable, so one packet type can carry whichever id a test wants to dispatch on or fail
    /// with.
    /// </summary>
    public int PacketId;
    public byte[] Payload = [];
    public override int Id => PacketId;
    public override void Clear() { PacketId = 0; Payload = []; }
}

public sealed class TestHeader : IPacketHeader
{
    /// <summary>
    /// Counts the bytes after the 4-byte prefix, the id byte included: a 3-byte payload gives 4.
    /// </summary>
    public int PacketLength { get; set; }
    public void Clear() => PacketLength = 0;
}

/// <summary>Length-prefixed packets: a 4-byte length, then one id byte and the payload.</summary>
public sealed class TestCodec : IPacketCodec
{
    /// <summary>
    /// Shows how many connects got as far as preparing the codec; an ignored Connect must leave it
    /// unchanged.
    /// </summary>
    public int BeforeConnectCalls;
    public int HeartbeatsQueued;
    public TcpChannel? Channel;
    public int MainThread = Environment.CurrentManagedThreadId;
    /// <summary>
    /// Thread of the latest Write, compared with the test's own thread to show that packets are
    /// serialised inside Update.
    /// </summary>
    public int WriteThread;

    public int HeaderLength => 4;
    public void Attach(TcpChannel channel) => Channel = channel;
    public void Detach() => Channel = null;
    public void BeforeConnect() => BeforeConnectCalls++;

    /// <summary>
    /// Sends through the channel instead of writing bytes itself, so a heartbeat passes through the
    /// same Write as other packets. Attach must have set Channel before this runs.
    /// </summary>
    public bool QueueHeartbeat()
    {
        HeartbeatsQueued++;
        Channel!.Send(new TestPacket { PacketId = 9 });
        return true;
    }

    public bool Write(Packet packet, Stream destination)
    {
        WriteThread = Environment.CurrentManagedThreadId;
        var p = (TestPacket)packet;
        // Leaves three stray bytes in the destination before throwing, so a channel that kept
        // partial output would send the peer a misaligned stream.
        if (p.PacketId == 66) { destination.Write([1, 2, 3]); throw new InvalidOperationException("boom"); }
        // Refuses without an exception and without output; the channel reports this as
        // SerializeError, just as it does the throw above.
        if (p.PacketId == 67) return false;
        destination.Write(Encode(p.PacketId, p.Payload));
        return true;
    }

    /// <summary>
    /// ReadExactly throws when fewer than four bytes are there, so the channel must have gathered
    /// HeaderLength bytes before it calls this. The byte order matches Encode.
    /// </summary>
    public IPacketHeader? ReadHeader(Stream source, out object? customErrorData)
    {
        Span<byte> b = stackalloc byte[4];
        source.ReadExactly(b);
        customErrorData = null;
        return new TestHeader { PacketLength = BinaryPrimitives.ReadInt32LittleEndian(b) };
    }

    /// <summary>
    /// The first body byte picks the outcome: 200 gives a packet together with custom error data,
    /// 201 throws, and an empty body gives null. Otherwise the bytes 05 01 02 become id 5 with
    /// payload 01 02.
    /// </summary>
    public Packet? ReadPacket(IPacketHeader header, Stream source, out object? customErrorData)
    {
        var bytes = new byte[header.PacketLength];
        source.ReadExactly(bytes);
        customErrorData = bytes.Length > 0 && bytes[0] == 200 ? "custom" : null;
        if (bytes.Length > 0 && bytes[0] == 201) throw new InvalidDataException("bad packet");
        return bytes.Length == 0 ? null : new TestPacket { PacketId = bytes[0], Payload = bytes[1..] };
    }

    /// <summary>
    /// The length covers the id byte but not its own four bytes: id 5 with payload 01 becomes 02 00
    /// 00 00 05 01. The id travels as one byte, so only 0 to 255 survive a round trip.
    /// </summary>
    public static byte[] Encode(int id, byte[] payload)
    {
        var bytes = new byte[5 + payload.Length];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, 1 + payload.Length);
        bytes[4] = (byte)id;
        payload.CopyTo(bytes, 5);
        return bytes;
    }
}

/// <summary>
/// Keeps deliveries in arrival order with the thread that made them. The list has no lock, so it
/// relies on Handle running on the thread that later reads it.
/// </summary>
public sealed class RecordingHandler(int id) : IPacketHandler
{
    public readonly List<(byte[] Payload, int Thread)> Received = new();
    public int PacketId => id;
    /// <summary>
    /// Stores the payload array and not the packet. TestPacket.Clear swaps in a new array instead
    /// of overwriting the old one, so recorded bytes survive a later Clear.
    /// </summary>
    public void Handle(object? sender, Packet packet) => Received.Add((((TestPacket)packet).Payload, Environment.CurrentManagedThreadId));
}

public sealed class TcpChannelTests : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly TestCodec _codec = new();
    private readonly List<string> _events = new();
    private readonly TcpChannel _channel;
    /// <summary>
    /// Lets a test act from inside an event, for instance to close the channel in the middle of an
    /// update. It runs after the event is recorded, so _events already holds the cause.
    /// </summary>
    private Action<FrameworkEventArgs>? _onEvent;

    public TcpChannelTests()
    {
        _listener.Start();
        _channel = new TcpChannel("test", _codec, (_, e) =>
        {
            _events.Add(Describe(e));
            _onEvent?.Invoke(e);
        });
    }

    /// <summary>
    /// The listener is bound to port 0, which makes the system choose a free port; the real number
    /// is known only after Start.
    /// </summary>
    private int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>
    /// An event without its own case falls back to its type name, so an unexpected one breaks the
    /// exact list comparisons instead of going unnoticed.
    /// </summary>
    private static string Describe(FrameworkEventArgs e) => e switch
    {
        ChannelConnectedEvent => "connected",
        ChannelClosedEvent => "closed",
        ChannelHeartbeatMissedEvent m => $"missed {m.MissedCount}",
        ChannelErrorEvent err => $"error {err.Error}",
        ChannelCustomErrorEvent c => $"custom {c.CustomErrorData}",
        _ => e.GetType().Name,
    };

    /// <summary>
    /// Tests the condition before each update, so one that already holds costs no update. The short
    /// sleep lets socket work proceed, and after ten seconds the exception lists the events so far.
    /// The default delta of 0 keeps heartbeat time standing still while waiting.
    /// </summary>
    private void Pump(Func<bool> until, float delta = 0)
    {
        var sw = Stopwatch.StartNew();
        while (!until())
        {
            if (sw.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException($"The channel did not get there: {string.Join(",", _events)} received {_channel.ReceivedPacketCount}");
            _channel.Update(delta);
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Begins the accept before connecting, then pumps until the channel itself reports Connected,
    /// so "connected" is already in _events on return. The caller owns the returned socket.
    /// </summary>
    private Socket ConnectAndAccept()
    {
        var accept = _listener.AcceptSocketAsync();
        _channel.Connect(IPAddress.Loopback, Port);
        Pump(() => _channel.Connected);
        return accept.Result;
    }

    /// <summary>
    /// Receive may return fewer bytes than asked for, so each call appends at offset read until
    /// count is reached. The timeout makes a peer that stays silent fail the test after ten
    /// seconds.
    /// </summary>
    private static byte[] ReadExactly(Socket peer, int count)
    {
        var bytes = new byte[count];
        var read = 0;
        peer.ReceiveTimeout = 10000;
        while (read < count) read += peer.Receive(bytes, read, count - read, SocketFlags.None);
        return bytes;
    }

    [Fact]
    public void A_failed_connect_reports_the_error_and_closes_exactly_once()
    {
        // Starting and stopping a listener yields a port that nothing listens on, so the connect
        // below is refused.
        var closedPort = new TcpListener(IPAddress.Loopback, 0);
        closedPort.Start();
        var port = ((IPEndPoint)closedPort.LocalEndpoint).Port;
        closedPort.Stop();

        _channel.Connect(IPAddress.Loopback, port);
        Assert.Equal(ChannelState.Connecting, _channel.State);
        Pump(() => _events.Contains("closed"));
        // The channel has already closed itself; neither this call nor the next update may add a
        // second "closed".
        _channel.Close();
        _channel.Update(0);

        Assert.Equal(new[] { "error ConnectError", "closed" }, _events);
        Assert.Equal(ChannelState.Closed, _channel.State);
    }

    [Fact]
    public void Closing_while_connecting_raises_closed_once_and_ignores_the_late_outcome()
    {
        _channel.Connect(IPAddress.Loopback, Port);
        _channel.Close();
        // Returns only once the connection attempt has reached the listener, so the connect does
        // succeed after Close. The pause then gives that outcome time to arrive before the updates
        // that must ignore it.
        using var peer = _listener.AcceptSocket();
        Thread.Sleep(50);
        _channel.Update(0);
        _channel.Update(0);
        Assert.Equal(new[] { "closed" }, _events);
        Assert.False(_channel.Connected);
    }

    [Fact]
    public void A_connect_while_connecting_is_ignored()
    {
        _channel.Connect(IPAddress.Loopback, Port);
        // The channel is still connecting, so this call raises nothing and does not prepare the
        // codec again. On an open channel a Connect closes the old connection first.
        _channel.Connect(IPAddress.Loopback, Port);
        using var peer = _listener.AcceptSocket();
        Pump(() => _channel.Connected);
        _channel.Update(0);
        Assert.Equal(new[] { "connected" }, _events);
        Assert.Equal(1, _codec.BeforeConnectCalls);
    }

    [Fact]
    public void A_peer_that_hangs_up_closes_the_channel_once()
    {
        // The shutdown ends the stream in an orderly way, which closes the channel without an
        // error event.
        using (var peer = ConnectAndAccept()) peer.Shutdown(SocketShutdown.Both);
        Pump(() => _events.Contains("closed"));
        _channel.Close();
        Assert.Equal(new[] { "connected", "closed" }, _events);
        Assert.Equal(1, _codec.BeforeConnectCalls);
    }

    [Fact]
    public void Packets_are_dispatched_by_id_on_the_updating_thread()
    {
        var five = new RecordingHandler(5);
        var six = new RecordingHandler(6);
        _channel.RegisterHandler(five);
        _channel.RegisterHandler(six);
        // An id takes one handler; a second one for 5 is refused with an exception.
        Assert.Throws<FrameworkException>(() => _channel.RegisterHandler(new RecordingHandler(5)));
        using var peer = ConnectAndAccept();

        // Several packets in one write, then one split into single bytes.
        peer.Send(TestCodec.Encode(5, [1]).Concat(TestCodec.Encode(6, [2])).Concat(TestCodec.Encode(7, [3])).Concat(TestCodec.Encode(5, [4])).ToArray());
        foreach (var b in TestCodec.Encode(6, [5, 6, 7])) { peer.Send([b]); Thread.Sleep(1); }
        Pump(() => six.Received.Count == 2);

        Assert.Equal(new[] { new byte[] { 1 }, [4] }, five.Received.Select(r => r.Payload));
        Assert.Equal(new[] { new byte[] { 2 }, [5, 6, 7] }, six.Received.Select(r => r.Payload));
        Assert.All(five.Received.Concat(six.Received), r => Assert.Equal(Environment.CurrentManagedThreadId, r.Thread));
        // Five packets arrived but the handlers saw four: id 7 has no handler, yet it counts as
        // received and does not hold up the packets behind it.
        Assert.Equal(5, _channel.ReceivedPacketCount);
    }

    [Fact]
    public void Sends_are_written_in_order_on_update_and_a_failed_packet_leaves_the_stream_aligned()
    {
        using var peer = ConnectAndAccept();
        _channel.Send(new TestPacket { PacketId = 1, Payload = [10] });
        _channel.Send(new TestPacket { PacketId = 66 });
        _channel.Send(new TestPacket { PacketId = 67 });
        _channel.Send(new TestPacket { PacketId = 2, Payload = [20, 21] });
        // One update works through the whole queue. The two failing packets turn into two error
        // events, and the channel stays connected.
        _channel.Update(0);

        // 6 bytes and then 7, back to back: a stray byte from id 66 would shift the second packet.
        var expected = TestCodec.Encode(1, [10]).Concat(TestCodec.Encode(2, [20, 21])).ToArray();
        Assert.Equal(expected, ReadExactly(peer, expected.Length));
        Assert.Equal(Environment.CurrentManagedThreadId, _codec.WriteThread);
        Assert.Equal(new[] { "connected", "error SerializeError", "error SerializeError" }, _events);
        Assert.True(_channel.Connected);
    }

    [Fact]
    public void A_listener_that_closes_over_a_serialisation_error_drops_what_that_update_wrote()
    {
        using var peer = ConnectAndAccept();
        // Closes from inside the error event, while Update is still busy with the queued sends.
        _onEvent = e => { if (e is ChannelErrorEvent) _channel.Close(); };
        _channel.Send(new TestPacket { PacketId = 1, Payload = [10] });
        _channel.Send(new TestPacket { PacketId = 66 });
        _channel.Update(0);

        Assert.Equal(new[] { "connected", "error SerializeError", "closed" }, _events);
        peer.ReceiveTimeout = 10000;
        // Receive returns 0 when the stream ends without data: packet 1 was serialised before the
        // failure, but none of its bytes were sent.
        Assert.Equal(0, peer.Receive(new byte[16]));
    }

    [Fact]
    public void A_packet_larger_than_a_read_arrives_whole()
    {
        var handler = new RecordingHandler(5);
        _channel.RegisterHandler(handler);
        using var peer = ConnectAndAccept();
        var payload = new byte[200_000];
        // The fixed seed makes runs repeatable, and varied bytes reveal lost or swapped chunks
        // that zeros would hide. The small packet sent behind it shows that reading resumes at the
        // right boundary.
        new Random(3).NextBytes(payload);
        peer.Send(TestCodec.Encode(5, payload).Concat(TestCodec.Encode(5, [7])).ToArray());
        Pump(() => handler.Received.Count == 2);
        Assert.Equal(payload, handler.Received[0].Payload);
        Assert.Equal(new byte[] { 7 }, handler.Received[1].Payload);
    }

    [Fact]
    public void Sending_while_closed_reports_not_connected()
    {
        // The error is raised within Send, as no update runs before the assertion.
        _channel.Send(new TestPacket { PacketId = 1 });
        Assert.Equal(new[] { "error NotConnected" }, _events);
    }

    [Fact]
    public void Read_errors_and_custom_errors_are_reported()
    {
        _channel.RegisterHandler(new RecordingHandler(200));
        using var peer = ConnectAndAccept();
        // Custom error data is reported and reading goes on to the next packet, whereas the
        // exception for 201 is reported and then closes the channel.
        peer.Send(TestCodec.Encode(200, []).Concat(TestCodec.Encode(201, [])).ToArray());
        Pump(() => _events.Contains("closed"));
        Assert.Equal(new[] { "connected", "custom custom", "error DeserializePacketError", "closed" }, _events);
    }

    [Fact]
    public void Heartbeats_count_misses_only_after_a_heartbeat_went_unanswered()
    {
        _channel.RegisterHandler(new RecordingHandler(9));
        _channel.HeartbeatInterval = 1;
        using var peer = ConnectAndAccept();

        // 0.6 is short of the interval of 1; the second step makes 1.2 and sends the first
        // heartbeat.
        _channel.Update(0.6f);
        Assert.Equal(0, _codec.HeartbeatsQueued);
        _channel.Update(0.6f); // first heartbeat: nothing was owed yet
        Assert.Equal((1, 0), (_codec.HeartbeatsQueued, _channel.MissedHeartbeatCount));
        Assert.Equal(TestCodec.Encode(9, []), ReadExactly(peer, 5));

        // Each further interval without a received packet counts one miss and queues another
        // heartbeat.
        _channel.Update(1f); // unanswered
        _channel.Update(1f);
        Assert.Equal(new[] { "connected", "missed 1", "missed 2" }, _events);

        // Any packet resets the count; the next heartbeat after it is not a miss.
        var received = _channel.ReceivedPacketCount;
        peer.Send(TestCodec.Encode(9, []));
        // Pumps with a delta of 0, so waiting for the reply adds no heartbeat time.
        Pump(() => _channel.ReceivedPacketCount > received);
        Assert.Equal(0, _channel.MissedHeartbeatCount);
        _channel.Update(1f);
        Assert.Equal(0, _channel.MissedHeartbeatCount);
        // One first heartbeat, two queued along with the misses and one after the reply: 1 + 2 +
        // 1.
        Assert.Equal(4, _codec.HeartbeatsQueued);
    }

    [Fact]
    public void Reconnecting_prepares_the_codec_again_and_drops_the_old_connection()
    {
        var handler = new RecordingHandler(5);
        _channel.RegisterHandler(handler);
        var first = ConnectAndAccept();
        _channel.Connect(IPAddress.Loopback, Port); // closes the first connection
        using var peer = _listener.AcceptSocket();
        Pump(() => _channel.Connected);
        first.Send(TestCodec.Encode(5, [1])); // the old connection's bytes are gone with it
        first.Dispose();
        peer.Send(TestCodec.Encode(5, [2]));
        Pump(() => handler.Received.Count == 1);
        // One more update gives a stray packet from the first connection a chance to show up
        // before the handler is checked.
        _channel.Update(0);

        Assert.Equal(new byte[] { 2 }, Assert.Single(handler.Received).Payload);
        Assert.Equal(2, _codec.BeforeConnectCalls);
        Assert.Equal(new[] { "connected", "closed", "connected" }, _events);
    }

    /// <summary>
    /// The first two rows overflow the inbox, by count (200 packets against 50) and by size (200
    /// packets of 105 bytes against 2,000). The last two fit, and are held back by the update
    /// budget, again by count and then by size.
    /// </summary>
    [Theory]
    // inbox caps (packets, bytes), the per-update budget (packets, bytes), packets sent with their payload size, then whether the inbox overflows
    [InlineData(50, 1L << 20, 64, 1L << 20, 200, 10, true)]
    [InlineData(4096, 2000L, 64, 1L << 20, 200, 100, true)]
    [InlineData(4096, 1L << 20, 16, 1L << 20, 200, 10, false)]
    [InlineData(4096, 1L << 20, 64, 500L, 200, 100, false)]
    public void Received_packets_wait_within_the_inbox_caps_and_each_update_hands_on_at_most_its_budget(
        int maxCount, long maxBytes, int budgetCount, long budgetBytes, int sent, int payload, bool overflows)
    {
        var handler = new RecordingHandler(5);
        _channel.RegisterHandler(handler);
        (_channel.MaxInboxCount, _channel.MaxInboxBytes, _channel.DispatchCountPerUpdate, _channel.DispatchBytesPerUpdate) = (maxCount, maxBytes, budgetCount, budgetBytes);
        using var peer = ConnectAndAccept();
        // Drops "connected", so the assertions below see only what the burst causes.
        _events.Clear();
        peer.Send(Enumerable.Range(0, sent).SelectMany(_ => TestCodec.Encode(5, new byte[payload])).ToArray());

        // Waits without calling Update, so packets pile up in the inbox. One waiting packet is
        // enough in the overflow rows; in the others all of them must be in before dispatch is
        // measured.
        var watch = Stopwatch.StartNew();
        while (_channel.InboxCount < (overflows ? Math.Min(maxCount, 1) : sent) && watch.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(1);
        Thread.Sleep(200); // the rest arrives, or the receive thread stops at the cap
        if (overflows)
        {
            // The overflow surfaces at the next update, which reports it and closes the channel
            // without handing on the packets that were waiting.
            _channel.Update(0);
            Assert.Empty(handler.Received);
            Assert.Equal(["error DeserializePacketError", "closed"], _events);
            return;
        }
        var perUpdate = new List<int>();
        // The limit of 1000 rounds ends the loop if updates stop handing packets on.
        while (handler.Received.Count < sent && perUpdate.Count < 1000)
        {
            var before = handler.Received.Count;
            _channel.Update(0);
            perUpdate.Add(handler.Received.Count - before);
        }
        var packetBytes = 5 + payload;
        // The byte budget is rounded up, because the packet that crosses it is still handed on,
        // and at least one always goes. For 500 bytes and 105-byte packets that is 604 / 105 = 5,
        // below the count budget of 64.
        var expected = Math.Min(budgetCount, (int)Math.Max(1, (budgetBytes + packetBytes - 1) / packetBytes));
        // Takes the largest update because the last may be smaller: 200 packets at 16 each leave
        // 8.
        Assert.Equal(expected, perUpdate.Max());
        Assert.Equal(sent, handler.Received.Count);
        Assert.Empty(_events);
    }

    public void Dispose()
    {
        _channel.Close();
        _listener.Stop();
    }
}
