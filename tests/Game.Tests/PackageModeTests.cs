/*
 * Builds a resource package from a temporary copy of the game, starts the game on that package and
 * judges the run by its exit code and log text. Both tests go in one order: copy the game with
 * extra Lua, build, run, then read the log. The first deletes source assets after the build, so
 * that loose files cannot stand in for packed ones; the second deletes a clip before the build, so
 * that the package lacks it. The nested server feeds the web picture of the first test and must
 * outlive its game run.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Game.Tests;

/// <summary>
/// The shipped game: a package built by build-resources from a copy of the game, run in package mode, every screen
/// visited by pressing the buttons a player presses (the walk of ScreenWalk.lua, added to the copy's LuaMain).
/// </summary>
[Collection("Window")]
public class PackageModeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID keeps the copies, outputs and data
    /// folders of the two tests apart.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "zund-package-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never made raises DirectoryNotFoundException, which is an IOException,
        // so a test that failed before its copy still reports its own error.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Fact]
    public void Every_screen_opens_from_a_built_package()
    {
        var project = GameProcess.CopyGame(_root, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "ScreenWalk.lua")));
        var output = Path.Combine(_root, "out");
        var build = new StringWriter();
        // The same writer is passed twice, so whatever the build writes to either argument becomes
        // the failure message.
        Assert.True(GameEditor.Build.ResourceBuildCommand.Run([project, output, "Linux64", "1"], build, build) == 0, build.ToString());
        // What the screens load must come from the package, not from the copy's folders beside it.
        Directory.Delete(Path.Combine(project, "Assets", "GameArt", "AssetBundle", "Demo"), true);
        // File.Delete says nothing about a file that is not there, so these names must keep in
        // step with the scene files; a stale name would leave a loose scene in place.
        foreach (var scene in new[] { "GameDemo", "EditorUIDemo", "GameMain", "GameLogin" })
            File.Delete(Path.Combine(project, "Assets", "GameMain", "Scenes", scene + ".tranzel"));

        using var web = WebServer.Serve(Path.Combine(project, "WebServer"));
        var windowed = GameProcess.CanOpenWindow;
        var (exit, log) = GameProcess.Run(
            $"--project \"{project}\" --mode package --package \"{Path.Combine(output, "package")}\" --web-server {web.Url} --frames 20000"
            + (windowed ? "" : " --headless"), Path.Combine(_root, "data"), windowed);

        Assert.True(exit == 0, $"exit code {exit}\n{log}");
        var stuck = Regex.Match(log, "Walk: stuck.*");
        Assert.False(stuck.Success, $"{stuck.Value}\n{log}");
        string[] screens = ["login", "settings", "web picture", "home", "demo", "home after demo", "lab", "home after lab", "editor ui", "home after editor ui"];
        // Only the presence of each line is checked, not the order of the lines.
        Assert.All(screens, screen => Assert.Contains($"Walk: {screen} open", log));
        Assert.Contains("Walk: done", log);
        Assert.DoesNotContain("[error] Scene", log);
        // What the screens showed once up: the picture from the web server, the demo's path, and its video when ffmpeg is here.
        Assert.Matches(@"Walk: web picture open: \d+ × \d+\s+" + Regex.Escape(web.Url + "picture.png"), log);
        // A dot does not match a newline, so the log is first joined into one line; "Path: found"
        // may then stand on a later line than "Walk: demo open:".
        Assert.Matches(@"Walk: demo open: .*Path: found", log.ReplaceLineEndings(" "));
        if (GameProcess.FindOnPath("ffprobe") != null) Assert.Contains("Video: playing a clip", log);
    }

    /// <summary>
    /// The added Lua wraps LuaMain.OnUpdate and counts frames: it opens form 202 at frame 11, the
    /// demo at frame 40, and at frame 300 prints which forms exist.
    /// </summary>
    [Fact]
    public void A_scene_that_does_not_load_is_an_error_line_and_a_dialog_and_the_demo_goes_back_home()
    {
        // The demo as the broken package shipped it: its scene names a file the package does not hold.
        var project = GameProcess.CopyGame(_root, """
            local GameEntry = Host.ZUND.GameEntry
            local UIExtension = Host.ZUND.UIExtension
            local brokenFrames, opened = 0, false
            local brokenUpdate = LuaMain.OnUpdate
            function LuaMain.OnUpdate(dt, step)
                brokenUpdate(dt, step)
                brokenFrames = brokenFrames + 1
                local home = UIExtension.GetUIForm(GameEntry.UI, 202)
                if not opened and brokenFrames > 10 then
                    opened = true
                    UIExtension.OpenUIForm(GameEntry.UI, 202, nil)
                elseif brokenFrames == 40 then
                    require("Features.Demo").Open(home)
                elseif brokenFrames == 300 then
                    print("Broken demo: dialog " .. tostring(UIExtension.GetUIForm(GameEntry.UI, 101) ~= nil)
                        .. ", home " .. tostring(home ~= nil) .. ", demo form " .. tostring(UIExtension.GetUIForm(GameEntry.UI, 320) ~= nil))
                end
            end
            """);
        // This must come before the build: the scene still names the clip, but the package is made
        // without it.
        File.Delete(Path.Combine(project, "Assets", "GameArt", "AssetBundle", "Demo", "panel.mp4"));
        var output = Path.Combine(_root, "out");
        var build = new StringWriter();
        Assert.True(GameEditor.Build.ResourceBuildCommand.Run([project, output, "Linux64", "1"], build, build) == 0, build.ToString());

        // The 400 frames leave room for the report that the script prints at its frame 300.
        var (exit, log) = GameProcess.Run($"--project \"{project}\" --mode package --package \"{Path.Combine(output, "package")}\" --headless --frames 400",
            Path.Combine(_root, "data"), windowed: false);

        Assert.True(exit == 0, $"exit code {exit}\n{log}");
        Assert.Matches(@"\[error\] Scene 'Assets/GameMain/Scenes/GameDemo\.tranzel' could not be loaded: .*panel\.mp4", log);
        Assert.True(log.Contains("Broken demo: dialog true, home true, demo form false", StringComparison.Ordinal), log);
        Assert.DoesNotContain("is not loaded", log);
    }

    /// <summary>The sample web server folder served by Python's own HTTP server on a free port.</summary>
    private sealed class WebServer : IDisposable
    {
        private readonly Process _process;

        private WebServer(Process process, string url)
        {
            _process = process;
            Url = url;
        }

        public string Url { get; }

        public static WebServer Serve(string folder)
        {
            // Port 0 lets the system pick a free port, and -u turns off Python's buffering, so the
            // line naming that port reaches the pipe at once.
            var info = new ProcessStartInfo("python3", $"-u -m http.server 0 --bind 127.0.0.1 --directory \"{folder}\"")
            {
                RedirectStandardOutput = true, RedirectStandardError = true,
            };
            var process = Process.Start(info)!;
            // Keeps the error pipe drained; the server logs its requests there and would block
            // once the pipe was full.
            _ = process.StandardError.ReadToEndAsync();
            var line = process.StandardOutput.ReadLineAsync();
            // The order counts: Result is read only after the wait has succeeded, as it would
            // block otherwise. A null line means the process closed its output. From "port 8000"
            // the group takes 8000.
            if (!line.Wait(TimeSpan.FromSeconds(20)) || line.Result is not { } text || Regex.Match(text, @"port (\d+)") is not { Success: true } port)
            {
                process.Kill();
                throw new InvalidOperationException("Python's HTTP server did not say which port it serves.");
            }
            // Started only after the first line is in, because a StreamReader allows one pending
            // asynchronous read at a time.
            _ = process.StandardOutput.ReadToEndAsync();
            return new WebServer(process, $"http://127.0.0.1:{port.Groups[1].Value}/");
        }

        public void Dispose()
        {
            try { _process.Kill(); _process.WaitForExit(5000); } catch (InvalidOperationException) { }
            _process.Dispose();
        }
    }
}
