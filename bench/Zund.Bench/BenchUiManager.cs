using System.Diagnostics;
using Zund.Engine;
using Zund.Framework;
using ZUND;

namespace Zund.Bench;

/// <summary>
/// The game's UI manager in a 1280 x 720 world, reading one form prefab from a project folder of its own (made in the
/// temporary folder, deleted on dispose), with a "Default" group and the manager's per-frame form update at hand.
/// </summary>
internal sealed class BenchUiManager : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "zund-bench-ui-" + Guid.NewGuid().ToString("N"));
    private readonly string _formAsset;

    /// <param name="formName">The form's asset name; <paramref name="formType"/> is its controller, registered for the prefab.</param>
    public BenchUiManager(string formName, string prefabJson, Type formType)
    {
        _formAsset = AssetUtility.GetUIFormAsset(formName);
        var prefab = Path.Combine(_root, _formAsset);
        Directory.CreateDirectory(Path.GetDirectoryName(prefab)!);
        File.WriteAllText(prefab, prefabJson);

        Log.WriteToConsole = false;
        FrameworkRegistry.Clear();
        World = new World();
        World.Screen.Width = 1280;
        World.Screen.Height = 720;
        var entry = new SceneObject("Entry", World);
        entry.AddComponent<BaseComponent>();
        entry.AddComponent<EventComponent>();
        entry.AddComponent<ResourceComponent>().EditorProjectFolder = _root;
        UI = entry.AddComponent<UIComponent>();
        UI.PrefabComponentTypes = UIPrefabReading.CreateComponentTypes();
        UI.PrefabComponentTypes.Register(formType);
        UI.GroupHelperFactory = UGuiGroupHelper.Create;
        World.Step(1f / 60f);
        UI.AddUIGroup("Default", 1);
        Group = UI.GetUIGroup("Default")!;
        // The manager's per-frame form update, without the world's walk over every component.
        UpdateForms = typeof(UIComponent).GetMethod("Update", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .CreateDelegate<Action>(UI);
    }

    public World World { get; }
    public UIComponent UI { get; }
    public UIGroup Group { get; }
    public Action UpdateForms { get; }

    /// <summary>Opens the form <paramref name="count"/> times in the group and steps the world until all have loaded.</summary>
    public void OpenForms(int count)
    {
        for (var i = 0; i < count; i++) UI.OpenUIForm(_formAsset, "Default", Constant.AssetPriority.UIFormAsset);
        var waited = Stopwatch.StartNew();
        while (UI.GetAllLoadingUIFormSerialIds().Length > 0 && waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            World.Step(1f / 60f);
            Thread.Sleep(1);
        }
        if (Group.UIFormCount != count) throw new InvalidOperationException($"{Group.UIFormCount} of {count} forms opened.");
    }

    public void Dispose()
    {
        World.Dispose();
        FrameworkRegistry.Clear();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
