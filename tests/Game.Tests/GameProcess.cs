using System.Diagnostics;

namespace Game.Tests;

/// <summary>Runs the built executable as a player would: in a window under Xvfb when asked, with its own data folder.</summary>
internal static class GameProcess
{
    /// <summary>Whether a window can open here: a display, or Xvfb to make one.</summary>
    public static bool CanOpenWindow => HasDisplay || FindOnPath("xvfb-run") != null;

    /// <summary>Why a window test is skipped here.</summary>
    public const string NoWindow = "no X display (DISPLAY is unset) and no xvfb-run to make one";

    /// <summary>The display a window test uses when it is set; only without one does a test start its own Xvfb.</summary>
    public static bool HasDisplay => Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 };

    public static (int ExitCode, string Output) Run(string args, string dataHome, bool windowed)
    {
        var underXvfb = windowed && !HasDisplay;
        var result = RunOnce(args, dataHome, underXvfb);
        // A virtual display that did not come up (a busy machine) says nothing about the game: try again, a little later.
        for (var attempt = 1; attempt < 4 && underXvfb && result.ExitCode != 0
             && result.Output.Contains("Failed to open display", StringComparison.Ordinal); attempt++)
        {
            Thread.Sleep(500 * attempt);
            result = RunOnce(args, dataHome, underXvfb);
        }
        return result;
    }

    /// <summary>Runs the game with no display at all (DISPLAY unset), as on a server.</summary>
    public static (int ExitCode, string Output) RunWithoutDisplay(string args, string dataHome)
    {
        var info = StartInfo(args, dataHome, underXvfb: false);
        info.Environment.Remove("DISPLAY");
        return WaitForExit(Process.Start(info)!);
    }

    /// <summary>Starts the game headless and leaves it running, its output read as it comes.</summary>
    public static RunningGame StartHeadless(string args, string dataHome) =>
        new(Process.Start(StartInfo("--headless " + args, dataHome, underXvfb: false))!);

    /// <summary>The game's log file in <paramref name="dataHome"/>.</summary>
    public static string LogPath(string dataHome) => Path.Combine(dataHome, "Zund", "logs", "game.log");

    private static ProcessStartInfo StartInfo(string args, string dataHome, bool underXvfb)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Zund.Game.dll");
        var info = underXvfb
            // A display number of our own, so runs beside other X servers do not race for the first free one.
            ? new ProcessStartInfo("xvfb-run", $"-a -n {Random.Shared.Next(200, 60000)} dotnet \"{game}\" {args}")
            : new ProcessStartInfo("dotnet", $"\"{game}\" {args}");
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.WorkingDirectory = AppContext.BaseDirectory;
        info.Environment["XDG_DATA_HOME"] = dataHome;
        return info;
    }

    private static (int ExitCode, string Output) RunOnce(string args, string dataHome, bool underXvfb) =>
        WaitForExit(Process.Start(StartInfo(args, dataHome, underXvfb))!);

    private static (int ExitCode, string Output) WaitForExit(Process process) => new RunningGame(process).WaitForExit();

    /// <summary>A started game process.</summary>
    public sealed class RunningGame
    {
        private readonly Process _process;
        private readonly Task<string> _stdout;
        private readonly Task<string> _stderr;

        public RunningGame(Process process)
        {
            _process = process;
            _stdout = process.StandardOutput.ReadToEndAsync();
            _stderr = process.StandardError.ReadToEndAsync();
        }

        public int Id => _process.Id;

        /// <summary>Sends a signal by name ("TERM", "INT") with the system's kill command.</summary>
        public void Signal(string name)
        {
            using var kill = Process.Start(new ProcessStartInfo("kill", $"-{name} {_process.Id}"))!;
            kill.WaitForExit();
        }

        public (int ExitCode, string Output) WaitForExit()
        {
            using var process = _process;
            if (!process.WaitForExit(120_000))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException("The game did not finish within two minutes.");
            }
            return (process.ExitCode, _stdout.Result + _stderr.Result);
        }
    }

    /// <summary>
    /// Runs, in a window or headless, a copy of the game whose entry script gets <paramref name="luaBeforeReturn"/> added
    /// before its final "return LuaMain", for <paramref name="frames"/> frames; gives the exit code, the output and the last frame.
    /// </summary>
    public static (int ExitCode, string Output, Zund.Engine.Texture2D? LastFrame) RunScriptedCopy(string root, string luaBeforeReturn, int frames,
        bool windowed = true)
    {
        var project = CopyGame(root, luaBeforeReturn);
        var shot = Path.Combine(root, "last-frame.png");
        var (exit, output) = Run($"--project \"{project}\" --frames {frames} --screenshot \"{shot}\"{(windowed ? "" : " --headless")}",
            Path.Combine(root, "data"), windowed);
        var picture = File.Exists(shot) ? Zund.Engine.Texture2D.Decode(File.ReadAllBytes(shot), "last frame") : null;
        return (exit, output, picture);
    }

    /// <summary>
    /// A copy of the game's project folder (without the designers' workspace) under <paramref name="root"/>, its entry
    /// script with <paramref name="luaBeforeReturn"/> added before its final "return LuaMain".
    /// </summary>
    public static string CopyGame(string root, string luaBeforeReturn)
    {
        var project = CopyGame(root);
        var main = Path.Combine(project, "Assets", "GameMain", "LuaScripts", "LuaMain.lua.txt");
        const string ending = "return LuaMain\n";
        var script = File.ReadAllText(main);
        if (!script.EndsWith(ending, StringComparison.Ordinal)) throw new InvalidOperationException("LuaMain.lua.txt no longer ends with \"return LuaMain\".");
        File.WriteAllText(main, script[..^ending.Length] + luaBeforeReturn + "\n" + ending);
        return project;
    }

    /// <summary>A copy of the game's project folder (without the designers' workspace) under <paramref name="root"/>, for tests that change its scripts.</summary>
    public static string CopyGame(string root)
    {
        var game = Zund.Engine.AppEnvironment.FindProjectRoot(AppContext.BaseDirectory);
        var target = Path.Combine(root, "game");
        foreach (var file in Directory.GetFiles(game, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(game, file);
            if (relative.StartsWith("Workspace", StringComparison.Ordinal)) continue;
            var destination = Path.Combine(target, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
            File.Copy(file, destination);
        }
        return target;
    }

    public static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);
}
