using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Zund.Engine;
using Zund.Engine.UI;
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
    private BenchUiManager _manager = null!;
    private NullRenderBackend _backend = null!;
    private UiCanvasDrawer _drawer = null!;

    [Params(100, 10_000)]
    public int Items;

    [GlobalSetup]
    public void Setup()
    {
        _manager = new BenchUiManager("ListForm", ListPrefab(Items), typeof(ListForm));
        _manager.OpenForms(1);

        _backend = new NullRenderBackend { RecordsCalls = false, PaintsPixels = false };
        _backend.Open("bench", 1280, 720);
        _drawer = new UiCanvasDrawer(_manager.World);
        for (var i = 0; i < 30; i++) { _manager.World.Step(1f / 60f); FormFrame(); }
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
        _manager.UpdateForms();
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
        _manager.Dispose();
        _backend.Dispose();
    }

    /// <summary>A plain game form.</summary>
    public sealed class ListForm : UGuiForm;
}
