using System.Numerics;
using Zund.Engine;
using Zund.Engine.UI;

namespace Client.Tests.UI;

/// <summary>The headless host with a screen of 800 × 600, a root canvas, a raycaster and an event system.</summary>
internal sealed class UiScene : IDisposable
{
    private readonly HeadlessHost _host;

    public UiScene(int width = 800, int height = 600)
    {
        _host = new HeadlessHost(new HeadlessHostSetup { ScreenWidth = width, ScreenHeight = height });
        Canvas = new SceneObject("Canvas", World);
        Canvas.AddComponent<Canvas>();
        Canvas.AddComponent<UiRaycaster>();
        new SceneObject("EventSystem", World).AddComponent<UiEventSystem>();
    }

    public World World => _host.World;
    public SceneObject Canvas { get; }
    public ScriptedInput Input => _host.Input;
    public UiPointer Pointer => _host.Pointer;

    /// <summary>A rectangle placed by its top-left corner, <paramref name="y"/> down from the parent's top-left corner.</summary>
    public SceneObject Add(string name, SceneObject? parent, float x, float y, float width, float height)
    {
        var obj = new SceneObject(name, World);
        obj.Transform.SetParent((parent ?? Canvas).Transform);
        var rect = obj.AddComponent<UiRect>();
        rect.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, -y);
        return obj;
    }

    /// <summary>Frames of the host's length; a test about time gives its own.</summary>
    public void Step(int frames = 1, float seconds = HeadlessStepping.FrameSeconds) => HeadlessStepping.Step(World, frames, seconds);

    /// <summary>Moves the pointer to a UI point (y up, as every pointer position in the tests) for the next frame.</summary>
    public void PointAt(float x, float y) => Pointer.MoveTo(x, y);

    public void Dispose() => _host.Dispose();
}
