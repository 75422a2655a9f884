using System.Buffers.Binary;
using System.Diagnostics;

namespace Game.Tests;

/// <summary>Runs the real executable, as a player would, and checks what it left behind.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection { }

[Collection("Window")]
public class GameRunTests : IDisposable
{
    private readonly string _dataHome = Path.Combine(Path.GetTempPath(), "zund-game-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dataHome, true); } catch (IOException) { }
    }

    [Fact]
    public void The_game_runs_LuaMain_for_120_frames_and_writes_a_screenshot_of_the_window()
    {
        var screenshot = Path.Combine(_dataHome, "shot.png");
        var windowed = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } || FindOnPath("xvfb-run") != null;
        var args = windowed ? $"--frames 120 --screenshot \"{screenshot}\"" : "--frames 120 --headless";

        var underXvfb = windowed && Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 };
        var (exitCode, output) = RunGame(args, underXvfb);
        // A virtual display that did not come up (a busy machine) says nothing about the game: try once more.
        if (underXvfb && exitCode != 0 && output.Contains("Failed to open display", StringComparison.Ordinal))
            (exitCode, output) = RunGame(args, underXvfb);

        Assert.True(exitCode == 0, $"exit code {exitCode}\n{output}");
        var log = File.ReadAllText(Path.Combine(_dataHome, "Zund", "logs", "game.log"));
        Assert.Contains("LUA: LuaMain.OnSetSymbol\t{\"CHANNEL_CODE\":\"ga_006\"}", log);
        Assert.Contains("LUA: LuaMain.OnStart", log);
        Assert.Contains("LUA: LuaMain.OnUpdate\t60\t", log);
        Assert.DoesNotContain("mOndel exception", log);
        if (!windowed) return;

        var png = File.ReadAllBytes(screenshot);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        Assert.Equal(1280, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(720, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        // The login form, drawn by its Lua controller: its start button stands out from the background.
        var picture = Zund.Engine.Texture2D.Decode(png, "shot");
        var background = picture.GetPixel(100, picture.Height - 100);
        var startButton = picture.GetPixel(500, picture.Height - 360);
        Assert.True(Math.Abs(startButton.B - background.B) + Math.Abs(startButton.G - background.G) > 0.2f,
            $"the screenshot shows no login form: button pixel {startButton}, background {background}");
    }

    [Theory]
    [InlineData("--frames", "needs a value")]
    [InlineData("--frames x", "positive whole number")]
    [InlineData("--screenshot a.png", "needs --frames")]
    [InlineData("--bogus", "Unknown option '--bogus'")]
    public void Bad_options_are_refused_with_a_message_and_the_usage(string args, string message)
    {
        var (exitCode, output) = RunGame(args, underXvfb: false);
        Assert.Equal(2, exitCode);
        Assert.Contains(message, output);
        Assert.Contains("Usage: Zund.Game", output);
    }

    private (int ExitCode, string Output) RunGame(string args, bool underXvfb)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Zund.Game.dll");
        var info = underXvfb
            // A display number of our own, so runs beside other X servers do not race for the first free one.
            ? new ProcessStartInfo("xvfb-run", $"-a -n {Random.Shared.Next(200, 60000)} dotnet \"{game}\" {args}")
            : new ProcessStartInfo("dotnet", $"\"{game}\" {args}");
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.WorkingDirectory = AppContext.BaseDirectory;
        info.Environment["XDG_DATA_HOME"] = _dataHome;
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not finish 120 frames within two minutes.");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);
}
