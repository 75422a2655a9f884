using BenchmarkDotNet.Attributes;
using ProtoBuf;
using ZUND;

namespace Zund.Bench;

/// <summary>
/// Framing and reassembly of a 100 KB message against a plain copy of the same bytes in 1000-byte chunks; the
/// protocol-buffers round trip of a typical request. Framing and reassembly allocate nothing per block; a message of
/// this size has its own buffer on the large-object heap, whose cost the "new buffer" row shows apart.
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

    [Benchmark(Description = "prepare a 100 KB request as pooled block packets")]
    public int PrepareBlockPackets()
    {
        NetworkMessagePacker.SendPrepareMessage(_large);
        return NetworkMessagePacker.PreparedBlocks.Count;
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
}
