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
    private const float TitleHeight = 20f;

    private readonly IRenderBackend _backend;
    private readonly IInput _input;
    private readonly Font _font;
    private readonly Stack<(Vector2 Cursor, bool Horizontal, float RowHeight)> _groups = new();
    private readonly GuiMemory _memory;
    private readonly Stack<(Rect View, float Scroll)> _scrollViews = new();
    private Rect _area;
    private Vector2 _cursor;
    private bool _horizontal;
    private float _rowHeight;
    private float _scroll;

    public ImmediateGui(IRenderBackend backend, IInput input, Font? font = null, GuiMemory? memory = null)
    {
        _backend = backend;
        _input = input;
        _font = font ?? Font.BuiltIn;
        _memory = memory ?? new GuiMemory();
    }

    /// <summary>The tooltip of the control under the mouse in this pass, or empty.</summary>
    public string Tooltip { get; private set; } = "";
    public Color TitleBarColor { get; set; } = new(0.16f, 0.18f, 0.24f, 0.95f);
    public Color TooltipColor { get; set; } = new(0.1f, 0.1f, 0.1f, 0.95f);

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

    /// <summary>
    /// A window with a title bar: <paramref name="content"/> draws inside it (called with the id), and while the left
    /// button is held after a press inside <paramref name="dragArea"/> (relative to the window) the window follows the
    /// mouse. Returns the window's rectangle after this pass; keep it and pass it in next time.
    /// </summary>
    public Rect Window(int id, Rect rect, string title, Action<int> content, Rect dragArea)
    {
        var mouse = _input.MousePosition;
        var drag = new Rect(rect.X + dragArea.X, rect.Y + dragArea.Y, MathF.Min(dragArea.Width, rect.Width), MathF.Min(dragArea.Height, rect.Height));
        if (_input.GetMouseButtonDown(MouseButton.Left) && drag.Contains(mouse)) _memory.DraggedWindowId = id;
        if (_memory.DraggedWindowId == id)
        {
            if (_input.GetMouseButton(MouseButton.Left)) rect = new Rect(rect.X + _input.MouseDelta.X, rect.Y + _input.MouseDelta.Y, rect.Width, rect.Height);
            else _memory.DraggedWindowId = null;
        }
        Tooltip = "";
        Begin(rect);
        _backend.DrawRectangle(new Rect(rect.X, rect.Y, rect.Width, TitleHeight), TitleBarColor);
        var titleSize = _backend.MeasureText(_font, title, FontSize);
        _backend.DrawText(_font, title, new Vector2(rect.X + (rect.Width - titleSize.X) / 2f, rect.Y + (TitleHeight - titleSize.Y) / 2f), FontSize, Color.White);
        _cursor.Y += TitleHeight;
        content(id);
        End();
        if (Tooltip.Length > 0)
        {
            var size = _backend.MeasureText(_font, Tooltip, FontSize);
            var box = new Rect(mouse.X + 12, mouse.Y + 16, size.X + 2 * Padding, size.Y + Padding);
            _backend.DrawRectangle(box, TooltipColor);
            _backend.DrawText(_font, Tooltip, new Vector2(box.X + Padding, box.Y + Padding / 2f), FontSize, Color.White);
        }
        return rect;
    }

    /// <summary>
    /// Starts a view of <paramref name="height"/> pixels (the rest of the area's width) whose content scrolls by
    /// <paramref name="position"/>; the wheel over the view moves it. Returns the position to keep for the next pass.
    /// </summary>
    public Vector2 BeginScrollView(Vector2 position, float height)
    {
        var view = new Rect(_cursor.X, _cursor.Y, _area.XMax - Padding - _cursor.X, MathF.Max(0, height));
        if (view.Contains(_input.MousePosition)) position.Y = MathF.Max(0, position.Y - _input.MouseScroll.Y * LineHeight);
        _scrollViews.Push((view, position.Y));
        _backend.PushScissor(view);
        _cursor.Y -= position.Y;
        return position;
    }

    /// <summary>Ends the view started last; what follows is placed below it. The position is clamped to the content.</summary>
    public Vector2 EndScrollView(Vector2 position)
    {
        var (view, scroll) = _scrollViews.Pop();
        _backend.PopScissor();
        var contentHeight = _cursor.Y + scroll - view.Y;
        position.Y = MathF.Min(position.Y, MathF.Max(0, contentHeight - view.Height));
        _cursor = new Vector2(view.X, view.YMax + Padding);
        return position;
    }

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

    /// <summary>The height <see cref="Label"/> gives this text in a column: a long list can keep it and leave room for the lines out of view.</summary>
    public float LabelHeight(string text) =>
        MathF.Max(LineHeight, _backend.MeasureText(_font, Markup().Replace(text, ""), FontSize).Y);

    /// <summary>Whether something of this height placed next would show: it meets the scroll view drawn into, or the window.</summary>
    public bool IsVisible(float height)
    {
        var view = _scrollViews.Count > 0 ? _scrollViews.Peek().View : _area;
        return _cursor.Y < view.YMax && _cursor.Y + height > view.Y;
    }

    /// <summary>Leaves the room a control of this height would take, drawing nothing.</summary>
    public void Space(float height) => Advance(new Vector2(0, height));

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

    /// <summary>A button with a tooltip shown while the mouse is over it; true in the frame it was clicked.</summary>
    public bool Button(GuiContent content)
    {
        var rectBefore = _cursor;
        var clicked = Button(content.Text);
        NoteTooltip(rectBefore, content);
        return clicked;
    }

    /// <summary>A check box with its caption; returns the value after this frame's click.</summary>
    public bool Toggle(bool value, GuiContent content)
    {
        var size = _backend.MeasureText(_font, content.Text, FontSize);
        var box = new Rect(_cursor.X, _cursor.Y + (LineHeight - 14) / 2f, 14, 14);
        var rect = new Rect(_cursor.X, _cursor.Y, 14 + Padding + size.X, LineHeight);
        var hover = rect.Contains(_input.MousePosition) && _area.Contains(_input.MousePosition);
        if (hover && _input.GetMouseButtonUp(MouseButton.Left)) value = !value;
        _backend.DrawRectangle(box, hover ? ButtonHoverColor : ButtonColor);
        if (value) _backend.DrawRectangle(new Rect(box.X + 3, box.Y + 3, 8, 8), TextColor);
        _backend.DrawText(_font, content.Text, new Vector2(box.XMax + Padding, _cursor.Y + (LineHeight - size.Y) / 2f), FontSize, TextColor);
        if (hover && content.Tooltip.Length > 0) Tooltip = content.Tooltip;
        Advance(new Vector2(rect.Width + Padding, LineHeight + Padding));
        return value;
    }

    private void NoteTooltip(Vector2 topLeft, GuiContent content)
    {
        if (content.Tooltip.Length == 0) return;
        var size = _backend.MeasureText(_font, content.Text, FontSize);
        var rect = new Rect(topLeft.X, topLeft.Y, size.X + 2 * Padding, LineHeight);
        if (rect.Contains(_input.MousePosition) && _area.Contains(_input.MousePosition)) Tooltip = content.Tooltip;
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

/// <summary>A caption with a tooltip.</summary>
public readonly record struct GuiContent(string Text, string Tooltip = "");

/// <summary>What the GUI remembers from one pass to the next: the window being dragged.</summary>
public sealed class GuiMemory
{
    public int? DraggedWindowId { get; set; }
}
