/*
 * Drives the preload procedure over real files in a temporary project and watches its progress
 * reports, its failure dialog and the scene change that follows. Start writes good content, lets
 * the test spoil some of it, then installs a progress log and a scene loader that only records
 * requests. A spoiled asset keeps preload waiting, which lets a test inspect the held state, then
 * repair the file and retry through the dialog. Host state is static, so each test disposes its
 * host.
 */
using Client.Tests.Host;
using Zund.Engine;
using Zund.Framework;
using ZUND;

namespace Client.Tests.Startup;

public class PreloadProcedureTests
{
    private static readonly string[] ThreeTables = { "Scene", "Music", "UISound" };

    /// <summary>
    /// Null until the configure callback in Start has run, so read it only after Start returns.
    /// </summary>
    private ProgressLog _progress = null!;
    /// <summary>
    /// It never completes a load, so the game stays in the scene change once the login scene is
    /// asked for.
    /// </summary>
    private readonly HeldSceneLoader _scenes = new();

    private HostWorld Start(string[] tables, Action<string>? spoil = null, int? readsAtATime = null)
    {
        // The table names are held in static state; clearing them first makes preload work from
        // the list this test writes.
        ProcedurePreload.ResetDataTableNames();
        return new HostWorld(StartupContent.LuaMain,
            prepare: root =>
            {
                StartupContent.Write(root, tables);
                // Runs after the good files are written, so the spoiled text overwrites them.
                spoil?.Invoke(root);
            },
            procedures: new Procedure[] { new ProcedurePreload(), new ProcedureChangeScene(), new ProcedureGameLogin() },
            configure: entry =>
            {
                // Created here because the log adds its listeners in its constructor, which puts
                // them in place before preload reports anything.
                _progress = new ProgressLog();
                entry.GetComponent<SceneComponent>()!.SceneLoader = _scenes;
                if (readsAtATime is { } reads) entry.GetComponent<ResourceComponent>()!.MaxConcurrentReads = reads;
            });
    }

    /// <summary>What breaks each kind of asset, and the file as it should be.</summary>
    private static (string Asset, string Bad, Func<string, string> Good) Spoiler(string failing) => failing switch
    {
        "config" => (StartupContent.ConfigAsset, "Scene.GameLogin\t11\nbroken line\n", _ => StartupContent.GoodConfig),
        "dictionary" => (StartupContent.DictionaryAsset, "<Dictionaries><Dictionary", root => File.ReadAllText(GamePath(StartupContent.DictionaryAsset))),
        "Scene" => (StartupContent.DataTableAsset("Scene"), StartupContent.SceneTable.Replace("\t12\t", "\ttwelve\t"), _ => StartupContent.SceneTable),
        _ => (StartupContent.DataTableAsset(failing), File.ReadAllText(GamePath(StartupContent.DataTableAsset(failing))).Replace("\t0.8", "\tloud"),
            _ => File.ReadAllText(GamePath(StartupContent.DataTableAsset(failing)))),
    };

    /// <summary>
    /// Points at the game's own project folder, not the temporary root, so the good text can still
    /// be read after the copy has been spoiled.
    /// </summary>
    private static string GamePath(string assetName) => Path.Combine(AppEnvironment.FindProjectRoot(AppContext.BaseDirectory), assetName);

    /// <summary>
    /// The total is the configuration, the distinct tables and the dictionary: three tables make 5
    /// loads and no tables make 2. In the last row Scene is named twice but counts once, so UISound
    /// is fourth of 5.
    /// </summary>
    public static TheoryData<string[], string, float> FailingLoads => new()
    {
        // The progress value counts up to and including the first load that has not finished.
        { ThreeTables, "config", 1f / 5 },
        { ThreeTables, "Scene", 2f / 5 },
        { ThreeTables, "Music", 3f / 5 },
        { ThreeTables, "UISound", 4f / 5 },
        { ThreeTables, "dictionary", 5f / 5 },
        { Array.Empty<string>(), "config", 1f / 2 },
        { Array.Empty<string>(), "dictionary", 2f / 2 },
        { new[] { "Scene", "Music", "Scene", "UISound" }, "UISound", 4f / 5 },
    };

    [Theory]
    [MemberData(nameof(FailingLoads))]
    public void A_failing_load_holds_preload_at_its_place_in_the_load_order_and_its_retry_lets_preload_finish(string[] tables, string failing, float held)
    {
        var (asset, bad, good) = Spoiler(failing);
        using var host = Start(tables, root => StartupContent.Put(root, asset, bad));
        host.StepUntil(() => StartupContent.Dialog(host) != null, "the failure dialog");
        // Extra frames give the other loads time to finish and would expose a preload that moves
        // on despite the failure.
        host.Step(3);

        Assert.IsType<ProcedurePreload>(host.CurrentProcedure);
        Assert.Equal(held, _progress.Of(ProcessState.Preload).Last().Value, 5);
        Assert.Contains(host.Errors, e => e.Contains("Start-up stopped") && e.Contains(asset));
        Assert.Empty(_scenes.Loads);

        // The file has to be repaired before the confirm button is pressed, because the retry
        // reads it again.
        StartupContent.Put(host.Root, asset, good(host.Root));
        StartupContent.Dialog(host)!.OnConfirmButtonClick();
        host.StepUntil(() => host.CurrentProcedure is not ProcedurePreload, "preload to finish after the retry");

        Assert.IsType<ProcedureChangeScene>(host.CurrentProcedure);
        // Without a Scene table there is no row to find the login scene in, so the load is awaited
        // only when that table is listed.
        if (tables.Contains("Scene")) host.StepUntil(() => _scenes.Loads.Count == 1, "the login scene load");
    }

    [Fact]
    public void While_only_the_configuration_has_loaded_the_progress_is_two_fifths()
    {
        using var host = Start(ThreeTables, root =>
        {
            // Spoiling everything but the configuration leaves load 1 finished and load 2 the
            // first unfinished one, hence 2 / 5 = 0.4.
            foreach (var failing in new[] { "Scene", "Music", "UISound", "dictionary" })
            {
                var (asset, bad, _) = Spoiler(failing);
                StartupContent.Put(root, asset, bad);
            }
        });
        // Waiting for all four errors makes sure no load is still running when the progress is
        // read.
        host.StepUntil(() => host.Errors.Count(e => e.Contains("Start-up stopped")) == 4, "the four failures");
        host.Step(3);

        Assert.Equal(0.4f, _progress.Of(ProcessState.Preload).Last().Value, 5);
    }

    [Fact]
    public void Leaving_preload_starts_the_lua_host_first_and_asks_for_the_login_scene_of_the_configuration()
    {
        // Four reads at a time: the dictionary, asked for last, loads alone, so the walk's last report counts it (5 of 5).
        using var host = Start(ThreeTables, readsAtATime: 4);
        host.StepUntil(() => _scenes.Loads.Count == 1, "the first scene load");

        // The flag was recorded inside BeginLoad, so it shows the order at the moment of the
        // request and not the state now.
        Assert.True(_scenes.Loads[0].LuaStarted, "the Lua host must run before the login scene is asked for");
        Assert.Equal("Assets/GameMain/Scenes/GameLogin.tranzel", _scenes.Loads[0].Operation.SceneAssetName);
        // 11 is the Scene.GameLogin value in the configuration, and row 11 of the scene table
        // names GameLogin.
        Assert.Equal(11, GameEntry.Procedure!.Machine.GetValue<int>("NextSceneId"));
        Assert.Equal(1f, _progress.Of(ProcessState.Preload).Last().Value, 5);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_table_named_twice_is_loaded_once_with_a_warning()
    {
        using var host = Start(new[] { "Scene", "Music", "Music", "UISound" });
        host.StepUntil(() => _scenes.Loads.Count == 1, "the first scene load");

        Assert.Single(host.LogLines, l => l.Level == LogLevel.Warning && l.Text.Contains("'Music'") && l.Text.Contains("twice"));
        Assert.Empty(host.Errors);
        Assert.NotNull(GameEntry.DataTable!.GetDataTable<DRMusic>());
    }

    public static TheoryData<string> ForeignSuccesses => new() { "config", "Music", "dictionary" };

    [Theory]
    [MemberData(nameof(ForeignSuccesses))]
    public void A_load_success_for_someone_else_changes_nothing(string failing)
    {
        var (asset, bad, _) = Spoiler(failing);
        // The spoiled asset keeps its load unfinished, so a success event wrongly taken as
        // preload's own would move the progress or end preload.
        using var host = Start(ThreeTables, root => StartupContent.Put(root, asset, bad));
        host.StepUntil(() => StartupContent.Dialog(host) != null, "the failure dialog");
        var held = _progress.Of(ProcessState.Preload).Last().Value;

        // The events carry the very asset name preload waits for and differ in the user data, so
        // matching by name alone would fail here.
        FrameworkEventArgs foreign = failing switch
        {
            "config" => ConfigReadSuccessEventArgs.Create(asset, 0f, "someone else"),
            "Music" => DataTableLoadSucceededEventArgs.Create(new DataTableReadEventArgs(GameEntry.DataTable!.GetDataTable<DRMusic>()!, asset, "someone else", null)),
            _ => DictionaryReadSuccessEventArgs.Create(asset, 0f, "someone else"),
        };
        GameEntry.Event!.Fire(this, foreign);
        // Counted before stepping, so Skip leaves only the reports of the next five frames, one a
        // frame, which must all equal the held value.
        var before = _progress.Of(ProcessState.Preload).Count();
        host.Step(5);

        Assert.IsType<ProcedurePreload>(host.CurrentProcedure);
        var after = _progress.Of(ProcessState.Preload).Skip(before).Select(p => p.Value).ToArray();
        Assert.Equal(Enumerable.Repeat(held, 5), after);
        Assert.Empty(_scenes.Loads);
    }
}
