using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Zund.Engine;
using ZUND.Web;

namespace Zund.Bench;

/// <summary>
/// A frame of the world while N HTTP requests wait on a local server that takes the connections and never answers:
/// the HTTP client's progress pass over its requests and each request's routine looking whether it is done. Each is
/// looked at once, so 10 times the requests should cost at most 12 times as much, and the frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class HttpPendingBench
{
    private const int Port = 47210;
    private World _world = null!;
    private TcpListener _server = null!;
    private readonly List<Socket> _accepted = new();
    private CancellationTokenSource _stop = null!;

    [Params(10, 100, 1_000)]
    public int Requests;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _stop = new CancellationTokenSource();
        _server = new TcpListener(IPAddress.Loopback, Port);
        _server.Start(Requests + 16);
        _ = Task.Run(async () =>
        {
            // Holds every connection open without a byte of answer.
            while (!_stop.IsCancellationRequested)
            {
                var socket = await _server.AcceptSocketAsync(_stop.Token);
                lock (_accepted) _accepted.Add(socket);
            }
        });
        _world = new World();
        Http.TimeoutSeconds = 0;
        var progress = 0f;
        for (var i = 0; i < Requests; i++)
            Http.Get($"http://127.0.0.1:{Port}/wait/{i}").OnDownloadProgress(p => progress = p).OnSuccess(_ => { }).Send();
        for (var i = 0; i < 10; i++) { _world.Step(1f / 60f); Thread.Sleep(5); }
        if (Http.PendingCount != Requests) throw new InvalidOperationException($"{Http.PendingCount} of {Requests} requests are waiting ({progress}).");
    }

    [Benchmark]
    public void WaitingFrame() => _world.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        _stop.Cancel();
        _server.Stop();
        lock (_accepted) foreach (var s in _accepted) s.Dispose();
    }
}
