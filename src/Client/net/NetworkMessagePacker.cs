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
        private static readonly NetworkMessage m_MessageSend = new();
        private static readonly byte[] s_ZeroFill = new byte[m_BlockBodyLength];

        /// <summary>The blocks of the last prepared message, in sending order, until the next message is prepared.</summary>
        public static IReadOnlyList<NetworkMessageBlock> PreparedBlocks => m_NetworkMessageBlocks;

        /// <summary>The last prepared message, packed.</summary>
        public static NetworkMessage PreparedMessage => m_MessageSend;

        /// <summary>Serialises the packet and replaces the prepared blocks by its blocks.</summary>
        public static void SendPrepareMessage<T>(T packet)
        {
            if (packet is not PacketBase gamePacket) throw new InvalidOperationException("NetworkMessagePacker : Packet is invalid.");
            PrepareMessage(gamePacket.Id, SerializeBody(gamePacket));
        }

        /// <summary>Makes the message of this packet type and serialised body the prepared one, and its blocks the prepared blocks.</summary>
        public static void PrepareMessage(int type, ReadOnlySpan<byte> body)
        {
            var message = m_MessageSend;
            message.Reset(NetworkMessage.HeaderLength + body.Length, type);
            message.SetBody(body);
            message.Pack();

            var count = BlockCount(message.Length);
            // The last message's blocks are refilled, not pooled and taken again; only the difference goes or comes.
            while (m_NetworkMessageBlocks.Count > count)
            {
                ReferencePool.Release(m_NetworkMessageBlocks[^1]);
                m_NetworkMessageBlocks.RemoveAt(m_NetworkMessageBlocks.Count - 1);
            }
            while (m_NetworkMessageBlocks.Count < count) m_NetworkMessageBlocks.Add(ReferencePool.Acquire<NetworkMessageBlock>());

            var packed = message.BytesSpan;
            for (var i = 0; i < count; i++)
            {
                var data = packed.Slice(i * m_BlockBodyLength, Math.Min(m_BlockBodyLength, packed.Length - i * m_BlockBodyLength));
                var block = m_NetworkMessageBlocks[i];
                block.Clear();
                block.SetType(BlockKind(i, count));
                block.SetBody(data);
                block.SetBody(s_ZeroFill.AsSpan(data.Length));
                block.Pack();
            }
        }

        /// <summary>
        /// Hands the prepared blocks, in order, to the channel. The channel releases what it sends to the pool, so it gets
        /// pooled carriers of each block's kind and packed bytes (all that is written): the prepared blocks stay as they
        /// are, to be sent or printed again.
        /// </summary>
        public static void SendMessage(TcpChannel channel)
        {
            ArgumentNullException.ThrowIfNull(channel);
            if (m_NetworkMessageBlocks.Count == 0) throw new InvalidOperationException("NetworkMessagePacker : Message blocks is empty.");
            foreach (var block in m_NetworkMessageBlocks)
            {
                var carrier = ReferencePool.Acquire<NetworkMessageBlock>();
                carrier.SetType(block.Type);
                carrier.AddBytes(block.BytesSpan);
                channel.Send(carrier);
            }
        }

        /// <summary>Writes the block's 1004 packed bytes.</summary>
        public static void SendBlock(NetworkMessageBlock? nmb, Stream destination)
        {
            if (nmb == null) throw new InvalidOperationException("NetworkMessagePacker : Message block is null.");
            destination.Write(nmb.BytesSpan);
        }

        public static void PrintDebugInfo()
        {
            foreach (var block in m_NetworkMessageBlocks) block.PrintBytes();
        }

        /// <summary>Number of blocks a message of this total length occupies.</summary>
        public static int BlockCount(int messageLength) => (messageLength + m_BlockBodyLength - 1) / m_BlockBodyLength;

        /// <summary>The packet's message cut into blocks, as one buffer of whole blocks.</summary>
        public static byte[] Frame(PacketBase packet) => Frame(packet.Id, SerializeBody(packet));

        /// <summary>The packet's protocol-buffers body; valid until the next packet is serialised.</summary>
        private static ReadOnlySpan<byte> SerializeBody(PacketBase packet)
        {
            m_BodyStream.SetLength(0);
            Serializer.NonGeneric.Serialize(m_BodyStream, packet);
            return m_BodyStream.GetBuffer().AsSpan(0, (int)m_BodyStream.Length);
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
                BinaryPrimitives.WriteInt32LittleEndian(block, BlockKind(i, count));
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

        /// <summary>The kind of block <paramref name="index"/> of a message of <paramref name="count"/> blocks.</summary>
        public static int BlockKind(int index, int count) => index == 0 ? BlockKindFirst : index == count - 1 ? BlockKindLast : BlockKindMiddle;
    }
}
