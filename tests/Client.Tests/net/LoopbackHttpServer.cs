/*
 * Accepts connections on a port the system picks, reads one request from each, records it in
 * Requests and writes back what Handler returns. The constructor starts the accept loop, which
 * gives every client its own Serve task, so a slow reply holds up no other and Handler may run on
 * several threads at once. Handler can be swapped between requests; each uses the one in place
 * once its body is read. Dispose cancels the shared token, which ends the loop and any waiting
 * read, write or delay.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Client.Tests.Net;

/// <summary>A small HTTP/1.1 server on 127.0.0.1 that answers each request through a handler and closes the connection.</summary>
public sealed class LoopbackHttpServer : IDisposable
{
    public sealed record Request(string Method, string Target, Dictionary<string, string> Headers, byte[] Body)
    {
        public string BodyText => Encoding.UTF8.GetString(Body);
    }

    public sealed record Reply(int Status, byte[] Body)
    {
        public Dictionary<string, string> Headers { get; init; } = new();
        /// <summary>Wait this long before answering.</summary>
        public int DelayMs { get; init; }
        /// <summary>Write the body in pieces of this size, pausing between them.</summary>
        public int ChunkSize { get; init; }

        public static Reply Text(int status, string text) => new(status, Encoding.UTF8.GetBytes(text));
    }

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();

    public LoopbackHttpServer(Func<Request, Reply> handler)
    {
        Handler = handler;
        _listener.Start();
        _ = AcceptLoop();
    }

    public Func<Request, Reply> Handler { get; set; }
    /// <summary>
    /// Filled by the Serve tasks while a test reads it, hence a concurrent queue.
    /// </summary>
    public ConcurrentQueue<Request> Requests { get; } = new();
    /// <summary>
    /// The listener is created with port 0, so the real number is known only after Start, which the
    /// constructor has already called.
    /// </summary>
    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public string Url => $"http://127.0.0.1:{Port}/";

    /// <summary>A loopback address where nothing listens.</summary>
    public static string ClosedUrl()
    {
        // Listens for a moment so that the system hands out a free port, then stops, so that a
        // connection to it is refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                // Stopping the server makes the accept throw, so this is the normal way out of the
                // loop.
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        // Closes the connection on every way out, which the "Connection: close" header promises.
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var head = new List<byte>();
            var one = new byte[1];
            // Reads one byte at a time up to the blank line, so that no byte of the body is
            // swallowed with the head. The count check keeps the index from the end in range.
            while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
            {
                if (await stream.ReadAsync(one, _stop.Token) == 0) return;
                head.Add(one[0]);
            }
            var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
            var parts = lines[0].Split(' ');
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var line in lines.Skip(1).Where(l => l.Length > 0))
            {
                var colon = line.IndexOf(':');
                headers[line[..colon]] = line[(colon + 1)..].Trim();
            }
            var body = new byte[headers.TryGetValue("Content-Length", out var cl) ? int.Parse(cl) : 0];
            await stream.ReadExactlyAsync(body, _stop.Token);
            var request = new Request(parts[0], parts[1], headers, body);
            // Recorded before the handler and the delay, so a test can see that a request has
            // arrived while its reply is still held back.
            Requests.Enqueue(request);

            var reply = Handler(request);
            if (reply.DelayMs > 0) await Task.Delay(reply.DelayMs, _stop.Token);
            var text = new StringBuilder($"HTTP/1.1 {reply.Status} Status\r\nContent-Length: {reply.Body.Length}\r\nConnection: close\r\n");
            foreach (var (k, v) in reply.Headers) text.Append(k).Append(": ").Append(v).Append("\r\n");
            text.Append("\r\n");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(text.ToString()), _stop.Token);
            // Without a chunk size the body goes out in one write. The minimum of 1 keeps the step
            // above zero for an empty body, for which the loop does not run.
            var chunk = reply.ChunkSize > 0 ? reply.ChunkSize : Math.Max(1, reply.Body.Length);
            for (var offset = 0; offset < reply.Body.Length; offset += chunk)
            {
                await stream.WriteAsync(reply.Body.AsMemory(offset, Math.Min(chunk, reply.Body.Length - offset)), _stop.Token);
                if (reply.ChunkSize > 0) await Task.Delay(5, _stop.Token);
            }
        }
        catch (Exception)
        {
            // The client went away or the server stopped.
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
