/*
 * Each draw pass lends the debugger component a new GUI for just as long as the visible window's
 * OnDraw runs, since windows reach it through that component.
 */
using Zund.Engine;

namespace Zund.Framework;

/// <summary>Draws the debugger's selected window over everything else, in a box at the top-left of the screen.</summary>
public sealed class DebuggerDrawLayer : IDrawLayer
{
    private readonly World _world;
    private readonly DebuggerComponent _debugger;
    private readonly Font? _font;

    public DebuggerDrawLayer(World world, DebuggerComponent debugger, Font? font = null)
    {
        _world = world;
        _debugger = debugger;
        _font = font;
    }

    public int Order => 10_000;

    public void Draw(IRenderBackend backend)
    {
        var window = _debugger.VisibleWindow;
        if (window == null) return;
        var gui = new ImmediateGui(backend, _world.Input, _font);
        _debugger.Gui = gui;
        try
        {
            // Keeps a 10-unit margin on small screens: a width of 500 gives 480, while 1920 stays
            // at 640.
            gui.Begin(new Rect(10, 10, MathF.Min(640, backend.Width - 20), MathF.Min(400, backend.Height - 20)));
            window.OnDraw();
            gui.End();
        }
        finally
        {
            // Runs even when OnDraw throws, so no later code finds this pass's GUI.
            _debugger.Gui = null;
        }
    }
}
