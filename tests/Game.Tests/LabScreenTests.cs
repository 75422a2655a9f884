using Zund.Tests;
using System.Diagnostics;

namespace Game.Tests;

/// <summary>
/// The lab screen played as a player would, in the real window on a virtual display of its own: Start on the login
/// form, Lab on the home form, then Capture. The capture PNG is read back by ImageMagick.
/// </summary>
[Collection("Window")]
public class LabScreenTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "zund-lab-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Fact]
    public void The_lab_shows_a_ray_hit_and_a_walking_agent_and_writes_an_upright_capture()
    {
        if (new[] { "Xvfb", "xdpyinfo", "xdotool", "convert" }.Any(tool => FindOnPath(tool) == null)) return;
        Directory.CreateDirectory(_root);
        var shot = Path.Combine(_root, "lab.png");
        var data = Path.Combine(_root, "data");
        // A display that answered its probe can still refuse the window on a busy machine: then try a new one.
        var (xvfb, display, process, output, errors) = StartGame(shot, data);
        for (var attempt = 1; attempt < 4 && process.HasExited && (output.Result + errors.Result).Contains("Failed to open display", StringComparison.Ordinal); attempt++)
        {
            Stop(xvfb);
            process.Dispose();
            (xvfb, display, process, output, errors) = StartGame(shot, data);
        }
        try
        {
            if (process.HasExited) Assert.Fail($"The game did not start its scripts:\n{output.Result + errors.Result}");
            Thread.Sleep(3000);
            Click(display, 640, 380);
            Thread.Sleep(2500);
            Click(display, 1110, 220);
            Assert.True(WaitForLine(process, "Lab: world ready", TimeSpan.FromSeconds(30)), "the lab world did not come up");
            Click(display, 1080, 585);
            if (!process.WaitForExit(120_000)) { process.Kill(true); Assert.Fail("The game did not end after its frames."); }
            var log = output.Result + errors.Result;
            Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}\n{log}");
            Assert.DoesNotContain("[error]", log);

            var capture = Path.Combine(data, "Zund", "lab-capture.png");
            Assert.Contains("Lab: capture written to " + capture, log);
            // 640 x 360, the red sky at the top and the blue ground at the bottom: upright.
            Assert.Equal("640 360 srgba(208,52,44,1) srgba(44,95,208,1)", Magick(capture, "%w %h %[pixel:p{320,5}] %[pixel:p{320,355}]"));

            // On screen: the first ray's hit mark (yellow) on the crate's left face at world (-4.6, 1.6), and the
            // agent (green) away from its start at (-7, -3) on the found path.
            var (r, g, b) = Rgb(Magick(shot, "%[fx:int(255*p{272,232}.r)] %[fx:int(255*p{272,232}.g)] %[fx:int(255*p{272,232}.b)]"));
            Assert.True(r > 200 && g > 150 && b < 90, $"no hit mark at the crate: ({r}, {g}, {b})");
            var (sr, sg, sb) = Rgb(Magick(shot, "%[fx:int(255*p{80,600}.r)] %[fx:int(255*p{80,600}.g)] %[fx:int(255*p{80,600}.b)]"));
            Assert.False(sg > 150 && sr < 100, $"the agent is still at its start: ({sr}, {sg}, {sb})");
        }
        finally
        {
            if (!process.HasExited) process.Kill(true);
            process.Dispose();
            Stop(xvfb);
        }
    }

    /// <summary>Starts the game on a display of its own and waits until its scripts run (or it ends).</summary>
    private static (Process Server, string Display, Process Game, Task<string> Output, Task<string> Errors) StartGame(string shot, string data)
    {
        var (server, display) = StartDisplay();
        var game = new ProcessStartInfo("dotnet", $"\"{Path.Combine(AppContext.BaseDirectory, "Zund.Game.dll")}\" --frames 1200 --screenshot \"{shot}\"")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory,
        };
        game.Environment["DISPLAY"] = display;
        game.Environment["XDG_DATA_HOME"] = data;
        var process = Process.Start(game)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!WaitForLine(process, "LuaMain.OnStart", TimeSpan.FromSeconds(60)) && !process.HasExited) process.Kill(true);
        process.WaitForExit(process.HasExited ? 5000 : 0);
        return (server, display, process, output, errors);
    }

    private static void Stop(Process server)
    {
        try { server.Kill(); server.WaitForExit(5000); } catch (InvalidOperationException) { }
        server.Dispose();
    }

    /// <summary>A virtual display of our own: a free number (a stale socket of a dead server does not count) that answers.</summary>
    private static (Process Server, string Display) StartDisplay()
    {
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

    private static bool WaitForLine(Process process, string text, TimeSpan timeout)
    {
        // The game writes its log to the console and to its log file; the console is read at the end, so poll the file.
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until && !process.HasExited)
        {
            Thread.Sleep(250);
            if (LogFileHas(process, text)) return true;
        }
        return false;
    }

    private static bool LogFileHas(Process process, string text)
    {
        var home = process.StartInfo.Environment["XDG_DATA_HOME"]!;
        var folder = Path.Combine(home, "Zund");
        if (!Directory.Exists(folder)) return false;
        foreach (var file in Directory.GetFiles(folder, "*.log", SearchOption.AllDirectories))
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            if (reader.ReadToEnd().Contains(text, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    private static void Click(string display, int x, int y)
    {
        // Press, hold, release: a click shorter than a frame can be missed.
        var info = new ProcessStartInfo("xdotool", $"mousemove {x} {y} mousedown 1 sleep 0.15 mouseup 1");
        info.Environment["DISPLAY"] = display;
        using var p = Process.Start(info)!;
        p.WaitForExit(10_000);
    }

    private static (int R, int G, int B) Rgb(string text)
    {
        var parts = text.Split(' ').Select(p => int.Parse(p, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        return (parts[0], parts[1], parts[2]);
    }

    private static string Magick(string file, string format) =>
        System.Text.Encoding.UTF8.GetString(ExternalTool.Run("convert", file, "-format", format, "info:")).Trim();

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);
}
