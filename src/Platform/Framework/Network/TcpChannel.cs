using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;
using Zund.Engine;

namespace Zund.Framework;

public enum ChannelState
{
    Closed,
    Connecting,
    Connected,
}

/// <summary>
/// A named TCP connection that speaks through an <see cref="IPacketCodec"/>. Connecting is asynchronous; the receive
/// loop runs on a socket thread and hands packets over through a queue; everything else, sending and all events
/// included, happens on the main thread in <see cref="Update"/>. Every connection attempt ends in exactly one closed event.
/// </summary>
public sealed class TcpChannel
{
    public const int DefaultMaxInboxCount = 4096;
    public const long DefaultMaxInboxBytes = 16L << 20;
    public const int DefaultDispatchCountPerUpdate = 64;
    public const long DefaultDispatchBytesPerUpdate = 4L << 20;

    private readonly Action<object?, FrameworkEventArgs> _raise;
    private readonly Dictionary<int, IPacketHandler> _handlers = new();
    private readonly Queue<Packet> _sendQueue = new();
    private readonly ConcurrentQueue<InboxItem> _inbox = new();
    private readonly PooledSendBuffer _sendBuffer = new();
    // Held around every codec read and around BeforeConnect, so a closed connection's receive thread can never feed
    // the codec once the next connection has been prepared.
    private readonly object _codecReadLock = new();
    private Connection? _current;
    private float _heartbeatElapsed;
    private bool _heartbeatSent;
    private bool _receivedSinceHeartbeat;
    private bool _awaitingAnswer;
    private float _silentSeconds;
    private long _readsSeen;

    /// <param name="raise">Where the channel raises its events (the event component's queue).</param>
    public TcpChannel(string name, IPacketCodec codec, Action<object?, FrameworkEventArgs> raise)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Codec = codec ?? throw new ArgumentNullException(nameof(codec));
        _raise = raise ?? throw new ArgumentNullException(nameof(raise));
        codec.Attach(this);
    }

    public string Name { get; }
    public IPacketCodec Codec { get; }
    public ChannelState State { get; private set; }
    public bool Connected => State == ChannelState.Connected;

    /// <summary>The socket of the current connection attempt; null while closed.</summary>
    public Socket? Socket => _current?.Socket;

    /// <summary>Seconds between heartbeats; 0 sends none.</summary>
    public float HeartbeatInterval { get; set; }

    /// <summary>Heartbeats in a row after which no packet has arrived.</summary>
    public int MissedHeartbeatCount { get; private set; }

    /// <summary>Packets handed to the main thread since the channel was created.</summary>
    public int ReceivedPacketCount { get; private set; }

    /// <summary>
    /// Seconds a connection without heartbeats may stay silent after something was sent; past them it closes as a
    /// receive error (timed out). 0 waits for ever. Unused while <see cref="HeartbeatInterval"/> is above 0, whose misses tell.
    /// </summary>
    public float ReceiveTimeout { get; set; }

    /// <summary>Received packets waiting for the main thread above which the connection closes as a read error.</summary>
    public int MaxInboxCount { get; set; } = DefaultMaxInboxCount;

    /// <summary>Received bytes waiting for the main thread above which the connection closes as a read error.</summary>
    public long MaxInboxBytes { get; set; } = DefaultMaxInboxBytes;

    /// <summary>Packets handed to their handlers in one update at most; the rest wait for the next updates.</summary>
    public int DispatchCountPerUpdate { get; set; } = DefaultDispatchCountPerUpdate;

    /// <summary>Received bytes handed to handlers in one update at most (at least one packet goes each update).</summary>
    public long DispatchBytesPerUpdate { get; set; } = DefaultDispatchBytesPerUpdate;

    /// <summary>Packets of the current connection received and not yet handed to their handlers.</summary>
    public int InboxCount => _current == null ? 0 : Volatile.Read(ref _current.InboxCount);

    /// <summary>Bytes of the current connection received and not yet handed to handlers.</summary>
    public long InboxBytes => _current == null ? 0 : Interlocked.Read(ref _current.InboxBytes);

    public void RegisterHandler(IPacketHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!_handlers.TryAdd(handler.PacketId, handler))
            throw new FrameworkException($"Channel '{Name}' already has a handler for packet {handler.PacketId}.");
    }

    public bool HasHandler(int packetId) => _handlers.ContainsKey(packetId);

    /// <summary>
    /// Starts connecting. A connected channel is closed first; a request while an attempt is under way is ignored,
    /// since that attempt reports its own outcome.
    /// </summary>
    public void Connect(IPAddress address, int port)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (State == ChannelState.Connecting) return;
        if (State == ChannelState.Connected)
        {
            Close();
            // A listener of the closed event may have started a connection of its own.
            if (State != ChannelState.Closed) return;
        }

        var connection = new Connection(new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp));
        _current = connection;
        State = ChannelState.Connecting;
        try
        {
            lock (_codecReadLock) Codec.BeforeConnect();
        }
        catch (Exception e)
        {
            _inbox.Enqueue(InboxItem.Failure(connection, ChannelError.ConnectError, SocketError.Success,
                $"Channel '{Name}': preparing the connection failed: {e.Message}"));
            return;
        }
        _ = ConnectAsync(connection, address, port);
    }

    /// <summary>Queues a packet; it is written during the next update. The channel releases it to the reference pool once written.</summary>
    public void Send(Packet packet)
    {
        ArgumentNullException.ThrowIfNull(packet);
        if (State != ChannelState.Connected)
        {
            var message = $"Channel '{Name}' is not connected; packet {packet.Id} was not sent.";
            ReferencePool.Release(packet);
            Raise(Error(ChannelError.NotConnected, SocketError.NotConnected, message));
            return;
        }
        _sendQueue.Enqueue(packet);
    }

    /// <summary>Closes the current connection or attempt and raises the closed event; does nothing when already closed.</summary>
    public void Close()
    {
        var connection = _current;
        if (connection == null) return;
        _current = null;
        State = ChannelState.Closed;
        connection.Shutdown();
        while (_sendQueue.Count > 0) ReferencePool.Release(_sendQueue.Dequeue());
        MissedHeartbeatCount = 0;
        var e = ReferencePool.Acquire<ChannelClosedEvent>();
        e.Channel = this;
        Raise(e);
    }

    /// <summary>
    /// Main-thread work of one frame: socket-thread results (packets within the dispatch budget), heartbeats or the
    /// receive timeout, then the send queue.
    /// </summary>
    public void Update(float realDeltaSeconds)
    {
        if (_current?.OverflowMessage is { } overflow)
        {
            // The peer sends faster than the game reads: what waits is dropped, and so is the connection.
            while (_inbox.TryDequeue(out _)) { }
            CloseWithError(ChannelError.DeserializePacketError, SocketError.Success, overflow);
            return;
        }

        var dispatched = 0;
        var dispatchedBytes = 0L;
        while (dispatched < Math.Max(1, DispatchCountPerUpdate) && (dispatched == 0 || dispatchedBytes < DispatchBytesPerUpdate)
               && _inbox.TryDequeue(out var item))
        {
            // Results of a connection that has been closed since are dropped.
            if (item.Connection != _current) continue;
            if (item.Kind == InboxKind.Packet)
            {
                dispatched++;
                dispatchedBytes += item.Bytes;
                Interlocked.Decrement(ref item.Connection.InboxCount);
                Interlocked.Add(ref item.Connection.InboxBytes, -item.Bytes);
            }
            Apply(item);
        }

        if (State != ChannelState.Connected) return;
        TickHeartbeat(realDeltaSeconds);
        if (State != ChannelState.Connected) return;
        TickReceiveTimeout(realDeltaSeconds);
        if (State != ChannelState.Connected) return;
        FlushSendQueue();
    }

    /// <summary>Raises the error, then closes the connection (unless a listener of the error already did).</summary>
    public void CloseWithError(ChannelError error, SocketError socketError, string message)
    {
        var connection = _current;
        Raise(Error(error, socketError, message));
        if (connection != null && _current == connection) Close();
    }

    /// <summary>Closes without raising the closed event and detaches the codec; the channel is gone.</summary>
    internal void Shutdown()
    {
        var connection = _current;
        _current = null;
        State = ChannelState.Closed;
        connection?.Shutdown();
        while (_sendQueue.Count > 0) ReferencePool.Release(_sendQueue.Dequeue());
        Codec.Detach();
    }

    private void Apply(InboxItem item)
    {
        switch (item.Kind)
        {
            case InboxKind.Connected:
                State = ChannelState.Connected;
                _heartbeatElapsed = 0;
                _heartbeatSent = false;
                _receivedSinceHeartbeat = false;
                _awaitingAnswer = false;
                _silentSeconds = 0;
                _readsSeen = 0;
                MissedHeartbeatCount = 0;
                var connected = ReferencePool.Acquire<ChannelConnectedEvent>();
                connected.Channel = this;
                Raise(connected);
                break;
            case InboxKind.Packet:
                ReceivedPacketCount++;
                _receivedSinceHeartbeat = true;
                MissedHeartbeatCount = 0;
                Dispatch(item.Packet!);
                break;
            case InboxKind.CustomError:
                var custom = ReferencePool.Acquire<ChannelCustomErrorEvent>();
                custom.Channel = this;
                custom.CustomErrorData = item.CustomErrorData;
                Raise(custom);
                break;
            case InboxKind.Failure:
                Raise(Error(item.Error, item.SocketError, item.Message));
                // A listener may have closed and connected again already; that new attempt stays.
                if (_current == item.Connection) Close();
                break;
            case InboxKind.RemoteClosed:
                Close();
                break;
        }
    }

    private void Dispatch(Packet packet)
    {
        if (!_handlers.TryGetValue(packet.Id, out var handler))
        {
            Log.Warning($"Channel '{Name}' has no handler for packet {packet.Id} ({packet.GetType().Name}); it is dropped.");
            return;
        }
        try
        {
            handler.Handle(this, packet);
        }
        catch (Exception e)
        {
            Log.Error($"Channel '{Name}': handler of packet {packet.Id} ({packet.GetType().Name}) failed: {e}");
        }
    }

    private void TickHeartbeat(float realDeltaSeconds)
    {
        if (HeartbeatInterval <= 0) return;
        _heartbeatElapsed += realDeltaSeconds;
        if (_heartbeatElapsed < HeartbeatInterval) return;
        _heartbeatElapsed = 0;

        // A miss is a heartbeat after which nothing at all came back.
        if (_heartbeatSent && !_receivedSinceHeartbeat)
        {
            MissedHeartbeatCount++;
            var missed = ReferencePool.Acquire<ChannelHeartbeatMissedEvent>();
            missed.Channel = this;
            missed.MissedCount = MissedHeartbeatCount;
            Raise(missed);
            // A listener may have closed the channel over the misses: no heartbeat for a closed channel.
            if (State != ChannelState.Connected) return;
        }
        _receivedSinceHeartbeat = false;
        _heartbeatSent = Codec.QueueHeartbeat();
    }

    // Without heartbeats a dead server shows only as silence: after a send, some bytes must come back in time.
    private void TickReceiveTimeout(float realDeltaSeconds)
    {
        if (HeartbeatInterval > 0 || ReceiveTimeout <= 0 || _current is not { } connection) return;
        var reads = Interlocked.Read(ref connection.ReadCount);
        if (reads != _readsSeen)
        {
            _readsSeen = reads;
            _awaitingAnswer = false;
            _silentSeconds = 0;
            return;
        }
        if (!_awaitingAnswer) return;
        _silentSeconds += realDeltaSeconds;
        if (_silentSeconds < ReceiveTimeout) return;
        CloseWithError(ChannelError.ReceiveError, SocketError.TimedOut, string.Create(CultureInfo.InvariantCulture,
            $"Channel '{Name}': nothing received for {ReceiveTimeout} s after sending; the server does not answer."));
    }

    private void FlushSendQueue()
    {
        var connection = _current;
        if (_sendQueue.Count == 0 || connection == null) return;
        while (_sendQueue.Count > 0)
        {
            var packet = _sendQueue.Dequeue();
            var start = _sendBuffer.Length;
            string? failure = null;
            try
            {
                if (!Codec.Write(packet, _sendBuffer)) failure = "the codec has no wire form for it";
            }
            catch (Exception e)
            {
                failure = e.Message;
            }
            if (failure != null)
            {
                // Keep the stream aligned: drop whatever the failed write left behind.
                _sendBuffer.SetLength(start);
                Raise(Error(ChannelError.SerializeError, SocketError.Success,
                    $"Channel '{Name}': packet {packet.Id} ({packet.GetType().Name}) could not be serialised: {failure}"));
            }
            ReferencePool.Release(packet);
        }
        var (bytes, length) = _sendBuffer.Take();
        if (length == 0) return;
        if (!_awaitingAnswer)
        {
            _awaitingAnswer = true;
            _silentSeconds = 0;
        }
        // The writer task gives the buffer back once it is on the socket. A listener of a serialisation error may have
        // closed the channel meanwhile: what was written for that connection is dropped.
        if (connection != _current || !connection.Outgoing.Writer.TryWrite(new OutgoingBytes(bytes, length)))
            _sendBuffer.Return(bytes);
    }

    private ChannelErrorEvent Error(ChannelError error, SocketError socketError, string message)
    {
        var e = ReferencePool.Acquire<ChannelErrorEvent>();
        e.Channel = this;
        e.Error = error;
        e.SocketError = socketError;
        e.Message = message;
        return e;
    }

    private void Raise(FrameworkEventArgs e) => _raise(this, e);

    private async Task ConnectAsync(Connection connection, IPAddress address, int port)
    {
        try
        {
            await connection.Socket.ConnectAsync(address, port).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            _inbox.Enqueue(InboxItem.Failure(connection, ChannelError.ConnectError, SocketErrorOf(e),
                $"Channel '{Name}' could not connect to {address}:{port}: {e.Message}"));
            return;
        }
        connection.Stream = new NetworkStream(connection.Socket, ownsSocket: false);
        _inbox.Enqueue(new InboxItem(connection, InboxKind.Connected));
        var receiver = new Thread(() => ReceiveLoop(connection)) { IsBackground = true, Name = $"Channel {Name} receive" };
        receiver.Start();
        _ = WriteLoopAsync(connection);
    }

    private async Task WriteLoopAsync(Connection connection)
    {
        try
        {
            await foreach (var bytes in connection.Outgoing.Reader.ReadAllAsync().ConfigureAwait(false))
            {
                await connection.Stream!.WriteAsync(bytes.Buffer.AsMemory(0, bytes.Length)).ConfigureAwait(false);
                _sendBuffer.Return(bytes.Buffer);
            }
        }
        catch (Exception e) when (!connection.IsShutDown)
        {
            _inbox.Enqueue(InboxItem.Failure(connection, ChannelError.SendError, SocketErrorOf(e),
                $"Channel '{Name}': sending failed: {e.Message}"));
        }
        catch (Exception)
        {
            // Closed on purpose: the write was cut short.
        }
    }

    private void ReceiveLoop(Connection connection)
    {
        var loop = new PacketReceiveLoop(Codec, _codecReadLock);
        // The bytes the loop delivered since the last packet are counted as that packet's.
        var counted = 0L;
        void OnPacket(Packet packet)
        {
            var bytes = loop.DeliveredByteCount - counted;
            counted = loop.DeliveredByteCount;
            var count = Interlocked.Increment(ref connection.InboxCount);
            var total = Interlocked.Add(ref connection.InboxBytes, bytes);
            _inbox.Enqueue(new InboxItem(connection, InboxKind.Packet) { Packet = packet, Bytes = bytes });
            if (count <= MaxInboxCount && total <= MaxInboxBytes) return;
            // The main thread sees the mark before anything else of this connection; reading stops here.
            connection.OverflowMessage = string.Create(CultureInfo.InvariantCulture,
                $"Channel '{Name}': the server sends faster than the game reads: {count} packets ({total} bytes) wait, above the cap of {MaxInboxCount} packets or {MaxInboxBytes} bytes.");
            throw new InboxOverflowException();
        }
        try
        {
            if (loop.Run(connection.Stream!, () => connection.IsShutDown, OnPacket,
                    customError => _inbox.Enqueue(InboxItem.Custom(connection, customError)),
                    () => Interlocked.Increment(ref connection.ReadCount)))
                _inbox.Enqueue(new InboxItem(connection, InboxKind.RemoteClosed));
        }
        catch (Exception) when (connection.OverflowMessage != null)
        {
            // Reported by the main thread.
        }
        catch (PacketReadException e)
        {
            _inbox.Enqueue(InboxItem.Failure(connection, e.Error, SocketError.Success, $"Channel '{Name}': {e.Message}"));
        }
        catch (Exception e) when (!connection.IsShutDown)
        {
            _inbox.Enqueue(InboxItem.Failure(connection, ChannelError.ReceiveError, SocketErrorOf(e),
                $"Channel '{Name}': receiving failed: {e.Message}"));
        }
        catch (Exception)
        {
            // Closed on purpose: the read was cut short.
        }
    }

    private static SocketError SocketErrorOf(Exception e) =>
        e is SocketException se ? se.SocketErrorCode
        : e.InnerException is SocketException inner ? inner.SocketErrorCode
        : SocketError.SocketError;

    private sealed class Connection(Socket socket)
    {
        private int _shutDown;

        public Socket Socket { get; } = socket;
        public NetworkStream? Stream { get; set; }
        public Channel<OutgoingBytes> Outgoing { get; } =
            System.Threading.Channels.Channel.CreateUnbounded<OutgoingBytes>(new UnboundedChannelOptions { SingleReader = true, SingleWriter = true });

        public bool IsShutDown => Volatile.Read(ref _shutDown) != 0;

        // Written by the receive thread, read by the main thread.
        public int InboxCount;
        public long InboxBytes;
        public long ReadCount;
        private volatile string? _overflowMessage;

        public string? OverflowMessage
        {
            get => _overflowMessage;
            set => _overflowMessage = value;
        }

        public void Shutdown()
        {
            if (Interlocked.Exchange(ref _shutDown, 1) != 0) return;
            Outgoing.Writer.TryComplete();
            try
            {
                if (Socket.Connected) Socket.Shutdown(SocketShutdown.Both);
            }
            catch (SocketException)
            {
                // Already reset by the peer.
            }
            Socket.Dispose();
        }
    }

    /// <summary>Bytes for the socket, at the start of a buffer taken from the channel's send buffer.</summary>
    private readonly record struct OutgoingBytes(byte[] Buffer, int Length);

    private sealed class InboxOverflowException : Exception;

    private enum InboxKind { Connected, Packet, CustomError, Failure, RemoteClosed }

    private readonly record struct InboxItem(Connection Connection, InboxKind Kind)
    {
        public Packet? Packet { get; init; }
        public long Bytes { get; init; }
        public object? CustomErrorData { get; init; }
        public ChannelError Error { get; init; }
        public SocketError SocketError { get; init; }
        public string Message { get; init; } = "";

        public static InboxItem Failure(Connection c, ChannelError error, SocketError socketError, string message) =>
            new(c, InboxKind.Failure) { Error = error, SocketError = socketError, Message = message };

        public static InboxItem Custom(Connection c, object data) => new(c, InboxKind.CustomError) { CustomErrorData = data };
    }
}
