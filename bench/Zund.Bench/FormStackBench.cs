using BenchmarkDotNet.Attributes;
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
    private BenchUiManager _manager = null!;
    private UIForm[] _bottomFirst = null!;
    private int _next;

    [Params(10, 100, 1_000)]
    public int Forms;

    [GlobalSetup]
    public void Setup()
    {
        _manager = new BenchUiManager("StackForm", """
            { "name": "StackForm", "components": [ { "type": "Canvas" }, { "type": "Zund.Bench.FormStackBench+StackForm" } ], "children": [
              { "name": "Back", "components": [ { "type": "UiRect", "fields": { "sizeDelta": [400, 300] } }, { "type": "Image" } ] } ] }
            """, typeof(StackForm));
        _manager.OpenForms(Forms);
        _bottomFirst = _manager.Group.GetAllUIForms().Reverse().ToArray();
    }

    /// <summary>The manager's frame: every open form's update, top first.</summary>
    [Benchmark]
    public void FormsFrame() => _manager.UpdateForms();

    /// <summary>The bottom form brought to the top of the group.</summary>
    [Benchmark]
    public void RefocusBottom()
    {
        // Bringing the bottom form up makes the next one the bottom: they take turns, oldest first.
        _manager.UI.RefocusUIForm(_bottomFirst[_next]);
        _next = (_next + 1) % _bottomFirst.Length;
    }

    [GlobalCleanup]
    public void Cleanup() => _manager.Dispose();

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
