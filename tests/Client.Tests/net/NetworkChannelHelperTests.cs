/*
 * Checks how NetworkChannelHelper turns packets into bytes and back, both called directly and
 * through TcpChannel and PacketReceiveLoop. The constructor creates a channel with the helper,
 * which registers the packet types, the handlers and the event subscription that the first tests
 * look at. Outgoing messages are first cut into blocks by NetworkMessagePacker, which holds them
 * in static state; tests that prepare a message finish by preparing an empty one, so theirs
 * doesn't stay behind. Errors written to the log are collected, since a failure on the network
 * side may show up only there.
 */
using System.Buffers.Binary;
using System.Net;
using Zund.Engine;
using Zund.Framework;
using ZUND;

namespace Client.Tests.Net;

public sealed class NetworkChannelHelperTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly NetworkChannelHelper _helper = new();
    private readonly TcpChannel _channel;
    /// <summary>
    /// Guarded by a lock on itself, because the log may be written from a thread other than the
    /// test's.
    /// </summary>
    private readonly List<string> _errors = new();

    public NetworkChannelHelperTests()
    {
        _channel = _world.Network.CreateChannel("game", _helper);
        Log.Written += OnLog;
    }

    private void OnLog(LogLevel level, string message)
    {
        if (level == LogLevel.Error) lock (_errors) _errors.Add(message);
    }

    /// <summary>
    /// Type numbers are looked up per direction: 4 is a server message but unknown as a client
    /// packet, where the lookup gives null instead of throwing.
    /// </summary>
    [Fact]
    public void Creating_the_channel_registers_the_packet_classes_and_handlers()
    {
        Assert.Equal(typeof(NetworkMessageBlock), _helper.GetClientToServerPacketType(0));
        Assert.Equal(typeof(CSHeartBeat), _helper.GetClientToServerPacketType(1));
        Assert.Equal(typeof(CSMessage), _helper.GetClientToServerPacketType(3));
        Assert.Null(_helper.GetClientToServerPacketType(4));
        Assert.Equal(typeof(SCHeartBeat), _helper.GetServerToClientPacketType(2));
        Assert.Equal(typeof(SCMessage), _helper.GetServerToClientPacketType(4));
        Assert.True(_channel.HasHandler(2));
        Assert.True(_channel.HasHandler(4));
        // One subscription shows that the helper listens for the channel's closing and has not
        // registered twice.
        Assert.Equal(1, _world.Events.Count(ChannelClosedEvent.EventId));
    }

    /// <summary>
    /// Destroying the channel has to undo what creating it did: the name is free, the subscription
    /// is gone and the helper no longer refers to the channel. Destroying it again returns false
    /// and does not throw.
    /// </summary>
    [Fact]
    public void Names_are_unique_and_destroying_the_channel_lets_go_of_the_events()
    {
        Assert.Throws<FrameworkException>(() => _world.Network.CreateChannel("game", new NetworkChannelHelper()));
        Assert.True(_world.Network.DestroyChannel("game"));
        Assert.False(_world.Network.HasChannel("game"));
        Assert.False(_world.Network.DestroyChannel("game"));
        Assert.Equal(0, _world.Events.Count(ChannelClosedEvent.EventId));
        Assert.Null(_helper.Channel);
    }

    [Fact]
    public void Every_piece_has_an_empty_header_and_a_block_is_written_as_it_is()
    {
        Assert.Equal(4, _helper.PacketHeaderLength);
        // Works on an empty stream, so nothing is read for the header: all its fields stay at zero
        // and IsValid is false. Message boundaries are found in DeserializePacket instead.
        var header = (SCPacketHeader)_helper.DeserializePacketHeader(Stream.Null, out var custom);
        Assert.Null(custom);
        Assert.Equal((0, 0, false), (header.Id, header.PacketLength, header.IsValid));

        // A null packet is refused with false, not with an exception.
        Assert.False(_helper.Serialize(null, Stream.Null));
        NetworkMessagePacker.SendPrepareMessage(new CSMessage { name = "x" });
        var block = NetworkMessagePacker.PreparedBlocks[0];
        var written = new MemoryStream();
        Assert.True(_helper.Serialize(block, written));
        Assert.Equal(block.GetBytes(), written.ToArray());
        NetworkMessagePacker.SendPrepareMessage(new CSMessage());
    }

    [Fact]
    public void A_heartbeat_is_written_as_a_one_block_message_of_type_1()
    {
        var written = new MemoryStream();
        Assert.True(_helper.Serialize(new CSHeartBeat(), written));
        var bytes = written.ToArray();
        // The heartbeat fills a full block of 1004 bytes: three little-endian integers, 1, 8 and
        // 1, in the first 12 bytes, then 992 zero bytes. The first integer is the message type.
        Assert.Equal(1004, bytes.Length);
        Assert.Equal((1, 8, 1), (BinaryPrimitives.ReadInt32LittleEndian(bytes), BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)),
            BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8))));
        Assert.All(bytes.Skip(12), b => Assert.Equal(0, b));
    }

    [Fact]
    public void A_message_of_type_2_reads_as_a_heartbeat_answer_and_others_as_server_messages()
    {
        // Hands the helper 4 bytes at a time, the length it gives for a header. Calls that don't
        // complete a message return null, so "?? last" keeps the latest finished packet. The input
        // length must be a multiple of 4, or the last MemoryStream can't be created.
        Packet? Feed(byte[] framed)
        {
            Packet? last = null;
            for (var i = 0; i < framed.Length; i += 4)
            {
                var header = _helper.DeserializePacketHeader(Stream.Null, out _);
                var source = new MemoryStream(framed, i, 4);
                last = _helper.DeserializePacket(header, source, out _) ?? last;
            }
            return last;
        }

        Assert.IsType<SCHeartBeat>(Feed(FakeGameServer.Frame(2, [])));
        var message = Assert.IsType<SCMessage>(Feed(FakeGameServer.Reply(new SCMessage { name = "n", body = "" })));
        Assert.Equal(("n", ""), (message.name, message.body));
        // Type 9 has no registered class and is still read as a server message; only type 2 is
        // treated differently.
        Assert.IsType<SCMessage>(Feed(FakeGameServer.Frame(9, [])));
        // The two bytes 0xFF don't form a valid message body, which must surface as
        // InvalidDataException.
        Assert.Throws<InvalidDataException>(() => Feed(FakeGameServer.Frame(4, [0xFF, 0xFF])));
    }

    /// <summary>Gives at most <paramref name="chunk"/> bytes per read, as a socket may.</summary>
    private sealed class TrickleStream(byte[] bytes, int chunk) : MemoryStream(bytes)
    {
        /// <summary>
        /// Both overloads are capped, so the limit holds whichever of them the loop calls.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => base.Read(buffer, offset, Math.Min(count, chunk));
        public override int Read(Span<byte> buffer) => base.Read(buffer[..Math.Min(buffer.Length, chunk)]);
    }

    /// <summary>
    /// Sizes 1 and 3 cut inside the 4-byte integers, 1003 and 1005 fall just either side of a
    /// 1004-byte block so that the cuts drift through it, and 65536 is far more than this stream
    /// holds.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(1003)]
    [InlineData(1005)]
    [InlineData(65536)]
    public void The_receive_loop_reads_messages_cut_anywhere_as_the_pieces_would(int chunk)
    {
        var stream = FakeGameServer.Frame(2, [])
            .Concat(FakeGameServer.Reply(new SCMessage { name = "long", body = new string('l', 2500) }))
            .Concat(FakeGameServer.Reply(new SCMessage { name = "short", body = "{}" }))
            .ToArray();
        var received = new List<Packet>();
        var loop = new PacketReceiveLoop(new NetworkChannelHelper(), new object());

        Assert.True(loop.Run(new TrickleStream(stream, chunk), () => false, received.Add, _ => { }));

        Assert.IsType<SCHeartBeat>(received[0]);
        // The long body spans several blocks; getting 2500 characters back shows that they were
        // joined without loss and that the message after it starts at the right place.
        Assert.Equal([("long", 2500), ("short", 2)], received.Skip(1).Cast<SCMessage>().Select(m => (m.name, m.body!.Length)));
    }

    [Fact]
    public void The_receive_loop_reports_a_framing_error_after_the_messages_before_it()
    {
        var stream = FakeGameServer.Reply(new SCMessage { name = "ok" }).Concat(FakeGameServer.Frame(4, [0xFF, 0xFF])).ToArray();
        var received = new List<Packet>();
        var loop = new PacketReceiveLoop(new NetworkChannelHelper(), new object());

        // The broken message follows a good one in the same stream. The good one must still be
        // delivered before the exception ends the loop.
        var error = Assert.Throws<PacketReadException>(() => loop.Run(new MemoryStream(stream), () => false, received.Add, _ => { }));

        Assert.Equal(ChannelError.DeserializePacketError, error.Error);
        Assert.Contains("not a valid SCMessage", error.Message);
        Assert.Equal("ok", Assert.IsType<SCMessage>(Assert.Single(received)).name);
    }

    [Fact]
    public void A_close_with_no_closed_action_set_is_quiet()
    {
        // Port 0 lets the system choose a free one. The listener doesn't accept, because the
        // system completes the connection for a listening socket by itself.
        var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        _channel.Connect(IPAddress.Loopback, ((IPEndPoint)listener.LocalEndpoint).Port);
        _world.StepUntil(() => _channel.Connected, what: "the connection");
        _channel.Close();
        // Gives the close time to be reported, so that an error it caused would be in the list
        // before the check.
        _world.StepFor(50);
        listener.Stop();
        lock (_errors) Assert.Empty(_errors);
    }

    [Fact]
    public void Sending_the_prepared_blocks_leaves_them_prepared_so_a_second_send_writes_them_again()
    {
        using var server = new FakeGameServer();
        _channel.Connect(IPAddress.Loopback, server.Port);
        _world.StepUntil(() => _channel.Connected, what: "the connection");
        using var connection = server.Accept();
        // A body of 1500 characters doesn't fit into one block, so the message is prepared as two.
        var request = new CSMessage { name = "big", body = new string('b', 1500) };

        NetworkMessagePacker.SendPrepareMessage(request);
        // Taken before the sends, to compare with the wire and with the blocks as they are
        // afterwards.
        var prepared = NetworkMessagePacker.PreparedBlocks.Select(b => b.GetBytes()).ToArray();
        NetworkMessagePacker.SendMessage(_channel);
        NetworkMessagePacker.SendMessage(_channel);
        _world.StepFor(5);

        var first = connection.ReadMessage();
        var second = connection.ReadMessage();
        Assert.Equal(2, prepared.Length);
        // What arrives is the blocks joined end to end, with nothing added between them.
        Assert.Equal(prepared.SelectMany(b => b).ToArray(), first.Raw);
        Assert.Equal(first.Raw, second.Raw);
        Assert.Equal(prepared, NetworkMessagePacker.PreparedBlocks.Select(b => b.GetBytes()));

        var printed = new List<string>();
        // Log.Written also receives lines from elsewhere, so only those with the packer's prefix
        // are kept.
        void Capture(LogLevel level, string message)
        {
            if (message.StartsWith("NetworkMessageBlock.bytes=", StringComparison.Ordinal)) lock (printed) printed.Add(message);
        }
        Log.Written += Capture;
        NetworkMessagePacker.PrintDebugInfo();
        Log.Written -= Capture;
        // One line per block, in order, with the bytes as dash-separated hex.
        Assert.Equal(prepared.Select(b => "NetworkMessageBlock.bytes=" + BitConverter.ToString(b)), printed);
        NetworkMessagePacker.SendPrepareMessage(new CSMessage());
        lock (_errors) Assert.Empty(_errors);
    }

    public void Dispose()
    {
        // The event is static: without this it would keep the finished test's instance alive and
        // go on adding errors from later tests to its list.
        Log.Written -= OnLog;
        _world.Dispose();
    }
}
