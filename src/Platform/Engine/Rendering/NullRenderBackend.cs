using System.Numerics;

namespace Zund.Engine;

public enum DrawKind { Clear, Texture, Rectangle, Text, Mesh }

/// <summary>One recorded draw: what was drawn, where, and with which colour, texture or text.</summary>
public sealed record DrawCall(DrawKind Kind, Rect Rect, Color Color, Texture2D? Texture = null, Rect Source = default,
    Vector2 Origin = default, float Rotation = 0f, string? Text = null, float Size = 0f, Font? Font = null, Rect? Scissor = null);

/// <summary>
/// A backend without a window, for tests and headless runs. It records the draw calls of the current frame and paints
/// clears, rectangles and unturned textures into memory, so screenshots show the layout (text is not painted).
/// Text is measured as half its size per character, a full size for wide (CJK, Hangul) characters.
/// </summary>
public sealed class NullRenderBackend : IRenderBackend
{
    private readonly List<DrawCall> _calls = new();
    /// <summary>
    /// Each entry is already cut to the one below it, so the top alone is the full clip.
    /// </summary>
    private readonly Stack<Rect> _scissors = new();
    private readonly FramePacer _pacer = new();
    /// <summary>
    /// One pixel until Open, so drawing earlier still has a surface to land on.
    /// </summary>
    private Surface _screen = new(1, 1);
    private Surface _current;
    /// <summary>
    /// The surfaces to return to, one pushed by each BeginRenderTarget.
    /// </summary>
    private readonly Stack<Surface> _targets = new();

    public NullRenderBackend() => _current = _screen;

    /// <summary>The draw calls since the frame began, in order.</summary>
    public IReadOnlyList<DrawCall> Calls => _calls;
    public int FrameCount { get; private set; }
    /// <summary>Set to make <see cref="ShouldClose"/> true, as a user closing the window would.</summary>
    public bool CloseRequested { get; set; }
    /// <summary>Keep the draw calls of the frame (on by default; benchmarks turn it off to measure the drawing code alone).</summary>
    public bool RecordsCalls { get; set; } = true;
    /// <summary>Paint into memory for screenshots (on by default).</summary>
    public bool PaintsPixels { get; set; } = true;
    /// <summary>When false, <see cref="PaceFrame"/> returns at once so tests run fast.</summary>
    public bool PacesFrames { get; set; }
    /// <summary>The device it stands for: unknown unless a test names one.</summary>
    public GraphicsDeviceInfo GraphicsDevice { get; set; } = GraphicsDeviceInfo.Unknown;

    public bool IsOpen { get; private set; }
    /// <summary>
    /// The screen's size, even while a smaller render target is being drawn to.
    /// </summary>
    public int Width => _screen.Width;
    public int Height => _screen.Height;
    public bool ShouldClose => CloseRequested;

    /// <summary>Set by tests to stand for a minimised or left window.</summary>
    public bool IsInBackground { get; set; }

    public void Open(string title, int width, int height)
    {
        IRenderBackend.CheckScreenSize(width, height);
        _screen = new Surface(width, height);
        _current = _screen;
        IsOpen = true;
    }

    public void BeginFrame()
    {
        _calls.Clear();
        _scissors.Clear();
    }

    public void EndFrame() => FrameCount++;

    public void PaceFrame(int targetFrameRate) { if (PacesFrames) _pacer.Pace(targetFrameRate); }

    public void Clear(Color color)
    {
        // Covers the whole current surface: the paint ignores the scissor and replaces alpha too,
        // instead of blending.
        if (RecordsCalls) Record(new DrawCall(DrawKind.Clear, new Rect(0, 0, _current.Width, _current.Height), color));
        if (PaintsPixels) _current.Fill(new Rect(0, 0, _current.Width, _current.Height), color, blend: false);
    }

    public void DrawTexture(Texture2D texture, Rect source, Rect destination, Vector2 origin, float rotation, Color tint)
    {
        if (RecordsCalls) Record(new DrawCall(DrawKind.Texture, destination, tint, texture, source, origin, rotation));
        // The call keeps the destination as given; only the paint subtracts the origin, so X 100
        // with origin 20 paints from 80.
        if (PaintsPixels && rotation == 0f) _current.Blit(texture, source, destination with { X = destination.X - origin.X, Y = destination.Y - origin.Y }, tint, Clip());
    }

    public void DrawRectangle(Rect rect, Color color)
    {
        if (RecordsCalls) Record(new DrawCall(DrawKind.Rectangle, rect, color));
        if (PaintsPixels) _current.Fill(rect.Intersect(Clip()), color, blend: true);
    }

    /// <summary>Records the mesh with the screen bounds of its vertices; it paints nothing.</summary>
    public void DrawMesh(Mesh mesh, in Matrix4x4 toScreen, Texture2D? texture, Color tint)
    {
        // Without vertices, min and max would keep their extreme starting values and record a
        // meaningless rectangle.
        if (!RecordsCalls || mesh.VertexCount == 0) return;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var vertex in mesh.Vertices)
        {
            var p = Vector3.Transform(vertex, toScreen);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        Record(new DrawCall(DrawKind.Mesh, Rect.FromMinMax(min, max), tint, texture));
    }

    public void DrawText(Font font, string text, Vector2 position, float size, Color color)
    {
        if (!RecordsCalls) return;
        var measured = MeasureText(font, text, size);
        Record(new DrawCall(DrawKind.Text, new Rect(position.X, position.Y, measured.X, measured.Y), color, Text: text, Size: size, Font: font));
    }

    public Vector2 MeasureText(Font font, string text, float size)
    {
        // "ab", a newline and one Hangul syllable at size 20 give lines of 20 and 20, so the
        // result is (20, 40). Empty text still counts as one line: (0, size).
        float widest = 0, line = 0;
        var lines = 1;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n') { widest = MathF.Max(widest, line); line = 0; lines++; continue; }
            line += IsWide(rune.Value) ? size : size * 0.5f;
        }
        // The last line has no newline to fold it into widest, so it is compared here.
        return new Vector2(MathF.Max(widest, line), lines * size);
    }

    public void PushScissor(Rect rect) => _scissors.Push(_scissors.Count == 0 ? rect : rect.Intersect(_scissors.Peek()));
    public void PopScissor() { if (_scissors.Count > 0) _scissors.Pop(); }

    public RenderTarget CreateRenderTarget(int width, int height) => new(width, height, new Surface(width, height));

    public void BeginRenderTarget(RenderTarget target)
    {
        _targets.Push(_current);
        // The handle must be a Surface, as CreateRenderTarget makes it; another backend's target
        // fails this cast.
        _current = (Surface)target.Handle;
    }

    public void EndRenderTarget() { if (_targets.Count > 0) _current = _targets.Pop(); }

    public Texture2D ReadPixels(RenderTarget target) => ((Surface)target.Handle).ToTexture("RenderTarget");

    public void ReleaseRenderTarget(RenderTarget target) => target.IsReleased = true;

    /// <summary>
    /// Reads the screen even when a render target is current.
    /// </summary>
    public Texture2D CaptureScreen() => _screen.ToTexture("Screenshot");

    public void Dispose() => IsOpen = false;

    private Rect Clip() => _scissors.Count == 0 ? new Rect(0, 0, _current.Width, _current.Height) : _scissors.Peek();

    /// <summary>
    /// A null Scissor in the stored call means that no scissor was pushed.
    /// </summary>
    private void Record(DrawCall call) => _calls.Add(_scissors.Count == 0 ? call : call with { Scissor = _scissors.Peek() });

    /// <summary>
    /// Emoji such as 0x1F600 fall outside these ranges and measure as half width.
    /// </summary>
    private static bool IsWide(int c) => c is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3 or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFF60 or >= 0x20000;

    /// <summary>RGBA pixels in memory.</summary>
    private sealed class Surface(int width, int height)
    {
        public int Width { get; } = width;
        public int Height { get; } = height;
        /// <summary>
        /// Four bytes a pixel, rows from the top; a new surface starts out all zero, which is
        /// transparent.
        /// </summary>
        private readonly byte[] _pixels = new byte[width * height * 4];

        public void Fill(Rect rect, Color color, bool blend)
        {
            var (x0, y0, x1, y1) = Bounds(rect);
            // An empty or off-surface rectangle ends here, as Slice below would throw on a
            // negative length.
            if (x1 <= x0 || y1 <= y0) return;
            if (blend && color.A < 1f)
            {
                for (var y = y0; y < y1; y++)
                    for (var x = x0; x < x1; x++) Put(x, y, color, blend);
                return;
            }
            var (r, g, b, a) = color.ToBytes();
            // Red sits in the lowest byte, so on a little-endian machine the word lies in memory
            // as R, G, B, A: opaque red is 0xFF0000FF.
            var pixel = (uint)(r | g << 8 | b << 16 | a << 24);
            var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(_pixels.AsSpan());
            for (var y = y0; y < y1; y++) words.Slice(y * Width + x0, x1 - x0).Fill(pixel);
        }

        public void Blit(Texture2D texture, Rect source, Rect destination, Color tint, Rect clip)
        {
            // Only the loop limits are clipped; u and v still come from the full destination, so
            // clipping cuts the picture without shifting or scaling it.
            var (x0, y0, x1, y1) = Bounds(destination.Intersect(clip));
            for (var y = y0; y < y1; y++)
                for (var x = x0; x < x1; x++)
                {
                    // Nearest texel; a negative source size mirrors.
                    var u = (x + 0.5f - destination.X) / destination.Width;
                    var v = (y + 0.5f - destination.Y) / destination.Height;
                    // With source X 0 and width -4 drawn 4 pixels wide, the first pixel has u =
                    // 0.125 and reads floor(0 + 4 - 0.5) = 3, the last texel.
                    var sx = (int)MathF.Floor(source.Width >= 0 ? source.X + u * source.Width : source.X - source.Width - u * -source.Width);
                    var sy = (int)MathF.Floor(source.Height >= 0 ? source.Y + v * source.Height : source.Y - source.Height - v * -source.Height);
                    // A negative index turns into a huge unsigned one, so one comparison checks
                    // both ends; pixels with no texel keep what was there.
                    if ((uint)sx >= (uint)texture.Width || (uint)sy >= (uint)texture.Height) continue;
                    Put(x, y, texture.GetPixel(sx, sy) * tint, blend: true);
                }
        }

        public Texture2D ToTexture(string name) => new(Width, Height, (byte[])_pixels.Clone(), name);

        /// <summary>
        /// Right and bottom edges are exclusive, so rectangles sharing an edge round it alike and
        /// neither overlap nor leave a gap. Put has no range check of its own and relies on these
        /// limits.
        /// </summary>
        private (int, int, int, int) Bounds(Rect r) =>
            (Math.Max(0, (int)MathF.Round(r.X)), Math.Max(0, (int)MathF.Round(r.Y)), Math.Min(Width, (int)MathF.Round(r.XMax)), Math.Min(Height, (int)MathF.Round(r.YMax)));

        private void Put(int x, int y, Color c, bool blend)
        {
            var i = (y * Width + x) * 4;
            if (blend && c.A < 1f)
            {
                var under = Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
                var a = Math.Clamp(c.A, 0f, 1f);
                // Half-transparent white over opaque black gives 0.5 grey with alpha 0.5 + 1 × 0.5
                // = 1.
                c = new Color(c.R * a + under.R * (1 - a), c.G * a + under.G * (1 - a), c.B * a + under.B * (1 - a), a + under.A * (1 - a));
            }
            (_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]) = c.ToBytes();
        }
    }
}
