using Zund.Framework;

namespace ZUND
{
    /// <summary>The header the channel reads in front of each piece of the game-server stream.</summary>
    public abstract class PacketHeaderBase : IPacketHeader
    {
        public int Id { get; set; }

        public int PacketLength { get; set; }

        public abstract int PacketType { get; }

        public bool IsValid => PacketType != 0 && Id > 0 && PacketLength >= 0;

        public virtual void Clear()
        {
            Id = 0;
            PacketLength = 0;
        }
    }

    public sealed class CSPacketHeader : PacketHeaderBase
    {
        public override int PacketType => 1;
    }

    public sealed class SCPacketHeader : PacketHeaderBase
    {
        public override int PacketType => 2;
    }
}
