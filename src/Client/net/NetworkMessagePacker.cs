using System.Buffers.Binary;
using ProtoBuf;
using Zund.Framework;

namespace ZUND
{
    /// <summary>
    /// Packs game packets into transport blocks: an 8-byte header (length, type) and the protocol-buffers body, cut into
    /// blocks of a 4-byte kind and 1000 data bytes, the last one zero-filled. Main thread only.
    /// </summary>
    public static class NetworkMessagePacker
    {
        public const int m_BlockBodyLength = 1000;
        public const int m_BlockMessageLength = 1004;

        public const int BlockKindFirst = 1;
        public const int BlockKindMiddle = 2;
        public const int BlockKindLast = 3;

        private static readonly List<NetworkMessageBlock> m_NetworkMessageBlocks = new();
        private static readonly MemoryStream m_BodyStream = new();

        /// <summary>The blocks of the last prepared message, in sending order, until they are sent.</summary>
        public static IReadOnlyList<NetworkMessageBlock> PreparedBlocks => m_NetworkMessageBlocks;

        /// <summary>Serialises the packet and replaces the prepared blocks by its blocks.</summary>
        public static void SendPrepareMessage<T>(T packet)
        {
            if (packet is not PacketBase gamePacket) throw new InvalidOperationException("NetworkMessagePacker : Packet is invalid.");
            var framed = Frame(gamePacket);
            ReleasePreparedBlocks();
            AddBlocks(framed, m_NetworkMessageBlocks);
        }

        /// <summary>Hands the prepared blocks, in order, to the channel, which owns them from then on.</summary>
        public static void SendMessage(TcpChannel channel)
        {
            ArgumentNullException.ThrowIfNull(channel);
            if (m_NetworkMessageBlocks.Count == 0) throw new InvalidOperationException("NetworkMessagePacker : Message blocks is empty.");
            foreach (var block in m_NetworkMessageBlocks) channel.Send(block);
            // The channel releases each block to the pool once written, so the list must not hand them out again.
            m_NetworkMessageBlocks.Clear();
        }

        /// <summary>Writes the block's 1004 packed bytes.</summary>
        public static void SendBlock(NetworkMessageBlock? nmb, Stream destination)
        {
            if (nmb == null) throw new InvalidOperationException("NetworkMessagePacker : Message block is null.");
            destination.Write(nmb.bytes);
        }

        public static void PrintDebugInfo()
        {
            foreach (var block in m_NetworkMessageBlocks) block.PrintBytes();
        }

        /// <summary>Number of blocks a message of this total length occupies.</summary>
        public static int BlockCount(int messageLength) => (messageLength + m_BlockBodyLength - 1) / m_BlockBodyLength;

        /// <summary>The packet's message cut into blocks, as one buffer of whole blocks.</summary>
        public static byte[] Frame(PacketBase packet)
        {
            m_BodyStream.SetLength(0);
            Serializer.NonGeneric.Serialize(m_BodyStream, packet);
            return Frame(packet.Id, m_BodyStream.GetBuffer().AsSpan(0, (int)m_BodyStream.Length));
        }

        /// <summary>The message of this type and body cut into blocks, as one buffer of whole blocks.</summary>
        public static byte[] Frame(int type, ReadOnlySpan<byte> body)
        {
            var length = NetworkMessage.HeaderLength + body.Length;
            var framed = new byte[BlockCount(length) * m_BlockMessageLength];
            Frame(type, body, framed);
            return framed;
        }

        /// <summary>Writes the blocks of the message, zero fill included, into <paramref name="destination"/>, which holds exactly the whole blocks.</summary>
        public static void Frame(int type, ReadOnlySpan<byte> body, Span<byte> destination)
        {
            var length = NetworkMessage.HeaderLength + body.Length;
            var count = BlockCount(length);
            if (destination.Length != count * m_BlockMessageLength)
                throw new ArgumentException($"A message of {length} bytes needs {count * m_BlockMessageLength} bytes of blocks, not {destination.Length}.", nameof(destination));

            Span<byte> header = stackalloc byte[NetworkMessage.HeaderLength];
            BinaryPrimitives.WriteInt32LittleEndian(header, length);
            BinaryPrimitives.WriteInt32LittleEndian(header[4..], type);

            var messageOffset = 0;
            for (var i = 0; i < count; i++)
            {
                var block = destination.Slice(i * m_BlockMessageLength, m_BlockMessageLength);
                var kind = i == 0 ? BlockKindFirst : i == count - 1 ? BlockKindLast : BlockKindMiddle;
                BinaryPrimitives.WriteInt32LittleEndian(block, kind);
                var data = block[4..];
                var filled = 0;
                if (i == 0)
                {
                    header.CopyTo(data);
                    filled = NetworkMessage.HeaderLength;
                }
                var take = Math.Min(m_BlockBodyLength - filled, body.Length - messageOffset);
                body.Slice(messageOffset, take).CopyTo(data[filled..]);
                data[(filled + take)..].Clear();
                messageOffset += take;
            }
        }

        /// <summary>Adds one pooled block per 1004 bytes of <paramref name="framed"/>.</summary>
        public static void AddBlocks(byte[] framed, List<NetworkMessageBlock> into)
        {
            for (var offset = 0; offset < framed.Length; offset += m_BlockMessageLength)
            {
                var block = ReferencePool.Acquire<NetworkMessageBlock>();
                block.SetBytes(new ArraySegment<byte>(framed, offset, m_BlockMessageLength));
                into.Add(block);
            }
        }

        private static void ReleasePreparedBlocks()
        {
            foreach (var block in m_NetworkMessageBlocks) ReferencePool.Release(block);
            m_NetworkMessageBlocks.Clear();
        }
    }
}
