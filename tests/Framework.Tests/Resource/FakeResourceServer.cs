/*
 * Serves byte arrays held in memory over HTTP, so download code can be tested against resumed,
 * broken and altered answers. A background loop accepts connections and hands them to tasks of
 * their own, which read the request, record it, apply at most one queued fault and reply. Tests
 * fill the files and faults from their own thread while those tasks read them, hence the
 * concurrent collections. A connection is closed after its answer.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Framework.Tests.Resource;

/// <summary>
/// A small HTTP/1.1 file server on 127.0.0.1: GET with "Range: bytes=N-" (206), one connection per request.
/// Faults can be queued per path: cut the body after some bytes, or serve other bytes once.
/// </summary>
internal sealed class FakeResourceServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentDictionary<string, byte[]> _files = new();
    /// <summary>
    /// Faults wait in a queue per path and are used up one per answer, so two queued cuts break two
    /// requests in a row and the third gets the normal file.
    /// </summary>
    private readonly ConcurrentDictionary<string, ConcurrentQueue<Fault>> _faults = new();
    private readonly ConcurrentQueue<string> _requests = new();
    private readonly CancellationTokenSource _stop = new();

    public FakeResourceServer()
    {
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>
    /// Port 0 lets the system choose a free port, so the address can be built once the constructor
    /// has started the listener.
    /// </summary>
    public string Prefix => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/Linux64/";

    /// <summary>Each request as "path" or "path from N" for a range request.</summary>
    public IReadOnlyList<string> Requests => _requests.ToArray();

    /// <summary>
    /// Serving a path again replaces its bytes. The array is kept without a copy, so it should not
    /// be changed afterwards.
    /// </summary>
    public void Serve(string path, byte[] bytes) => _files[path] = bytes;

    /// <summary>The next answer for <paramref name="path"/> sends only the first <paramref name="count"/> bytes of its body, then closes.</summary>
    public void CutNextAfter(string path, int count) => _faults.GetOrAdd(path, _ => new()).Enqueue(new Fault(count, null));

    /// <summary>The next answer for <paramref name="path"/> carries <paramref name="bytes"/> instead.</summary>
    public void ServeOnceInstead(string path, byte[] bytes) => _faults.GetOrAdd(path, _ => new()).Enqueue(new Fault(null, bytes));

    public void Dispose()
    {
        // Cancelling and stopping both end a pending accept, whose exception makes the loop
        // return.
        _stop.Cancel();
        _listener.Stop();
    }

    /// <summary>
    /// The two methods above set one value each: a null CutAfter sends the whole body, and a null
    /// Instead keeps the served file.
    /// </summary>
    private sealed record Fault(int? CutAfter, byte[]? Instead);

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Handle(client));
        }
    }

    private async Task Handle(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var reader = new StreamReader(stream, Encoding.ASCII);
                var requestLine = await reader.ReadLineAsync() ?? "";
                long from = 0;
                string? line;
                while (!string.IsNullOrEmpty(line = await reader.ReadLineAsync()))
                {
                    if (line.StartsWith("Range: bytes=", StringComparison.OrdinalIgnoreCase))
                        from = long.Parse(line["Range: bytes=".Length..].TrimEnd('-'), CultureInfo.InvariantCulture);
                }
                var path = requestLine.Split(' ')[1];
                var prefixPath = new Uri(Prefix).AbsolutePath;
                // "/Linux64/a.dat" becomes "a.dat", the form used by Serve and the fault methods.
                // A path outside the prefix keeps its leading slash.
                var name = path.StartsWith(prefixPath, StringComparison.Ordinal) ? path[prefixPath.Length..] : path;
                // Recorded before the file is looked up, so requests answered with 404 are listed
                // too.
                _requests.Enqueue(from > 0 ? $"{name} from {from}" : name);

                if (!_files.TryGetValue(name, out var file))
                {
                    await Write(stream, "404 Not Found", [], []);
                    return;
                }
                var body = file;
                int? cutAfter = null;
                // Comes after the 404 check, so a fault for a path that is not served yet stays
                // queued.
                if (_faults.TryGetValue(name, out var faults) && faults.TryDequeue(out var fault))
                {
                    body = fault.Instead ?? file;
                    cutAfter = fault.CutAfter;
                }
                if (cutAfter is { } cut)
                {
                    // Announce the whole rest, send a part, close: the client sees the connection break.
                    var rest = body[(int)from..];
                    // With 100 bytes, a start of 40 and a cut of 10, the header announces 60 bytes
                    // and 10 are sent. A cut beyond the rest sends the rest in full.
                    await Write(stream, from > 0 ? "206 Partial Content" : "200 OK", rest[..Math.Min(cut, rest.Length)],
                        from > 0 ? [$"Content-Range: bytes {from}-{body.Length - 1}/{body.Length}"] : [], rest.Length);
                    return;
                }
                if (from > 0)
                {
                    // A start equal to the length leaves no byte to send, so a client that already
                    // holds the whole file gets 416.
                    if (from >= body.Length)
                    {
                        await Write(stream, "416 Range Not Satisfiable", [], []);
                        return;
                    }
                    await Write(stream, "206 Partial Content", body[(int)from..], [$"Content-Range: bytes {from}-{body.Length - 1}/{body.Length}"]);
                }
                else await Write(stream, "200 OK", body, []);
            }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// The announced length differs from the body only for a cut answer; otherwise the body's own
    /// length goes into the header.
    /// </summary>
    private static async Task Write(NetworkStream stream, string status, byte[] body, string[] headers, long? announcedLength = null)
    {
        var head = new StringBuilder($"HTTP/1.1 {status}\r\nContent-Length: {(announcedLength ?? body.Length).ToString(CultureInfo.InvariantCulture)}\r\nConnection: close\r\n");
        foreach (var h in headers) head.Append(h).Append("\r\n");
        head.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
        await stream.WriteAsync(body);
        await stream.FlushAsync();
    }
}
