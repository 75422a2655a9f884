using System.Globalization;
using System.Numerics;
using Zund.Engine;
using Zund.Engine.UI;

namespace Zund.Bench;

/// <summary>
/// A 1280 x 720 world with a canvas, an event system and the pointer at its centre, drawn on the null backend. Given
/// a world (one the game's entry object started in), it uses that world's event system.
/// </summary>
internal sealed class BenchScreen
{
    public BenchScreen(World? world = null)
    {
        World = world ?? new World();
        World.Screen.Width = 1280;
        World.Screen.Height = 720;
        Backend = new NullRenderBackend { RecordsCalls = false, PaintsPixels = false };
        Backend.Open("bench", 1280, 720);
        Drawer = new UiCanvasDrawer(World);
        Canvas = new SceneObject("Canvas", World);
        Canvas.AddComponent<Canvas>();
        Canvas.AddComponent<UiRaycaster>();
        Events = World.FindComponent<UiEventSystem>() ?? new SceneObject("EventSystem", World).AddComponent<UiEventSystem>();
        var pointer = new ScriptedInput();
        pointer.MoveMouse(new Vector2(640, 360));
        World.Input = pointer;
    }

    public World World { get; }
    public NullRenderBackend Backend { get; }
    public UiCanvasDrawer Drawer { get; }
    public SceneObject Canvas { get; }
    public UiEventSystem Events { get; }

    /// <summary>A UI object of this size under <paramref name="parent"/>.</summary>
    public SceneObject Child(string name, SceneObject parent, Vector2 size)
    {
        var obj = new SceneObject(name, World);
        obj.Transform.SetParent(parent.Transform);
        obj.AddComponent<UiRect>().SizeDelta = size;
        return obj;
    }

    /// <summary>
    /// N buttons' objects (an image each, and what <paramref name="each"/> adds) in a grid over the screen, not in a
    /// layout group; gives the centres of the middle one and of its right neighbour (surface pixels, y down).
    /// </summary>
    public (Vector2 Middle, Vector2 Right) ButtonGrid(int count, Action<SceneObject>? each = null)
    {
        var side = (int)MathF.Ceiling(MathF.Sqrt(count));
        var cell = new Vector2(1280f / side, 720f / side);
        for (var i = 0; i < count; i++)
        {
            var button = Child("Button " + i.ToString(CultureInfo.InvariantCulture), Canvas, cell * 0.9f);
            button.GetComponent<UiRect>()!.AnchoredPosition = new Vector2((i % side + 0.5f) * cell.X - 640f, (i / side + 0.5f) * cell.Y - 360f);
            button.AddComponent<Image>();
            each?.Invoke(button);
        }
        var (row, column) = (side / 2, side / 2);
        var middle = new Vector2((column + 0.5f) * cell.X, 720f - (row + 0.5f) * cell.Y);
        return (middle, middle + new Vector2(cell.X, 0));
    }

    /// <summary>
    /// A masked viewport of this size on the canvas scrolling its content vertically; the content spans the
    /// viewport's width and grows downwards to what its layout (added by the caller) asks for.
    /// </summary>
    public (ScrollRectangle Scroll, SceneObject Content) VerticalScrollView(Vector2 size)
    {
        var viewport = Child("Viewport", Canvas, size);
        viewport.AddComponent<Image>();
        viewport.AddComponent<Mask>().ShowMaskGraphic = false;
        var content = Child("Content", viewport, new Vector2(size.X, 0));
        var contentRect = content.GetComponent<UiRect>()!;
        contentRect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        contentRect.Pivot = new Vector2(0.5f, 1);
        contentRect.SizeDelta = Vector2.Zero;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = viewport.AddComponent<ScrollRectangle>();
        scroll.Content = contentRect;
        scroll.Horizontal = false;
        return (scroll, content);
    }

    /// <summary>One whole frame: the world's step, then the canvases drawn; gives the graphics drawn.</summary>
    public int Frame()
    {
        World.Step(1f / 60f);
        return Draw();
    }

    /// <summary>The canvases drawn; gives the graphics drawn.</summary>
    public int Draw()
    {
        Backend.BeginFrame();
        Drawer.Draw(Backend);
        return Drawer.DrawnGraphics;
    }
}
