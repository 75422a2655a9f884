using System.Diagnostics;

namespace Zund.Tests.Peers;

/// <summary>
/// One misbehaving peer of hostile_peer.py, listening on 127.0.0.1 on a free port; killed on dispose, and ending by
/// itself in any case.
/// </summary>
public sealed class PythonPeer : IDisposable
{
    private readonly Process _process;

    public PythonPeer(string mode, string? argument = null)
    {
        var script = Path.Combine(AppContext.BaseDirectory, "peers", "hostile_peer.py");
        var start = new ProcessStartInfo("python3") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(script);
        start.ArgumentList.Add(mode);
        if (argument != null) start.ArgumentList.Add(argument);
        _process = Process.Start(start) ?? throw new InvalidOperationException("python3 did not start.");
        var line = _process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(15)).GetAwaiter().GetResult();
        if (!int.TryParse(line, out var port)) throw new InvalidOperationException($"Peer '{mode}' printed '{line}' instead of its port.");
        Port = port;
    }

    public int Port { get; }

    public string Url => $"http://127.0.0.1:{Port}/";

    public void Dispose()
    {
        try
        {
            _process.Kill();
            _process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _process.Dispose();
    }
}
