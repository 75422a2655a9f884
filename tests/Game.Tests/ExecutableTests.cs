/*
 * Starts the built game as a separate process through GameProcess and judges it by its exit code,
 * its console output and the files it leaves in its data folder. xunit makes a new instance of the
 * class for each test case, so a case begins with an unused folder, which Dispose removes. Tests
 * that must catch the game at a certain point start it headless, poll its log with WaitForLog,
 * then send a signal and collect the exit; the others let a run end by itself. Settings files,
 * script changes and links have to be in place before the process starts.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;

namespace Game.Tests;

/// <summary>The executable as the operating system sees it: no display, signals, two instances, a damaged settings file.</summary>
[Collection("Window")]
public class ExecutableTests : IDisposable
{
    /// <summary>
    /// Passed to the game as XDG_DATA_HOME, so settings and logs land in its "Zund" subfolder. The
    /// path is only made up here; the test or the game creates it.
    /// </summary>
    private readonly string _dataHome = Path.Combine(Path.GetTempPath(), "zund-exe-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A run that never created the folder is fine too: DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(_dataHome, true); } catch (IOException) { }
    }

    [Fact]
    public void Without_a_display_the_window_run_prints_one_line_and_exits_1()
    {
        // No --headless here, so the run really tries to open a window.
        var (exitCode, output) = GameProcess.RunWithoutDisplay("--frames 10", _dataHome);
        Assert.Equal(1, exitCode);
        // The output is stdout followed by stderr, so a stack trace or a second message on either
        // stream fails this.
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cannot open: no X display is reachable", line);
    }

    [Theory]
    [InlineData("TERM", "SIGTERM")]
    [InlineData("INT", "SIGINT")]
    public void A_signal_stops_a_headless_run_in_order_which_ran_at_the_frame_rate(string signal, string name)
    {
        // Started before the process, so the measured time includes start-up and the frame limit
        // below errs on the generous side.
        var clock = Stopwatch.StartNew();
        var game = GameProcess.StartHeadless("", _dataHome);
        WaitForLog(_dataHome, "LUA: LuaMain.OnStart");
        // Gives the loop a second of frames to count, without which a paced and an unpaced run
        // would be hard to tell apart.
        Thread.Sleep(1000);
        game.Signal(signal);
        var (exitCode, output) = game.WaitForExit();
        var seconds = clock.Elapsed.TotalSeconds;

        Assert.True(exitCode == 0, $"exit code {exitCode}\n{output}");
        var log = File.ReadAllText(GameProcess.LogPath(_dataHome));
        var order = new[] { $"{name} received: stopping.", "Framework shutdown requested (Quit).", "Settings saved to", "Zund stopped after" }
            .Select(text => log.IndexOf(text, StringComparison.Ordinal)).ToArray();
        // A missing text has position -1, which could still sort correctly, so presence is checked
        // before order.
        Assert.All(order, position => Assert.True(position >= 0, log));
        Assert.Equal(order.Order(), order);
        Assert.True(File.Exists(Path.Combine(_dataHome, "Zund", "Settings.json")));
        // Unpaced, a headless run spins through thousands of frames a second.
        var frames = int.Parse(Regex.Match(log, @"Zund stopped after (\d+) frames").Groups[1].Value);
        // With 4 s on the clock, up to 359 frames pass.
        Assert.True(frames < seconds * 90, $"{frames} frames in {seconds:F1} s");
    }

    [Fact]
    public void A_size_past_what_the_renderers_hold_is_a_clear_error_not_a_crash()
    {
        var (exitCode, output) = GameProcess.Run("--size 30000x30000 --headless --frames 1", _dataHome, windowed: false);
        Assert.True(exitCode == 2, $"exit code {exitCode}\n{output}");
        // Stdout comes first in the output, so nothing may be printed there ahead of the message.
        Assert.StartsWith("Option --size takes WIDTHxHEIGHT from 64x64 to 16384x16384 (the largest screen the renderers hold), not '30000x30000'.", output);
    }

    /// <summary>
    /// Replaces the whole settings file. Call it before the game starts.
    /// </summary>
    private void WriteSettings(string json)
    {
        Directory.CreateDirectory(Path.Combine(_dataHome, "Zund"));
        File.WriteAllText(Path.Combine(_dataHome, "Zund", "Settings.json"), json);
    }

    [Fact]
    public void An_endless_loop_in_the_per_frame_update_is_stopped_with_an_error_naming_it_and_the_game_goes_on()
    {
        WriteSettings("""{ "Setting.Lua.CallTimeLimitSeconds": "1" }""");
        // The wrapper runs the real update first and sets stuck before looping, so just the first
        // call hangs and later ones return normally. The copy goes to "game" inside the data
        // folder and is deleted with it.
        var project = GameProcess.CopyGame(_dataHome, """
            local update, stuck = LuaMain.OnUpdate, false
            function LuaMain.OnUpdate(frameTime, physicsStep)
                update(frameTime, physicsStep)
                if not stuck then stuck = true; while true do end end
            end
            """);
        var (exitCode, output) = GameProcess.Run($"--headless --frames 200 --project \"{project}\"", _dataHome, windowed: false);

        Assert.True(exitCode == 0, $"exit code {exitCode}\n{output}");
        var log = File.ReadAllText(GameProcess.LogPath(_dataHome));
        var stopped = log.IndexOf("mOndel exception : LuaMain:", StringComparison.Ordinal);
        Assert.True(stopped >= 0, log);
        // Cuts the log right after the first ": " that follows the marker, so StartsWith sees the
        // message itself, whatever stands between the two.
        Assert.StartsWith("'OnUpdate' (LuaFuncUpdateDelegate) ran longer than 1 s, the time limit of a call into Lua, and was stopped",
            log[(log.IndexOf(": ", stopped + "mOndel exception : LuaMain:".Length, StringComparison.Ordinal) + 2)..]);
        // Later frames still reach the script.
        Assert.True(log.IndexOf("LUA: LuaMain.OnUpdate\t", stopped, StringComparison.Ordinal) > stopped, log);
        Assert.Contains("Zund stopped after 200 frames.", log);
    }

    [Fact]
    public void A_signal_ends_the_process_while_the_main_thread_is_stuck_saying_so()
    {
        // An hour is far beyond the test's own timeouts, so the call limit cannot end the loop and
        // the signal has to.
        WriteSettings("""{ "Setting.Lua.CallTimeLimitSeconds": "3600" }""");
        // Replaces the update entirely; the print tells the test that the main thread is about to
        // enter the loop.
        var project = GameProcess.CopyGame(_dataHome, "function LuaMain.OnUpdate() print('stuck now'); while true do end end");
        var game = GameProcess.StartHeadless($"--project \"{project}\"", _dataHome);
        WaitForLog(_dataHome, "LUA: stuck now");
        game.Signal("TERM");
        var (exitCode, output) = game.WaitForExit();

        // 143 is 128 + 15, the usual exit code for an end by SIGTERM.
        Assert.True(exitCode == 143, $"exit code {exitCode}\n{output}");
        Assert.Contains("SIGTERM received, but the main thread did not stop within 3 s (it is stuck inside a frame): ending the process now", output);
    }

    [Fact]
    public void A_second_instance_writes_its_own_log_and_leaves_the_first_ones_whole()
    {
        var first = GameProcess.StartHeadless("", _dataHome);
        WaitForLog(_dataHome, "LUA: LuaMain.OnStart");
        // Runs from start to finish on the same data folder while the first instance is still
        // alive.
        var (secondExit, secondOutput) = GameProcess.Run("--headless --frames 30", _dataHome, windowed: false);
        first.Signal("TERM");
        var (firstExit, _) = first.WaitForExit();

        Assert.Equal(0, secondExit);
        Assert.Equal(0, firstExit);
        var firstLog = File.ReadAllBytes(GameProcess.LogPath(_dataHome));
        // Had the second instance truncated the file, the first would write on at its old offset
        // and leave a gap of zero bytes.
        Assert.DoesNotContain((byte)0, firstLog);
        var firstText = File.ReadAllText(GameProcess.LogPath(_dataHome));
        Assert.Equal(1, Regex.Matches(firstText, "Zund 1[^ ]* starting").Count);
        Assert.Contains("Zund stopped after", firstText);
        Assert.DoesNotContain("stopped after 30 frames", firstText);
        Assert.Contains("is in use by another instance", secondOutput);
        // The pattern does not match game.log itself. It would match game.previous.log, but a
        // fresh folder has none.
        var secondLog = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(GameProcess.LogPath(_dataHome))!, "game.*.log"));
        Assert.Contains("Zund stopped after 30 frames.", File.ReadAllText(secondLog));
    }

    [Fact]
    public void Each_start_keeps_the_previous_runs_log_beside_its_own()
    {
        // The differing frame counts identify the logs: after the third run game.log must end with
        // 32, the previous one with 31, and 30 must be gone.
        foreach (var frames in new[] { 30, 31, 32 })
            Assert.Equal(0, GameProcess.Run($"--headless --frames {frames}", _dataHome, windowed: false).ExitCode);

        var log = File.ReadAllText(GameProcess.LogPath(_dataHome));
        var previous = File.ReadAllText(Path.Combine(Path.GetDirectoryName(GameProcess.LogPath(_dataHome))!, "game.previous.log"));
        Assert.Contains("Zund stopped after 32 frames.", log);
        Assert.Equal(1, Regex.Matches(log, "Zund 1[^ ]* starting").Count);
        Assert.Contains("Zund stopped after 31 frames.", previous);
        Assert.DoesNotContain("stopped after 30 frames", previous + log);
    }

    [Theory]
    [InlineData("", null, false)]
    [InlineData("--debug-log", null, true)]
    [InlineData("", "{\"Setting.DebugLog\":\"true\"}", true)]
    [InlineData("", "{\"Setting.DebugLog\":\"false\"}", false)]
    public void Debug_lines_are_written_only_when_the_option_or_the_setting_asks(string option, string? settings, bool debug)
    {
        // Null leaves the folder without a settings file, which tests the default.
        if (settings != null)
        {
            Directory.CreateDirectory(Path.Combine(_dataHome, "Zund"));
            File.WriteAllText(Path.Combine(_dataHome, "Zund", "Settings.json"), settings);
        }
        var (exitCode, output) = GameProcess.Run($"--headless --frames 60 {option}", _dataHome, windowed: false);

        Assert.True(exitCode == 0, $"exit code {exitCode}\n{output}");
        var log = File.ReadAllText(GameProcess.LogPath(_dataHome));
        // The preload reports the same progress over several frames: the first report is info, its repeats are debug.
        var progress = Regex.Matches(log, @"Info    (\[SplashScreen\] .*)").Select(m => m.Groups[1].Value.TrimEnd()).ToArray();
        // Pairs each report with the next: a, b, c gives (a, b) and (b, c). With fewer than two
        // reports there are no pairs and the check passes.
        Assert.All(progress.Zip(progress.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.Equal(debug, Regex.IsMatch(log, @"Debug   \[SplashScreen\] Preload"));
        // The console has to follow the same switch as the log file.
        Assert.Equal(debug, output.Contains("[debug] ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_log_file_on_a_full_disk_falls_back_to_the_console_with_one_warning_and_the_game_runs_on()
    {
        // /dev/full stands in for a full file system: every write to it fails with "No space left on device".
        var log = GameProcess.LogPath(_dataHome);
        Directory.CreateDirectory(Path.GetDirectoryName(log)!);
        File.CreateSymbolicLink(log, "/dev/full");

        var (exitCode, output) = GameProcess.Run("--headless --frames 30", _dataHome, windowed: false);

        Assert.True(exitCode == 0, output);
        // Later log lines would fail as well, so a count of one shows that the warning is not
        // repeated.
        Assert.Equal(1, Regex.Matches(output, "cannot be written any more").Count);
        Assert.Contains("No space left on device", output);
        Assert.Contains("Zund stopped after 30 frames.", output);
    }

    [Fact]
    public void A_corrupt_settings_file_is_kept_aside_before_the_defaults_are_saved()
    {
        var settings = Path.Combine(_dataHome, "Zund", "Settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
        // The JSON breaks off inside a string, so it cannot be parsed.
        File.WriteAllText(settings, "{ \"Setting.Language\": \"Kor");

        var (exitCode, output) = GameProcess.Run("--headless --frames 30", _dataHome, windowed: false);

        Assert.True(exitCode == 0, output);
        var copy = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(settings)!, "Settings.json.corrupt-*"));
        // The copy must hold the damaged text unchanged, so that a user could still recover it.
        Assert.Equal("{ \"Setting.Language\": \"Kor", File.ReadAllText(copy));
        Assert.Equal(JTokenType.Object, JToken.Parse(File.ReadAllText(settings)).Type);
        Assert.Contains($"it is kept as '{copy}'", File.ReadAllText(GameProcess.LogPath(_dataHome)));
    }

    [SkippableFact]
    public void Leaving_the_window_pauses_LuaMain_and_coming_back_resumes_it()
    {
        Skip.IfNot(PlayedWindow.CanPlay, PlayedWindow.WhyNot);
        using var window = PlayedWindow.Start("", _dataHome);
        // --sync blocks until a window with exactly this title exists. xdotool prints one id per
        // line, and the first is taken.
        var id = window.Xdotool("search --sync --name ^Zund$").Split('\n')[0].Trim();
        Assert.False(id.Length == 0, "the game's window was not found");
        // Unmapping the window takes its focus away; mapping and focusing it gives it back.
        Thread.Sleep(500);
        window.Xdotool($"windowunmap {id}");
        Thread.Sleep(1000);
        window.Xdotool($"windowmap {id}");
        Thread.Sleep(500);
        window.Xdotool($"windowfocus {id}");
        Thread.Sleep(1000);
        // The run has no --frames limit, so it needs a signal to end.
        using (var kill = Process.Start(new ProcessStartInfo("kill", $"-TERM {window.Game.Id}"))!) kill.WaitForExit();
        var (exitCode, output) = window.WaitForExit();

        Assert.True(exitCode == 0, output);
        var log = File.ReadAllText(GameProcess.LogPath(_dataHome));
        var pause = log.IndexOf("LUA: LuaMain.OnApplicationPause", StringComparison.Ordinal);
        var resume = log.IndexOf("LUA: LuaMain.OnApplicationResume", StringComparison.Ordinal);
        // Without the check on pause, a resume alone would pass, since any position is greater
        // than -1.
        Assert.True(pause >= 0 && resume > pause, log);
    }

    /// <summary>
    /// Rereads the whole log every 100 ms until the text appears, for at most 60 s, then throws.
    /// </summary>
    private static void WaitForLog(string dataHome, string text)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until)
        {
            try
            {
                // The game still has the log open for writing, so the reader must share write
                // access. A missing file or folder raises an IOException and is tried again.
                using var stream = new FileStream(GameProcess.LogPath(dataHome), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                if (new StreamReader(stream).ReadToEnd().Contains(text, StringComparison.Ordinal)) return;
            }
            catch (IOException)
            {
                // Not there yet, or held.
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException($"The game's log never showed '{text}'.");
    }
}
