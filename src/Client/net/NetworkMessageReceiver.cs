using System.Buffers.Binary;

namespace ZUND
{
    public delegate void OnRecvBlockCallback(NetworkMessageBlock block);

    public delegate void OnRecvMessageCallback(NetworkMessage message);

    /// <summary>
    /// Reads the transport blocks of one connection and reassembles its messages. A fresh connection needs a fresh
    /// state (<see cref="Reset"/>): a block or message cut off by a drop must not absorb the next connection's bytes.
    /// Runs on the receive thread; one connection feeds it, in order.
    /// </summary>
    public sealed class NetworkMessageReceiver
    {
        /// <summary>Default cap on the total length a first block may claim.</summary>
        public const int DefaultMaxMessageLength = 4 << 20;

        /// <summary>Body storage kept between messages; a larger one left by a huge message is let go.</summary>
        private const int MaxKeptBodyCapacity = 1 << 20;

        private readonly byte[] m_BlockRecvBuff = new byte[NetworkMessagePacker.m_BlockMessageLength];
        private readonly NetworkMessageBlock m_Block = new();
        private int m_BlockRecvCount;
        // One message object serves every message of the connection: its body storage is reused, and it grows with
        // the bytes that actually arrive, never with the length a peer claims.
        private NetworkMessage m_Message = new();
        private NetworkMessage? m_MessageRecv;
        private int m_MessageReadCount;

        /// <summary>Bytes of the current block received so far, 0 to 1003.</summary>
        public int BlockRecvCount => m_BlockRecvCount;

        /// <summary>Whether a message of two or more blocks is being reassembled.</summary>
        public bool HasOpenMessage => m_MessageRecv != null;

        /// <summary>
        /// The largest total length (header included) a message may claim; a first block claiming more is a framing
        /// error at once, before any of its body is stored.
        /// </summary>
        public int MaxMessageLength { get; set; } = DefaultMaxMessageLength;

        /// <summary>Where the one warning per connection about dropped blocks goes; null drops it.</summary>
        public Action<string>? OnDroppedWarning { get; set; }

        private bool m_DroppedWarned;

        public void Reset()
        {
            CloseMessage();
            m_BlockRecvCount = 0;
            m_DroppedWarned = false;
        }

        /// <summary>
        /// Consumes bytes of the stream; calls <paramref name="callback"/> with each block they complete. The block is
        /// reused: it is valid only during the call.
        /// </summary>
        public void RecvBlock(ReadOnlySpan<byte> data, OnRecvBlockCallback callback)
        {
            while (data.Length > 0)
            {
                var take = Math.Min(data.Length, m_BlockRecvBuff.Length - m_BlockRecvCount);
                data[..take].CopyTo(m_BlockRecvBuff.AsSpan(m_BlockRecvCount));
                m_BlockRecvCount += take;
                data = data[take..];
                if (m_BlockRecvCount < m_BlockRecvBuff.Length) return;

                m_BlockRecvCount = 0;
                m_Block.Clear();
                m_Block.SetType(BinaryPrimitives.ReadInt32LittleEndian(m_BlockRecvBuff));
                m_Block.SetBody(m_BlockRecvBuff.AsSpan(4));
                callback(m_Block);
            }
        }

        /// <summary>
        /// Adds one block to the message being reassembled; calls <paramref name="callback"/> with the message it completes.
        /// The message is reused: it is valid only during the call.
        /// Stray blocks (a middle or last block with no message open, an unknown kind) are dropped; a first block always
        /// starts a new message. A length below the header's 8 bytes, and a middle block that runs past the length, are
        /// framing errors.
        /// </summary>
        public void RecvMessage(NetworkMessageBlock block, OnRecvMessageCallback callback)
        {
            var data = block.BodySpan;
            switch (block.Type)
            {
                case NetworkMessagePacker.BlockKindFirst:
                {
                    var length = BinaryPrimitives.ReadInt32LittleEndian(data);
                    var type = BinaryPrimitives.ReadInt32LittleEndian(data[4..]);
                    CloseMessage();
                    if (length < NetworkMessage.HeaderLength)
                        throw new InvalidDataException($"NetworkMessagePacker : Message length {length} is below the header length.");
                    if (length > MaxMessageLength)
                        throw new InvalidDataException($"NetworkMessagePacker : Message length {length} of type {type} is above the cap of {MaxMessageLength} bytes.");
                    var message = m_Message;
                    message.Reset(length, type);
                    if (length <= NetworkMessagePacker.m_BlockBodyLength)
                    {
                        message.AddBodyBytes(data[NetworkMessage.HeaderLength..length]);
                        callback(message);
                        return;
                    }
                    message.AddBodyBytes(data[NetworkMessage.HeaderLength..]);
                    m_MessageRecv = message;
                    m_MessageReadCount = NetworkMessagePacker.m_BlockBodyLength;
                    return;
                }
                case NetworkMessagePacker.BlockKindMiddle when m_MessageRecv != null:
                    if (m_MessageRecv.Length - m_MessageReadCount < NetworkMessagePacker.m_BlockBodyLength)
                    {
                        var length = m_MessageRecv.Length;
                        CloseMessage();
                        throw new InvalidDataException($"NetworkMessagePacker : Middle block runs past the message length {length}.");
                    }
                    m_MessageRecv.AddBodyBytes(data);
                    m_MessageReadCount += NetworkMessagePacker.m_BlockBodyLength;
                    return;
                case NetworkMessagePacker.BlockKindLast when m_MessageRecv != null:
                {
                    var remaining = m_MessageRecv.Length - m_MessageReadCount;
                    var message = m_MessageRecv;
                    m_MessageRecv = null;
                    message.AddBodyBytes(data[..Math.Min(remaining, NetworkMessagePacker.m_BlockBodyLength)]);
                    callback(message);
                    return;
                }
                default:
                    WarnDropped(block.Type);
                    return;
            }
        }

        /// <summary>Forgets the open message; body storage grown past what is worth keeping is let go with it.</summary>
        private void CloseMessage()
        {
            m_MessageRecv = null;
            m_MessageReadCount = 0;
            if (m_Message.Body.Capacity > MaxKeptBodyCapacity) m_Message = new NetworkMessage();
        }

        // A wrong port or protocol shows up as nothing but dropped blocks: say so once per connection.
        private void WarnDropped(int kind)
        {
            if (m_DroppedWarned) return;
            m_DroppedWarned = true;
            var what = kind is NetworkMessagePacker.BlockKindMiddle or NetworkMessagePacker.BlockKindLast
                ? $"a block of kind {kind} with no message open"
                : $"a block of unknown kind {kind}";
            OnDroppedWarning?.Invoke($"NetworkMessagePacker : dropped {what}; the peer may not speak this protocol. Later dropped blocks of this connection are not reported.");
        }
    }
}
