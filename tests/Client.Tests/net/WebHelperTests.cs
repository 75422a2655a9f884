/*
 * Runs WebHelper's GET, form POST and JSON POST calls against a loopback HTTP server and checks
 * what the server received and which callback ran. Success and Error append to the same list under
 * the prefixes "text " and "code ", so one list shows which ran, with what value and in what
 * order. A test starts a request and then steps the world until the list fills. The server URL and
 * the HTTP timeout are static state, so a test that changes them must not leave them changed for
 * the next.
 */
using ZUND;

namespace Client.Tests.Net;

public sealed class WebHelperTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly LoopbackHttpServer _server = new(_ => LoopbackHttpServer.Reply.Text(200, "pong"));
    private readonly List<string> _calls = new();

    private void Success(string text) => _calls.Add("text " + text);
    private void Error(long code) => _calls.Add("code " + code);

    /// <summary>
    /// Waits for the first callback, then steps on for 30 ms so that a second callback for the same
    /// request would land in the list and fail the Single check.
    /// </summary>
    private string Await()
    {
        _world.StepUntil(() => _calls.Count > 0, what: "the script's callback");
        _world.StepFor(30);
        return Assert.Single(_calls);
    }

    [Theory]
    [InlineData("a=1&b=x y", "/api?a=1&b=x y")]
    [InlineData("", "/api?")]
    [InlineData(null, "/api?")]
    public void Get_appends_the_data_after_a_question_mark(string? data, string target)
    {
        WebHelper.HttpGet(_server.Url + "api", data, Success, Error);
        Assert.Equal("text pong", Await());
        // Null data gives the same "/api?" as empty data. Escaped spaces are turned back so the
        // expected target can be written as the data was given.
        Assert.Equal(target, Assert.Single(_server.Requests).Target.Replace("%20", " "));
    }

    [Theory]
    [InlineData(200, "", "text ")]
    [InlineData(200, "{\"ok\":1}", "text {\"ok\":1}")]
    [InlineData(500, "broken", "code 500")]
    [InlineData(403, "", "code 403")]
    public void Outcomes_reach_the_matching_callback(int status, string body, string call)
    {
        _server.Handler = _ => LoopbackHttpServer.Reply.Text(status, body);
        WebHelper.HttpPost(_server.Url + "form", "k=v", Success, Error);
        Assert.Equal(call, Await());
        // The form string is escaped as a whole, its "=" included, with lower-case hex digits:
        // "k=v" arrives as "k%3dv".
        Assert.Equal("k%3dv", Assert.Single(_server.Requests).BodyText);
    }

    [Theory]
    [InlineData("closed")]
    [InlineData("relative/path")]
    [InlineData(null)]
    public void No_answer_is_minus_999(string? url)
    {
        // Attribute arguments must be constants, so "closed" marks the case whose URL is made
        // here. The "!" only quiets the compiler: a null URL really is passed on.
        WebHelper.HttpPostJson(url == "closed" ? LoopbackHttpServer.ClosedUrl() : url!, "{}", Success, Error);
        Assert.Equal("code -999", Await());
    }

    [Theory]
    [InlineData("http-huge-length", 0)] // refused at once: the announced body is above the response cap
    [InlineData("http-drip", 0.9)]
    public void A_server_that_holds_the_transfer_ends_in_minus_999_within_the_timeout(string mode, double atLeast)
    {
        // Checks the default before it is changed; being static, the timeout would also show here
        // if another test had left its own value behind.
        Assert.Equal(30, ZUND.Web.Http.TimeoutSeconds);
        using var peer = new PythonPeer(mode);
        ZUND.Web.Http.TimeoutSeconds = 1;
        // Started after the peer, so the time the peer takes to start is not measured.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        WebHelper.HttpGet(peer.Url, "a=1", Success, Error);
        Assert.Equal("code -999", Await());
        // For the dripping peer the lower bound of 0.9 s shows that the 1 s timeout ended the
        // transfer and not an early refusal.
        Assert.InRange(watch.Elapsed.TotalSeconds, atLeast, 5);
        Assert.Equal(0, ZUND.Web.Http.PendingCount);
    }

    [Fact]
    public void Json_post_sends_the_text_as_utf8_json()
    {
        WebHelper.HttpPostJson(_server.Url + "json", "{\"a\":\"é\"}", Success, Error);
        Assert.Equal("text pong", Await());
        var request = Assert.Single(_server.Requests);
        Assert.Equal("application/json;charset=utf-8", request.Headers["Content-Type"]);
        Assert.Equal("{\"a\":\"é\"}", request.BodyText);
    }

    [Fact]
    public void Callbacks_left_out_are_skipped()
    {
        var errors = new List<string>();
        // Held in a variable so that the finally block removes the same delegate that was added.
        Action<Zund.Engine.LogLevel, string> onWritten = (level, message) =>
        {
            if (level == Zund.Engine.LogLevel.Error) lock (errors) errors.Add(message);
        };
        Zund.Engine.Log.Written += onWritten;
        try
        {
            WebHelper.HttpGet(_server.Url, "", null, null);
            WebHelper.HttpGet(LoopbackHttpServer.ClosedUrl(), "", null, null);
            // Without callbacks nothing reaches _calls, so the count of pending requests is what
            // tells that both have ended.
            _world.StepUntil(() => ZUND.Web.Http.PendingCount == 0, what: "both requests to end");
            _world.StepFor(5);
        }
        finally
        {
            Zund.Engine.Log.Written -= onWritten;
        }

        Assert.Empty(errors);
    }

    [Fact]
    public void Requests_in_flight_complete_on_their_own()
    {
        // The request started first is answered 300 ms late, so "fast" before "slow" shows that
        // the second does not queue behind the first.
        _server.Handler = r => r.Target.Contains("slow")
            ? LoopbackHttpServer.Reply.Text(200, "slow") with { DelayMs = 300 }
            : LoopbackHttpServer.Reply.Text(200, "fast");
        WebHelper.HttpGet(_server.Url + "slow", "", Success, Error);
        WebHelper.HttpGet(_server.Url + "fast", "", Success, Error);
        _world.StepUntil(() => _calls.Count == 2, what: "both callbacks");
        Assert.Equal(new[] { "text fast", "text slow" }, _calls);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("x", false)]
    [InlineData("ab", true)]
    [InlineData("https://game.example/", true)]
    public void Server_url_falls_back_to_the_default_when_too_short(string? url, bool kept)
    {
        WebHelper.SetServerUrl(url);
        // One character is too short and two are enough: "x" gives the default, "ab" is kept.
        Assert.Equal(kept ? url : Constant.Network.ServerUrl, WebHelper.GetServerUrl());
    }

    public void Dispose()
    {
        // Null puts the default URL back, as the theory above checks.
        WebHelper.SetServerUrl(null);
        _server.Dispose();
        _world.Dispose();
    }
}
