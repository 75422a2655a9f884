using BenchmarkDotNet.Attributes;
using Zund.Engine;
using Zund.Framework;
using ZUND;

namespace Zund.Bench;

/// <summary>
/// N small game forms open in one UI group: the UI manager's frame (each open form's update), and the bottom form
/// refocused to the top (every form's depth changes, so each hears of it). Both visit each form once: 10 times the
/// forms should cost at most 12 times as much, and the manager's frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class FormStackBench
{
    private string _root = null!;
    private World _world = null!;
    private UIComponent _ui = null!;
    private UIGroup _group = null!;
    private Action _updateForms = null!;
    private UIForm[] _bottomFirst = null!;
    private int _next;

    [Params(10, 100, 1_000)]
    public int Forms;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "zund-form-stack-bench-" + Guid.NewGuid().ToString("N"));
        var prefab = Path.Combine(_root, AssetUtility.GetUIFormAsset("StackForm"));
        Directory.CreateDirectory(Path.GetDirectoryName(prefab)!);
        File.WriteAllText(prefab, """
            { "name": "StackForm", "components": [ { "type": "Canvas" }, { "type": "Zund.Bench.FormStackBench+StackForm" } ], "children": [
              { "name": "Back", "components": [ { "type": "UiRect", "fields": { "sizeDelta": [400, 300] } }, { "type": "Image" } ] } ] }
            """);

        Log.WriteToConsole = false;
        FrameworkRegistry.Clear();
        _world = new World();
        _world.Screen.Width = 1280;
        _world.Screen.Height = 720;
        var entry = new SceneObject("Entry", _world);
        entry.AddComponent<BaseComponent>();
        entry.AddComponent<EventComponent>();
        entry.AddComponent<ResourceComponent>().EditorProjectFolder = _root;
        _ui = entry.AddComponent<UIComponent>();
        _ui.PrefabComponentTypes = UIPrefabReading.CreateComponentTypes();
        _ui.PrefabComponentTypes.Register(typeof(StackForm));
        _ui.GroupHelperFactory = UGuiGroupHelper.Create;
        _world.Step(1f / 60f);
        _ui.AddUIGroup("Default", 1);
        _group = _ui.GetUIGroup("Default")!;
        for (var i = 0; i < Forms; i++) _ui.OpenUIForm(AssetUtility.GetUIFormAsset("StackForm"), "Default", Constant.AssetPriority.UIFormAsset);
        for (var i = 0; i < 20_000 && _ui.GetAllLoadingUIFormSerialIds().Length > 0; i++) _world.Step(1f / 60f);
        if (_group.UIFormCount != Forms) throw new InvalidOperationException($"{_group.UIFormCount} of {Forms} forms opened.");
        _bottomFirst = _group.GetAllUIForms().Reverse().ToArray();
        _updateForms = typeof(UIComponent).GetMethod("Update", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .CreateDelegate<Action>(_ui);
    }

    /// <summary>The manager's frame: every open form's update, top first.</summary>
    [Benchmark]
    public void FormsFrame() => _updateForms();

    /// <summary>The bottom form brought to the top of the group.</summary>
    [Benchmark]
    public void RefocusBottom()
    {
        // Bringing the bottom form up makes the next one the bottom: they take turns, oldest first.
        _ui.RefocusUIForm(_bottomFirst[_next]);
        _next = (_next + 1) % _bottomFirst.Length;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        FrameworkRegistry.Clear();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>A plain game form that counts its updates, as a form's controller does something each frame.</summary>
    public sealed class StackForm : UGuiForm
    {
        public int Updates;

        protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
        {
            base.OnUpdate(elapseSeconds, realElapseSeconds);
            Updates++;
        }
    }
}
