/*
 * Tests HttpTransfer on its own, without a framework host, against answers whose bytes the tests
 * write themselves. AnswerOnce waits on a loopback listener and sends a given head and body, while
 * the compressed answers come from a PythonPeer. Each test that sends starts a transfer, polls it
 * with WaitFor until it is done or has made progress, and then checks the result, the error text
 * or the decoded body. Dispose cancels the token that holds the answering tasks open and stops the
 * listener.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Zund.Framework;

namespace Framework.Tests.Network;

public sealed class HttpTransferTests : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();

    /// <summary>
    /// The listener must run before Url is read, since the system assigns the port at Start.
    /// </summary>
    public HttpTransferTests() => _listener.Start();

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    /// <summary>Answers one request with <paramref name="head"/> and <paramref name="body"/>, then keeps the connection open until the test ends.</summary>
    private void AnswerOnce(string head, byte[] body) => _ = Task.Run(async () =>
    {
        using var socket = await _listener.AcceptSocketAsync(_stop.Token);
        using var stream = new NetworkStream(socket);
        var received = new StringBuilder();
        var one = new byte[1];
        while (!received.ToString().EndsWith("\r\n\r\n") && await stream.ReadAsync(one, _stop.Token) > 0) received.Append((char)one[0]);
        // Adds the blank line that ends the head, so callers pass their headers without a trailing
        // line break.
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head + "\r\n\r\n"), _stop.Token);
        await stream.WriteAsync(body, _stop.Token);
        // While this waits the socket stays open, so a transfer cannot finish just because the
        // connection closed. The cancellation in Dispose is the normal way out and is swallowed.
        try { await Task.Delay(Timeout.Infinite, _stop.Token); }
        catch (OperationCanceledException) { }
    });

    /// <summary>
    /// Polls every 10 ms and gives up after 10 seconds with an exception naming what was awaited,
    /// so a hanging transfer fails the test instead of blocking the run.
    /// </summary>
    private static void WaitFor(Func<bool> condition, string what)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException($"Waited in vain for {what}.");
            Thread.Sleep(10);
        }
    }

    /// <summary>
    /// 4,294,968 seconds are 4,294,968,000 ms, just past the largest 32-bit count of 4,294,967,295;
    /// one second less would still fit.
    /// </summary>
    [Theory]
    [InlineData(4_294_968)]
    [InlineData(int.MaxValue)]
    public void A_timeout_longer_than_the_timer_can_count_still_lets_the_request_finish(int seconds)
    {
        AnswerOnce("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close", "ok"u8.ToArray());
        using var transfer = HttpTransfer.Get(Url);
        transfer.TimeoutSeconds = seconds;
        transfer.Send();
        WaitFor(() => transfer.IsDone, "the transfer to finish");
        Assert.Equal(HttpTransferResult.Success, transfer.Result);
        Assert.Equal("ok", transfer.ResponseText);
    }

    [Fact]
    public void A_claimed_body_length_reserves_no_memory_before_the_bytes_arrive()
    {
        // A length the process could never reserve in one piece: the body must still be read as it comes.
        AnswerOnce("HTTP/1.1 200 OK\r\nContent-Length: 2147483646", new byte[100]);
        using var transfer = HttpTransfer.Get(Url);
        // Lifts the cap, so the announced length is not refused before any of the body is read.
        transfer.MaxResponseLength = long.MaxValue;
        transfer.Send();
        // Also ends when the transfer is done, so an early failure is reported below with its own
        // error and not as a timeout. Only 100 bytes come and the connection stays open, so
        // progress is tiny but above zero and the transfer is unfinished.
        WaitFor(() => transfer.IsDone || transfer.DownloadProgress > 0, "the first body bytes or the end");
        Assert.False(transfer.IsDone, $"The transfer ended before its body came: {transfer.Error}");
        Assert.True(transfer.DownloadProgress > 0);
    }

    [Theory]
    [InlineData("Content-Length: 2147483646", "announces 2147483646 bytes")]
    [InlineData("Content-Length: 4096", "announces 4096 bytes")]
    [InlineData("Transfer-Encoding: chunked", "larger than the cap")]
    public void A_body_above_the_cap_fails_as_a_network_error(string lengthHeader, string error)
    {
        // The size matches the chunk header used below, as hexadecimal 1000 is 4096. The first two
        // rows can be refused by the announced length alone; a chunked body announces none, so the
        // cap is met only while reading.
        var body = new byte[4096];
        var chunked = lengthHeader.StartsWith("Transfer");
        AnswerOnce("HTTP/1.1 200 OK\r\nConnection: close\r\n" + lengthHeader,
            chunked ? System.Text.Encoding.ASCII.GetBytes("1000\r\n").Concat(body).Concat("\r\n0\r\n\r\n"u8.ToArray()).ToArray() : body);
        using var transfer = HttpTransfer.Get(Url);
        transfer.MaxResponseLength = 1000;
        transfer.Send();
        WaitFor(() => transfer.IsDone, "the transfer to fail");
        Assert.Equal(HttpTransferResult.NetworkError, transfer.Result);
        Assert.Contains(error, transfer.Error);
        Assert.Contains("cap of 1000 bytes", transfer.Error);
    }

    [Theory]
    [InlineData("http-gzip", "gzip ünïcode text", "gzip ünïcode text")]
    [InlineData("http-deflate", "zlib-wrapped deflate", "zlib-wrapped deflate")]
    [InlineData("http-raw-deflate", "bare deflate", "bare deflate")]
    [InlineData("http-gzip-bomb", "64", null)] // 64 MiB of zeros in about 64 KB of gzip
    public void A_compressed_answer_is_decoded_within_the_response_cap(string mode, string argument, string? text)
    {
        using var peer = new PythonPeer(mode, argument);
        using var transfer = HttpTransfer.Get(peer.Url);
        transfer.Send();
        WaitFor(() => transfer.IsDone, "the transfer to finish");
        // A null text marks the row that must fail: the compressed body is small, but the cap
        // counts decoded bytes. No partly decoded body may be handed out.
        if (text == null)
        {
            Assert.Equal(HttpTransferResult.NetworkError, transfer.Result);
            Assert.Contains($"decodes to more than the cap of {HttpClientPolicy.MaxResponseLength} bytes", transfer.Error);
            Assert.Null(transfer.ResponseBytes);
            return;
        }
        Assert.True(transfer.Result == HttpTransferResult.Success, transfer.Error);
        Assert.Equal(text, transfer.ResponseText);
        // Both headers describe the body as it was sent and would be wrong for the decoded one, so
        // they must be gone.
        Assert.False(transfer.ResponseHeaders.ContainsKey("Content-Encoding"));
        Assert.False(transfer.ResponseHeaders.ContainsKey("Content-Length"));
    }

    [Fact]
    public void An_answer_that_is_not_what_its_encoding_says_fails_as_a_network_error()
    {
        // The body is exactly the 9 bytes announced, so the answer arrives complete and only the
        // decoding can fail.
        AnswerOnce("HTTP/1.1 200 OK\r\nContent-Encoding: gzip\r\nContent-Length: 9\r\nConnection: close", "not gzip!"u8.ToArray());
        using var transfer = HttpTransfer.Get(Url);
        transfer.Send();
        WaitFor(() => transfer.IsDone, "the transfer to fail");
        Assert.Equal(HttpTransferResult.NetworkError, transfer.Result);
        Assert.Contains("is not valid gzip", transfer.Error);
    }

    /// <summary>
    /// Compares with a literal, so a changed default is noticed here even if the policy's constant
    /// changes along with it.
    /// </summary>
    [Fact]
    public void Every_transfer_has_a_timeout_by_default() => Assert.Equal(30, HttpTransfer.Get(Url).TimeoutSeconds);
}
