using System.Buffers.Binary;
using ProtoBuf;
using Zund.Framework;

namespace ZUND
{
    /// <summary>
    /// Plugs the block framing into the framework's TCP channel: the header is one 4-byte piece of the stream, each piece
    /// goes to this connection's block reader, and each completed message is read as an <see cref="SCMessage"/>, or as an
    /// <see cref="SCHeartBeat"/> when its type is 2. Writes transport blocks as they are and frames any other game packet
    /// (the heartbeat) as a message of its own. The channel hands it whole runs of received bytes
    /// (<see cref="ReadPackets"/>); they are read exactly as their 4-byte pieces would be.
    /// </summary>
    public sealed class NetworkChannelHelper : IPacketRunCodec
    {
        public const int HeartBeatMessageType = 2;

        private readonly Dictionary<int, Type> m_ClientToServerPacketTypes = new();
        private readonly Dictionary<int, Type> m_ServerToClientPacketTypes = new();
        private readonly NetworkMessageReceiver m_Receiver = new();
        private readonly OnRecvBlockCallback m_OnBlock;
        private readonly OnRecvMessageCallback m_OnMessage;
        private readonly byte[] m_Piece = new byte[4];
        private TcpChannel? m_NetworkChannel;
        private EventComponent? m_Events;
        // Every piece's header is empty, so one serves them all.
        private readonly SCPacketHeader m_Header = new();
        private readonly Action<Packet> m_KeepCompleted;
        private Action<Packet>? m_Deliver;
        private Packet? m_Completed;

        public Action? OnConnected;
        public Action? OnClosed;

        public NetworkChannelHelper()
        {
            m_OnMessage = ReadMessage;
            m_KeepCompleted = packet => m_Completed = packet;
            m_OnBlock = block => m_Receiver.RecvMessage(block, m_OnMessage);
            m_Receiver.OnDroppedWarning = message => Logger.Warn($"NetworkChannelHelper: channel '{m_NetworkChannel?.Name}': {message}");
        }

        public TcpChannel? Channel => m_NetworkChannel;

        /// <summary>The largest message (header included) a first block may announce; more is a framing error.</summary>
        public int MaxMessageLength
        {
            get => m_Receiver.MaxMessageLength;
            set => m_Receiver.MaxMessageLength = value > NetworkMessage.HeaderLength
                ? value
                : throw new ArgumentOutOfRangeException(nameof(value), value, "The message length cap must be above the 8-byte header.");
        }

        public int PacketHeaderLength => 4;

        public void SetOnConnected(Action? onConnected) => OnConnected = onConnected;

        public void SetOnClosed(Action? onClosed) => OnClosed = onClosed;

        public Type? GetClientToServerPacketType(int id) => m_ClientToServerPacketTypes.GetValueOrDefault(id);

        public Type? GetServerToClientPacketType(int id) => m_ServerToClientPacketTypes.GetValueOrDefault(id);

        /// <summary>Registers the packet classes and handlers with the channel and listens to its events.</summary>
        public void Initialize(TcpChannel channel)
        {
            m_NetworkChannel = channel ?? throw new ArgumentNullException(nameof(channel));
            foreach (var packet in new CSPacketBase[] { new NetworkMessageBlock(), new CSHeartBeat(), new CSMessage() })
                m_ClientToServerPacketTypes.TryAdd(packet.Id, packet.GetType());
            foreach (var packet in new SCPacketBase[] { new SCHeartBeat(), new SCMessage() })
                m_ServerToClientPacketTypes.TryAdd(packet.Id, packet.GetType());
            foreach (var handler in new PacketHandlerBase[] { new SCHeartBeatHandler(), new SCMessageHandler() })
                if (!channel.HasHandler(handler.Id)) channel.RegisterHandler(handler);

            m_Events = NetworkEvents.Component;
            m_Events.Subscribe(ChannelConnectedEvent.EventId, OnNetworkConnected);
            m_Events.Subscribe(ChannelClosedEvent.EventId, OnNetworkClosed);
            m_Events.Subscribe(ChannelHeartbeatMissedEvent.EventId, OnNetworkMissHeartBeat);
            m_Events.Subscribe(ChannelErrorEvent.EventId, OnNetworkError);
            m_Events.Subscribe(ChannelCustomErrorEvent.EventId, OnNetworkCustomError);
        }

        public void Shutdown()
        {
            if (m_Events != null)
            {
                m_Events.Unsubscribe(ChannelConnectedEvent.EventId, OnNetworkConnected);
                m_Events.Unsubscribe(ChannelClosedEvent.EventId, OnNetworkClosed);
                m_Events.Unsubscribe(ChannelHeartbeatMissedEvent.EventId, OnNetworkMissHeartBeat);
                m_Events.Unsubscribe(ChannelErrorEvent.EventId, OnNetworkError);
                m_Events.Unsubscribe(ChannelCustomErrorEvent.EventId, OnNetworkCustomError);
                m_Events = null;
            }
            m_NetworkChannel = null;
        }

        /// <summary>Sizes the socket buffers and starts the new connection's reader empty.</summary>
        public void PrepareForConnecting()
        {
            m_Receiver.Reset();
            var socket = m_NetworkChannel?.Socket;
            if (socket == null) return;
            socket.ReceiveBufferSize = 65536;
            socket.SendBufferSize = 65536;
        }

        public bool SendHeartBeat()
        {
            if (m_NetworkChannel == null) return false;
            m_NetworkChannel.Send(ReferencePool.Acquire<CSHeartBeat>());
            return true;
        }

        /// <summary>Writes a transport block as it is; frames any other game packet as one message of its own.</summary>
        public bool Serialize(Packet? packet, Stream destination)
        {
            switch (packet)
            {
                case NetworkMessageBlock block:
                    NetworkMessagePacker.SendBlock(block, destination);
                    return true;
                case PacketBase gamePacket:
                    destination.Write(NetworkMessagePacker.Frame(gamePacket));
                    return true;
                default:
                    return false;
            }
        }

        /// <summary>Every 4-byte piece has an empty header: the piece itself is read by <see cref="DeserializePacket"/>.</summary>
        public IPacketHeader DeserializePacketHeader(Stream source, out object? customErrorData)
        {
            customErrorData = null;
            return m_Header;
        }

        /// <summary>Feeds the piece in front of <paramref name="source"/> to the block reader; returns the packet it completes, or null.</summary>
        public Packet? DeserializePacket(IPacketHeader header, Stream source, out object? customErrorData)
        {
            customErrorData = null;
            source.Position = 0;
            source.ReadExactly(m_Piece);
            m_Completed = null;
            m_Deliver = m_KeepCompleted;
            m_Receiver.RecvBlock(m_Piece, m_OnBlock);
            var completed = m_Completed;
            m_Completed = null;
            return completed;
        }

        /// <summary>
        /// Feeds a run of received bytes to the block reader, as its 4-byte pieces would be one after the other; each
        /// message they complete goes to <paramref name="onPacket"/>.
        /// </summary>
        public void ReadPackets(ReadOnlySpan<byte> received, Action<Packet> onPacket)
        {
            m_Deliver = onPacket;
            m_Receiver.RecvBlock(received, m_OnBlock);
        }

        private void ReadMessage(NetworkMessage message)
        {
            if (message.Type == HeartBeatMessageType)
            {
                m_Deliver!(new SCHeartBeat());
                return;
            }
            SCMessage received;
            try
            {
                received = Serializer.Deserialize<SCMessage>(message.BodySpan);
            }
            catch (Exception e)
            {
                throw new InvalidDataException($"NetworkMessagePacker : Message of type {message.Type} and length {message.Length} is not a valid SCMessage: {e.Message}", e);
            }
            m_Deliver!(received);
        }

        private void OnNetworkConnected(object? sender, FrameworkEventArgs e)
        {
            if (((IChannelEvent)e).Channel != m_NetworkChannel) return;
            OnConnected?.Invoke();
        }

        private void OnNetworkClosed(object? sender, FrameworkEventArgs e)
        {
            if (((IChannelEvent)e).Channel != m_NetworkChannel) return;
            OnClosed?.Invoke();
        }

        private void OnNetworkMissHeartBeat(object? sender, FrameworkEventArgs e)
        {
            var missed = (ChannelHeartbeatMissedEvent)e;
            if (missed.Channel != m_NetworkChannel) return;
            if (missed.MissedCount >= 2) m_NetworkChannel?.Close();
        }

        private void OnNetworkError(object? sender, FrameworkEventArgs e)
        {
            var error = (ChannelErrorEvent)e;
            if (error.Channel != m_NetworkChannel) return;
            Logger.Warn($"NetworkChannelHelper: channel '{error.Channel?.Name}' {error.Error} ({error.SocketError}): {error.Message}");
            m_NetworkChannel?.Close();
        }

        private void OnNetworkCustomError(object? sender, FrameworkEventArgs e) { }

        int IPacketCodec.HeaderLength => PacketHeaderLength;
        void IPacketCodec.Attach(TcpChannel channel) => Initialize(channel);
        void IPacketCodec.Detach() => Shutdown();
        void IPacketCodec.BeforeConnect() => PrepareForConnecting();
        bool IPacketCodec.QueueHeartbeat() => SendHeartBeat();
        bool IPacketCodec.Write(Packet packet, Stream destination) => Serialize(packet, destination);
        IPacketHeader? IPacketCodec.ReadHeader(Stream source, out object? customErrorData) => DeserializePacketHeader(source, out customErrorData);
        Packet? IPacketCodec.ReadPacket(IPacketHeader header, Stream source, out object? customErrorData) => DeserializePacket(header, source, out customErrorData);
    }
}
