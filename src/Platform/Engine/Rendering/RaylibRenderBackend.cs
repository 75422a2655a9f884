using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;
using RlTexture = Raylib_cs.Texture2D;

namespace Zund.Engine;

/// <summary>
/// Draws in a Raylib window. Textures are uploaded on first use and again when they change. Fonts are rasterised per
/// pixel size with exactly the characters drawn so far; a text with new characters rasterises its font again, so any
/// script the font covers (CJK, Hangul) draws.
/// A frame's draws are recorded with a fingerprint of everything they draw (textures by identity and version, meshes
/// by content) and sent to the graphics driver when the frame ends; a frame whose fingerprint equals the last drawn
/// one's would show the same picture, so it is not drawn again (the rasterising is most of an idle game's cost) and
/// only the window's events are polled. A reading of pixels draws the frame at once, and a frame is drawn at least
/// every <see cref="RedrawInterval"/> whatever it shows.
/// </summary>
public sealed class RaylibRenderBackend : IRenderBackend
{
    private readonly Dictionary<Texture2D, (RlTexture Texture, int Version, TextureFilter Filter)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(Font, int), FontFace> _fonts = new();
    private readonly Stack<Rect> _scissors = new();
    private readonly FramePacer _pacer = new();
    private readonly List<Texture2D> _stale = new();
    private int _renderTargetDepth;
    private readonly List<Action> _pending = new();
    private readonly List<RenderTarget> _releases = new();
    private readonly Stopwatch _sinceDrawn = new();
    private HashCode _fingerprint;
    private int? _lastDrawnFingerprint;
    private bool _inFrame;
    private bool _drawing;

    /// <summary>The longest a window goes without being drawn again, so a picture lost by the window system comes back.</summary>
    public static readonly TimeSpan RedrawInterval = TimeSpan.FromSeconds(1);

    /// <summary>Frames drawn and frames left as they were, since the window opened.</summary>
    public (long Drawn, long Skipped) FrameCounts => (_drawnFrames, _skippedFrames);
    private long _drawnFrames;
    private long _skippedFrames;

    private sealed class FontFace
    {
        public RlFont Font;
        public readonly SortedSet<int> CodePoints = new(Enumerable.Range(32, 95));
    }

    /// <summary>The window's mouse and keyboard, sampled after every event poll.</summary>
    public RaylibInput Input { get; } = new();

    public bool IsOpen { get; private set; }
    public int Width => IsOpen ? Raylib.GetScreenWidth() : 0;
    public int Height => IsOpen ? Raylib.GetScreenHeight() : 0;
    public bool ShouldClose => IsOpen && Raylib.WindowShouldClose();
    public bool IsInBackground => IsOpen && (Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused());

    public void Open(string title, int width, int height)
    {
        IRenderBackend.CheckScreenSize(width, height);
        if (WhyNoWindow(title) is { } reason) throw new InvalidOperationException(reason);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException($"The window '{title}' could not be opened (is a display available?).");
        // Escape belongs to the game, not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        GraphicsDevice = OpenGlDeviceQuery.Read();
        IsOpen = true;
    }

    public GraphicsDeviceInfo GraphicsDevice { get; private set; } = GraphicsDeviceInfo.Unknown;

    public void BeginFrame()
    {
        _scissors.Clear();
        _pending.Clear();
        _fingerprint = new HashCode();
        _fingerprint.Add(Width);
        _fingerprint.Add(Height);
        _inFrame = true;
        _drawing = false;
    }

    public void EndFrame()
    {
        var fingerprint = _fingerprint.ToHashCode();
        if (!_drawing && fingerprint == _lastDrawnFingerprint && _sinceDrawn.Elapsed < RedrawInterval)
        {
            // The same picture as on screen: leave it there, and only answer the window's events.
            _pending.Clear();
            _skippedFrames++;
            Raylib.PollInputEvents();
        }
        else
        {
            DrawPending();
            Raylib.EndDrawing();
            _lastDrawnFingerprint = fingerprint;
            _sinceDrawn.Restart();
            _drawnFrames++;
        }
        foreach (var target in _releases) Raylib.UnloadRenderTexture((RenderTexture2D)target.Handle);
        _releases.Clear();
        _inFrame = false;
        _drawing = false;
        Input.Sample();
        DropDestroyedTextures();
    }

    /// <summary>Starts drawing the frame for real: what was recorded goes to the driver, and what follows goes at once.</summary>
    private void DrawPending()
    {
        if (_drawing) return;
        _drawing = true;
        Raylib.BeginDrawing();
        foreach (var draw in _pending) draw();
        _pending.Clear();
    }

    private void Record(Action draw)
    {
        if (_inFrame && !_drawing) _pending.Add(draw);
        else draw();
    }

    public void PaceFrame(int targetFrameRate) => _pacer.Pace(targetFrameRate, PollInput);

    // Polling while the frame waits keeps a quick click's press and release in separate polls, so neither is lost.
    private void PollInput()
    {
        Raylib.PollInputEvents();
        Input.Sample();
    }

    public void Clear(Color color)
    {
        _fingerprint.Add(1);
        _fingerprint.Add(color);
        Record(() =>
        {
            // Draws are batched: flush what an earlier camera drew, or it lands on top of this clear.
            Rlgl.DrawRenderBatchActive();
            Raylib.ClearBackground(ToRl(color));
        });
    }

    public void DrawTexture(Texture2D texture, Rect source, Rect destination, Vector2 origin, float rotation, Color tint)
    {
        _fingerprint.Add(2);
        AddTexture(texture);
        _fingerprint.Add(source);
        _fingerprint.Add(destination);
        _fingerprint.Add(origin);
        _fingerprint.Add(rotation);
        _fingerprint.Add(tint);
        Record(() => Raylib.DrawTexturePro(Upload(texture), ToRl(source), ToRl(destination), origin, rotation, ToRl(tint)));
    }

    public void DrawRectangle(Rect rect, Color color)
    {
        _fingerprint.Add(3);
        _fingerprint.Add(rect);
        _fingerprint.Add(color);
        Record(() => Raylib.DrawRectangleRec(ToRl(rect), ToRl(color)));
    }

    private void AddTexture(Texture2D texture)
    {
        _fingerprint.Add(RuntimeHelpers.GetHashCode(texture));
        _fingerprint.Add(texture.Version);
        _fingerprint.Add(texture.Filter);
    }

    // Through Raylib's immediate batch: no GPU mesh is made per mesh, so regenerating one costs no GPU memory.
    // Culling is off, as meshes come in either winding.
    public void DrawMesh(Mesh mesh, in Matrix4x4 toScreen, Texture2D? texture, Color tint)
    {
        if (mesh.Triangles.Length == 0 || mesh.Problem() is not null) return;
        // The mesh may change after this call within the frame: what is drawn is a copy of it now.
        var copy = new Mesh { Vertices = [.. mesh.Vertices], Colors = [.. mesh.Colors], Uv = [.. mesh.Uv], Triangles = [.. mesh.Triangles] };
        _fingerprint.Add(4);
        foreach (var v in copy.Vertices) _fingerprint.Add(v);
        foreach (var c in copy.Colors) _fingerprint.Add(c);
        foreach (var uv in copy.Uv) _fingerprint.Add(uv);
        foreach (var i in copy.Triangles) _fingerprint.Add(i);
        _fingerprint.Add(toScreen);
        if (texture != null) AddTexture(texture);
        _fingerprint.Add(tint);
        var matrix = toScreen;
        Record(() => DrawMeshNow(copy, matrix, texture, tint));
    }

    private void DrawMeshNow(Mesh mesh, Matrix4x4 toScreen, Texture2D? texture, Color tint)
    {
        var textureId = texture != null ? Upload(texture).Id : Rlgl.GetTextureIdDefault();
        var hasColors = mesh.Colors.Length == mesh.VertexCount;
        var hasUv = texture != null && mesh.Uv.Length == mesh.VertexCount;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Triangles);
        foreach (var index in mesh.Triangles)
        {
            var (r, g, b, a) = ((hasColors ? mesh.Colors[index] : Color.White) * tint).ToBytes();
            Rlgl.Color4ub(r, g, b, a);
            // Texture coordinates count v from the bottom; Raylib's t runs from the top row.
            if (hasUv) Rlgl.TexCoord2f(mesh.Uv[index].X, 1f - mesh.Uv[index].Y);
            var p = Vector3.Transform(mesh.Vertices[index], toScreen);
            Rlgl.Vertex2f(p.X, p.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void DrawText(Font font, string text, Vector2 position, float size, Color color)
    {
        if (text.Length == 0) return;
        _fingerprint.Add(5);
        _fingerprint.Add(RuntimeHelpers.GetHashCode(font));
        _fingerprint.Add(text);
        _fingerprint.Add(position);
        _fingerprint.Add(size);
        _fingerprint.Add(color);
        Record(() => Raylib.DrawTextEx(Face(font, size, text), text, position, size, Spacing(font, size), ToRl(color)));
    }

    public Vector2 MeasureText(Font font, string text, float size)
    {
        if (text.Length == 0) return new Vector2(0, size);
        return Raylib.MeasureTextEx(Face(font, size, text), text, size, Spacing(font, size));
    }

    public void PushScissor(Rect rect)
    {
        var clipped = _scissors.Count == 0 ? rect : rect.Intersect(_scissors.Peek());
        _scissors.Push(clipped);
        _fingerprint.Add(6);
        _fingerprint.Add(clipped);
        Record(() => ApplyScissor(clipped));
    }

    public void PopScissor()
    {
        if (_scissors.Count == 0) return;
        _scissors.Pop();
        _fingerprint.Add(7);
        if (_scissors.Count == 0) Record(Raylib.EndScissorMode);
        else
        {
            var outer = _scissors.Peek();
            Record(() => ApplyScissor(outer));
        }
    }

    public RenderTarget CreateRenderTarget(int width, int height) => new(width, height, Raylib.LoadRenderTexture(width, height));

    public void BeginRenderTarget(RenderTarget target)
    {
        _renderTargetDepth++;
        _fingerprint.Add(8);
        _fingerprint.Add(RuntimeHelpers.GetHashCode(target));
        Record(() => Raylib.BeginTextureMode((RenderTexture2D)target.Handle));
    }

    public void EndRenderTarget()
    {
        if (_renderTargetDepth == 0) return;
        _renderTargetDepth--;
        _fingerprint.Add(9);
        Record(Raylib.EndTextureMode);
    }

    public Texture2D ReadPixels(RenderTarget target)
    {
        if (_inFrame) DrawPending();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromTexture(((RenderTexture2D)target.Handle).Texture);
        // Render textures are stored bottom row first.
        Raylib.ImageFlipVertical(ref image);
        return TakePixels(image, "RenderTarget");
    }

    public void ReleaseRenderTarget(RenderTarget target)
    {
        if (target.IsReleased) return;
        target.IsReleased = true;
        // After the draws recorded so far, which may still use it, whether the frame is drawn or not.
        if (_inFrame && !_drawing) _releases.Add(target);
        else Raylib.UnloadRenderTexture((RenderTexture2D)target.Handle);
    }

    public Texture2D CaptureScreen()
    {
        if (_inFrame) DrawPending();
        // Draws are batched: send what is pending before reading the screen back.
        Rlgl.DrawRenderBatchActive();
        return TakePixels(Raylib.LoadImageFromScreen(), "Screenshot");
    }

    public void Dispose()
    {
        Input.Dispose();
        if (!IsOpen) return;
        foreach (var (texture, _, _) in _textures.Values) Raylib.UnloadTexture(texture);
        _textures.Clear();
        foreach (var face in _fonts.Values)
            if (face.Font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(face.Font);
        _fonts.Clear();
        Raylib.CloseWindow();
        IsOpen = false;
    }

    private unsafe RlTexture Upload(Texture2D texture)
    {
        if (_textures.TryGetValue(texture, out var entry) && entry.Version == texture.Version && entry.Filter == texture.Filter) return entry.Texture;
        if (entry.Texture.Id != 0 && (entry.Texture.Width != texture.Width || entry.Texture.Height != texture.Height))
        {
            Raylib.UnloadTexture(entry.Texture);
            entry.Texture = default;
        }
        fixed (byte* pixels = texture.Pixels)
        {
            if (entry.Texture.Id == 0)
            {
                var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                entry.Texture = Raylib.LoadTextureFromImage(image);
            }
            else Raylib.UpdateTexture(entry.Texture, pixels);
        }
        Raylib.SetTextureFilter(entry.Texture, texture.Filter == TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        _textures[texture] = (entry.Texture, texture.Version, texture.Filter);
        return entry.Texture;
    }

    private void DropDestroyedTextures()
    {
        foreach (var texture in _textures.Keys)
            if (texture.IsDestroyed) _stale.Add(texture);
        if (_stale.Count == 0) return;
        foreach (var texture in _stale)
        {
            Raylib.UnloadTexture(_textures[texture].Texture);
            _textures.Remove(texture);
        }
        _stale.Clear();
    }

    private RlFont Face(Font font, float size, string text)
    {
        if (font.Data == null) return Raylib.GetFontDefault();
        var pixels = Math.Max(1, (int)MathF.Round(size));
        if (!_fonts.TryGetValue((font, pixels), out var face))
            _fonts[(font, pixels)] = face = new FontFace();
        var missing = false;
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32 && face.CodePoints.Add(rune.Value)) missing = true;
        if (missing || face.Font.Texture.Id == 0)
        {
            if (face.Font.Texture.Id != 0) Raylib.UnloadFont(face.Font);
            var codePoints = face.CodePoints.ToArray();
            var fileType = font.Data.Length > 4 && font.Data[0] == 'O' && font.Data[1] == 'T' && font.Data[2] == 'T' && font.Data[3] == 'O' ? ".otf" : ".ttf";
            face.Font = LoadFace(font.Data, pixels, codePoints);
            if (face.Font.Texture.Id == 0) throw new InvalidDataException($"Font '{font.Name}' could not be rasterised at {pixels} px.");
            Raylib.SetTextureFilter(face.Font.Texture, Raylib_cs.TextureFilter.Bilinear);
        }
        return face.Font;
    }

    /// <summary>
    /// Rasterises the glyphs and packs them into one texture. Raylib's own packer sizes the atlas from an estimate
    /// and leaves out the glyphs that do not fit (a long list of Chinese names at one size is enough), and lays rows
    /// out as high as the pixel size while CJK glyphs of some fonts run taller; <see cref="GlyphAtlasLayout"/> sizes
    /// it from the glyphs instead.
    /// </summary>
    private static unsafe RlFont LoadFace(byte[] data, int pixels, int[] codePoints)
    {
        Raylib_cs.GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* points = codePoints)
            glyphs = Raylib.LoadFontData(bytes, data.Length, pixels, points, codePoints.Length, Raylib_cs.FontType.Default);
        if (glyphs == null) return default;
        var sizes = new (int Width, int Height)[codePoints.Length];
        for (var i = 0; i < sizes.Length; i++) sizes[i] = (glyphs[i].Image.Width, glyphs[i].Image.Height);
        var layout = GlyphAtlasLayout.Arrange(sizes);

        // Raylib frees the rectangles and the atlas pixels with its own allocator, which also clears what it gives.
        var recs = (Raylib_cs.Rectangle*)Raylib.MemAlloc((uint)(sizes.Length * sizeof(Raylib_cs.Rectangle)));
        var atlasPixels = (byte*)Raylib.MemAlloc((uint)(layout.Width * layout.Height * 2));
        for (var i = 0; i < sizes.Length; i++)
        {
            var (x, y) = layout.Positions[i];
            var (w, h) = sizes[i];
            recs[i] = new Raylib_cs.Rectangle(x, y, w, h);
            // Glyph images are one grey byte a pixel; the atlas is grey and alpha, white with the glyph as alpha.
            var source = (byte*)glyphs[i].Image.Data;
            if (source == null) continue;
            for (var row = 0; row < h; row++)
            {
                var target = atlasPixels + ((y + row) * layout.Width + x) * 2;
                for (var column = 0; column < w; column++)
                {
                    target[column * 2] = 255;
                    target[column * 2 + 1] = source[row * w + column];
                }
            }
        }
        var atlas = new Image { Data = atlasPixels, Width = layout.Width, Height = layout.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var face = new RlFont
        {
            BaseSize = pixels,
            GlyphCount = codePoints.Length,
            GlyphPadding = GlyphAtlasLayout.Padding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.UnloadImage(atlas);
        return face;
    }

    /// <summary>
    /// Why a window cannot open here, or null when it can: Raylib ends the process when it cannot reach a display,
    /// so the display server is asked first.
    /// </summary>
    public static string? WhyNoWindow(string title) =>
        OperatingSystem.IsLinux() && !X11DisplayReachable()
            ? $"The window '{title}' cannot open: no X display is reachable (DISPLAY='{Environment.GetEnvironmentVariable("DISPLAY")}'); run headless or under Xvfb."
            : null;

    private static bool X11DisplayReachable()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return false;
        try
        {
            var display = XOpenDisplay(name);
            if (display == IntPtr.Zero) return false;
            XCloseDisplay(display);
            return true;
        }
        catch (DllNotFoundException)
        {
            // Without the X library here, leave the judgement to Raylib.
            return true;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    // The built-in font is a small bitmap that needs a gap; TrueType glyphs carry their own.
    private static float Spacing(Font font, float size) => font.Data == null ? size / 10f : 0f;

    private static void ApplyScissor(Rect r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));

    /// <summary>Copies the image's pixels into a texture and frees the image.</summary>
    private static unsafe Texture2D TakePixels(Image image, string name)
    {
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            Marshal.Copy((IntPtr)image.Data, bytes, 0, bytes.Length);
            return new Texture2D(image.Width, image.Height, bytes, name);
        }
        finally { Raylib.UnloadImage(image); }
    }

    private static RlColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    private static Rectangle ToRl(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}
