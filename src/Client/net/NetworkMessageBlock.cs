using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace ZUND
{
    /// <summary>
    /// One transport block: a 4-byte kind and 1000 data bytes, 1004 bytes on the wire. Blocks are pooled and keep the
    /// storage of their lists, so framing allocates nothing per block once the pool is warm.
    /// </summary>
    public sealed class NetworkMessageBlock : CSPacketBase
    {
        public override int Id => 0;

        /// <summary>The block kind: 1 first (or only), 2 middle, 3 last.</summary>
        public int Type { get; private set; }

        /// <summary>The data bytes.</summary>
        public List<byte> Body { get; } = new(NetworkMessagePacker.m_BlockBodyLength);

        /// <summary>The packed block as written to the socket, as <see cref="Pack"/> made it.</summary>
        public List<byte> bytes { get; } = new(NetworkMessagePacker.m_BlockMessageLength);

        /// <summary>The data bytes without a copy; valid until they change.</summary>
        public ReadOnlySpan<byte> BodySpan => CollectionsMarshal.AsSpan(Body);

        /// <summary>The packed bytes without a copy; valid until they change.</summary>
        public ReadOnlySpan<byte> BytesSpan => CollectionsMarshal.AsSpan(bytes);

        public void SetType(int type) => Type = type;

        /// <summary>Appends to the data bytes.</summary>
        public void SetBody(ReadOnlySpan<byte> body) => Body.AddRange(body);

        /// <summary>Replaces the packed bytes by the kind (4 bytes little-endian), then the data bytes.</summary>
        public void Pack()
        {
            bytes.Clear();
            Span<byte> kind = stackalloc byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(kind, Type);
            bytes.AddRange(kind);
            bytes.AddRange(BodySpan);
        }

        /// <summary>Appends to the packed bytes.</summary>
        public void AddBytes(ReadOnlySpan<byte> packed) => bytes.AddRange(packed);

        public byte[] GetBytes() => bytes.ToArray();

        public byte[] GetBodyBytes() => Body.ToArray();

        public void PrintBytes() => Logger.Debug("NetworkMessageBlock.bytes=" + BitConverter.ToString(GetBytes()));

        public override void Clear()
        {
            Type = 0;
            Body.Clear();
            bytes.Clear();
        }
    }
}
