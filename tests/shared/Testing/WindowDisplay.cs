using System.Diagnostics;

namespace Zund.Testing;

/// <summary>
/// The X display a window test opens its window on: the one of DISPLAY when that is set (nothing of ours to stop);
/// otherwise a virtual display of our own, Xvfb on a free number (a stale socket of a dead server does not count),
/// probed until it answers and stopped when disposed.
/// </summary>
public sealed class WindowDisplay : IDisposable
{
    private readonly Process? _server;

    private WindowDisplay(Process? server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>":12", as DISPLAY takes it.</summary>
    public string Name { get; }

    public static bool IsSet => Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 };

    /// <summary>What is missing here to have a display: nothing when DISPLAY is set, else Xvfb and its probe.</summary>
    public static string[] MissingTools => IsSet ? [] : new[] { "Xvfb", "xdpyinfo" }.Where(tool => FindOnPath(tool) == null).ToArray();

    public static WindowDisplay Open()
    {
        if (IsSet) return new WindowDisplay(null, Environment.GetEnvironmentVariable("DISPLAY")!);
        if (MissingTools.Length > 0) throw new InvalidOperationException($"No display: {string.Join(", ", MissingTools)} not installed.");
        for (var attempt = 0; attempt < 5; attempt++)
        {
            var number = Random.Shared.Next(300, 60000);
            if (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock")) continue;
            var name = ":" + number;
            var server = Process.Start(new ProcessStartInfo("Xvfb", $"{name} -screen 0 1280x720x24 -nolisten tcp") { RedirectStandardError = true })!;
            _ = server.StandardError.ReadToEndAsync();
            for (var i = 0; i < 50 && !server.HasExited; i++)
            {
                if (Answers(name)) return new WindowDisplay(server, name);
                Thread.Sleep(200);
            }
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
        throw new InvalidOperationException("No virtual display came up.");
    }

    private static bool Answers(string name)
    {
        var probe = new ProcessStartInfo("xdpyinfo", $"-display {name}") { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(probe)!;
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        if (p.WaitForExit(5000)) return p.ExitCode == 0;
        p.Kill();
        return false;
    }

    public void Dispose()
    {
        if (_server == null) return;
        try { _server.Kill(); _server.WaitForExit(5000); } catch (InvalidOperationException) { }
        _server.Dispose();
    }

    public static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);
}
