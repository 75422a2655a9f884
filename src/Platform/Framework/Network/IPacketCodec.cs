namespace Zund.Framework;

/// <summary>
/// Turns packets into bytes and back for one <see cref="TcpChannel"/>. The channel reads exactly
/// <see cref="HeaderLength"/> bytes, asks for the header, reads the header's <see cref="IPacketHeader.PacketLength"/>
/// more bytes and asks for the packet. The read calls run on the channel's receive thread, the others on the main thread.
/// </summary>
public interface IPacketCodec
{
    int HeaderLength { get; }

    /// <summary>The channel was created with this codec.</summary>
    void Attach(TcpChannel channel);

    /// <summary>The channel is being destroyed.</summary>
    void Detach();

    /// <summary>Called before every connection attempt, with the new socket in place.</summary>
    void BeforeConnect();

    /// <summary>Queues a heartbeat packet on the channel; false when none was queued.</summary>
    bool QueueHeartbeat();

    /// <summary>Writes the packet's bytes; false when the packet has no wire form.</summary>
    bool Write(Packet packet, Stream destination);

    /// <summary>Reads a header from <paramref name="source"/> (holding exactly the header bytes, at position 0).</summary>
    IPacketHeader? ReadHeader(Stream source, out object? customErrorData);

    /// <summary>
    /// Reads the packet behind <paramref name="header"/>. <paramref name="source"/> holds the header bytes followed by the
    /// packet bytes and is positioned after the header. Returns null when the bytes do not complete a packet yet.
    /// The codec owns <paramref name="header"/> from here on.
    /// </summary>
    Packet? ReadPacket(IPacketHeader header, Stream source, out object? customErrorData);
}
