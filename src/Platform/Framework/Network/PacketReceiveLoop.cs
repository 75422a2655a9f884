namespace Zund.Framework;

/// <summary>A codec that can take a run of received bytes at once, however the stream was cut into reads.</summary>
public interface IPacketRunCodec : IPacketCodec
{
    /// <summary>
    /// Reads the bytes that follow those of the last call and calls <paramref name="onPacket"/> with each packet they
    /// complete, in order. Throws when the bytes cannot be read; packets completed before that were already delivered.
    /// </summary>
    void ReadPackets(ReadOnlySpan<byte> received, Action<Packet> onPacket);
}

/// <summary>A header or packet that the codec could not read.</summary>
public sealed class PacketReadException(ChannelError error, string message, Exception? inner = null) : Exception(message, inner)
{
    public ChannelError Error { get; } = error;
}

/// <summary>
/// The receive loop of one connection: reads the stream in runs as large as it gives and hands them to the codec.
/// The codec lock is taken once per run; inside it, <c>isShutDown</c> is checked first, so a connection that has been
/// closed never feeds the codec once the next one has been prepared under the same lock. A codec that reads runs
/// (<see cref="IPacketRunCodec"/>) gets each run whole; any other codec gets its header and packet calls, for as many
/// packets as the run holds.
/// </summary>
public sealed class PacketReceiveLoop
{
    private const int RunLength = 65536;

    private readonly IPacketCodec _codec;
    private readonly object _codecLock;
    private readonly IPacketRunCodec? _runCodec;
    private readonly int _headerLength;
    private byte[] _buffer;
    private int _start;
    private int _end;
    // One view over the packet buffer for every packet; its length changes only when a packet's length does.
    private byte[] _packet;
    private MemoryStream _view;
    private IPacketHeader? _pendingHeader;

    public PacketReceiveLoop(IPacketCodec codec, object codecLock)
    {
        _codec = codec ?? throw new ArgumentNullException(nameof(codec));
        _codecLock = codecLock ?? throw new ArgumentNullException(nameof(codecLock));
        _runCodec = codec as IPacketRunCodec;
        _headerLength = Math.Max(codec.HeaderLength, 0);
        _buffer = new byte[Math.Max(RunLength, _headerLength)];
        _packet = new byte[Math.Max(_headerLength, 1) + 256];
        _view = NewView(_packet);
    }

    /// <summary>Bytes read from the stream by the current <see cref="Run"/> so far (receive thread).</summary>
    public long ReceivedByteCount { get; private set; }

    /// <summary>
    /// Bytes of the stream that the packets handed out so far came from, as the packet callback is called: exact for a
    /// header-and-packet codec, whole runs for a run codec (which does not say where in the run a packet ends).
    /// </summary>
    public long DeliveredByteCount { get; private set; }

    /// <summary>
    /// Reads until the stream ends: true when it ended between packets, false when <paramref name="isShutDown"/> stopped
    /// it. A stream that ends inside a packet, and a read error, throw; so does a header or packet the codec cannot read
    /// (<see cref="PacketReadException"/>).
    /// </summary>
    /// <param name="onRead">Called after each read that gave bytes, before they go to the codec.</param>
    public bool Run(Stream input, Func<bool> isShutDown, Action<Packet> onPacket, Action<object> onCustomError, Action? onRead = null)
    {
        ArgumentNullException.ThrowIfNull(input);
        ReceivedByteCount = DeliveredByteCount = 0;
        _start = _end = 0;
        _pendingHeader = null;
        while (true)
        {
            if (_end == _buffer.Length) MakeRoom();
            var n = input.Read(_buffer, _end, _buffer.Length - _end);
            if (n == 0)
            {
                if (_start == _end && _pendingHeader == null) return true;
                throw new EndOfStreamException($"the connection ended inside a packet ({_end - _start} bytes of it received)");
            }
            _end += n;
            ReceivedByteCount += n;
            onRead?.Invoke();
            lock (_codecLock)
            {
                if (isShutDown()) return false;
                if (_runCodec != null) ReadRun(onPacket);
                else ReadWholePackets(onPacket, onCustomError);
            }
        }
    }

    private void ReadRun(Action<Packet> onPacket)
    {
        DeliveredByteCount = ReceivedByteCount;
        try
        {
            _runCodec!.ReadPackets(_buffer.AsSpan(_start, _end - _start), onPacket);
        }
        catch (Exception e)
        {
            throw new PacketReadException(ChannelError.DeserializePacketError, $"a packet could not be read: {e.Message}", e);
        }
        _start = _end = 0;
    }

    private void ReadWholePackets(Action<Packet> onPacket, Action<object> onCustomError)
    {
        while (true)
        {
            if (_pendingHeader == null)
            {
                if (_end - _start < _headerLength) return;
                SetView(_headerLength);
                _buffer.AsSpan(_start, _headerLength).CopyTo(_packet);
                _start += _headerLength;
                _view.Position = 0;
                object? customError;
                try
                {
                    _pendingHeader = _codec.ReadHeader(_view, out customError);
                    if (_pendingHeader == null) throw new InvalidDataException("the codec returned no header");
                    if (_pendingHeader.PacketLength < 0) throw new InvalidDataException($"negative packet length {_pendingHeader.PacketLength}");
                }
                catch (Exception e)
                {
                    throw new PacketReadException(ChannelError.DeserializeHeaderError, $"a packet header could not be read: {e.Message}", e);
                }
                if (customError != null) onCustomError(customError);
            }

            var header = _pendingHeader;
            var length = header.PacketLength;
            if (_end - _start < length)
            {
                // The rest of the packet comes with later reads; a packet larger than the run buffer makes it grow.
                if (length > _buffer.Length) GrowBuffer(length);
                return;
            }
            _pendingHeader = null;
            SetView(_headerLength + length);
            _buffer.AsSpan(_start, length).CopyTo(_packet.AsSpan(_headerLength));
            _start += length;
            _view.Position = _headerLength;
            Packet? packet;
            object? packetError;
            try
            {
                packet = _codec.ReadPacket(header, _view, out packetError);
            }
            catch (Exception e)
            {
                throw new PacketReadException(ChannelError.DeserializePacketError, $"a packet could not be read: {e.Message}", e);
            }
            if (packetError != null) onCustomError(packetError);
            DeliveredByteCount = ReceivedByteCount - (_end - _start);
            if (packet != null) onPacket(packet);
        }
    }

    /// <summary>The view holds <paramref name="total"/> bytes from the start of the packet buffer, set before they are copied in.</summary>
    private void SetView(int total)
    {
        if (total > _packet.Length)
        {
            var grown = new byte[total];
            _packet.AsSpan(0, _headerLength).CopyTo(grown);
            _packet = grown;
            _view = NewView(grown);
        }
        // Growing a memory stream zeroes the bytes it gains, so the length is set before the bytes go in.
        if (_view.Length != total) _view.SetLength(total);
    }

    private void MakeRoom()
    {
        if (_start == 0)
        {
            GrowBuffer(_buffer.Length + 1);
            return;
        }
        _buffer.AsSpan(_start, _end - _start).CopyTo(_buffer);
        _end -= _start;
        _start = 0;
    }

    private void GrowBuffer(int needed)
    {
        var grown = new byte[(int)Math.Min(Math.Max(_buffer.Length * 2L, needed), Array.MaxLength)];
        _buffer.AsSpan(_start, _end - _start).CopyTo(grown);
        _end -= _start;
        _start = 0;
        _buffer = grown;
    }

    private static MemoryStream NewView(byte[] buffer) => new(buffer, 0, buffer.Length, writable: true, publiclyVisible: true);
}
