using System.Numerics;
using Zund.Engine;
using Zund.Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The headless host with a screen of 800 x 600 and the null renderer, a root canvas with a raycaster and an event system.</summary>
internal sealed class UiFixture : IDisposable
{
    private readonly HeadlessHost _host;

    public UiFixture(int width = 800, int height = 600)
    {
        _host = new HeadlessHost(new HeadlessHostSetup { ScreenWidth = width, ScreenHeight = height, Renderer = true });
        CanvasObject = new SceneObject("Canvas", World);
        Canvas = CanvasObject.AddComponent<Canvas>();
        CanvasObject.AddComponent<UiRaycaster>();
        var es = new SceneObject("EventSystem", World);
        Events = es.AddComponent<UiEventSystem>();
        Drawer = new UiCanvasDrawer(World);
    }

    public World World => _host.World;
    public SceneObject CanvasObject { get; }
    public Canvas Canvas { get; }
    public UiRect Root => CanvasObject.GetComponent<UiRect>()!;
    public UiEventSystem Events { get; }
    public ScriptedInput Input => _host.Input;
    public UiPointer Pointer => _host.Pointer;
    public NullRenderBackend Renderer => _host.Renderer!;
    public UiCanvasDrawer Drawer { get; }

    /// <summary>A new UI object under <paramref name="parent"/> (the canvas when none).</summary>
    public SceneObject Add(string name, SceneObject? parent = null, Vector2? anchorMin = null, Vector2? anchorMax = null,
        Vector2? pivot = null, Vector2? position = null, Vector2? size = null)
    {
        var obj = new SceneObject(name, World);
        obj.Transform.SetParent((parent ?? CanvasObject).Transform);
        var rect = obj.AddComponent<UiRect>();
        // When only anchorMin is given, both anchors meet in that point, so size is then the real
        // size. With stretched anchors it is added to the span, and leaving it out makes the
        // object 100 larger than the span.
        rect.SetAnchors(anchorMin ?? new Vector2(0.5f), anchorMax ?? anchorMin ?? new Vector2(0.5f));
        rect.Pivot = pivot ?? new Vector2(0.5f);
        rect.SizeDelta = size ?? new Vector2(100f);
        rect.AnchoredPosition = position ?? Vector2.Zero;
        return obj;
    }

    /// <summary>A coloured box: an image without sprite, placed by its lower-left corner in canvas units from the canvas's lower-left corner.</summary>
    public Image Box(string name, float x, float y, float width, float height, Color? color = null, SceneObject? parent = null)
    {
        // Anchors and pivot are all zero, so with a parent given, x and y count from that parent's
        // lower-left corner.
        var obj = Add(name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
        var image = obj.AddComponent<Image>();
        image.Color = color ?? Color.White;
        return image;
    }

    /// <summary>Moves the pointer to a UI point (y up, as every pointer position in the tests) for the next frame.</summary>
    public void PointAt(float x, float y) => Pointer.MoveTo(x, y);

    public void Press() => Pointer.Press();
    public void Release() => Pointer.Release();

    /// <summary>Frames of the host's length; a test about time gives its own.</summary>
    public void Step(int frames = 1, float seconds = HeadlessStepping.FrameSeconds) => HeadlessStepping.Step(World, frames, seconds);

    /// <summary>Draws the canvases; <see cref="Renderer"/> then holds this frame's calls.</summary>
    public void Draw()
    {
        Renderer.BeginFrame();
        Drawer.Draw(Renderer);
    }

    public void Dispose() => _host.Dispose();
}

/// <summary>Records which events reached its object, in order.</summary>
internal sealed class EventRecorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler, ISelectHandler, IDeselectHandler
{
    /// <summary>
    /// Grows over the whole test and is not cleared between frames.
    /// </summary>
    public List<string> Events { get; } = new();
    public PointerEventData? Last { get; private set; }

    private void Add(string name, BaseEventData e)
    {
        Events.Add(name);
        // Select and deselect arrive as BaseEventData, so they leave Last alone unless the object
        // passed is a pointer event. Last keeps the reference it was given, not a snapshot.
        if (e is PointerEventData p) Last = p;
    }

    public void OnPointerEnter(PointerEventData e) => Add("enter", e);
    public void OnPointerExit(PointerEventData e) => Add("exit", e);
    public void OnPointerDown(PointerEventData e) => Add("down", e);
    public void OnPointerUp(PointerEventData e) => Add("up", e);
    public void OnPointerClick(PointerEventData e) => Add("click", e);
    public void OnBeginDrag(PointerEventData e) => Add("begin", e);
    public void OnDrag(PointerEventData e) => Add("drag", e);
    public void OnEndDrag(PointerEventData e) => Add("end", e);
    public void OnDrop(PointerEventData e) => Add("drop", e);
    public void OnScroll(PointerEventData e) => Add("scroll", e);
    public void OnSelect(BaseEventData e) => Add("select", e);
    public void OnDeselect(BaseEventData e) => Add("deselect", e);
}
