/*
 * Answers HTTP requests with files from one folder until it is disposed. The constructor picks a
 * port, starts the listener and leaves Loop running in the background, which handles one request
 * at a time.
 */
using System.Net;
using System.Net.Sockets;

namespace Tools.Tests.Build;

/// <summary>Serves the files of a folder over HTTP on 127.0.0.1, as a resource server would.</summary>
internal sealed class FolderServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly string _folder;

    public FolderServer(string folder)
    {
        _folder = folder;
        // Binding to port 0 makes the system choose a free port. The probe must stop before the
        // listener starts, or the port would still be taken.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Prefix = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(Prefix);
        _listener.Start();
        _ = Task.Run(Loop);
    }

    public string Prefix { get; }

    /// <summary>
    /// Closing the listener makes the pending GetContextAsync throw, and Loop returns from its
    /// catch.
    /// </summary>
    public void Dispose() => _listener.Close();

    private async Task Loop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            // GetFullPath resolves any dot segments before the prefix test. The added separator
            // keeps a sibling such as update2 from matching update, so the folder must be given as
            // a full path with no separator at its end.
            var path = Path.GetFullPath(Path.Combine(_folder, context.Request.Url!.AbsolutePath.TrimStart('/')));
            if (path.StartsWith(_folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(path))
            {
                var bytes = await File.ReadAllBytesAsync(path);
                context.Response.ContentLength64 = bytes.Length;
                await context.Response.OutputStream.WriteAsync(bytes);
            }
            else context.Response.StatusCode = 404;
            context.Response.Close();
        }
    }
}
