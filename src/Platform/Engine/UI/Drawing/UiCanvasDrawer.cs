using System.Numerics;

namespace Zund.Engine.UI;

/// <summary>
/// Draws the canvases of a world, lowest sorting order first: images, raw images and texts with their canvas-group
/// alpha, clipped by masks through the renderer's scissor. Call it once per frame after the world's sprites.
/// While bound, the renderer also measures the world's texts.
/// </summary>
public sealed class UiCanvasDrawer : CanvasWalker.IVisitor, IDrawLayer
{
    private readonly CanvasWalker _walker = new();
    private readonly World _world;
    private IRenderBackend? _renderer;
    private float _height;

    public UiCanvasDrawer(World world, int order = 100)
    {
        _world = world;
        Order = order;
    }

    /// <summary>Layers draw in ascending order; the world's sprites draw at 0.</summary>
    public int Order { get; }

    /// <summary>Graphics drawn by the last <see cref="Draw"/>.</summary>
    public int DrawnGraphics { get; private set; }

    public void Draw(IRenderBackend renderer)
    {
        _renderer = renderer;
        _height = _world.Screen.Height;
        _world.Module<UiRegistry>().TextBackend = renderer;
        DrawnGraphics = 0;
        _walker.Walk(_world, this, null, raycastOnly: false);
        _renderer = null;
    }

    void CanvasWalker.IVisitor.Graphic(UiGraphic graphic, in Matrix4x4 world, Vector2 size, Vector2 pivot, float alpha, int sortingOrder)
    {
        if (alpha <= 0f) return;
        DrawnGraphics++;
        var context = new UiDrawContext(_renderer!, _height, world, size, pivot, alpha);
        try { graphic.Draw(context); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Drawing '{graphic.SceneObject.Transform.GetPath()}' ({graphic.GetType().Name}) failed: {e.Message}");
        }
    }

    void CanvasWalker.IVisitor.BeginClip(Rect screenClip) =>
        _renderer!.PushScissor(new Rect(screenClip.X, _height - screenClip.YMax, screenClip.Width, screenClip.Height));

    void CanvasWalker.IVisitor.EndClip() => _renderer!.PopScissor();
}
