/*
 * Gives a test a running game without a window: a project folder filled with scripts, a headless
 * host on it, and an entry object that has had its first frame. After construction time moves only
 * through Step and StepUntil, and Lua starts only when the test calls GameEntry.Mondel.Init().
 * Manager and CurrentProcedure are read from the static GameEntry at each use, so two worlds alive
 * at once would share them. Log lines, Lua prints and errors come from the host's log.
 */
using Zund.Engine;
using Zund.Framework;
using ZUND;

namespace Client.Tests.Host;

/// <summary>The headless host on a project folder with the given scripts, and the entry object, started.</summary>
public sealed class HostWorld : IDisposable
{
    private readonly HeadlessHost _host;

    public HostWorld(IReadOnlyDictionary<string, string>? scripts = null, bool editorResourceMode = true, Action<string>? prepare = null,
        Procedure[]? procedures = null, ResourceMode resourceMode = ResourceMode.Unspecified, Action<SceneObject>? configure = null)
    {
        _host = new HeadlessHost(new HeadlessHostSetup
        {
            FolderPrefix = "zund-host-",
            FolderIsProject = true,
            ResetStatics = HostStatics.Reset,
            PrepareFolder = root =>
            {
                Directory.CreateDirectory(Path.Combine(root, "Assets", "GameMain", "LuaScripts"));
                foreach (var (name, text) in scripts ?? new Dictionary<string, string>())
                    WriteScript(root, name, text);
                // Runs after the scripts are written, so a test can add to them or replace them.
                prepare?.Invoke(root);
            },
        });
        // The first procedure is the one whose type is passed as the starting one, so a given
        // array must not be empty.
        procedures ??= new Procedure[] { new IdleProcedure() };
        Entry = EntryScene.Create(editorResourceMode, procedures, procedures[0].GetType(), resourceMode);
        // Last chance to change the entry object before its first frame, which the step below
        // runs.
        configure?.Invoke(Entry);
        Step();
    }

    public string Root => _host.Folder!;
    public World World => _host.World;
    public SceneObject Entry { get; }
    public ScriptedInput Input => _host.Input;
    public UiPointer Pointer => _host.Pointer;
    public MondelManager Manager => GameEntry.Mondel!.LuaManager!;

    public IReadOnlyList<(LogLevel Level, string Text)> LogLines => _host.Log.Lines;
    public IEnumerable<string> LuaPrints => _host.Log.LuaPrints;
    public IEnumerable<string> Errors => _host.Log.Errors;

    /// <summary>Copies a file or folder of the game's own content into a test project folder.</summary>
    public static void CopyFromGame(string root, string relativePath)
    {
        var game = AppEnvironment.FindProjectRoot(AppContext.BaseDirectory);
        var source = Path.Combine(game, relativePath);
        var target = Path.Combine(root, relativePath);
        // A file keeps its relative path and overwrites one already there. A folder is copied by
        // calling this method again for each file in it, which then ends in this branch. A path
        // that is neither makes GetFiles throw.
        if (File.Exists(source))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target, true);
            return;
        }
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
            CopyFromGame(root, Path.GetRelativePath(game, file));
    }

    public void WriteScript(string module, string text) => WriteScript(Root, module, text);

    private static void WriteScript(string root, string module, string text)
    {
        // Dots in the module name become folders: UI.Controller.LoginCtrl is written to
        // UI/Controller/LoginCtrl.lua.txt under LuaScripts, where require looks for it.
        var path = Path.Combine(root, "Assets", "GameMain", "LuaScripts", module.Replace('.', '/') + ".lua.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Step(int frames = 1) => _host.Step(frames);

    /// <summary>Steps frames until the condition holds, as every host waits; a time-out names the errors logged.</summary>
    public void StepUntil(Func<bool> condition, string what) =>
        _host.StepUntil(condition, what, () => "errors: " + string.Join(" | ", Errors));

    public Procedure? CurrentProcedure => GameEntry.Procedure?.CurrentProcedure;

    /// <summary>Start-up is driven by the tests themselves.</summary>
    public sealed class IdleProcedure : ProcedureBase
    {
        public override bool UseNativeDialog => true;
    }

    public void Dispose()
    {
        // Lua goes first, while the host that its scripts call into still exists. The null checks
        // let this pass when the component or its manager is already gone.
        GameEntry.Mondel?.LuaManager?.Dispose();
        _host.Dispose();
    }
}
