/*
 * Measures how long the client takes to reach its login form by driving the engine frame by frame.
 * Run builds one package in a scratch folder, then for each mode calls Once for an untimed warm-up
 * and for the counted runs, and prints mean times and shares. Once builds a fresh world on the
 * static environment, steps it until the form is up, and returns named durations in milliseconds.
 * Indented stage names mark spans that lie inside other stages.
 */
using System.Diagnostics;
using System.Globalization;
using GameEditor.Build;
using Zund.Engine;
using Zund.Framework;
using ZUND;

namespace Zund.Bench;

/// <summary>
/// Times start-up from launch to the login form, headless, in editor and package modes, with the share of each
/// stage: the procedures, and inside the preload the data tables, the dictionary and the Lua host's start.
/// </summary>
public static class StartupTiming
{
    public static int Run(string[] args)
    {
        var runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        var game = AppEnvironment.FindProjectRoot(Directory.GetCurrentDirectory(), AppContext.BaseDirectory);
        var scratch = Path.Combine(Path.GetTempPath(), "zund-startup-timing-" + Guid.NewGuid().ToString("N"));
        Log.WriteToConsole = false;
        try
        {
            var package = ResourceBuilder.Build(game, Path.Combine(scratch, "build"), "Linux64").PackageFolder;
            foreach (var (mode, name) in new[] { (ResourceMode.Unspecified, "editor"), (ResourceMode.Package, "package") })
            {
                Once(game, scratch, mode, package); // warm-up: JIT, file cache
                // Holds sums over the runs, divided by the run count only when printed. A name
                // that occurs twice in one run is added up, and a stage missing from a run adds
                // nothing.
                var totals = new Dictionary<string, double>();
                for (var i = 0; i < runs; i++)
                    foreach (var (stage, ms) in Once(game, scratch, mode, package))
                        totals[stage] = totals.GetValueOrDefault(stage) + ms;
                var all = totals["total"];
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: launch to login form {all / runs:F1} ms (mean of {runs})"));
                // The percentages need not add up to 100, because indented stages are also counted
                // in their enclosing procedure and the first step belongs to no stage.
                foreach (var (stage, ms) in totals.Where(t => t.Key != "total"))
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {stage,-42} {ms / runs,8:F1} ms  {100 * ms / all,5:F1} %"));
            }
            return 0;
        }
        finally
        {
            // A scratch folder that was never created also raises an IOException here, so
            // swallowing it keeps a build failure visible as the real error.
            try { Directory.Delete(scratch, true); } catch (IOException) { }
        }
    }

    private static List<(string Stage, double Ms)> Once(string game, string scratch, ResourceMode mode, string package)
    {
        // The registry, event bus and environment are static, so what the previous run left must
        // go before the next world is built.
        FrameworkRegistry.Clear();
        EventUtil.Clear();
        AppEnvironment.Current = new AppEnvironment { ProjectRoot = game, PersistentDataPath = Path.Combine(scratch, "data") };
        if (mode == ResourceMode.Package) AppEnvironment.Current.ReadOnlyPath = package;
        var world = new World();
        EntryScene.Create(mode == ResourceMode.Unspecified, EntryScene.StartupProcedures(), typeof(ProcedureLaunch), mode);

        var stages = new List<(string, double)>();
        var clock = Stopwatch.StartNew();
        var stageStart = 0.0;
        string? current = null;
        double tablesFirst = -1, tablesLast = -1, dictionary = -1;
        // This step comes before the subscriptions because they dereference GameEntry.Event. Its
        // time is in the total, since the clock already runs.
        world.Step(1f / 30f);
        GameEntry.Event!.Subscribe(DataTableLoadSucceededEventArgs.EventId, (_, _) =>
        {
            if (tablesFirst < 0) tablesFirst = clock.Elapsed.TotalMilliseconds;
            tablesLast = clock.Elapsed.TotalMilliseconds;
        });
        GameEntry.Event.Subscribe(DictionaryReadSuccessEventArgs.EventId, (_, _) => dictionary = clock.Elapsed.TotalMilliseconds);
        while (!(GameEntry.Procedure!.CurrentProcedure is ProcedureGameLogin && GameEntry.UI!.HasUIFormById(UIFormId.LoginForm)))
        {
            var name = GameEntry.Procedure.CurrentProcedure?.GetType().Name;
            // Procedures are sampled between frames: one first seen at 10 ms and replaced at 50 ms
            // is booked with 40 ms, and one that comes and goes within a single step is not
            // listed.
            if (name != current)
            {
                var now = clock.Elapsed.TotalMilliseconds;
                if (current != null) stages.Add((current, now - stageStart));
                current = name;
                stageStart = now;
            }
            var before = clock.Elapsed.TotalMilliseconds;
            world.Step(1f / 30f);
            // Leaving the preload starts the Lua host (and the scene load) within that one frame.
            if (current == nameof(ProcedurePreload) && GameEntry.Procedure.CurrentProcedure is not ProcedurePreload)
                stages.Add(("  frame leaving preload (Lua host start)", clock.Elapsed.TotalMilliseconds - before));
        }
        var end = clock.Elapsed.TotalMilliseconds;
        if (current != null) stages.Add((current + " to login form", end - stageStart));
        if (tablesFirst >= 0) stages.Add(("  data tables (first to last)", tablesLast - tablesFirst));
        // The dictionary may finish before the last table, which would give a negative span; it is
        // then shown as 0.
        if (dictionary >= 0 && tablesLast >= 0) stages.Add(("  dictionary after tables", Math.Max(0, dictionary - tablesLast)));
        stages.Add(("total", end));
        GameEntry.Mondel?.LuaManager?.Dispose();
        world.Dispose();
        return stages;
    }
}
