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
