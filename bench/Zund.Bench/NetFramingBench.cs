using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using ProtoBuf;
using Zund.Engine;
using Zund.Framework;
using ZUND;

namespace Zund.Bench;

/// <summary>
/// Framing and reassembly of a 100 KB message against a plain copy of the same bytes in 1000-byte chunks; the
/// protocol-buffers round trip of a typical request. The channel rows are the paths the game takes. Sending: the
/// message framed into the packer's pooled blocks; then also handed to a connected channel, written by its update
/// and put on the socket until a loopback peer has it all, once with a body already serialised, once from the request
/// record.
/// Receiving: the channel's receive loop reading a stream through the channel helper, up to the reassembled message
/// (one of type 2, which is not parsed), or up to the parsed reply, and once more with the codec called for every
/// 4-byte piece, as the plain packet-helper calls go. The parse of a 100 KB reply makes its 200 KB text; nothing else
/// allocates per message or per block once warm.
/// </summary>
[MemoryDiagnoser]
public class NetFramingBench
{
    private const int BodyLength = 100 * 1024;

    private byte[] _body = [];
    private byte[] _framed = [];
    private byte[] _copyTarget = [];
    private byte[] _frameTarget = [];
    private readonly CSMessage _large = new() { body = new string('x', BodyLength) };
    private readonly NetworkMessageReceiver _receiver = new();
    private OnRecvBlockCallback _onBlock = null!;
    private OnRecvMessageCallback _onMessage = null!;
    private NetworkMessage? _received;

    private World _world = null!;
    private TcpListener _listener = null!;
    private Socket _peer = null!;
    private Thread _drain = null!;
    private long _drained;
    private long _sent;
    private TcpChannel _channel = null!;
    private MemoryStream _replyStream = null!;
    private MemoryStream _unparsedStream = null!;
    private PacketReceiveLoop _receiveLoop = null!;
    private PacketReceiveLoop _pieceLoop = null!;
    private readonly object _codecLock = new();
    private Action<Packet> _onPacket = null!;
    private Action<object> _onCustomError = null!;
    private Packet? _packet;
    private readonly CSMessage _typical = new()
    {
        type = 3,
        name = "mission.claim",
        uuid = "6f1c2a9e-5b7d-4e38-9c41-0d2b8e7f3a65",
        skey = "a3f9c2d18e7b4056",
        head = "uid=100234&ver=1.4.2&lang=en&ts=1766700000",
        body = "{\"missionId\":20031,\"count\":1,\"items\":[{\"id\":1001,\"num\":5},{\"id\":1002,\"num\":2}]}",
    };

    [GlobalSetup]
    public void Setup()
    {
        _body = new byte[BodyLength];
        new Random(7).NextBytes(_body);
        _framed = NetworkMessagePacker.Frame(4, _body);
        _copyTarget = new byte[_framed.Length];
        _frameTarget = new byte[_framed.Length];
        _onMessage = m => _received = m;
        _onBlock = b => _receiver.RecvMessage(b, _onMessage);

        var reply = new MemoryStream();
        Serializer.Serialize(reply, new SCMessage { name = "reply", body = new string('r', BodyLength) });
        _replyStream = new MemoryStream(NetworkMessagePacker.Frame(4, reply.ToArray()));
        _unparsedStream = new MemoryStream(NetworkMessagePacker.Frame(NetworkChannelHelper.HeartBeatMessageType, _body));
        _receiveLoop = new PacketReceiveLoop(new NetworkChannelHelper(), _codecLock);
        _pieceLoop = new PacketReceiveLoop(new PieceByPieceCodec(new NetworkChannelHelper()), _codecLock);
        _onPacket = p => _packet = p;
        _onCustomError = _ => { };
        ConnectChannel();
    }

    private void ConnectChannel()
    {
        Log.WriteToConsole = false;
        FrameworkRegistry.Clear();
        _world = new World();
        var framework = new SceneObject("Framework", _world);
        framework.AddComponent<EventComponent>();
        var network = framework.AddComponent<NetworkComponent>();
        _world.RunStarts();
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        _channel = network.CreateChannel("bench", new NetworkChannelHelper());
        _channel.Connect(IPAddress.Loopback, ((IPEndPoint)_listener.LocalEndpoint).Port);
        _peer = _listener.AcceptSocket();
        var clock = Stopwatch.StartNew();
        while (!_channel.Connected)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("The bench channel did not connect.");
            _world.Step(0f);
            Thread.Sleep(1);
        }
        _drain = new Thread(() =>
        {
            var sink = new byte[65536];
            try
            {
                int n;
                while ((n = _peer.Receive(sink)) > 0) Interlocked.Add(ref _drained, n);
            }
            catch (SocketException) { }
            catch (ObjectDisposedException) { }
        }) { IsBackground = true };
        _drain.Start();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _channel.Close();
        _peer.Dispose();
        _listener.Stop();
        _drain.Join(TimeSpan.FromSeconds(5));
        _world.Dispose();
    }

    [Benchmark(Baseline = true, Description = "plain copy, 1000-byte chunks")]
    public byte[] CopyInChunks()
    {
        for (var offset = 0; offset < _body.Length; offset += 1000)
            _body.AsSpan(offset, Math.Min(1000, _body.Length - offset)).CopyTo(_copyTarget.AsSpan(offset));
        return _copyTarget;
    }

    [Benchmark(Description = "frame into blocks")]
    public byte[] Frame()
    {
        NetworkMessagePacker.Frame(4, _body, _frameTarget);
        return _frameTarget;
    }

    [Benchmark(Description = "frame into a new buffer (large-object heap)")]
    public byte[] FrameIntoNewBuffer() => NetworkMessagePacker.Frame(4, _body);

    [Benchmark(Description = "send: frame into the packer's pooled block packets")]
    public int FrameIntoPooledBlocks()
    {
        NetworkMessagePacker.PrepareMessage(4, _body);
        return NetworkMessagePacker.PreparedBlocks.Count;
    }

    [Benchmark(Description = "send: frame, hand to the channel, its update writes them, the peer has them")]
    public int SendThroughChannel()
    {
        NetworkMessagePacker.PrepareMessage(4, _body);
        return SendPrepared();
    }

    [Benchmark(Description = "send from the request record (protobuf included), the peer has it")]
    public int SendRequestThroughChannel()
    {
        NetworkMessagePacker.SendPrepareMessage(_large);
        return SendPrepared();
    }

    /// <summary>Waits for the peer to have every byte, so sends never pile up faster than a socket takes them.</summary>
    private int SendPrepared()
    {
        NetworkMessagePacker.SendMessage(_channel);
        _channel.Update(0f);
        _sent += NetworkMessagePacker.PreparedBlocks.Count * NetworkMessagePacker.m_BlockMessageLength;
        var wait = new SpinWait();
        while (Interlocked.Read(ref _drained) < _sent) wait.SpinOnce(sleep1Threshold: -1);
        return NetworkMessagePacker.PreparedBlocks.Count;
    }

    [Benchmark(Description = "receive through the channel's receive loop")]
    public Packet ReceiveThroughLoop() => Receive(_receiveLoop, _unparsedStream);

    [Benchmark(Description = "receive through the channel's receive loop, reply parsed")]
    public Packet ReceiveReplyThroughLoop() => Receive(_receiveLoop, _replyStream);

    [Benchmark(Description = "receive, the codec called for each 4-byte piece, reply parsed")]
    public Packet ReceivePieceByPiece() => Receive(_pieceLoop, _replyStream);

    private Packet Receive(PacketReceiveLoop loop, MemoryStream stream)
    {
        stream.Position = 0;
        _packet = null;
        loop.Run(stream, static () => false, _onPacket, _onCustomError);
        return _packet ?? throw new InvalidOperationException("The message did not come through.");
    }

    [Benchmark(Description = "reassemble, fed a block at a time")]
    public int Reassemble()
    {
        for (var offset = 0; offset < _framed.Length; offset += NetworkMessagePacker.m_BlockMessageLength)
            _receiver.RecvBlock(_framed.AsSpan(offset, NetworkMessagePacker.m_BlockMessageLength), _onBlock);
        return _received!.Body.Count;
    }

    [Benchmark(Description = "reassemble, fed 4 bytes at a time (the channel's reads)")]
    public int ReassembleIn4BytePieces()
    {
        for (var offset = 0; offset < _framed.Length; offset += 4)
            _receiver.RecvBlock(_framed.AsSpan(offset, 4), _onBlock);
        return _received!.Body.Count;
    }

    [Benchmark(Description = "protobuf round trip, typical request")]
    public SCMessage ProtobufRoundTrip()
    {
        var stream = new MemoryStream(256);
        Serializer.Serialize(stream, _typical);
        return Serializer.Deserialize<SCMessage>(new ReadOnlySpan<byte>(stream.GetBuffer(), 0, (int)stream.Length));
    }

    /// <summary>The channel helper behind the plain codec calls only: a header and a packet call for every 4-byte piece.</summary>
    private sealed class PieceByPieceCodec(NetworkChannelHelper helper) : IPacketCodec
    {
        private readonly IPacketCodec _codec = helper;
        public int HeaderLength => _codec.HeaderLength;
        public void Attach(TcpChannel channel) => _codec.Attach(channel);
        public void Detach() => _codec.Detach();
        public void BeforeConnect() => _codec.BeforeConnect();
        public bool QueueHeartbeat() => _codec.QueueHeartbeat();
        public bool Write(Packet packet, Stream destination) => _codec.Write(packet, destination);
        public IPacketHeader? ReadHeader(Stream source, out object? customErrorData) => _codec.ReadHeader(source, out customErrorData);
        public Packet? ReadPacket(IPacketHeader header, Stream source, out object? customErrorData) => _codec.ReadPacket(header, source, out customErrorData);
    }
}
