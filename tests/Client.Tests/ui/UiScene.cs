using System.Numerics;
using Zund.Engine;
using Zund.Engine.UI;

namespace Client.Tests.UI;

/// <summary>A world of 800 × 600 with a root canvas, a raycaster and an event system fed by scripted input.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(int width = 800, int height = 600)
    {
        World = new World();
        World.Screen.Width = width;
        World.Screen.Height = height;
        Canvas = new SceneObject("Canvas", World);
        Canvas.AddComponent<Canvas>();
        Canvas.AddComponent<UiRaycaster>();
        new SceneObject("EventSystem", World).AddComponent<UiEventSystem>();
    }

    public World World { get; }
    public SceneObject Canvas { get; }
    public ScriptedInput Input => (ScriptedInput)World.Input;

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

    public void Step(int frames = 1, float seconds = 1f / 60f)
    {
        for (var i = 0; i < frames; i++) World.Step(seconds);
    }

    /// <summary>Moves the pointer to a screen point (pixels from the top-left corner) for the next frame.</summary>
    public void PointAt(float x, float y) => Input.MoveMouse(new Vector2(x, y));

    public void Dispose() => World.Dispose();
}
