using System.Buffers.Binary;

namespace ZUND
{
    /// <summary>
    /// One transport block: a 4-byte kind and 1000 data bytes, 1004 bytes on the wire. A block is a view into the buffer
    /// of the message it belongs to, so framing allocates nothing per block; blocks are pooled.
    /// </summary>
    public sealed class NetworkMessageBlock : CSPacketBase
    {
        private ArraySegment<byte> m_Bytes;

        public override int Id => 0;

        /// <summary>The block kind: 1 first (or only), 2 middle, 3 last.</summary>
        public int Type { get; private set; }

        /// <summary>The 1000 data bytes.</summary>
        public ReadOnlySpan<byte> Body => m_Bytes.Count == 0 ? ReadOnlySpan<byte>.Empty : m_Bytes.AsSpan(4);

        /// <summary>The packed block as written to the socket.</summary>
        public ReadOnlySpan<byte> bytes => m_Bytes;

        /// <summary>Points the block at its 1004 packed bytes; the kind is read from them.</summary>
        internal void SetBytes(ArraySegment<byte> packed)
        {
            if (packed.Count != NetworkMessagePacker.m_BlockMessageLength)
                throw new ArgumentException($"A block is {NetworkMessagePacker.m_BlockMessageLength} bytes, not {packed.Count}.", nameof(packed));
            m_Bytes = packed;
            Type = BinaryPrimitives.ReadInt32LittleEndian(packed);
        }

        public byte[] GetBytes() => bytes.ToArray();


        public void PrintBytes() => Logger.Debug("NetworkMessageBlock.bytes=" + BitConverter.ToString(GetBytes()));

        public override void Clear()
        {
            m_Bytes = default;
            Type = 0;
        }
    }
}
