/*
 * Builds a throwaway game for a test: a temporary project folder, a new world and an entry scene,
 * stepped once so that the first frame has run. The constructor writes files, resets static state,
 * then builds the world; the test steps frames and reads the captured log. The log hook, the
 * current AppEnvironment and GameEntry are static, so two live instances would disturb each other,
 * and Dispose has to run before the next one is made.
 */
using Zund.Engine;
using Zund.Framework;
using ZUND;
using Zund.Tests.Hosts;

namespace Client.Tests.Host;

/// <summary>A project folder with the given scripts, a world and the entry object, started.</summary>
public sealed class HostWorld : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the environment that
    /// the constructor is about to replace.
    /// </summary>
    private readonly AppEnvironment _previousEnvironment = AppEnvironment.Current;
    private readonly List<(LogLevel Level, string Text)> _log = new();

    public HostWorld(IReadOnlyDictionary<string, string>? scripts = null, bool editorResourceMode = true, Action<string>? prepare = null,
        Procedure[]? procedures = null, ResourceMode resourceMode = ResourceMode.Unspecified, Action<SceneObject>? configure = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "zund-host-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Assets", "GameMain", "LuaScripts"));
        foreach (var (name, text) in scripts ?? new Dictionary<string, string>())
            WriteScript(name, text);
        // Runs after the scripts are written, so it can add to or overwrite them, and before the
        // world exists, so it gets just the folder path.
        prepare?.Invoke(Root);

        HostStatics.Reset();
        Log.WriteToConsole = false;
        Log.Written += OnLog;
        AppEnvironment.Current = new AppEnvironment { ProjectRoot = Root, PersistentDataPath = Path.Combine(Root, "userdata") };
        World = new World();
        procedures ??= new Procedure[] { new IdleProcedure() };
        // The first procedure is the one passed as the start procedure, so a caller's array must
        // not be empty.
        Entry = EntryScene.Create(editorResourceMode, procedures, procedures[0].GetType(), resourceMode);
        configure?.Invoke(Entry);
        World.Step(0.02f);
    }

    public string Root { get; }
    public World World { get; }
    public SceneObject Entry { get; }
    public MondelManager Manager => GameEntry.Mondel!.LuaManager!;

    public IReadOnlyList<(LogLevel Level, string Text)> LogLines => _log;
    /// <summary>
    /// The slice drops the five-character "LUA: " prefix. The query is lazy and reads the log anew
    /// on each enumeration.
    /// </summary>
    public IEnumerable<string> LuaPrints => _log.Where(l => l.Text.StartsWith("LUA: ", StringComparison.Ordinal)).Select(l => l.Text[5..]);
    public IEnumerable<string> Errors => _log.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    /// <summary>Copies a file or folder of the game's own content into a test project folder.</summary>
    public static void CopyFromGame(string root, string relativePath)
    {
        var game = AppEnvironment.FindProjectRoot(AppContext.BaseDirectory);
        var source = Path.Combine(game, relativePath);
        var target = Path.Combine(root, relativePath);
        if (File.Exists(source))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target, true);
            return;
        }
        // Each file of a folder goes back through this method and ends in the single-file branch
        // above, which also creates its parent folders.
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
            CopyFromGame(root, Path.GetRelativePath(game, file));
    }

    public void WriteScript(string module, string text)
    {
        var path = Path.Combine(Root, "Assets", "GameMain", "LuaScripts", module.Replace('.', '/') + ".lua.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Step(int frames = 1) => HeadlessStepping.Step(World, frames);

    /// <summary>Steps frames until the condition holds, as every host waits; a time-out names the errors logged.</summary>
    public void StepUntil(Func<bool> condition, string what) =>
        HeadlessStepping.StepUntil(World, condition, what, details: () => "errors: " + string.Join(" | ", Errors));

    public Procedure? CurrentProcedure => GameEntry.Procedure?.CurrentProcedure;

    /// <summary>Start-up is driven by the tests themselves.</summary>
    public sealed class IdleProcedure : ProcedureBase
    {
        public override bool UseNativeDialog => true;
    }

    private void OnLog(LogLevel level, string text)
    {
        lock (_log) _log.Add((level, text));
    }

    public void Dispose()
    {
        // Unhooked first, so messages logged during teardown are not recorded.
        Log.Written -= OnLog;
        GameEntry.Mondel?.LuaManager?.Dispose();
        World.Dispose();
        HostStatics.Reset();
        AppEnvironment.Current = _previousEnvironment;
        // A file still held open leaves the temporary folder behind instead of failing the test.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
