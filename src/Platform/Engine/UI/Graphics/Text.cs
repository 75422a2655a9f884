using System.Numerics;

namespace Zund.Engine.UI;

/// <summary>Where content sits in its rectangle.</summary>
public enum Alignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text in a font at a size, aligned in its rectangle, wrapped at the rectangle's width when asked. Glyphs come
/// from the renderer at draw time, so any character the font has (Chinese and Korean included) draws.
/// Lines are laid out once per change of text, font, size, spacing or width; drawing a steady text allocates nothing.
/// </summary>
public sealed class Text : UiGraphic, ILayoutElement
{
    [Serialized] private string text = "";
    [Serialized] private Font? font;
    [Serialized] private int fontSize = 14;
    [Serialized] private Alignment alignment = Alignment.UpperLeft;
    [Serialized] private bool wrap = true;
    [Serialized] private float lineSpacing = 1f;

    private readonly List<string> _lines = new();
    private readonly List<float> _lineWidths = new();
    private string? _linesText;
    private Font? _linesFont;
    private float _linesSize = -1f, _linesSpacing, _linesWidth = -1f;
    private bool _linesWrap;
    private IRenderBackend? _linesBackend;

    public string Value { get => text; set { value ??= ""; if (text == value) return; text = value; UiLayout.ContentChanged(this); } }
    /// <summary>The font; none draws with the renderer's built-in font.</summary>
    public Font? Font { get => font; set { if (font == value) return; font = value; UiLayout.ContentChanged(this); } }
    public int FontSize { get => fontSize; set { if (fontSize == value) return; fontSize = Math.Max(1, value); UiLayout.ContentChanged(this); } }
    public Alignment Alignment { get => alignment; set => alignment = value; }
    /// <summary>Break lines at the rectangle's width (between words, or anywhere between wide characters).</summary>
    public bool Wrap { get => wrap; set { if (wrap == value) return; wrap = value; UiLayout.ContentChanged(this); } }
    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get => lineSpacing; set { if (lineSpacing == value) return; lineSpacing = value; UiLayout.ContentChanged(this); } }

    /// <summary>Set by an input field, whose value slides past the text's rectangle to keep the caret in view.</summary>
    internal bool SlidesUnderClip { get; set; }

    internal override bool DrawsBeyondRect => SlidesUnderClip;

    protected override void OnEnable() => UiLayout.ContentChanged(this);
    protected override void OnDisable() => UiLayout.ContentChanged(this);

    private Font UsedFont => font ?? Font.BuiltIn;
    private IRenderBackend? Backend => World.Module<UiRegistry>().TextBackend;

    /// <summary>Width of the text on one line (lines broken only at '\n').</summary>
    public float PreferredWidth
    {
        get
        {
            Layout(float.PositiveInfinity);
            var widest = 0f;
            foreach (var w in _lineWidths) widest = MathF.Max(widest, w);
            return widest;
        }
    }

    /// <summary>Height of the lines at the rectangle's current width.</summary>
    public float PreferredHeight
    {
        get
        {
            Layout(wrap ? Rect.Width : float.PositiveInfinity);
            return TextHeight;
        }
    }

    public float MinWidth => 0f;
    public float MinHeight => 0f;

    /// <summary>The lines as laid out for the last draw or size query.</summary>
    public IReadOnlyList<string> Lines => _lines;

    private float LineHeight => fontSize * lineSpacing;
    private float TextHeight => _lines.Count == 0 ? 0f : (_lines.Count - 1) * LineHeight + fontSize;

    public override void Draw(in UiDrawContext context)
    {
        if (text.Length == 0) return;
        var tint = Tint(context);
        if (tint.A <= 0f) return;
        var size = context.Size;
        Layout(wrap ? size.X : float.PositiveInfinity);
        var scale = context.Scale.Y;
        var surface = context.SurfaceRect;
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var blockHeight = TextHeight;
        var top = row switch { 0 => 0f, 1 => (size.Y - blockHeight) / 2f, _ => size.Y - blockHeight };
        var components = SceneObject.Components;
        for (var c = 0; c < components.Count; c++)
        {
            if (components[c] is not Shadow effect || !effect.IsActiveAndEnabled) continue;
            _effectOffsets.Clear();
            effect.GetOffsets(_effectOffsets);
            var copyColor = effect.CopyColor(tint);
            // Effect offsets have y up; the surface has y down.
            foreach (var offset in _effectOffsets) DrawLines(context, surface, column, top, size, scale, new Vector2(offset.X, -offset.Y), copyColor);
        }
        DrawLines(context, surface, column, top, size, scale, Vector2.Zero, tint);
    }

    private void DrawLines(in UiDrawContext context, Rect surface, int column, float top, Vector2 size, float scale, Vector2 offset, Color color)
    {
        for (var i = 0; i < _lines.Count; i++)
        {
            if (_lines[i].Length == 0) continue;
            var width = _lineWidths[i];
            var x = column switch { 0 => 0f, 1 => (size.X - width) / 2f, _ => size.X - width } + offset.X;
            var y = top + i * LineHeight + offset.Y;
            context.Renderer.DrawText(UsedFont, _lines[i], new Vector2(surface.X + x * scale, surface.Y + y * scale), fontSize * scale, color);
        }
    }

    private readonly List<Vector2> _effectOffsets = new();

    private void Layout(float maxWidth)
    {
        var measurer = Backend;
        if (ReferenceEquals(_linesText, text) && _linesFont == UsedFont && _linesSize == fontSize && _linesSpacing == lineSpacing
            && _linesWrap == wrap && _linesWidth == maxWidth && ReferenceEquals(_linesBackend, measurer)) return;
        _linesText = text;
        _linesFont = UsedFont;
        _linesSize = fontSize;
        _linesSpacing = lineSpacing;
        _linesWrap = wrap;
        _linesWidth = maxWidth;
        _linesBackend = measurer;
        _lines.Clear();
        _lineWidths.Clear();
        foreach (var raw in text.Split('\n'))
        {
            var paragraph = raw.TrimEnd('\r');
            // Lines are cut from the paragraph by position, so a long text is measured a line at a time, not once
            // for every line over all that follows it.
            var start = 0;
            while (true)
            {
                var rest = paragraph.Length - start;
                if (rest <= 1)
                {
                    var whole = paragraph[start..];
                    AddLine(whole, Measure(measurer, whole));
                    break;
                }
                var fit = LongestFit(measurer, paragraph, start, maxWidth, out var wholeWidth);
                if (fit == rest)
                {
                    AddLine(start == 0 ? paragraph : paragraph[start..], wholeWidth);
                    break;
                }
                var cut = BreakAt(paragraph, start, Math.Max(fit, 1));
                var line = paragraph.Substring(start, cut).TrimEnd(' ');
                AddLine(line, Measure(measurer, line));
                start += cut;
                while (start < paragraph.Length && paragraph[start] == ' ') start++;
                if (start == paragraph.Length) break;
            }
        }
    }

    private void AddLine(string line, float width)
    {
        _lines.Add(line);
        _lineWidths.Add(width);
    }

    /// <summary>Width of <paramref name="s"/> in this text's font and size, on one line, in own units.</summary>
    public float MeasureWidth(string s) => Measure(Backend, s);

    /// <summary>
    /// Width of the first <paramref name="length"/> characters of <paramref name="s"/>. The last few asked for are
    /// kept until the string, font, size or measurer changes: an input field asks for its caret's place every frame.
    /// </summary>
    internal float MeasureStartWidth(string s, int length)
    {
        length = Math.Clamp(length, 0, s.Length);
        if (length == 0) return 0f;
        var measurer = Backend;
        if (!ReferenceEquals(_startsFont, UsedFont) || _startsSize != fontSize || !ReferenceEquals(_startsBackend, measurer))
        {
            Array.Clear(_starts);
            (_startsFont, _startsSize, _startsBackend) = (UsedFont, fontSize, measurer);
        }
        foreach (var (known, knownLength, width) in _starts)
            if (ReferenceEquals(known, s) && knownLength == length) return width;
        var measured = Measure(measurer, length == s.Length ? s : s[..length]);
        _starts[_nextStart] = (s, length, measured);
        _nextStart = (_nextStart + 1) % _starts.Length;
        return measured;
    }

    // Kept widths of starts of strings: the whole value, the caret's and the selection's other end.
    private readonly (string? Text, int Length, float Width)[] _starts = new (string?, int, float)[3];
    private int _nextStart;
    private Font? _startsFont;
    private int _startsSize;
    private IRenderBackend? _startsBackend;

    private float Measure(IRenderBackend? backend, string s) =>
        s.Length == 0 ? 0f : backend?.MeasureText(UsedFont, s, fontSize).X ?? TextEstimate.Measure(s, fontSize).X;

    /// <summary>
    /// Length of the longest start of the paragraph from <paramref name="start"/> that fits (all of it, with its
    /// width in <paramref name="wholeWidth"/>, or at most all but one character; 0 when not even one does). Widths
    /// only grow with length, so the search doubles a length until it no longer fits, then halves the gap.
    /// </summary>
    private int LongestFit(IRenderBackend? measurer, string paragraph, int start, float maxWidth, out float wholeWidth)
    {
        var rest = paragraph.Length - start;
        wholeWidth = 0f;
        int fits = 0, fails = -1;
        for (var length = Math.Min(16, rest); ; length = Math.Min(length * 2, rest))
        {
            var width = Measure(measurer, paragraph.Substring(start, length));
            if (width > maxWidth) { fails = length; break; }
            fits = length;
            if (length == rest) { wholeWidth = width; return rest; }
        }
        int lo = fits + 1, hi = Math.Min(fails, rest) - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (Measure(measurer, paragraph.Substring(start, mid)) <= maxWidth) { fits = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return Math.Min(fits, rest - 1);
    }

    /// <summary>Where to end a line of at most <paramref name="fit"/> characters from <paramref name="start"/>: after a space or next to a wide character when there is one.</summary>
    private static int BreakAt(string paragraph, int start, int fit)
    {
        var length = paragraph.Length - start;
        for (var i = fit; i > 0; i--)
        {
            if (i < length && paragraph[start + i] == ' ') return i;
            if (TextEstimate.IsWide(paragraph[start + i - 1]) || (i < length && TextEstimate.IsWide(paragraph[start + i]))) return i;
        }
        return fit;
    }
}
