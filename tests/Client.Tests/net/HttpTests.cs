/*
 * Exercises the static Http entry points against a loopback server and checks three things: what
 * arrived there, which callback ran, and what the response holds. A test sets the server's Handler
 * if the default answer won't do, builds a request and passes it to Run, which attaches the
 * recording callbacks, sends, and steps the world until one has fired. Tests with no callback to
 * wait for, such as the aborted request, step the world themselves. Pending requests and super
 * headers live in static state of Http, so they outlast a single test and have to be used up or
 * removed by the test that made them.
 */
using System.Text;
using ZUND.Web;
using ZUND.Web.Service;

namespace Client.Tests.Net;

public sealed class HttpTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every data row gets its own
    /// world and server, and _server.Requests starts empty.
    /// </summary>
    private readonly TestWorld _world = new();
    /// <summary>
    /// Answers 200 "ok" to whatever arrives until a test replaces Handler, which it must do before
    /// sending.
    /// </summary>
    private readonly LoopbackHttpServer _server = new(_ => LoopbackHttpServer.Reply.Text(200, "ok"));

    /// <summary>Which completion callbacks a request called, with their responses.</summary>
    private sealed class Outcome
    {
        /// <summary>
        /// A list rather than a single value, so a second callback, or one of the wrong kind, shows
        /// up as an extra entry instead of overwriting the first.
        /// </summary>
        public readonly List<(string Kind, HttpResponse Response)> Calls = new();
        public bool Done => Calls.Count > 0;

        /// <summary>
        /// Hooks all three outcomes and returns the request from the chain, so the caller can go
        /// straight on to Send or Abort.
        /// </summary>
        public IHttpRequest Attach(IHttpRequest request) => request
            .OnSuccess(r => Calls.Add(("success", r)))
            .OnError(r => Calls.Add(("error", r)))
            .OnNetworkError(r => Calls.Add(("network", r)));
    }

    /// <summary>
    /// Sends the request and returns only once exactly one callback has run. Because that is
    /// asserted here, a test that finds "error" in Calls[0] has also shown that neither the success
    /// nor the network callback was called.
    /// </summary>
    private Outcome Run(IHttpRequest request)
    {
        var outcome = new Outcome();
        outcome.Attach(request).Send();
        _world.StepUntil(() => outcome.Done, what: "the request to finish");
        // Steps on after the first callback, so that a duplicate or a second kind of callback has
        // time to be recorded before the count is checked.
        _world.StepFor(30);
        Assert.Single(outcome.Calls);
        // The count covers the pending requests of the whole static Http, so one left over from
        // elsewhere fails here as well.
        Assert.Equal(0, Http.PendingCount);
        return outcome;
    }

    /// <summary>
    /// Attribute arguments can't hold a dictionary, so the rows give keys and values in turn: {
    /// "k", "v", "j", "w" } becomes k=v and j=w, and the result is "a?k=v&amp;j=w". The last row
    /// shows that a space and an "&amp;" inside a value pass through unescaped.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "a")]
    [InlineData(new[] { "k", "v" }, "a?k=v")]
    [InlineData(new[] { "k", "v", "j", "w" }, "a?k=v&j=w")]
    [InlineData(new[] { "x y", "1&2" }, "a?x y=1&2")]
    public void Parameters_are_appended_in_order_without_encoding(string[] pairs, string expected)
    {
        var map = new Dictionary<string, string>();
        // Takes two entries per pass, so a row must have an even length or pairs[i + 1] runs past
        // the end.
        for (var i = 0; i < pairs.Length; i += 2) map[pairs[i]] = pairs[i + 1];
        Assert.Equal(expected, HttpUtils.ConstructUriWithParameters("a", map));
        // A null map gives the same result as an empty one: the address alone, without a "?".
        Assert.Equal("a", HttpUtils.ConstructUriWithParameters("a", null));
    }

    /// <summary>
    /// The whole text is escaped, separators included, so "a=b&amp;c d" goes out as "a%3db%26c%20d"
    /// and not as two fields. Escapes work on UTF-8 bytes with lower-case hex: "é" is the two bytes
    /// c3 a9 and becomes "%c3%a9". Letters, digits and -_.~*() stay as they are.
    /// </summary>
    [Theory]
    [InlineData("a=b&c d", "a%3db%26c%20d")]
    [InlineData("@&;:<>=?'/\\!#%+$,{}|^[]\"`", "%40%26%3b%3a%3c%3e%3d%3f%27%2f%5c%21%23%25%2b%24%2c%7b%7d%7c%5e%5b%5d%22%60")]
    [InlineData("AZaz09-_.~*()", "AZaz09-_.~*()")]
    [InlineData("é\t\n", "%c3%a9%09%0a")]
    [InlineData("", "")]
    public void Form_post_escapes_every_byte_of_the_text(string postData, string body)
    {
        Run(Http.Post(_server.Url + "form", postData));
        var request = Assert.Single(_server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal(body, request.BodyText);
        // The content type is checked only when there is a body; the empty row asserts just the
        // method and the empty body.
        if (postData.Length > 0) Assert.Equal("application/x-www-form-urlencoded", request.Headers["Content-Type"]);
    }

    [Fact]
    public void Json_post_sends_utf8_with_its_content_type()
    {
        var outcome = Run(Http.PostJson(_server.Url + "json", "{\"名\":\"ü\"}"));
        var request = Assert.Single(_server.Requests);
        // The space after the semicolon is optional in a content type, so both spellings are
        // brought to one form before comparing.
        Assert.Equal("application/json; charset=utf-8", request.Headers["Content-Type"].Replace(";charset", "; charset"));
        // Compares raw bytes, not decoded text, so a wrong encoding can't be hidden by the server
        // decoding it the same way.
        Assert.Equal(Encoding.UTF8.GetBytes("{\"名\":\"ü\"}"), request.Body);
        Assert.Equal("success", outcome.Calls[0].Kind);
        Assert.Equal("ok", outcome.Calls[0].Response.Text);
        Assert.True(outcome.Calls[0].Response.IsSuccessful);
    }

    [Fact]
    public void An_error_status_calls_only_the_http_error_callbacks()
    {
        _server.Handler = _ => LoopbackHttpServer.Reply.Text(404, "missing");
        var (kind, response) = Run(Http.Get(_server.Url + "nothing")).Calls[0];
        Assert.Equal("error", kind);
        Assert.Equal(404, response.StatusCode);
        Assert.False(response.IsSuccessful);
        Assert.True(response.IsHttpError);
        Assert.False(response.IsNetworkError);
        Assert.Equal("missing", response.Text);
    }

    /// <summary>
    /// No HTTP answer exists in this case, so the status code stays 0 and the cause is found in
    /// Error instead.
    /// </summary>
    [Fact]
    public void A_closed_port_calls_only_the_network_error_callbacks()
    {
        var (kind, response) = Run(Http.Get(LoopbackHttpServer.ClosedUrl())).Calls[0];
        Assert.Equal("network", kind);
        Assert.True(response.IsNetworkError);
        Assert.Equal(0, response.StatusCode);
        Assert.NotNull(response.Error);
    }

    /// <summary>
    /// One row fails with an HTTP status and the other without any answer; both must leave a single
    /// warning that names the address and the cause.
    /// </summary>
    [Theory]
    [InlineData(false, "failed with status 404")]
    [InlineData(true, "HTTP request failed: ")]
    public void A_failed_request_logs_its_cause_once_as_a_warning(bool closedPort, string cause)
    {
        _server.Handler = _ => LoopbackHttpServer.Reply.Text(404, "missing");
        var url = closedPort ? LoopbackHttpServer.ClosedUrl() : _server.Url + "nothing";
        var lines = new List<(Zund.Engine.LogLevel Level, string Text)>();
        // The address is matched without its trailing slash, so a line that prints it either way
        // is caught. The lock is needed because lines can be raised from several threads at once.
        void OnLog(Zund.Engine.LogLevel level, string text)
        {
            // Other tests log at the same time: only the lines naming this request's address.
            if (text.Contains(url.TrimEnd('/'), StringComparison.Ordinal)) lock (lines) lines.Add((level, text));
        }
        // Log.Written is static, so the handler is taken off in the finally block; otherwise a
        // failing Run would leave it attached for later tests.
        Zund.Engine.Log.Written += OnLog;
        try
        {
            Run(Http.Get(url));
        }
        finally
        {
            Zund.Engine.Log.Written -= OnLog;
        }
        var (level, text) = Assert.Single(lines);
        Assert.Equal(Zund.Engine.LogLevel.Warning, level);
        Assert.Contains(cause, text);
    }

    [Fact]
    public void A_timeout_calls_only_the_network_error_callbacks()
    {
        _server.Handler = _ => LoopbackHttpServer.Reply.Text(200, "late") with { DelayMs = 5000 };
        // The timeout of 1 runs out long before the answer, which the server holds back for 5000
        // ms.
        var (kind, response) = Run(Http.Get(_server.Url).SetTimeout(1)).Calls[0];
        Assert.Equal("network", kind);
        Assert.Contains("timeout", response.Error, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Covers plain text, a path with no host, a scheme other than HTTP, and the empty string.
    /// Sending must not throw for any of them: the failure comes back through the network callback
    /// like other failures.
    /// </summary>
    [Theory]
    [InlineData("not a url")]
    [InlineData("/relative/path?x=1")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("")]
    public void An_unusable_address_ends_as_a_network_error(string url)
    {
        var (kind, response) = Run(Http.Get(url)).Calls[0];
        Assert.Equal("network", kind);
        Assert.Contains("Invalid URL", response.Error);
    }

    /// <summary>
    /// Run can't be used here, because it waits for a callback and this test requires that none
    /// comes.
    /// </summary>
    [Fact]
    public void An_aborted_request_calls_nothing_and_is_forgotten()
    {
        _server.Handler = _ => LoopbackHttpServer.Reply.Text(200, "late") with { DelayMs = 500 };
        var outcome = new Outcome();
        var request = outcome.Attach(Http.Get(_server.Url)).Send();
        // Waits until the server has the request, so that the abort hits one in flight and not one
        // still unsent.
        _world.StepUntil(() => !_server.Requests.IsEmpty, what: "the request to arrive");
        request.Abort();
        // Checked before another step is taken: Abort itself removes the request from the pending
        // ones.
        Assert.Equal(0, Http.PendingCount);
        // Steps well past the 500 ms delay, so a late answer would have time to reach a callback
        // if the request were still tracked.
        _world.StepFor(800);
        Assert.Empty(outcome.Calls);
    }

    /// <summary>
    /// A request takes on the super headers when it is built, not when it is sent. So "before"
    /// lacks X-Game although it goes out later, and "after" still carries it although the header is
    /// removed from Http before any of the three is sent.
    /// </summary>
    [Fact]
    public void Super_headers_go_out_with_requests_built_after_them()
    {
        var before = Http.Get(_server.Url + "before");
        Http.SetSuperHeader("X-Game", "zund");
        var after = Http.Get(_server.Url + "after").SetHeader("X-Own", "1");
        var stripped = Http.Get(_server.Url + "stripped").SetHeader("X-Own", "2").RemoveSuperHeaders();
        Assert.True(Http.RemoveSuperHeader("X-Game"));
        // The second removal finds nothing and returns false.
        Assert.False(Http.RemoveSuperHeader("X-Game"));
        Run(before);
        Run(after);
        Run(stripped);

        // Keyed by path; ToDictionary throws on a duplicate key, so a request sent twice would
        // fail here.
        var requests = _server.Requests.ToDictionary(r => r.Target);
        Assert.False(requests["/before"].Headers.ContainsKey("X-Game"));
        Assert.Equal("zund", requests["/after"].Headers["X-Game"]);
        Assert.Equal("1", requests["/after"].Headers["X-Own"]);
        Assert.False(requests["/stripped"].Headers.ContainsKey("X-Game"));
        Assert.Equal("2", requests["/stripped"].Headers["X-Own"]);
    }

    /// <summary>
    /// The whole Message is compared. ArgumentException adds the parameter name to its message when
    /// given one, so passing a name in Http would break these rows.
    /// </summary>
    [Theory]
    [InlineData(null, "v", "Key cannot be null or empty.")]
    [InlineData("", "v", "Key cannot be null or empty.")]
    [InlineData("k", null, "Value cannot be null or empty, if you are intending to remove the value, use the RemoveSuperHeader() method.")]
    [InlineData("k", "", "Value cannot be null or empty, if you are intending to remove the value, use the RemoveSuperHeader() method.")]
    public void Super_header_arguments_are_checked(string? key, string? value, string message)
    {
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => Http.SetSuperHeader(key!, value!)).Message);
        Assert.Equal("Key cannot be null or empty.", Assert.Throws<ArgumentException>(() => Http.RemoveSuperHeader("")).Message);
    }

    [Fact]
    public void Progress_is_reported_only_when_it_grows()
    {
        var big = new byte[300_000];
        // 300,000 bytes in chunks of 20,000 make 15 chunks, which leaves room for progress reports
        // in between.
        _server.Handler = _ => new LoopbackHttpServer.Reply(200, big) { ChunkSize = 20_000 };
        var download = new List<float>();
        var upload = new List<float>();
        var request = Http.Post(_server.Url, new byte[200_000], "application/octet-stream")
            .OnDownloadProgress(download.Add).OnUploadProgress(upload.Add);
        var outcome = Run(request);

        Assert.Equal("success", outcome.Calls[0].Kind);
        Assert.Equal(big.Length, outcome.Calls[0].Response.Bytes!.Length);
        foreach (var series in new[] { download, upload })
        {
            Assert.NotEmpty(series);
            // Pairs each value with its successor and demands strict growth, so a repeated value
            // fails. A series of one value yields no pairs and passes, which is why the download's
            // count is checked separately below.
            Assert.All(series.Zip(series.Skip(1)), p => Assert.True(p.Second > p.First, $"{p.First} then {p.Second}"));
            Assert.Equal(1f, series[^1]);
        }
        Assert.True(download.Count > 1, "the download was reported as it went");
    }

    [Fact]
    public void A_throwing_callback_leaves_no_request_behind()
    {
        var second = new Outcome();
        // No Outcome is attached, since the callback throws; the end of the request is seen
        // through the server's count and PendingCount.
        Http.Get(_server.Url + "a").OnSuccess(_ => throw new InvalidOperationException("script error")).Send();
        _world.StepUntil(() => _server.Requests.Count == 1 && Http.PendingCount == 0, what: "the failing request to end");
        // A second request shows that the exception did not stop later ones from being processed.
        Run(second.Attach(Http.Get(_server.Url + "b")));
        Assert.Equal("success", second.Calls[0].Kind);
    }

    /// <summary>
    /// The chain has one hop, from /start to /end. A limit of 1 is enough for it, while 0 ends as a
    /// network error and doesn't hand the 302 to the caller.
    /// </summary>
    [Theory]
    [InlineData(32, "success")]
    [InlineData(1, "success")]
    [InlineData(0, "network")]
    public void Redirects_are_followed_up_to_the_limit(int limit, string kind)
    {
        _server.Handler = r => r.Target == "/start"
            ? new LoopbackHttpServer.Reply(302, []) { Headers = { ["Location"] = "/end" } }
            : LoopbackHttpServer.Reply.Text(200, "arrived");
        var (actual, response) = Run(Http.Get(_server.Url + "start").SetRedirectLimit(limit)).Calls[0];
        Assert.Equal(kind, actual);
        // Response.Url is the address that finally answered, not the one requested.
        if (kind == "success") Assert.Equal((_server.Url + "end", "arrived"), (response.Url, response.Text));
    }

    /// <summary>
    /// With a Location on the same server the header is sent again; with one on the second server
    /// it is dropped. X-Game goes along in both cases, so only Authorization is treated specially.
    /// </summary>
    [Theory]
    [InlineData(false, "Bearer secret")]
    [InlineData(true, null)]
    public void The_authorization_header_follows_a_redirect_only_within_the_origin(bool elsewhere, string? authorization)
    {
        using var other = new LoopbackHttpServer(_ => LoopbackHttpServer.Reply.Text(200, "arrived"));
        _server.Handler = r => r.Target == "/start"
            ? new LoopbackHttpServer.Reply(307, []) { Headers = { ["Location"] = (elsewhere ? other.Url : _server.Url) + "end" } }
            : LoopbackHttpServer.Reply.Text(200, "arrived");
        var outcome = Run(Http.Get(_server.Url + "start").SetHeader("Authorization", "Bearer secret").SetHeader("X-Game", "7"));
        Assert.Equal("arrived", outcome.Calls[0].Response.Text);
        // Without a change of server, the list holds both /start and /end, so the last entry is
        // the one to examine.
        var arrived = (elsewhere ? other : _server).Requests.Last();
        Assert.Equal("/end", arrived.Target);
        Assert.Equal("7", arrived.Headers["X-Game"]);
        // GetValueOrDefault gives null for a missing header, which is what the second row expects.
        Assert.Equal(authorization, arrived.Headers.GetValueOrDefault("Authorization"));
    }

    /// <summary>
    /// The default handler would answer "ok" to both methods, yet Bytes and Text stay null, so
    /// callers have to expect null even on a request that went through.
    /// </summary>
    [Fact]
    public void Head_and_delete_have_no_body_download()
    {
        var head = Run(Http.Head(_server.Url)).Calls[0].Response;
        var delete = Run(Http.Delete(_server.Url)).Calls[0].Response;
        Assert.Null(head.Bytes);
        Assert.Null(delete.Text);
        Assert.Equal(new[] { "HEAD", "DELETE" }, _server.Requests.Select(r => r.Method));
    }

    public void Dispose()
    {
        _server.Dispose();
        _world.Dispose();
    }
}
