using ProtoBuf;
using Zund.Framework;

namespace ZUND
{
    /// <summary>Base of every game packet. Keeps the wire fields that its schema does not name, so they survive a re-send.</summary>
    public abstract class PacketBase : Packet, IExtensible
    {
        protected IExtension? m_ExtensionObject;

        public abstract int PacketType { get; }

        public IExtension GetExtensionObject(bool createIfMissing) => Extensible.GetExtensionObject(ref m_ExtensionObject, createIfMissing);
    }

    /// <summary>A packet from the client to the server.</summary>
    public abstract class CSPacketBase : PacketBase
    {
        public override int PacketType => 1;
    }

    /// <summary>A packet from the server to the client.</summary>
    public abstract class SCPacketBase : PacketBase
    {
        public override int PacketType => 2;
    }

    [ProtoContract(Name = "CSHeartBeat")]
    public sealed class CSHeartBeat : CSPacketBase
    {
        public override int Id => 1;

        public override void Clear() { }
    }

    [ProtoContract(Name = "SCHeartBeat")]
    public sealed class SCHeartBeat : SCPacketBase
    {
        public override int Id => 2;

        public override void Clear() { }
    }
}
