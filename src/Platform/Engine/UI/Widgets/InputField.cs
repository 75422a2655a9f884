using System.Numerics;
using System.Text;

namespace Zund.Engine.UI;

/// <summary>
/// A one-line text entry. A click focuses it and places the caret; while focused it takes the typed characters
/// (whatever the keyboard layout and input method deliver, Chinese included), Backspace, Delete, the arrows, Home
/// and End (with Shift they select), Ctrl+A, Ctrl+C, Ctrl+X and Ctrl+V with the system clipboard; Enter or Escape
/// ends the edit, as does selecting something else. The value shows in <see cref="TextComponent"/>; the placeholder
/// shows while the value is empty. The field clips its text to its own rectangle, and a value wider than the text's
/// rectangle slides sideways so that the caret stays in view.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler
{
    [Serialized] private Text? textComponent;
    [Serialized] private UiGraphic? placeholder;
    [Serialized] private string text = "";
    [Serialized] private int characterLimit;
    [Serialized] private Color caretColor = new(0.1f, 0.1f, 0.1f);
    [Serialized] private Color selectionColor = new(0.66f, 0.81f, 1f, 0.75f);

    private readonly StringBuilder _edit = new();
    private InputCaret? _caret;
    private Vector2 _textHome;
    private float _scroll;

    /// <summary>Every change of the value, with the new value.</summary>
    public UiSignal<string> OnValueChanged { get; } = new();
    /// <summary>The edit ended (Enter, Escape or focus lost), with the value.</summary>
    public UiSignal<string> OnEndEdit { get; } = new();

    /// <summary>The text that shows the value; its own text is overwritten.</summary>
    public Text? TextComponent { get => textComponent; set { textComponent = value; AttachCaret(); ShowValue(); } }
    /// <summary>Shown while the value is empty.</summary>
    public UiGraphic? Placeholder { get => placeholder; set { placeholder = value; ShowValue(); } }
    /// <summary>Most characters the value may hold; 0 or less is no limit.</summary>
    public int CharacterLimit { get => characterLimit; set { characterLimit = value; Set(Clip(text), notify: true); } }
    public Color CaretColor { get => caretColor; set => caretColor = value; }
    public Color SelectionColor { get => selectionColor; set => selectionColor = value; }

    public string Text { get => text; set => Set(Clip(Sanitize(value ?? "")), notify: true); }

    public bool IsFocused { get; private set; }
    /// <summary>Where the caret is, as a character index into the value.</summary>
    public int CaretPosition { get; private set; }
    /// <summary>The other end of the selection; equal to the caret when nothing is selected.</summary>
    public int SelectionAnchor { get; private set; }
    public bool HasSelection => SelectionAnchor != CaretPosition;
    /// <summary>Unscaled time of the last caret move, so the caret shows steadily while the player types.</summary>
    internal float CaretMovedAt { get; private set; }

    public void SetTextWithoutNotify(string value) => Set(Clip(Sanitize(value ?? "")), notify: false);

    /// <summary>Focuses the field with the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        IsFocused = true;
        MoveCaret(text.Length, extend: false);
    }

    /// <summary>Ends the edit: the caret goes and <see cref="OnEndEdit"/> reports the value.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        SelectionAnchor = CaretPosition;
        OnEndEdit.Invoke(text);
    }

    protected override void Awake()
    {
        base.Awake();
        if (GetComponent<Mask>() == null) AddComponent<Mask>();
        AttachCaret();
        ShowValue();
    }

    // The caret draws in the text's own rectangle, after the text.
    private void AttachCaret()
    {
        if (textComponent == null || IsDestroyed) return;
        textComponent.Wrap = false;
        textComponent.SlidesUnderClip = true;
        _textHome = textComponent.Rect.AnchoredPosition;
        _scroll = 0f;
        if (_caret is { IsDestroyed: false })
        {
            if (_caret.Transform.Parent == textComponent.Transform) return;
            SceneObject.Destroy(_caret.SceneObject);
        }
        var caretObject = new SceneObject("Caret", World) { Layer = SceneObject.Layer };
        caretObject.Transform.SetParent(textComponent.Transform, keepWorldPosition: false);
        caretObject.AddComponent<UiRect>().Stretch();
        _caret = caretObject.AddComponent<InputCaret>();
        _caret.Field = this;
        _caret.RaycastTarget = false;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        if (!IsFocused) ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        base.OnDeselect(eventData);
        DeactivateInputField();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable()) return;
        if (!IsFocused) IsFocused = true;
        var index = textComponent == null ? text.Length : IndexAt(textComponent.Rect.WorldToLocal(eventData.Position).X);
        MoveCaret(index, extend: false);
    }

    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!IsFocused || !IsInteractable()) return;
        var input = eventData.EventSystem?.Input ?? World.Input;
        var control = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        var keys = input.PressedKeys;
        for (var i = 0; i < keys.Count; i++)
        {
            if (!HandleKey(keys[i], control, shift, input)) return;
        }
        if (!control && input.TypedText.Length > 0) Insert(input.TypedText);
    }

    /// <summary>Applies one key; false when it ended the edit.</summary>
    private bool HandleKey(Key key, bool control, bool shift, IInput input)
    {
        switch (key)
        {
            case Key.Backspace:
                if (HasSelection) DeleteSelection();
                else if (CaretPosition > 0) Delete(PreviousIndex(CaretPosition), CaretPosition);
                break;
            case Key.Delete:
                if (HasSelection) DeleteSelection();
                else if (CaretPosition < text.Length) Delete(CaretPosition, NextIndex(CaretPosition));
                break;
            case Key.Left:
                MoveCaret(!shift && HasSelection ? Math.Min(CaretPosition, SelectionAnchor) : PreviousIndex(CaretPosition), shift);
                break;
            case Key.Right:
                MoveCaret(!shift && HasSelection ? Math.Max(CaretPosition, SelectionAnchor) : NextIndex(CaretPosition), shift);
                break;
            case Key.Home: MoveCaret(0, shift); break;
            case Key.End: MoveCaret(text.Length, shift); break;
            case Key.A when control:
                SelectionAnchor = 0;
                MoveCaret(text.Length, extend: true);
                break;
            case Key.C when control:
                if (HasSelection) input.ClipboardText = SelectedText;
                break;
            case Key.X when control:
                if (HasSelection) { input.ClipboardText = SelectedText; DeleteSelection(); }
                break;
            case Key.V when control:
                Insert(input.ClipboardText);
                break;
            case Key.Enter:
            case Key.Escape:
                DeactivateInputField();
                return false;
        }
        return true;
    }

    private string SelectedText
    {
        get
        {
            var (start, end) = SelectionRange;
            return text[start..end];
        }
    }

    private (int Start, int End) SelectionRange => (Math.Min(CaretPosition, SelectionAnchor), Math.Max(CaretPosition, SelectionAnchor));

    private void Insert(string typed)
    {
        var clean = Sanitize(typed);
        if (clean.Length == 0) return;
        var (start, end) = SelectionRange;
        if (characterLimit > 0)
        {
            var room = characterLimit - (text.Length - (end - start));
            if (room <= 0) return;
            if (clean.Length > room)
            {
                // Never keep half of a surrogate pair.
                if (char.IsHighSurrogate(clean[room - 1])) room--;
                clean = clean[..room];
                if (clean.Length == 0) return;
            }
        }
        _edit.Clear().Append(text, 0, start).Append(clean).Append(text, end, text.Length - end);
        Set(_edit.ToString(), notify: true);
        MoveCaret(start + clean.Length, extend: false);
    }

    private void DeleteSelection()
    {
        var (start, end) = SelectionRange;
        Delete(start, end);
    }

    private void Delete(int start, int end)
    {
        Set(text.Remove(start, end - start), notify: true);
        MoveCaret(start, extend: false);
    }

    private void MoveCaret(int index, bool extend)
    {
        CaretPosition = Math.Clamp(index, 0, text.Length);
        if (!extend) SelectionAnchor = CaretPosition;
        CaretMovedAt = World.Time.UnscaledTime;
        KeepCaretInView();
    }

    // The text slides by _scroll: a value that fits does not move; a wider one moves only as far as the caret needs.
    private void KeepCaretInView()
    {
        if (textComponent == null || textComponent.IsDestroyed) return;
        var rect = textComponent.Rect;
        var width = rect.Rect.Width;
        var start = LineStart(width);
        var full = textComponent.MeasureStartWidth(text, text.Length);
        if (full <= width) _scroll = 0f;
        else
        {
            var caret = start + OffsetOf(CaretPosition);
            _scroll = Math.Clamp(_scroll, caret - width, caret);
            _scroll = Math.Clamp(_scroll, start, start + full - width);
        }
        rect.AnchoredPosition = _textHome - new Vector2(_scroll, 0f);
    }

    private int PreviousIndex(int index) =>
        index >= 2 && char.IsLowSurrogate(text[index - 1]) && char.IsHighSurrogate(text[index - 2]) ? index - 2 : Math.Max(0, index - 1);

    private int NextIndex(int index) =>
        index + 1 < text.Length && char.IsHighSurrogate(text[index]) && char.IsLowSurrogate(text[index + 1]) ? index + 2 : Math.Min(text.Length, index + 1);

    private void Set(string value, bool notify)
    {
        if (text == value) { ShowValue(); return; }
        text = value;
        CaretPosition = Math.Min(CaretPosition, text.Length);
        SelectionAnchor = Math.Min(SelectionAnchor, text.Length);
        ShowValue();
        if (notify) OnValueChanged.Invoke(text);
    }

    private string Clip(string value)
    {
        if (characterLimit <= 0 || value.Length <= characterLimit) return value;
        var cut = char.IsHighSurrogate(value[characterLimit - 1]) ? characterLimit - 1 : characterLimit;
        return value[..cut];
    }

    // One line: line breaks and other control characters are not part of the value.
    private static string Sanitize(string value)
    {
        var clean = true;
        foreach (var ch in value) if (char.IsControl(ch)) { clean = false; break; }
        if (clean) return value;
        var builder = new StringBuilder(value.Length);
        foreach (var ch in value) if (!char.IsControl(ch)) builder.Append(ch);
        return builder.ToString();
    }

    private void ShowValue()
    {
        if (textComponent != null) textComponent.Value = text;
        if (placeholder != null) placeholder.Enabled = text.Length == 0;
        KeepCaretInView();
    }

    /// <summary>Distance from the text rectangle's left edge to where the line of the value starts, in own units.</summary>
    internal float LineStart(float rectWidth)
    {
        if (textComponent == null) return 0f;
        var column = (int)textComponent.Alignment % 3;
        var width = textComponent.MeasureStartWidth(text, text.Length);
        return column switch { 0 => 0f, 1 => (rectWidth - width) / 2f, _ => rectWidth - width };
    }

    /// <summary>Offset of a character index from the start of the line, in own units.</summary>
    internal float OffsetOf(int index) => textComponent == null || index <= 0 ? 0f : textComponent.MeasureStartWidth(text, index);

    // The index whose caret place is nearest to a point of the text rectangle (own x, origin at the pivot); of
    // indices equally near, the first. Places only grow along the value, so a binary search finds the first index
    // at or past the point; the nearest is it or the one before (a value of N characters takes log N measures).
    private int IndexAt(float localX)
    {
        var rect = textComponent!.Rect.Rect;
        var x = localX - rect.X - LineStart(rect.Width);
        int lo = 0, hi = text.Length;
        while (lo < hi)
        {
            var mid = lo + (hi - lo) / 2;
            // The middle of a surrogate pair is no caret place: its pair's start is.
            if (mid > 0 && char.IsLowSurrogate(text[mid]) && char.IsHighSurrogate(text[mid - 1])) mid--;
            if (OffsetOf(mid) >= x) hi = mid;
            else lo = NextIndex(mid);
        }
        var best = lo;
        if (lo > 0)
        {
            var before = PreviousIndex(lo);
            if (MathF.Abs(OffsetOf(before) - x) <= MathF.Abs(OffsetOf(lo) - x)) best = before;
        }
        while (best > 0 && OffsetOf(PreviousIndex(best)) == OffsetOf(best)) best = PreviousIndex(best);
        return best;
    }
}

/// <summary>Draws the caret and the selection of its input field over the field's text.</summary>
internal sealed class InputCaret : UiGraphic
{
    private const float BlinkPeriod = 1f;

    public InputField? Field { get; set; }

    // It draws at the caret's place along the value, which slides past the text's rectangle.
    internal override bool DrawsBeyondRect => true;

    public override void Draw(in UiDrawContext context)
    {
        var field = Field;
        var text = field?.TextComponent;
        if (field == null || text == null || !field.IsFocused || field.IsDestroyed) return;
        var size = context.Size;
        var start = field.LineStart(size.X);
        var lineHeight = text.FontSize;
        var row = (int)text.Alignment / 3;
        var top = row switch { 0 => 0f, 1 => (size.Y - lineHeight) / 2f, _ => size.Y - lineHeight };
        var scale = context.Scale;
        var surface = context.SurfaceRect;
        if (field.HasSelection)
        {
            var a = field.OffsetOf(Math.Min(field.CaretPosition, field.SelectionAnchor));
            var b = field.OffsetOf(Math.Max(field.CaretPosition, field.SelectionAnchor));
            var color = field.SelectionColor;
            context.Renderer.DrawRectangle(new Rect(surface.X + (start + a) * scale.X, surface.Y + top * scale.Y, (b - a) * scale.X, lineHeight * scale.Y),
                color with { A = color.A * context.Alpha });
        }
        // Shown for the first half of each period after the caret last moved.
        var since = World.Time.UnscaledTime - field.CaretMovedAt;
        if (since % BlinkPeriod >= BlinkPeriod / 2f) return;
        var x = start + field.OffsetOf(field.CaretPosition);
        var caret = field.CaretColor;
        context.Renderer.DrawRectangle(new Rect(surface.X + x * scale.X, surface.Y + top * scale.Y, MathF.Max(1f, 2f * scale.X), lineHeight * scale.Y),
            caret with { A = caret.A * context.Alpha });
    }
}
