/*
 * Accepts real loopback connections and lets a test play the server side by hand, reading the
 * client's framed messages and sending framed replies. The constructor starts listening and leaves
 * a background loop that queues accepted sockets; a test takes them in order with Accept and then
 * works on the Connection. The static Frame and Reply build bytes without a connection, ready to
 * be passed to Send. A block is a 4-byte little-endian kind followed by 1000 data bytes, and a
 * message's data opens with its length and type.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using ProtoBuf;
using ZUND;

namespace Client.Tests.Net;

/// <summary>A game server on 127.0.0.1 that speaks the block protocol with its own small framing code.</summary>
public sealed class FakeGameServer : IDisposable
{
    public const int BlockLength = 1004;

    /// <summary>
    /// Port 0 lets the system pick a free port, which Port can report once the listener has
    /// started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly BlockingCollection<Connection> _accepted = new();
    private readonly CancellationTokenSource _stop = new();

    public FakeGameServer()
    {
        _listener.Start();
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public int AcceptedCount { get; private set; }

    public Connection Accept()
    {
        if (!_accepted.TryTake(out var c, TimeSpan.FromSeconds(15))) throw new TimeoutException("No client connected.");
        return c;
    }

    private async Task AcceptLoop()
    {
        try
        {
            while (true)
            {
                var socket = await _listener.AcceptSocketAsync(_stop.Token);
                // Counted before it is queued, so a test that has taken a connection already sees
                // it in AcceptedCount.
                AcceptedCount++;
                _accepted.Add(new Connection(socket));
            }
        }
        catch (Exception)
        {
            // Stopped.
        }
    }

    /// <summary>A message as the server read it: type, body and the exact bytes of its blocks.</summary>
    public sealed record Message(int Length, int Type, byte[] Body, byte[] Raw);

    public sealed class Connection : IDisposable
    {
        public Connection(Socket socket)
        {
            Socket = socket;
            Socket.ReceiveTimeout = 15000;
        }

        public Socket Socket { get; }

        public void Send(byte[] bytes) => Socket.Send(bytes);

        public byte[] ReadBlock()
        {
            var block = new byte[BlockLength];
            var read = 0;
            while (read < BlockLength)
            {
                var n = Socket.Receive(block, read, BlockLength - read, SocketFlags.None);
                if (n == 0) throw new EndOfStreamException("The client closed the connection.");
                read += n;
            }
            return block;
        }

        /// <summary>
        /// The length includes the 8 bytes of length and type, and data leaves out the kinds, so
        /// the two can be compared. For length 1500 a second block is read (1000, then 2000 bytes
        /// held) and the body is the 1492 bytes after the header; the padding stays only in Raw.
        /// Kinds of later blocks are not checked.
        /// </summary>
        public Message ReadMessage()
        {
            var first = ReadBlock();
            Assert.Equal(1, BinaryPrimitives.ReadInt32LittleEndian(first));
            var length = BinaryPrimitives.ReadInt32LittleEndian(first.AsSpan(4));
            var type = BinaryPrimitives.ReadInt32LittleEndian(first.AsSpan(8));
            var raw = new List<byte>(first);
            var data = new List<byte>(first.Skip(4));
            while (data.Count < length)
            {
                var block = ReadBlock();
                raw.AddRange(block);
                data.AddRange(block.Skip(4));
            }
            return new Message(length, type, data.Skip(8).Take(length - 8).ToArray(), raw.ToArray());
        }

        public CSMessage ReadRequest()
        {
            var m = ReadMessage();
            Assert.Equal(3, m.Type);
            return Serializer.Deserialize<CSMessage>(new MemoryStream(m.Body));
        }

        /// <summary>Whether anything arrives within the time.</summary>
        public bool Receives(int milliseconds)
        {
            Socket.ReceiveTimeout = milliseconds;
            try
            {
                var one = new byte[1];
                // Peek leaves the byte queued, so a later ReadBlock still gets its whole block; a
                // closed connection gives 0 and counts as nothing arriving.
                return Socket.Receive(one, SocketFlags.Peek) > 0;
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.TimedOut || e.SocketErrorCode == SocketError.WouldBlock)
            {
                return false;
            }
            finally
            {
                Socket.ReceiveTimeout = 15000;
            }
        }

        public void Dispose() => Socket.Dispose();
    }

    /// <summary>A message of this type and body cut into blocks.</summary>
    public static byte[] Frame(int type, byte[] body)
    {
        var length = 8 + body.Length;
        // Rounds up: a 1493-byte body gives length 1501 and (1501 + 999) / 1000 = 2 blocks.
        var count = (length + 999) / 1000;
        var message = new byte[count * 1000];
        BinaryPrimitives.WriteInt32LittleEndian(message, length);
        BinaryPrimitives.WriteInt32LittleEndian(message.AsSpan(4), type);
        body.CopyTo(message, 8);
        var framed = new byte[count * BlockLength];
        for (var i = 0; i < count; i++)
        {
            // Testing for the first block before the last gives a one-block message kind 1, not 3.
            BinaryPrimitives.WriteInt32LittleEndian(framed.AsSpan(i * BlockLength), i == 0 ? 1 : i == count - 1 ? 3 : 2);
            message.AsSpan(i * 1000, 1000).CopyTo(framed.AsSpan(i * BlockLength + 4));
        }
        return framed;
    }

    public static byte[] Reply(SCMessage message)
    {
        var body = new MemoryStream();
        Serializer.Serialize(body, message);
        return Frame(4, body.ToArray());
    }

    public void Dispose()
    {
        _stop.Cancel();
        // Connections still queued are closed here; one handed out by Accept is left to the test.
        _listener.Stop();
        while (_accepted.TryTake(out var c)) c.Dispose();
    }
}
