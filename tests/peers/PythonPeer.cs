using System.Diagnostics;

namespace Zund.Testing;

/// <summary>
/// One misbehaving peer of hostile_peer.py, listening on 127.0.0.1 on a free port; killed on dispose, and ending by
/// itself in any case.
/// </summary>
public sealed class PythonPeer : IDisposable
{
    private readonly Process _process;

    /// <param name="script">The peer script beside this file: hostile_peer.py, or form_checker.py (which takes no mode).</param>
    public PythonPeer(string mode, string? argument = null, string script = "hostile_peer.py")
    {
        script = Path.Combine(AppContext.BaseDirectory, "peers", script);
        var start = new ProcessStartInfo("python3") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(script);
        if (mode.Length > 0) start.ArgumentList.Add(mode);
        if (argument != null) start.ArgumentList.Add(argument);
        _process = Process.Start(start) ?? throw new InvalidOperationException("python3 did not start.");
        var line = _process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(15)).GetAwaiter().GetResult();
        if (!int.TryParse(line, out var port)) throw new InvalidOperationException($"Peer '{mode}' printed '{line}' instead of its port.");
        Port = port;
    }

    /// <summary>The server of form_checker.py, which reads each request with Python's own parsers.</summary>
    public static PythonPeer FormChecker() => new("", script: "form_checker.py");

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
