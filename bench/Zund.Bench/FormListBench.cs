using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Zund.Engine;
using Zund.Engine.UI;
using Zund.Framework;
using ZUND;

namespace Zund.Bench;

/// <summary>
/// One frame of a game form opened by the UI manager from its prefab, holding a long list (an image and a text per
/// item) in a masked viewport, on the null backend: the manager's form update, the canvas layout and the draw. The
/// cost follows what is visible, not what the list holds, and a steady frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class FormListBench
{
    private string _root = null!;
    private World _world = null!;
    private NullRenderBackend _backend = null!;
    private UiCanvasDrawer _drawer = null!;
    private Action _updateForms = null!;

    [Params(100, 10_000)]
    public int Items;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "zund-form-bench-" + Guid.NewGuid().ToString("N"));
        var prefab = Path.Combine(_root, AssetUtility.GetUIFormAsset("ListForm"));
        Directory.CreateDirectory(Path.GetDirectoryName(prefab)!);
        File.WriteAllText(prefab, ListPrefab(Items));

        Log.WriteToConsole = false;
        FrameworkRegistry.Clear();
        _world = new World();
        _world.Screen.Width = 1280;
        _world.Screen.Height = 720;
        var entry = new SceneObject("Entry", _world);
        entry.AddComponent<BaseComponent>();
        entry.AddComponent<EventComponent>();
        entry.AddComponent<ResourceComponent>().EditorProjectFolder = _root;
        var ui = entry.AddComponent<UIComponent>();
        ui.PrefabComponentTypes = UIPrefabReading.CreateComponentTypes();
        ui.PrefabComponentTypes.Register(typeof(ListForm));
        ui.GroupHelperFactory = UGuiGroupHelper.Create;
        _world.Step(1f / 60f);
        ui.AddUIGroup("Default", 1);
        ui.OpenUIForm(AssetUtility.GetUIFormAsset("ListForm"), "Default", Constant.AssetPriority.UIFormAsset);
        for (var i = 0; i < 2000 && ui.GetAllLoadingUIFormSerialIds().Length > 0; i++) { _world.Step(1f / 60f); Thread.Sleep(1); }
        if (!ui.HasUIForm(AssetUtility.GetUIFormAsset("ListForm"))) throw new InvalidOperationException("The list form did not open.");

        _backend = new NullRenderBackend { RecordsCalls = false, PaintsPixels = false };
        _backend.Open("bench", 1280, 720);
        _drawer = new UiCanvasDrawer(_world);
        // The manager's per-frame form update, without the world's walk over every component.
        _updateForms = typeof(UIComponent).GetMethod("Update", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .CreateDelegate<Action>(ui);
        for (var i = 0; i < 30; i++) { _world.Step(1f / 60f); FormFrame(); }
    }

    private static string ListPrefab(int items)
    {
        var json = new StringBuilder();
        json.Append("""
            { "name": "ListForm", "components": [ { "type": "Canvas" }, { "type": "Zund.Bench.FormListBench+ListForm" } ], "children": [
              { "name": "Viewport", "components": [
                  { "type": "UiRect", "fields": { "sizeDelta": [400, 600] } }, { "type": "Image" }, { "type": "Mask", "fields": { "showMaskGraphic": false } } ],
                "children": [ { "name": "Content", "components": [
                    { "type": "UiRect", "fields": { "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 0] } },
                    { "type": "VerticalLayout", "fields": { "spacing": 4, "controlChildWidth": true } },
                    { "type": "ContentSizeFitter", "fields": { "verticalFit": "PreferredSize" } } ],
                  "children": [
            """);
        for (var i = 0; i < items; i++)
        {
            if (i > 0) json.Append(',');
            json.Append("{ \"name\": \"Item ").Append(i.ToString(CultureInfo.InvariantCulture))
                .Append("\", \"components\": [ { \"type\": \"UiRect\", \"fields\": { \"sizeDelta\": [400, 60] } }, { \"type\": \"Image\", \"fields\": { \"color\": \"#333355FF\" } } ], ")
                .Append("\"children\": [ { \"name\": \"Label\", \"components\": [ { \"type\": \"UiRect\", \"fields\": { \"anchorMin\": [0, 0], \"anchorMax\": [1, 1], \"sizeDelta\": [0, 0] } }, ")
                .Append("{ \"type\": \"Text\", \"fields\": { \"text\": \"#物品 Item ").Append(i.ToString(CultureInfo.InvariantCulture)).Append("\", \"fontSize\": 24 } } ] } ] }");
        }
        json.Append("] } ] } ] }");
        return json.ToString();
    }

    /// <summary>The form's frame: the UI manager's update of open forms, layout and draw.</summary>
    [Benchmark]
    public int FormFrame()
    {
        _updateForms();
        _backend.BeginFrame();
        _drawer.Draw(_backend);
        return _drawer.DrawnGraphics;
    }

    /// <summary>Layout and draw alone, to tell the manager's share of a frame from the UI's.</summary>
    [Benchmark]
    public int FormDraw()
    {
        _backend.BeginFrame();
        _drawer.Draw(_backend);
        return _drawer.DrawnGraphics;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        _backend.Dispose();
        FrameworkRegistry.Clear();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>A plain game form.</summary>
    public sealed class ListForm : UGuiForm;
}
