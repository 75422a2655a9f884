/*
 * Runs the same HTTP situations through single requests and through file downloads, and expects
 * both to follow HttpClientPolicy. Fetch hides the difference: it performs one GET by the chosen
 * Route, steps the host until it ends and returns "ok" with the body or "failed" with the error.
 * For downloads that text comes from event handlers set up in the constructor, which add to
 * _downloadOutcomes. The answers come from a PythonPeer or from the small OneAnswerServer below,
 * and Dispose restores the previous AppEnvironment.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Framework.Tests.Support;
using Zund.Engine;
using Zund.Framework;

namespace Framework.Tests.Network;

/// <summary>Requests and downloads go through one client policy: the same redirect rules, no cookies, the same timeouts.</summary>
[Collection("FrameworkRegistryCollection")]
public sealed class HttpClientPolicyTests : IDisposable
{
    private readonly FrameworkHost _host = new();
    private readonly DownloadComponent _downloads;
    private readonly List<string> _downloadOutcomes = new();
    private readonly AppEnvironment _previousEnvironment = AppEnvironment.Current;
    /// <summary>
    /// Gives each download of a test its own file name, so a second Fetch meets neither the file
    /// nor the part of the first.
    /// </summary>
    private int _fileNumber;

    public HttpClientPolicyTests()
    {
        AppEnvironment.Current = new AppEnvironment { PersistentDataPath = _host.Folder };
        var events = _host.Add<EventComponent>();
        _downloads = _host.Add<DownloadComponent>();
        // Reads the finished file back, so a download reports its body in the same form as a
        // request does.
        events.Subscribe(DownloadSuccessEventArgs.EventId, (_, e) =>
            _downloadOutcomes.Add("ok " + File.ReadAllText(((DownloadSuccessEventArgs)e).DownloadPath)));
        events.Subscribe(DownloadFailureEventArgs.EventId, (_, e) => _downloadOutcomes.Add("failed " + ((DownloadFailureEventArgs)e).ErrorMessage));
    }

    public void Dispose()
    {
        AppEnvironment.Current = _previousEnvironment;
        _host.Dispose();
    }

    public enum Route { Request, Download }

    /// <summary>"ok" and the body, or "failed" and the error, of one GET through the path.</summary>
    private string Fetch(Route path, string url)
    {
        if (path == Route.Request)
        {
            using var transfer = HttpTransfer.Get(url);
            transfer.Send();
            _host.StepUntil(() => transfer.IsDone, "the request to end");
            return transfer.Result == HttpTransferResult.Success ? "ok " + transfer.ResponseText : "failed " + transfer.Error;
        }
        // Taken before the download is added, so an outcome of an earlier Fetch cannot end the
        // wait.
        var before = _downloadOutcomes.Count;
        _downloads.AddDownload(Path.Combine(_host.Folder, $"file{++_fileNumber}.txt"), url);
        _host.StepUntil(() => _downloadOutcomes.Count > before, "the download to end");
        return _downloadOutcomes[^1];
    }

    /// <summary>
    /// A chain of 32 hops is just within the limit. With 33, the 32 allowed redirects lead from
    /// hop/33 to hop/1, and the one that hop/1 asks for is refused, which is why the error names
    /// that address.
    /// </summary>
    [Theory]
    [InlineData(Route.Request, 32, "ok cookies: none")]
    [InlineData(Route.Request, 33, "failed Redirect limit exceeded (32) at 'http://127.0.0.1:{port}/hop/1'.")]
    [InlineData(Route.Download, 32, "ok cookies: none")]
    [InlineData(Route.Download, 33, "failed Download of 'http://127.0.0.1:{port}/hop/33' failed: Redirect limit exceeded (32) at 'http://127.0.0.1:{port}/hop/1'.")]
    public void Both_paths_follow_the_same_redirect_limit_and_send_no_cookie_back(Route path, int hops, string outcome)
    {
        // Every hop of the peer sets a cookie and the last one tells which cookies any request brought back.
        using var peer = new PythonPeer("http-redirects");
        // The port is known only once the peer runs, while attribute arguments must be constants,
        // so the expected text carries a placeholder.
        Assert.Equal(outcome.Replace("{port}", peer.Port.ToString()), Fetch(path, peer.Url + "hop/" + hops));
        // A separate GET after the chain shows that cookies are not kept from one call to the next
        // either.
        Assert.Equal("ok cookies: none", Fetch(path, peer.Url + "hop/0"));
    }

    [Theory]
    [InlineData(Route.Request, "failed Redirect from 'http://127.0.0.1:{port}/' to 'file:///etc/passwd' refused: only http and https addresses are followed.")]
    [InlineData(Route.Download, "failed Download of 'http://127.0.0.1:{port}/' failed: Redirect from 'http://127.0.0.1:{port}/' to 'file:///etc/passwd' refused: only http and https addresses are followed.")]
    public void A_redirect_away_from_http_is_refused_on_both_paths(Route path, string outcome)
    {
        // An empty body and a closed connection make the head the whole answer, so the outcome
        // depends on the Location alone.
        using var server = new OneAnswerServer("HTTP/1.1 302 Found\r\nLocation: file:///etc/passwd\r\nContent-Length: 0\r\nConnection: close");
        Assert.Equal(outcome.Replace("{port}", server.Port.ToString()), Fetch(path, server.Url));
    }

    [Theory]
    [InlineData(Route.Request, "failed Request timeout after 1 s: 'http://127.0.0.1:{port}/'.")]
    [InlineData(Route.Download, "failed Download of 'http://127.0.0.1:{port}/' failed: no data for 1 seconds.")]
    public void A_server_that_never_answers_ends_at_the_paths_timeout(Route path, string outcome)
    {
        using var peer = new PythonPeer("tcp-silent");
        _downloads.TimeoutSeconds = 1;
        string actual;
        // A request has its own timeout, set on the transfer before Send. Fetch does not give
        // access to its transfer, so this branch repeats its steps; the download takes the value
        // set on the component above.
        if (path == Route.Request)
        {
            using var transfer = HttpTransfer.Get(peer.Url);
            transfer.TimeoutSeconds = 1;
            transfer.Send();
            _host.StepUntil(() => transfer.IsDone, "the request to time out");
            actual = "failed " + transfer.Error;
        }
        else
        {
            actual = Fetch(path, peer.Url);
        }
        Assert.Equal(outcome.Replace("{port}", peer.Port.ToString()), actual);
    }

    [Fact]
    public void Every_surface_starts_from_the_policys_limits()
    {
        // Never sent, so no server has to listen; only its starting values are read.
        using var transfer = HttpTransfer.Get("http://127.0.0.1/");
        var web = _host.Add<WebRequestComponent>();
        // The request timeout stands twice because it is compared once with the web component and
        // once with the transfer.
        Assert.Equal(
            (HttpClientPolicy.RequestTimeoutSeconds, HttpClientPolicy.RequestTimeoutSeconds, HttpClientPolicy.RedirectLimit, HttpClientPolicy.MaxResponseLength),
            (web.TimeoutSeconds, transfer.TimeoutSeconds, transfer.RedirectLimit, transfer.MaxResponseLength));
        Assert.Equal(
            ((float)HttpClientPolicy.IdleTimeoutSeconds, (float)HttpClientPolicy.DownloadTimeoutSeconds, HttpClientPolicy.MaxDownloadLength),
            (_downloads.TimeoutSeconds, _downloads.TransferTimeoutSeconds, _downloads.MaxDownloadLength));
    }

    /// <summary>Answers every connection with the same head and no body.</summary>
    private sealed class OneAnswerServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, which Port reads back after Start.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

        public OneAnswerServer(string head)
        {
            // Listening begins before the accept loop is scheduled, so Port is valid at once and
            // an early connection waits in the backlog.
            _listener.Start();
            _ = Task.Run(async () =>
            {
                while (true)
                {
                    // Connections are served one after another, and the using declarations close
                    // each at the end of its round, which the client sees as the end of the
                    // answer.
                    using var socket = await _listener.AcceptSocketAsync();
                    await using var stream = new NetworkStream(socket);
                    // Collects the request byte by byte until the blank line that ends its head,
                    // or until the client closes and the read gives 0.
                    var received = new StringBuilder();
                    var one = new byte[1];
                    while (!received.ToString().EndsWith("\r\n\r\n") && await stream.ReadAsync(one) > 0) received.Append((char)one[0]);
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(head + "\r\n\r\n"));
                }
            });
        }

        public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
        public string Url => $"http://127.0.0.1:{Port}/";

        /// <summary>
        /// Stopping the listener makes the pending accept fail, and that is what ends the endless
        /// loop.
        /// </summary>
        public void Dispose() => _listener.Stop();
    }
}
