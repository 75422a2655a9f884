/*
 * Runs the game from start to exit, then checks its log, its screenshot and its refusal of bad
 * options. It also defines the "Window" collection, which test classes join by name so that xunit
 * does not run them in parallel with other tests.
 */
using System.Buffers.Binary;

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

    [SkippableFact]
    public void The_game_runs_LuaMain_for_120_frames_and_writes_a_screenshot_of_the_window()
    {
        var screenshot = Path.Combine(_dataHome, "shot.png");
        // Without a display the same test still runs headless and checks the log; it reports
        // itself skipped only after those checks.
        var windowed = GameProcess.CanOpenWindow;
        var args = windowed ? $"--frames 120 --screenshot \"{screenshot}\"" : "--frames 120 --headless";

        var (exitCode, output) = GameProcess.Run(args, _dataHome, windowed);

        Assert.True(exitCode == 0, $"exit code {exitCode}\n{output}");
        var log = File.ReadAllText(Path.Combine(_dataHome, "Zund", "logs", "game.log"));
        Assert.Contains("LUA: LuaMain.OnSetSymbol\t{\"CHANNEL_CODE\":\"ga_006\"}", log);
        Assert.Contains("LUA: LuaMain.OnStart", log);
        Assert.Contains("LUA: LuaMain.OnUpdate\t60\t", log);
        Assert.DoesNotContain("mOndel exception", log);
        // The run itself was checked headless; the window and its screenshot were not.
        Skip.IfNot(windowed, GameProcess.NoWindow);

        var png = File.ReadAllBytes(screenshot);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        // A PNG has an 8-byte signature, then the IHDR chunk's 4-byte length and 4-byte type, so
        // the width is at byte 16 and the height at byte 20, both big-endian.
        Assert.Equal(1280, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(720, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        // The login form, drawn by its Lua controller: its start button stands out from the background.
        var picture = Zund.Engine.Texture2D.Decode(png, "shot");
        var background = picture.GetPixel(100, picture.Height - 100);
        var startButton = picture.GetPixel(500, picture.Height - 360);
        // Adds the blue and green differences; red is ignored. Differences of 0.15 and 0.1 give
        // 0.25 and pass.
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
        // windowed: false merely sets up no display and does not add --headless, so the options
        // must be refused before a window is needed.
        var (exitCode, output) = GameProcess.Run(args, _dataHome, windowed: false);
        Assert.Equal(2, exitCode);
        Assert.Contains(message, output);
        Assert.Contains("Usage: Zund.Game", output);
    }
}
