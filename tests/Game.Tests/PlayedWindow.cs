using System.Diagnostics;

namespace Game.Tests;

/// <summary>
/// The game in a real window, driven with xdotool as a player would: clicks and drags at window pixels, its log file
/// polled for lines. The window opens on the display of DISPLAY when that is set, else on a virtual display of its own.
/// </summary>
internal sealed class PlayedWindow : IDisposable
{
    private readonly WindowDisplay _display;
    private readonly Task<string> _output;
    private readonly Task<string> _errors;

    private PlayedWindow(WindowDisplay display, Process game, string dataHome)
    {
        _display = display;
        Game = game;
        DataHome = dataHome;
        _output = game.StandardOutput.ReadToEndAsync();
        _errors = game.StandardError.ReadToEndAsync();
    }

    public Process Game { get; }
    public string DataHome { get; }

    /// <summary>What the game wrote to its console; complete once it has ended.</summary>
    public string Output => _output.Result + _errors.Result;

    /// <summary>Whether the tools for a played window are here (xdotool and ImageMagick, and Xvfb with its probe without a display).</summary>
    public static bool CanPlay => MissingTools.Length == 0;

    /// <summary>Why a played window cannot run here, for the skip message.</summary>
    public static string WhyNot => $"{string.Join(", ", MissingTools)} not installed";

    private static string[] MissingTools =>
        WindowDisplay.MissingTools.Concat(new[] { "xdotool", "convert" }.Where(tool => GameProcess.FindOnPath(tool) == null)).ToArray();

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
        var display = WindowDisplay.Open();
        var window = new PlayedWindow(display, Process.Start(GameProcess.StartInfo(arguments, dataHome, display))!, dataHome);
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

    /// <summary>Runs xdotool on the window's display; gives what it printed (window ids for a search).</summary>
    public string Xdotool(string arguments)
    {
        var info = new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true };
        info.Environment["DISPLAY"] = _display.Name;
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(10_000)) p.Kill();
        return output.Result;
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

    /// <summary>Writes what the game's window shows now to a PNG (ImageMagick's import of the window).</summary>
    public void CaptureWindow(string file)
    {
        var id = Xdotool($"search --pid {Game.Id}").Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault()
            ?? throw new InvalidOperationException("The game's window was not found on its display.");
        var info = new ProcessStartInfo("import", $"-window {id.Trim()} \"{file}\"") { RedirectStandardError = true };
        info.Environment["DISPLAY"] = _display.Name;
        using var p = Process.Start(info)!;
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(20_000)) p.Kill();
        Assert.True(File.Exists(file), $"import wrote no picture of the window: {errors.Result}");
    }

    /// <summary>Asks the game to quit as SIGTERM does (settings saved, in order) and waits for it to end.</summary>
    public (int ExitCode, string Output) Stop()
    {
        using (var kill = Process.Start(new ProcessStartInfo("kill", $"-TERM {Game.Id}"))!) kill.WaitForExit(10_000);
        return WaitForExit();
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
        _display.Dispose();
    }
}
