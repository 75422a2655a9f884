namespace Zund.Framework;

/// <summary>A packet of a network channel: a pooled event argument whose <see cref="FrameworkEventArgs.Id"/> is its packet id.</summary>
public abstract class Packet : FrameworkEventArgs
{
}

/// <summary>What a codec reads from the fixed-length header in front of each packet on the wire.</summary>
public interface IPacketHeader : IReference
{
    /// <summary>Bytes of packet data that follow the header; 0 when the header alone makes up the packet.</summary>
    int PacketLength { get; }
}

/// <summary>Handles the received packets of one packet id, on the main thread.</summary>
public interface IPacketHandler
{
    int PacketId { get; }
    void Handle(object? sender, Packet packet);
}
