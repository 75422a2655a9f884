using System.Numerics;
using System.Text.RegularExpressions;

namespace Zund.Engine;

/// <summary>
/// A small immediate-mode GUI for developer windows: controls are laid out top to bottom (or left to right inside a
/// horizontal group), drawn at once and answer clicks of the current frame. Used inside one draw pass.
/// </summary>
public sealed partial class ImmediateGui
{
    private const float Padding = 6f;
    private const float LineHeight = 22f;
    private const float FontSize = 16f;

    private readonly IRenderBackend _backend;
    private readonly IInput _input;
    private readonly Font _font;
    private readonly Stack<(Vector2 Cursor, bool Horizontal, float RowHeight)> _groups = new();
    private Rect _area;
    private Vector2 _cursor;
    private bool _horizontal;
    private float _rowHeight;
    private float _scroll;

    public ImmediateGui(IRenderBackend backend, IInput input, Font? font = null)
    {
        _backend = backend;
        _input = input;
        _font = font ?? Font.BuiltIn;
    }

    public Color TextColor { get; set; } = Color.White;
    public Color ButtonColor { get; set; } = new(0.25f, 0.28f, 0.34f, 0.95f);
    public Color ButtonHoverColor { get; set; } = new(0.35f, 0.4f, 0.5f, 0.95f);
    public Color BackgroundColor { get; set; } = new(0.05f, 0.05f, 0.07f, 0.85f);

    /// <summary>Starts a window in this screen rectangle.</summary>
    public void Begin(Rect area)
    {
        _area = area;
        _cursor = new Vector2(area.X + Padding, area.Y + Padding);
        _horizontal = false;
        _rowHeight = 0;
        _groups.Clear();
        _backend.DrawRectangle(area, BackgroundColor);
        _backend.PushScissor(area);
    }

    public void End() => _backend.PopScissor();

    /// <summary>Content below scrolls with the mouse wheel while the pointer is over the window.</summary>
    public void BeginScrollView()
    {
        if (_area.Contains(_input.MousePosition)) _scroll = MathF.Max(0, _scroll - _input.MouseScroll.Y * LineHeight);
        _cursor.Y -= _scroll;
    }

    public void EndScrollView() => _cursor.Y += _scroll;

    public void BeginHorizontal()
    {
        _groups.Push((_cursor, _horizontal, _rowHeight));
        _horizontal = true;
        _rowHeight = 0;
    }

    public void EndHorizontal()
    {
        var height = _rowHeight;
        var (cursor, horizontal, rowHeight) = _groups.Pop();
        _cursor = cursor;
        _horizontal = horizontal;
        _rowHeight = rowHeight;
        Advance(new Vector2(0, height));
    }

    /// <summary>A line of text; "&lt;b&gt;" and other tags are shown without their marks.</summary>
    public void Label(string text)
    {
        var plain = Markup().Replace(text, "");
        var size = _backend.MeasureText(_font, plain, FontSize);
        _backend.DrawText(_font, plain, _cursor, FontSize, TextColor);
        Advance(new Vector2(size.X + Padding, MathF.Max(LineHeight, size.Y)));
    }

    /// <summary>A button; true in the frame it was clicked.</summary>
    public bool Button(string text, float height = LineHeight)
    {
        var size = _backend.MeasureText(_font, text, FontSize);
        var rect = new Rect(_cursor.X, _cursor.Y, size.X + 2 * Padding, height);
        var hover = rect.Contains(_input.MousePosition) && _area.Contains(_input.MousePosition);
        _backend.DrawRectangle(rect, hover ? ButtonHoverColor : ButtonColor);
        _backend.DrawText(_font, text, new Vector2(rect.X + Padding, rect.Y + (height - size.Y) / 2f), FontSize, TextColor);
        Advance(new Vector2(rect.Width + Padding, height + Padding));
        return hover && _input.GetMouseButtonUp(MouseButton.Left);
    }

    private void Advance(Vector2 size)
    {
        if (_horizontal)
        {
            _cursor.X += size.X;
            _rowHeight = MathF.Max(_rowHeight, size.Y);
        }
        else
        {
            _cursor.Y += size.Y;
        }
    }

    [GeneratedRegex("</?[a-zA-Z]+[^>]*>")]
    private static partial Regex Markup();
}
