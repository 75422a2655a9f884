/*
 * Runs WebRequestComponent against a tiny HTTP server on the loopback address and checks the
 * events that come back. The constructor builds a world with an event component and the web
 * component, turns success and failure events into lines in _events, and starts the server loop.
 * Tests then add requests and step the world until the outcomes are in. FrameworkRegistry is
 * static state, so it is cleared before and after each test.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Zund.Engine;
using Zund.Framework;

namespace Framework.Tests.Network;

/// <summary>
/// xUnit runs the classes of one collection one after another, so they do not clear the shared
/// registry under each other.
/// </summary>
[Collection("FrameworkRegistryCollection")]
public sealed class WebRequestComponentTests : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly World _world;
    private readonly WebRequestComponent _web;
    private readonly List<string> _events = new();

    public WebRequestComponentTests()
    {
        FrameworkRegistry.Clear();
        _world = new World();
        var obj = new SceneObject("Framework", _world);
        var events = obj.AddComponent<EventComponent>();
        _web = obj.AddComponent<WebRequestComponent>();
        _world.RunStarts();
        events.Subscribe(WebRequestSucceededEvent.EventId, (_, e) =>
        {
            var s = (WebRequestSucceededEvent)e;
            _events.Add($"ok {s.SerialId} {s.UserData} {s.GetText()}");
        });
        events.Subscribe(WebRequestFailedEvent.EventId, (_, e) =>
        {
            var f = (WebRequestFailedEvent)e;
            _events.Add($"failed {f.SerialId} {f.UserData} {f.StatusCode}");
        });
        _listener.Start();
        // Left running without an await; the loop returns when Dispose stops the listener and the
        // pending accept throws.
        _ = Serve();
    }

    private string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    /// <summary>Answers "/missing" with 404, "/slow" after a while, anything else with its own method and body.</summary>
    private async Task Serve()
    {
        while (true)
        {
            Socket socket;
            try { socket = await _listener.AcceptSocketAsync(); } catch (Exception) { return; }
            // Each connection gets its own task, so the wait for "/slow" does not delay the accept
            // of others.
            _ = Task.Run(async () =>
            {
                using var s = socket;
                using var stream = new NetworkStream(s);
                var head = new StringBuilder();
                var one = new byte[1];
                while (!head.ToString().EndsWith("\r\n\r\n") && await stream.ReadAsync(one) > 0) head.Append((char)one[0]);
                var lines = head.ToString().Split("\r\n");
                // Without the header FirstOrDefault gives 0, so a GET reads an empty body. The
                // slice skips the 15 characters of "Content-Length:".
                var length = lines.Where(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                    .Select(l => int.Parse(l[15..].Trim())).FirstOrDefault();
                var body = new byte[length];
                await stream.ReadExactlyAsync(body);
                var target = lines[0].Split(' ')[1];
                if (target == "/slow") await Task.Delay(1000);
                var status = target == "/missing" ? 404 : 200;
                // A POST of x=1 is answered with "POST x=1", a GET with "GET " and its trailing
                // space, which the expected strings include.
                var text = Encoding.UTF8.GetBytes(lines[0].Split(' ')[0] + " " + Encoding.UTF8.GetString(body));
                // The client may have gone by now, as after a removed "/slow" request, so a failed
                // write is ignored.
                try
                {
                    await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status} X\r\nContent-Length: {text.Length}\r\nConnection: close\r\n\r\n"));
                    await stream.WriteAsync(text);
                }
                catch (IOException) { }
            });
        }
    }

    private void StepUntil(Func<bool> condition) =>
        HeadlessStepping.StepUntil(_world, condition, "the web request events", details: () => "events so far: " + string.Join(", ", _events));

    [Fact]
    public void Outcomes_come_back_as_events_with_the_user_data()
    {
        var get = _web.AddWebRequest(Url + "a", userData: "first");
        var post = _web.AddWebRequest(Url + "b", Encoding.UTF8.GetBytes("x=1"), "second");
        var missing = _web.AddWebRequest(Url + "missing", userData: "third");
        // Not an absolute address, so there is no response to take a status from and the failure
        // carries 0.
        var invalid = _web.AddWebRequest("relative/path", userData: "fourth");
        StepUntil(() => _events.Count == 4 && _web.Count == 0);

        // Both sides are sorted because the requests may finish in any order.
        Assert.Equal(
            new[] { $"ok {get} first GET ", $"ok {post} second POST x=1", $"failed {missing} third 404", $"failed {invalid} fourth 0" }.Order(),
            _events.Order());
    }

    [Fact]
    public void A_removed_request_raises_nothing()
    {
        var id = _web.AddWebRequest(Url + "slow", userData: "gone");
        Assert.True(_web.RemoveWebRequest(id));
        Assert.False(_web.RemoveWebRequest(id));
        var sw = Stopwatch.StartNew();
        // Steps for 1.5 seconds, longer than the server's delay of one second, so a late answer
        // would have time to raise an event.
        while (sw.ElapsedMilliseconds < 1500) { _world.Step(0.02f); Thread.Sleep(5); }
        Assert.Empty(_events);
    }

    public void Dispose()
    {
        _listener.Stop();
        _world.Dispose();
        FrameworkRegistry.Clear();
    }
}
