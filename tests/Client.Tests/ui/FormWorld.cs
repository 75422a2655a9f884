using Zund.Engine;
using Zund.Engine.UI;
using Zund.Framework;
using ZUND;

namespace Client.Tests.UI;

/// <summary>
/// The headless host, started, with the game's UI groups, the form prefab loader and tables of forms and sounds, for tests that
/// open real forms from prefab files. Test prefabs are written under the project's UI forms folder.
/// </summary>
internal sealed class FormWorld : IDisposable
{
    /// <summary>Rows of the form table the tests use: the game's dialog, loading and settings forms and test forms.</summary>
    public const string FormTable = """
        #	UI forms
        #	Id		AssetName	UIGroupName	AllowMultiInstance	PauseCoveredUIForm
        	101	Dialog	DialogForm	Dialog	False	True
        	103	Loading	LoadingForm	Loading	False	False
        	106	Settings	SettingForm	Dialog	False	True
        	900	Single	TestForm	Default	False	True
        	901	Multi	TestForm	Default	True	False
        	902	Lua	LoginForm	Default	False	False
        	903	Missing	NoSuchForm	Default	False	False
        """;

    public static readonly (string Name, int Depth)[] Groups = [("Default", 1), ("Loading", 2), ("Dialog", 3), ("Top", 4)];

    private readonly HeadlessHost _host;

    public FormWorld(IReadOnlyDictionary<string, string>? scripts = null, Action<string>? prepare = null, string? formTable = FormTable)
    {
        _host = new HeadlessHost(new HeadlessHostSetup
        {
            FolderPrefix = "zund-forms-",
            FolderIsProject = true,
            ResetStatics = HostStatics.Reset,
            ScreenWidth = 1280,
            ScreenHeight = 720,
            PrepareFolder = root =>
            {
                Directory.CreateDirectory(Path.Combine(root, "Assets", "GameMain", "LuaScripts"));
                foreach (var (name, text) in scripts ?? new Dictionary<string, string>()) WriteScript(root, name, text);
                GameContent.Provide(root, GameContent.Font, NativeDialogTemplate.AssetPath, AssetUtility.GetUIFormAsset("DialogForm"),
                    AssetUtility.GetUIFormAsset("SettingForm"), AssetUtility.GetUIFormAsset("LoadingForm"));
                prepare?.Invoke(root);
            },
        });
        Entry = EntryScene.Create(true, new Procedure[] { new StartupStage(), new GameStage(), new PlainStage() }, typeof(StartupStage));
        var ui = Entry.GetComponent<UIComponent>()!;
        ui.PrefabComponentTypes = UIPrefabReading.CreateComponentTypes();
        ui.PrefabComponentTypes.Register(typeof(ProbeForm));
        ui.GroupHelperFactory = UGuiGroupHelper.Create;
        Step();
        foreach (var (name, depth) in Groups) ui.AddUIGroup(name, depth);
        if (formTable != null) GameEntry.DataTable!.CreateDataTable<DRUIForm>().ParseText("UIForm", formTable, null);
    }

    public string Root => _host.Folder!;
    public World World => _host.World;
    public SceneObject Entry { get; }
    public ScriptedInput Input => _host.Input;
    public UiPointer Pointer => _host.Pointer;
    public UIComponent UI => GameEntry.UI!;
    public IReadOnlyList<(LogLevel Level, string Text)> LogLines => _host.Log.Lines;
    public IEnumerable<string> Errors => _host.Log.Errors;

    /// <summary>Moves start-up on to the game's own procedures: dialogs use the dialog form from here.</summary>
    public void EnterGame() => GameEntry.Procedure!.Machine.ChangeState<GameStage>();

    /// <summary>A current procedure that is not one of the game's.</summary>
    public void EnterPlainProcedure() => GameEntry.Procedure!.Machine.ChangeState<PlainStage>();

    public void WriteScript(string module, string text) => WriteScript(Root, module, text);

    private static void WriteScript(string root, string module, string text)
    {
        var path = Path.Combine(root, "Assets", "GameMain", "LuaScripts", module.Replace('.', '/') + ".lua.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private sealed class StartupStage : ProcedureBase
    {
        public override bool UseNativeDialog => true;
    }

    private sealed class GameStage : ProcedureBase
    {
        public override bool UseNativeDialog => false;
    }

    private sealed class PlainStage : Procedure;

    public static string Prefab(string root, string name) => Path.Combine(root, AssetUtility.GetUIFormAsset(name));

    public static void WritePrefab(string root, string name, string json)
    {
        var path = Prefab(root, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    /// <summary>Frames of the host's length; a test about time gives its own.</summary>
    public void Step(int frames = 1, float seconds = HeadlessStepping.FrameSeconds) => HeadlessStepping.Step(World, frames, seconds);

    /// <summary>Steps until no form is loading (the reads are off the main thread).</summary>
    public void Settle() =>
        _host.StepUntil(() => UI.GetAllLoadingUIFormSerialIds().Length == 0, "the forms to load", () => "errors: " + string.Join(" | ", Errors));

    /// <summary>Opens the form of the row and waits until it is open.</summary>
    public T Open<T>(int id, object? userData = null) where T : UGuiForm
    {
        var serialId = UIExtension.OpenUIForm(UI, id, userData) ?? throw new InvalidOperationException($"form {id} was not opened");
        Settle();
        var form = UI.GetUIForm(serialId) ?? throw new InvalidOperationException($"form {id} ({serialId}) did not open: {string.Join(" | ", Errors)}");
        return (T)form.Logic;
    }

    public void Dispose()
    {
        GameEntry.Mondel?.LuaManager?.Dispose();
        _host.Dispose();
    }
}
