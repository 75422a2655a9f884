using System.Diagnostics;

namespace Game.Tests;

/// <summary>
/// The game in a real window, driven with xdotool as a player would: clicks and drags at window pixels, its log file
/// polled for lines. The window opens on the display of DISPLAY when that is set, else on a virtual display of its own.
/// </summary>
internal sealed class PlayedWindow : IDisposable
{
    private readonly Process? _server;
    private readonly Task<string> _output;
    private readonly Task<string> _errors;

    private PlayedWindow(Process? server, string display, Process game, string dataHome)
    {
        _server = server;
        Display = display;
        Game = game;
        DataHome = dataHome;
        _output = game.StandardOutput.ReadToEndAsync();
        _errors = game.StandardError.ReadToEndAsync();
    }

    public string Display { get; }
    public Process Game { get; }
    public string DataHome { get; }

    /// <summary>What the game wrote to its console; complete once it has ended.</summary>
    public string Output => _output.Result + _errors.Result;

    /// <summary>Whether the tools for a played window are here (xdotool and ImageMagick, and Xvfb with its probe without a display).</summary>
    public static bool CanPlay => MissingTools.Length == 0;

    /// <summary>Why a played window cannot run here, for the skip message.</summary>
    public static string WhyNot => $"{string.Join(", ", MissingTools)} not installed";

    private static string[] MissingTools =>
        (GameProcess.HasDisplay ? new[] { "xdotool", "convert" } : new[] { "Xvfb", "xdpyinfo", "xdotool", "convert" })
        .Where(tool => FindOnPath(tool) == null).ToArray();

    /// <summary>
    /// Starts the built game with <paramref name="arguments"/> and waits until its scripts run. A display that answered
    /// its probe can still refuse the window on a busy machine: then it tries a new one.
    /// </summary>
    public static PlayedWindow Start(string arguments, string dataHome)
    {
        var window = StartOnce(arguments, dataHome);
        for (var attempt = 1; attempt < 4 && window.Game.HasExited && window.Output.Contains("Failed to open display", StringComparison.Ordinal); attempt++)
        {
            window.Dispose();
            window = StartOnce(arguments, dataHome);
        }
        if (window.Game.HasExited)
        {
            var output = window.Output;
            window.Dispose();
            Assert.Fail($"The game did not start its scripts:\n{output}");
        }
        return window;
    }

    private static PlayedWindow StartOnce(string arguments, string dataHome)
    {
        var (server, display) = StartDisplay();
        var info = new ProcessStartInfo("dotnet", $"\"{Path.Combine(AppContext.BaseDirectory, "Zund.Game.dll")}\" {arguments}")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory,
        };
        info.Environment["DISPLAY"] = display;
        info.Environment["XDG_DATA_HOME"] = dataHome;
        var window = new PlayedWindow(server, display, Process.Start(info)!, dataHome);
        if (!window.WaitForLine("LuaMain.OnStart", TimeSpan.FromSeconds(60)) && !window.Game.HasExited) window.Game.Kill(true);
        window.Game.WaitForExit(window.Game.HasExited ? 5000 : 0);
        return window;
    }

    public void Click(int x, int y) =>
        // Press, hold, release: a click shorter than a frame can be missed.
        Xdotool($"mousemove {x} {y} mousedown 1 sleep 0.15 mouseup 1");

    /// <summary>Presses at (x0, y), moves to x1 in steps a frame or more apart, and releases there.</summary>
    public void DragHorizontally(int x0, int x1, int y, int steps = 8)
    {
        var moves = string.Join(" ", Enumerable.Range(1, steps).Select(i => $"sleep 0.05 mousemove {x0 + (x1 - x0) * i / steps} {y}"));
        Xdotool($"mousemove {x0} {y} mousedown 1 {moves} sleep 0.15 mouseup 1");
    }

    private void Xdotool(string arguments)
    {
        var info = new ProcessStartInfo("xdotool", arguments);
        info.Environment["DISPLAY"] = Display;
        using var p = Process.Start(info)!;
        p.WaitForExit(10_000);
    }

    /// <summary>Waits for a line in the game's log file (the console is read only at the end).</summary>
    public bool WaitForLine(string text, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until && !Game.HasExited)
        {
            Thread.Sleep(250);
            if (LogFileHas(text)) return true;
        }
        return false;
    }

    private bool LogFileHas(string text)
    {
        var folder = Path.Combine(DataHome, "Zund");
        if (!Directory.Exists(folder)) return false;
        foreach (var file in Directory.GetFiles(folder, "*.log", SearchOption.AllDirectories))
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            if (reader.ReadToEnd().Contains(text, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>Waits for the game to end after its frames; its exit code and console output.</summary>
    public (int ExitCode, string Output) WaitForExit()
    {
        if (!Game.WaitForExit(120_000))
        {
            Game.Kill(true);
            Assert.Fail("The game did not end after its frames.");
        }
        return (Game.ExitCode, Output);
    }

    public void Dispose()
    {
        if (!Game.HasExited) Game.Kill(true);
        Game.Dispose();
        if (_server == null) return;
        try { _server.Kill(); _server.WaitForExit(5000); } catch (InvalidOperationException) { }
        _server.Dispose();
    }

    /// <summary>
    /// The display of DISPLAY when it is set (no server of ours); otherwise a virtual display of our own: a free number
    /// (a stale socket of a dead server does not count) that answers.
    /// </summary>
    private static (Process? Server, string Display) StartDisplay()
    {
        if (GameProcess.HasDisplay) return (null, Environment.GetEnvironmentVariable("DISPLAY")!);
        for (var attempt = 0; attempt < 5; attempt++)
        {
            var number = Random.Shared.Next(300, 60000);
            if (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock")) continue;
            var display = ":" + number;
            var server = Process.Start(new ProcessStartInfo("Xvfb", $"{display} -screen 0 1280x720x24 -nolisten tcp") { RedirectStandardError = true })!;
            _ = server.StandardError.ReadToEndAsync();
            for (var i = 0; i < 50 && !server.HasExited; i++)
            {
                var probe = new ProcessStartInfo("xdpyinfo", $"-display {display}") { RedirectStandardOutput = true, RedirectStandardError = true };
                using var p = Process.Start(probe)!;
                _ = p.StandardOutput.ReadToEndAsync();
                _ = p.StandardError.ReadToEndAsync();
                if (!p.WaitForExit(5000)) p.Kill();
                else if (p.ExitCode == 0) return (server, display);
                Thread.Sleep(200);
            }
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
        throw new InvalidOperationException("No virtual display came up.");
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);
}
