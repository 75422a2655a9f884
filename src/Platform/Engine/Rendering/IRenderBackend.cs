using System.Numerics;

namespace Zund.Engine;

/// <summary>
/// Draws on a surface in pixels, origin at the top-left corner, y down. Angles are degrees, clockwise on screen.
/// Between <see cref="BeginFrame"/> and <see cref="EndFrame"/> everything draws on the screen, or on a render target
/// between <see cref="BeginRenderTarget"/> and <see cref="EndRenderTarget"/>.
/// </summary>
public interface IRenderBackend : IDisposable
{
    /// <summary>
    /// The largest width or height a screen may have: what graphics drivers commonly allow for a framebuffer, and a
    /// headless surface of 1 GiB at most.
    /// </summary>
    const int MaxScreenSide = 16384;

    /// <summary>Opens the window (or the headless surface) with this title and size in pixels, each from 1 to <see cref="MaxScreenSide"/>.</summary>
    void Open(string title, int width, int height);

    /// <summary>Throws <see cref="ArgumentOutOfRangeException"/> naming the size when a screen cannot have it.</summary>
    static void CheckScreenSize(int width, int height)
    {
        if (width is < 1 or > MaxScreenSide || height is < 1 or > MaxScreenSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"A screen of {width}x{height} pixels cannot be opened: each side must be from 1 to {MaxScreenSide}.");
    }
    bool IsOpen { get; }
    int Width { get; }
    int Height { get; }
    /// <summary>The user asked to close the window.</summary>
    bool ShouldClose { get; }
    /// <summary>The window is minimised or the user left it for another: the application counts as paused.</summary>
    bool IsInBackground { get; }

    void BeginFrame();
    /// <summary>Shows the frame.</summary>
    void EndFrame();
    /// <summary>Waits so that frames follow each other at <paramref name="targetFrameRate"/> (none when 0 or less).</summary>
    void PaceFrame(int targetFrameRate);

    void Clear(Color color);
    /// <summary>
    /// Draws the <paramref name="source"/> pixels of the texture into <paramref name="destination"/>, turned by
    /// <paramref name="rotation"/> about <paramref name="origin"/> (relative to the destination's corner). A negative
    /// source width or height mirrors the image.
    /// </summary>
    void DrawTexture(Texture2D texture, Rect source, Rect destination, Vector2 origin, float rotation, Color tint);
    void DrawRectangle(Rect rect, Color color);
    /// <summary>
    /// Draws the mesh's triangles with each vertex at <paramref name="toScreen"/>(position) in surface pixels (y down),
    /// its colour times <paramref name="tint"/>, textured when a texture is given.
    /// </summary>
    void DrawMesh(Mesh mesh, in Matrix4x4 toScreen, Texture2D? texture, Color tint);
    /// <summary>Draws text with its top-left corner at <paramref name="position"/>; '\n' starts a new line.</summary>
    void DrawText(Font font, string text, Vector2 position, float size, Color color);
    /// <summary>Width and height the text takes when drawn at this size.</summary>
    Vector2 MeasureText(Font font, string text, float size);

    /// <summary>Limits drawing to the rectangle, within any rectangle pushed before.</summary>
    void PushScissor(Rect rect);
    void PopScissor();

    RenderTarget CreateRenderTarget(int width, int height);
    void BeginRenderTarget(RenderTarget target);
    void EndRenderTarget();
    /// <summary>The pixels of the render target, rows from the top.</summary>
    Texture2D ReadPixels(RenderTarget target);
    void ReleaseRenderTarget(RenderTarget target);

    /// <summary>The screen as drawn so far in this frame; call before <see cref="EndFrame"/>.</summary>
    Texture2D CaptureScreen();

    /// <summary>What the graphics driver told the backend when it opened; <see cref="GraphicsDeviceInfo.Unknown"/> before.</summary>
    GraphicsDeviceInfo GraphicsDevice => GraphicsDeviceInfo.Unknown;
}

/// <summary>An off-screen surface of a backend.</summary>
public sealed class RenderTarget
{
    internal RenderTarget(int width, int height, object handle)
    {
        Width = width;
        Height = height;
        Handle = handle;
    }

    public int Width { get; }
    public int Height { get; }
    internal object Handle { get; }
    public bool IsReleased { get; internal set; }
}

/// <summary>Something drawn every frame after the world's sprites, such as the UI's canvases.</summary>
public interface IDrawLayer
{
    /// <summary>Layers draw in ascending order.</summary>
    int Order { get; }
    void Draw(IRenderBackend backend);
}
