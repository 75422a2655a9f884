/*
 * Measures launch time by running the real executable as a child process and watching its standard
 * output for a marker line. Run checks that the executable exists, then has CopyWithProbe build a
 * scratch project whose login script prints the marker. Once launches the game on that project,
 * waits for the marker and kills the process. Run repeats this, prints the statistics and deletes
 * the scratch folder even when a launch throws.
 */
using System.Diagnostics;
using System.Globalization;

namespace Zund.Bench;

/// <summary>
/// Times a published build from launch to the login form: the game runs headless at its normal frame rate on a copy
/// of game/ whose login form prints a line when it opens; the time is from starting the process to that line.
/// </summary>
public static class PublishedStartupTiming
{
    private const string Probe = "startup probe: login form open";
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    public static int Run(string game, string publishFolder, int runs)
    {
        var executable = Path.Combine(publishFolder, OperatingSystem.IsWindows() ? "Zund.Game.exe" : "Zund.Game");
        if (!File.Exists(executable))
        {
            Console.Error.WriteLine($"No published build at '{publishFolder}': dotnet publish src/Game -c Release -o {publishFolder}");
            return 2;
        }
        // The GUID gives each invocation its own folder, so File.Copy, which refuses to overwrite,
        // starts from an empty target.
        var scratch = Path.Combine(Path.GetTempPath(), "zund-published-startup-" + Guid.NewGuid().ToString("N"));
        try
        {
            var project = CopyWithProbe(game, Path.Combine(scratch, "game"));
            Once(executable, project, Path.Combine(scratch, "data")); // warm-up: the file cache
            var times = new List<double>();
            for (var i = 0; i < runs; i++) times.Add(Once(executable, project, Path.Combine(scratch, "data")));
            times.Sort();
            // The summary relies on the sort above: index 0 is the fastest and the last the
            // slowest. With 5 runs the median is index 2; with 4 it is also index 2, the upper of
            // the middle two.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"published build, headless at the normal frame rate: launch to login form {times.Average():F0} ms (mean of {runs}; fastest {times[0]:F0} ms, median {times[runs / 2]:F0} ms, slowest {times[^1]:F0} ms)"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(scratch, true); } catch (IOException) { }
        }
    }

    private static string CopyWithProbe(string game, string target)
    {
        foreach (var file in Directory.GetFiles(Path.Combine(game, "Assets"), "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(target, Path.GetRelativePath(game, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        var controller = Path.Combine(target, "Assets", "GameMain", "LuaScripts", "UI", "Controller", "LoginFormCtrl.lua.txt");
        // The appended Lua keeps the script's own OnOpen in a local, then replaces it with a
        // wrapper that calls it first, so the marker prints only after the form's own opening code
        // has returned.
        File.AppendAllText(controller, $"\nlocal openForm = OnOpen\nfunction OnOpen(userData)\n    openForm(userData)\n    print(\"{Probe}\")\nend\n");
        return target;
    }

    /// <summary>Milliseconds from the process start to the probe line; the game is then stopped.</summary>
    private static double Once(string executable, string project, string dataHome)
    {
        var start = new ProcessStartInfo(executable) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("--headless");
        start.ArgumentList.Add("--project");
        start.ArgumentList.Add(project);
        start.Environment["XDG_DATA_HOME"] = dataHome;
        // Started before the process, so the cost of creating the process counts too.
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"'{executable}' did not start.");
        var seen = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            // Data is null when the stream ends. TrySetResult keeps the first match and ignores
            // later ones.
            if (e.Data?.Contains(Probe, StringComparison.Ordinal) == true) seen.TrySetResult(clock.Elapsed.TotalMilliseconds);
        };
        // Standard error is redirected, so it must be drained, or a full pipe would block the
        // game.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            if (!seen.Task.Wait(Timeout))
                throw new TimeoutException($"The login form did not open within {Timeout.TotalSeconds} s.");
            return seen.Task.Result;
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }
    }
}
