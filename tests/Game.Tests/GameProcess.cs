using System.Diagnostics;

namespace Game.Tests;

/// <summary>
/// The one launcher of the built executable for the game's tests: a window on a <see cref="WindowDisplay"/> (DISPLAY's,
/// or a virtual one of its own) when asked, headless or without any display otherwise, always with its own data folder.
/// </summary>
internal static class GameProcess
{
    /// <summary>Whether a window can open here: a display, or Xvfb to make one.</summary>
    public static bool CanOpenWindow => WindowDisplay.MissingTools.Length == 0;

    /// <summary>Why a window test is skipped here.</summary>
    public static string NoWindow => $"no X display (DISPLAY is unset) and {string.Join(", ", WindowDisplay.MissingTools)} not installed to make one";

    public static (int ExitCode, string Output) Run(string args, string dataHome, bool windowed)
    {
        if (!windowed) return WaitForExit(Process.Start(StartInfo(args, dataHome))!);
        var result = RunOnDisplay(args, dataHome);
        // A virtual display that refused the window (a busy machine) says nothing about the game: try a new one, a little later.
        for (var attempt = 1; attempt < 4 && !WindowDisplay.IsSet && result.ExitCode != 0
             && result.Output.Contains("Failed to open display", StringComparison.Ordinal); attempt++)
        {
            Thread.Sleep(500 * attempt);
            result = RunOnDisplay(args, dataHome);
        }
        return result;
    }

    /// <summary>Runs the game with no display at all (DISPLAY unset), as on a server.</summary>
    public static (int ExitCode, string Output) RunWithoutDisplay(string args, string dataHome)
    {
        var info = StartInfo(args, dataHome);
        info.Environment.Remove("DISPLAY");
        return WaitForExit(Process.Start(info)!);
    }

    /// <summary>Starts the game headless and leaves it running, its output read as it comes.</summary>
    public static RunningGame StartHeadless(string args, string dataHome) => new(Process.Start(StartInfo("--headless " + args, dataHome))!);

    /// <summary>The game's log file in <paramref name="dataHome"/>.</summary>
    public static string LogPath(string dataHome) => Path.Combine(dataHome, "Zund", "logs", "game.log");

    /// <summary>How the built game starts: on <paramref name="display"/> when given, its output redirected.</summary>
    public static ProcessStartInfo StartInfo(string args, string dataHome, WindowDisplay? display = null)
    {
        var info = new ProcessStartInfo("dotnet", $"\"{Path.Combine(AppContext.BaseDirectory, "Zund.Game.dll")}\" {args}")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory,
        };
        if (display != null) info.Environment["DISPLAY"] = display.Name;
        info.Environment["XDG_DATA_HOME"] = dataHome;
        return info;
    }

    private static (int ExitCode, string Output) RunOnDisplay(string args, string dataHome)
    {
        using var display = WindowDisplay.Open();
        return WaitForExit(Process.Start(StartInfo(args, dataHome, display))!);
    }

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

    public static string? FindOnPath(string name) => WindowDisplay.FindOnPath(name);
}
