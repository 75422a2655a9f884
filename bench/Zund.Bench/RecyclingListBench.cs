using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zund.Engine;
using Zund.Engine.UI;
using ZUND;

namespace Zund.Bench;

/// <summary>
/// One frame of the home form's recycling list on the null backend: the world step (the list's pass, filling the
/// cells that scroll in from Lua, as the home form's script does, through the game's Lua host), layout and drawing.
/// Only the cells in view exist, so a frame of 10,000 items should cost at most 1.5 times what one of 100 does; a
/// frame that does not scroll allocates nothing. <see cref="MeshTextChange"/> changes a
/// mesh text of the same length, which reuses its mesh.
/// </summary>
[MemoryDiagnoser]
public class RecyclingListBench
{
    private const float ScrollRange = 3000;
    private const float ScrollStep = 9;

    private BenchScreen _screen = null!;
    private ScrollViewEx _list = null!;
    private MeshText _meshText = null!;
    private bool _flip;

    [Params(100, 1_000, 10_000)]
    public int Items;

    private LuaListHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new LuaListHost();
        _screen = new BenchScreen(_host.World);

        var canvas = _screen.Canvas;

        var root = Child("ItemList", canvas, new Vector2(420, 440));
        root.AddComponent<Image>();
        var viewport = Child("Viewport", root, Vector2.Zero);
        viewport.AddComponent<Image>();
        viewport.AddComponent<Mask>().ShowMaskGraphic = false;
        var content = Child("Content", viewport, new Vector2(420, 0));
        var cell = Child("ItemCell", content, new Vector2(400, 64));
        cell.AddComponent<Image>();
        var name = Child("Name", cell, new Vector2(300, 64));
        name.AddComponent<Text>().FontSize = 24;
        var count = Child("Count", cell, new Vector2(90, 40));
        count.AddComponent<Text>().FontSize = 22;

        _list = root.AddComponent<ScrollViewEx>();
        _list.Content = content.GetComponent<UiRect>();
        _list.Viewport = viewport.GetComponent<UiRect>();
        _list.Horizontal = false;
        _list.cellSpace = new Vector2(0, 8);
        _list.Cell = cell.GetComponent<UiRect>();
        var lua = GameEntry.Mondel!.LuaManager!.GetLuaEnv()!;
        lua.SetGlobal("ItemList", _list);
        lua.Run($$"""
            local names = {}
            for i = 0, {{Items}} - 1 do names[i] = "物品 Item " .. i end
            local cells = {}
            local function Text(go, path)
                local components = go.Transform:Find(path).SceneObject.Components
                for i = 0, components.Count - 1 do
                    local c = components[i]
                    if string.match(tostring(c), "%((%w+)%)$") == "Text" then return c end
                end
            end
            local function FillCell(go, index)
                local cell = cells[go]
                if cell == nil then
                    cell = { name = Text(go, "Name"), count = Text(go, "Count") }
                    cells[go] = cell
                end
                cell.name.Value = names[index]
                cell.count.Value = "x10"
            end
            ItemList:InitScrollViewEx({{Items}}, FillCell, nil)
            """, "=RecyclingListBench");

        var label = new SceneObject("MeshLabel", _screen.World);
        _meshText = label.AddComponent<MeshText>();
        _meshText.meshFilter = label.AddComponent<MeshFilter>();
        _meshText.meshRenderer = label.AddComponent<MeshRenderer>();
        var texture = new Texture2D(100, 10);
        _meshText.uiAtlas = new SpriteAtlas("Digits", Enumerable.Range(0, 10).Select(d =>
            new Sprite(texture, new Rect(d * 10, 0, 10, 10), Vector2.Zero, name: d.ToString(CultureInfo.InvariantCulture))));

        // Warm up: every cell of a scrolling session made once, text lines laid out, the mesh text generated.
        for (var i = 0; i < (int)(ScrollRange / ScrollStep) + 3; i++) ScrollingFrame();
        for (var i = 0; i < 3; i++) SteadyFrame();
        MeshTextChange();
        MeshTextChange();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private SceneObject Child(string name, SceneObject parent, Vector2 size)
    {
        var obj = new SceneObject(name, _screen.World);
        obj.Transform.SetParent(parent.Transform);
        var rect = obj.AddComponent<UiRect>();
        rect.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = size;
        return obj;
    }

    private int Frame() => _screen.Frame();

    /// <summary>The list scrolls by a few pixels, within the first few thousand, so cells leave and come back.</summary>
    [Benchmark]
    public int ScrollingFrame()
    {
        var content = _list.Content!;
        var y = content.AnchoredPosition.Y + ScrollStep;
        content.AnchoredPosition = new Vector2(0, y > ScrollRange ? 0 : y);
        return Frame();
    }

    [Benchmark]
    public int SteadyFrame() => Frame();

    [Benchmark]
    public int MeshTextChange()
    {
        _flip = !_flip;
        _meshText.Text = _flip ? "12345" : "54321";
        return _meshText.meshFilter!.Mesh!.VertexCount;
    }
}
