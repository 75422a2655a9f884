/*
 * Runs the game's real start-up without a window in editor, package and updatable mode. Each test
 * goes through RunToLogin, which sets the static environment, creates the entry scene and steps
 * the world until the login form is up, then fails on any logged error. The package and updatable
 * tests first build the game into a temporary folder; the updatable ones also serve it over HTTP
 * and point the static server address at it. Because so much state is static, the constructor
 * resets it and Dispose puts the saved values back.
 */
using GameEditor.Build;
using Zund.Engine;
using Zund.Framework;
using ZUND;

namespace Tools.Tests.Build;

/// <summary>The whole start-up of the game in each resource mode, from launch to the login form drawn by its Lua controller.</summary>
[Collection("FrameworkRegistry")]
public sealed class StartupModesTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "zund-startup-" + Guid.NewGuid().ToString("N"));
    private readonly AppEnvironment _previous = AppEnvironment.Current;
    private readonly string _previousServer = Constant.Network.ResourceServerUrl;
    private readonly List<(LogLevel Level, string Text)> _log = new();
    private World? _world;
    private readonly ScriptedInput _input = new();

    public StartupModesTests()
    {
        HostStatics.Reset();
        Log.WriteToConsole = false;
        Log.Written += OnLog;
    }

    public void Dispose()
    {
        // The handler is removed first so that log lines from the teardown are not recorded. The
        // Lua manager is disposed while the world still exists, and the null checks cover a test
        // that failed before either was created.
        Log.Written -= OnLog;
        GameEntry.Mondel?.LuaManager?.Dispose();
        _world?.Dispose();
        HostStatics.Reset();
        AppEnvironment.Current = _previous;
        Constant.Network.ResourceServerUrl = _previousServer;
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Adds under the same lock that Errors takes, since a line may be logged from another thread
    /// while the list is being read.
    /// </summary>
    private void OnLog(LogLevel level, string text)
    {
        lock (_log) _log.Add((level, text));
    }

    private string[] Errors()
    {
        // ToArray runs the query inside the lock; a lazy result would walk the list after the lock
        // was released.
        lock (_log) return _log.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();
    }

    [Fact]
    public void Editor_mode_reaches_the_login_form_from_the_project_folder() =>
        RunToLogin(ResourceMode.Unspecified, editor: true);

    [Theory]
    [InlineData("DialogButton", 101)]
    [InlineData("SettingsButton", 106)]
    public void The_login_form_buttons_open_their_forms_when_clicked(string button, int opens)
    {
        RunToLogin(ResourceMode.Unspecified, editor: true);

        Click(button);

        // The form may need several frames to open, so the world is stepped until it is there or
        // 10 seconds of real time have passed.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!GameEntry.UI!.HasUIFormById(opens))
        {
            Assert.True(DateTime.UtcNow < until, $"{button} did not open form {opens}. Errors: {string.Join(" | ", Errors())}");
            _world!.Step(HeadlessStepping.FrameSeconds);
        }
        Assert.Empty(Errors());
    }

    /// <summary>Presses and releases the mouse over the middle of the named object, as a player would.</summary>
    private void Click(string objectName)
    {
        // Single throws when no rectangle or more than one has this name, so a click never lands
        // on an ambiguous target.
        var target = _world!.FindComponents<Zund.Engine.UI.UiRect>().Single(r => r.Name == objectName);
        new UiPointer(_world, _input).Click(target.SceneObject);
    }

    [Fact]
    public void Package_mode_reaches_the_login_form_from_a_built_package()
    {
        var summary = ResourceBuilder.Build(RepoPaths.Game, Path.Combine(_root, "build"), "Linux64");
        RunToLogin(ResourceMode.Package, editor: false, readOnly: summary.PackageFolder);
        // Reaching the login form does not show where the scripts came from; this log line does.
        Assert.Contains(_log, l => l.Text == "LoadLuaAb");
    }

    [Fact]
    public void Updatable_mode_downloads_every_resource_from_the_update_server_and_reaches_the_login_form()
    {
        var build = Path.Combine(_root, "build");
        using var server = new FolderServer(Path.Combine(build, ResourceBuilder.UpdateFolderName));
        var summary = ResourceBuilder.Build(RepoPaths.Game, build, "Linux64");
        // The reply carries the numbers of the build and the download address, so it can be
        // written only after the build is done and the server has its prefix.
        VersionReplyWriter.Write(RepoPaths.Game, summary, server.Prefix + "Linux64/");
        Constant.Network.ResourceServerUrl = server.Prefix;
        var emptyReadOnly = Directory.CreateDirectory(Path.Combine(_root, "read-only")).FullName;
        var progress = new List<CheckInfoProcessParam>();
        EventUtil.AddListener(ConstEvent.UIUpdateCheckInfoProcessBar, p => progress.Add((CheckInfoProcessParam)p!));
        try
        {
            RunToLogin(ResourceMode.Updatable, editor: false, readOnly: emptyReadOnly);
        }
        finally
        {
            // Runs even when start-up fails, because the listener is registered statically and
            // would otherwise outlive the test.
            EventUtil.Clear();
        }

        var downloaded = Directory.GetFiles(Path.Combine(_root, "data"), "*.dat", SearchOption.AllDirectories);
        // The read-only folder was empty, so one .dat file per built resource must have arrived.
        Assert.Equal(summary.Resources.Count, downloaded.Length);
        var updates = progress.Where(p => p.State == ProcessState.UpdateResources).ToList();
        Assert.True(updates.Count > 1);
        Assert.Equal(1f, updates[^1].Value, 3);
        // The first report is exempt from needing a description; those after it must have one.
        Assert.All(updates.Skip(1), p => Assert.False(string.IsNullOrEmpty(p.Describe)));
        Assert.Contains(progress, p => p.State == ProcessState.Finished);
    }

    [Fact]
    public void Updatable_mode_with_the_version_1_package_downloads_the_changed_scripts_of_version_2_and_runs_them()
    {
        var version1 = ResourceBuilder.Build(RepoPaths.Game, Path.Combine(_root, "v1"), "Linux64", internalResourceVersion: 1);
        var game2 = Path.Combine(_root, "game-v2");
        CopyFolder(RepoPaths.Game, game2);
        var luaMain = Path.Combine(game2, "Assets/GameMain/LuaScripts/LuaMain.lua.txt");
        // The added line changes the scripts resource alone, so the update should fetch
        // LuaScripts.dat and take the rest from the version 1 package.
        File.WriteAllText(luaMain, "print(\"version 2 of the scripts\")\n" + File.ReadAllText(luaMain));
        var build2 = Path.Combine(_root, "v2");
        using var server = new FolderServer(Path.Combine(build2, ResourceBuilder.UpdateFolderName));
        var version2 = ResourceBuilder.Build(game2, build2, "Linux64", internalResourceVersion: 2);
        VersionReplyWriter.Write(game2, version2, server.Prefix + "Linux64/");
        Constant.Network.ResourceServerUrl = server.Prefix;

        RunToLogin(ResourceMode.Updatable, editor: false, readOnly: version1.PackageFolder);

        var downloaded = Directory.GetFiles(Path.Combine(_root, "data"), "*.dat", SearchOption.AllDirectories).Select(Path.GetFileName);
        Assert.Equal(["LuaScripts.dat"], downloaded);
        Assert.Equal(2, GameEntry.Resource!.ResourceList!.InternalResourceVersion);
        // The printed line proves that the downloaded scripts ran, not merely that they were
        // stored.
        lock (_log) Assert.Contains(_log, l => l.Text == "LUA: version 2 of the scripts");
    }

    /// <summary>
    /// Copies files with the folders they need, so empty folders are lost. File.Copy throws if a
    /// target exists, so the destination has to be new.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private void RunToLogin(ResourceMode mode, bool editor, string? readOnly = null)
    {
        FrameworkRegistry.Clear();
        AppEnvironment.Current = new AppEnvironment
        {
            ProjectRoot = RepoPaths.Game,
            PersistentDataPath = Path.Combine(_root, "data"),
        };
        // Without an explicit folder the environment keeps its own default for the read-only path.
        if (readOnly != null) AppEnvironment.Current.ReadOnlyPath = readOnly;
        _world = new World { Input = _input };
        EntryScene.Create(editor, EntryScene.StartupProcedures(), typeof(ProcedureLaunch), mode);

        var until = DateTime.UtcNow.AddSeconds(60);
        // All three conditions are needed: the procedure can be current before the Lua host has
        // started or the form has opened.
        while (!(GameEntry.Procedure?.CurrentProcedure is ProcedureGameLogin
                 && GameEntry.Mondel?.LuaManager?.HasGameStart == true
                 && GameEntry.UI!.HasUIFormById(UIFormId.LoginForm)))
        {
            if (DateTime.UtcNow > until)
                throw new TimeoutException($"Start-up stopped at {GameEntry.Procedure?.CurrentProcedure?.GetType().Name}. Errors: {string.Join(" | ", Errors())}");
            _world.Step(HeadlessStepping.FrameSeconds);
            // The login scene may hold Lua-bound objects: it must not start loading before the Lua host runs.
            if (GameEntry.Scene!.SceneIsLoading(LoginScene) || GameEntry.Scene.SceneIsLoaded(LoginScene))
                Assert.True(GameEntry.Mondel!.LuaManager!.HasGameStart, "the login scene loads before the Lua host has started");
            // Gives background work such as downloads a moment of real time between frames.
            Thread.Sleep(1);
        }
        Assert.Empty(Errors());
    }

    private const string LoginScene = "Assets/GameMain/Scenes/GameLogin.tranzel";
}
