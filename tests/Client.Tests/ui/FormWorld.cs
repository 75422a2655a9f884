using Client.Tests.Host;
using Zund.Engine;
using Zund.Engine.UI;
using Zund.Framework;
using ZUND;

namespace Client.Tests.UI;

/// <summary>
/// A started host with the game's UI groups, the form prefab loader and tables of forms and sounds, for tests that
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

    public FormWorld(IReadOnlyDictionary<string, string>? scripts = null, Action<string>? prepare = null, string formTable = FormTable)
    {
        Host = new HostWorld(scripts, prepare: root =>
        {
            GameContent.Provide(root, GameContent.Font, NativeDialogTemplate.AssetPath, AssetUtility.GetUIFormAsset("DialogForm"),
                AssetUtility.GetUIFormAsset("SettingForm"), AssetUtility.GetUIFormAsset("LoadingForm"));
            prepare?.Invoke(root);
        });
        UIExtension.ResetState();
        SoundExtension.ResetState();
        var ui = UI;
        ui.PrefabComponentTypes = UIPrefabReading.CreateComponentTypes();
        ui.GroupHelperFactory = UGuiGroupHelper.Create;
        foreach (var (name, depth) in Groups) ui.AddUIGroup(name, depth);
        GameEntry.DataTable!.CreateDataTable<DRUIForm>().ParseText("UIForm", formTable, null);
    }

    public HostWorld Host { get; }
    public World World => Host.World;
    public UIComponent UI => GameEntry.UI!;

    public static string Prefab(string root, string name) => Path.Combine(root, AssetUtility.GetUIFormAsset(name));

    public static void WritePrefab(string root, string name, string json)
    {
        var path = Prefab(root, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    public void Step(int frames = 1, float seconds = 0.02f)
    {
        for (var i = 0; i < frames; i++) World.Step(seconds);
    }

    /// <summary>Steps until no form is loading (the reads are off the main thread).</summary>
    public void Settle()
    {
        for (var i = 0; i < 500 && UI.GetAllLoadingUIFormSerialIds().Length > 0; i++)
        {
            World.Step(0.02f);
            if (UI.GetAllLoadingUIFormSerialIds().Length > 0) Thread.Sleep(2);
        }
        Assert.Empty(UI.GetAllLoadingUIFormSerialIds());
    }

    /// <summary>Opens the form of the row and waits until it is open.</summary>
    public T Open<T>(int id, object? userData = null) where T : UGuiForm
    {
        var serialId = UIExtension.OpenUIForm(UI, id, userData) ?? throw new InvalidOperationException($"form {id} was not opened");
        Settle();
        var form = UI.GetUIForm(serialId) ?? throw new InvalidOperationException($"form {id} ({serialId}) did not open: {string.Join(" | ", Host.Errors)}");
        return (T)form.Logic;
    }

    public void Dispose()
    {
        UIExtension.ResetState();
        SoundExtension.ResetState();
        Host.Dispose();
    }
}
