namespace Zund.Engine;

/// <summary>Something that draws developer windows in the GUI pass of each frame (a component, while enabled).</summary>
public interface IGuiPass
{
    void OnGui(ImmediateGui gui);
}

/// <summary>The world's GUI passes, in the order they were added.</summary>
public sealed class GuiPasses : WorldModule
{
    private readonly List<IGuiPass> _items = new();

    public IReadOnlyList<IGuiPass> Items => _items;

    public void Add(IGuiPass pass) { if (!_items.Contains(pass)) _items.Add(pass); }
    public void Remove(IGuiPass pass) => _items.Remove(pass);
}

/// <summary>
/// Runs the world's GUI passes over the UI, with the built-in font (so CJK log lines draw) and one memory kept
/// from frame to frame (the dragged window). A failing pass is logged and the others still draw.
/// </summary>
public sealed class GuiLayer : IDrawLayer
{
    private readonly World _world;
    private readonly GuiMemory _memory = new();
    private Font? _font;

    public GuiLayer(World world) => _world = world;

    public int Order => 9_000;

    public void Draw(IRenderBackend backend)
    {
        var passes = _world.Module<GuiPasses>().Items;
        if (passes.Count == 0) return;
        _font ??= _world.Module<EngineResources>().GetBuiltinFont(EngineResources.BuiltinFontName);
        var gui = new ImmediateGui(backend, _world.Input, _font, _memory);
        foreach (var pass in passes.ToArray())
        {
            try { pass.OnGui(gui); }
            catch (Exception e) { Log.Error($"GUI pass of {pass} failed: {e}"); }
        }
    }
}
