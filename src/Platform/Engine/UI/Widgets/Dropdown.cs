/*
 * Shows the chosen option in a caption and builds a popup list anew at each opening. A left click
 * runs Show, which creates the list under the dropdown and, on the root canvas, a blocker that
 * catches outside clicks. A chosen row goes through OnItemChosen to Value, where Set clamps and
 * stores the index, updates the caption and raises OnValueChanged; Hide then removes both objects.
 * Rows are made from the options at opening, so later option changes show in the list only when it
 * opens again.
 */
using System.Numerics;

namespace Zund.Engine.UI;

/// <summary>One choice of a dropdown.</summary>
[Serializable]
public sealed class DropdownOption
{
    public string Text = "";
    public Sprite? Image;

    public DropdownOption() { }
    public DropdownOption(string text, Sprite? image = null) { Text = text; Image = image; }
}

/// <summary>
/// A caption showing the chosen option and, when clicked, a list of all options under the child path
/// "Dropdown List/Viewport/Content": the first child there is the hidden item template, then one object per option
/// with a <see cref="Toggle"/> (on for the current value) and a label. Choosing an option sets <see cref="Value"/>
/// and closes the list; a click outside the list closes it too.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    public const string ListName = "Dropdown List";
    public const string ContentPath = "Dropdown List/Viewport/Content";
    private const int ListSortingOrder = 30000;

    [Serialized] private Text? captionText;
    [Serialized] private List<DropdownOption> options = new();
    [Serialized] private int value;
    [Serialized] private float itemHeight = 40f;
    [Serialized] private float listHeight = 200f;
    [Serialized] private Color listColor = Color.White;
    [Serialized] private Color itemTextColor = Color.Black;

    private SceneObject? _list;
    private SceneObject? _blocker;

    public UiSignal<int> OnValueChanged { get; } = new();

    public Text? CaptionText { get => captionText; set { captionText = value; RefreshShownValue(); } }
    /// <summary>
    /// This is the live list: after editing it directly, call RefreshShownValue to bring the
    /// caption up to date.
    /// </summary>
    public List<DropdownOption> Options => options;
    public float ItemHeight { get => itemHeight; set => itemHeight = value; }
    /// <summary>Largest height of the open list; fewer options make it shorter.</summary>
    public float ListHeight { get => listHeight; set => listHeight = value; }
    public Color ListColor { get => listColor; set => listColor = value; }
    public Color ItemTextColor { get => itemTextColor; set => itemTextColor = value; }

    /// <summary>
    /// A list destroyed from elsewhere counts as closed, so Show can build a new one.
    /// </summary>
    public bool IsExpanded => _list is { IsDestroyed: false };

    /// <summary>The chosen option's index, kept within the options (0 without any).</summary>
    public int Value { get => value; set => Set(value, notify: true); }

    public void SetValueWithoutNotify(int newValue) => Set(newValue, notify: false);

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) options.Add(new DropdownOption(t));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        // Written directly, so clearing does not raise OnValueChanged.
        value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (captionText == null) return;
        // An index outside the options, such as 0 in an empty list, gives an empty caption instead
        // of an exception.
        captionText.Value = value >= 0 && value < options.Count ? options[value].Text : "";
    }

    private void Set(int newValue, bool notify)
    {
        // With 3 options, 7 becomes 2 and -1 becomes 0. The empty case is split off because
        // Math.Clamp throws when the maximum (-1) is below the minimum.
        var clamped = options.Count == 0 ? 0 : Math.Clamp(newValue, 0, options.Count - 1);
        // Setting the current index again raises nothing. On a change, the field and caption are
        // updated first, so listeners already see the new value.
        if (clamped == value) return;
        value = clamped;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(value);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) Show();
    }

    protected override void OnEnable() => RefreshShownValue();

    protected override void OnDisable()
    {
        base.OnDisable();
        // The blocker hangs under the root canvas, not under this object, so it would stay behind
        // and cover the canvas if it were not closed here.
        Hide();
    }

    /// <summary>Opens the list of options (nothing when it is open, inactive or not interactable).</summary>
    public virtual void Show()
    {
        if (IsExpanded || !IsInteractable() || GetComponent<UiRect>() is null) return;
        var canvas = FindRootCanvas();
        // Above the canvas the dropdown draws on, however high that one sorts.
        var baseOrder = SceneObject.GetComponentInParent<Canvas>()?.EffectiveSortingOrder ?? 0;

        // Without an enabled root canvas the list still opens, but there is no blocker to close it
        // on an outside click.
        if (canvas != null)
        {
            _blocker = NewObject("Blocker", canvas.Transform);
            _blocker.GetComponent<UiRect>()!.Stretch();
            var blockerCanvas = _blocker.AddComponent<Canvas>();
            blockerCanvas.OverrideSorting = true;
            // One below the list, so rows get their clicks first and the blocker takes those
            // beside the list. A base order of 5 gives 30004 here and 30005 for the list.
            blockerCanvas.SortingOrder = baseOrder + ListSortingOrder - 1;
            _blocker.AddComponent<UiRaycaster>();
            _blocker.AddComponent<Image>().Color = Color.Clear;
            _blocker.AddComponent<Button>().OnClick.AddListener(Hide);
        }

        _list = NewObject(ListName, Transform);
        var listRect = _list.GetComponent<UiRect>()!;
        // Anchored to the dropdown's lower edge with the pivot at the top, the list hangs below it
        // at the same width.
        listRect.SetAnchors(Vector2.Zero, new Vector2(1f, 0f));
        listRect.Pivot = new Vector2(0.5f, 1f);
        listRect.AnchoredPosition = Vector2.Zero;
        // With rows of 40 and a limit of 200, 3 options give a height of 120; 8 options stop at
        // 200 and the 320 of content scrolls.
        listRect.SizeDelta = new Vector2(0f, MathF.Min(listHeight, itemHeight * options.Count));
        var listCanvas = _list.AddComponent<Canvas>();
        listCanvas.OverrideSorting = true;
        listCanvas.SortingOrder = baseOrder + ListSortingOrder;
        _list.AddComponent<UiRaycaster>();
        _list.AddComponent<Image>().Color = listColor;

        var viewport = NewObject("Viewport", _list.Transform);
        viewport.GetComponent<UiRect>()!.Stretch();
        viewport.AddComponent<Image>();
        viewport.AddComponent<Mask>().ShowMaskGraphic = false;

        var content = NewObject("Content", viewport.Transform);
        var contentRect = content.GetComponent<UiRect>()!;
        contentRect.SetAnchors(new Vector2(0f, 1f), Vector2.One);
        contentRect.Pivot = new Vector2(0.5f, 1f);
        contentRect.AnchoredPosition = Vector2.Zero;
        // The full height is set here because a layout group places its children but does not size
        // its own rectangle.
        contentRect.SizeDelta = new Vector2(0f, itemHeight * options.Count);
        var layout = content.AddComponent<VerticalLayout>();
        // Only the width is controlled, so rows fill the content's width and keep the height
        // NewItem gave them.
        layout.ControlChildWidth = true;

        var scroll = _list.AddComponent<ScrollRectangle>();
        scroll.Content = contentRect;
        scroll.Viewport = viewport.GetComponent<UiRect>();
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;

        // Has to be the first child, since OnItemChosen subtracts one for it. Being inactive, it
        // is skipped by the layout and takes up no space.
        var template = NewItem(content.Transform, "Item", "", isOn: false);
        template.SetActive(false);
        for (var i = 0; i < options.Count; i++)
        {
            var item = NewItem(content.Transform, $"Item {i.ToString(System.Globalization.CultureInfo.InvariantCulture)}: {options[i].Text}", options[i].Text, i == value);
            // Declared inside the loop so that each listener captures its own toggle. NewItem has
            // already set the initial state, so building the rows chooses nothing.
            var toggle = item.GetComponent<Toggle>()!;
            toggle.OnValueChanged.AddListener(_ => OnItemChosen(toggle));
        }
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        Close(ref _list);
        Close(ref _blocker);

        // Takes the field by reference so that it ends up null whether the object was live,
        // destroyed or never made; calling Hide on a closed list does nothing.
        static void Close(ref SceneObject? obj)
        {
            if (obj is { IsDestroyed: false })
            {
                // Out of the hierarchy at once, so a new list can open in the same frame; destroyed at the frame's end.
                obj.SetActive(false);
                obj.Transform.SetParent(null);
                SceneObject.Destroy(obj);
            }
            obj = null;
        }
    }

    private void OnItemChosen(Toggle toggle)
    {
        // Clicking the current option switches its toggle off. It is switched back on without a
        // second event, Value then finds no change, and the list just closes.
        if (!toggle.IsOn) toggle.SetIsOnWithoutNotify(true);
        // The template is sibling 0, so the row of option 2 is sibling 3 and gives 3 - 1 = 2.
        // Listeners of OnValueChanged run before the list is closed.
        Value = toggle.Transform.GetSiblingIndex() - 1;
        Hide();
    }

    private SceneObject NewItem(Transform parent, string name, string label, bool isOn)
    {
        var item = NewObject(name, parent);
        // Only the height matters here; the content's layout replaces the width.
        item.GetComponent<UiRect>()!.SizeDelta = new Vector2(0f, itemHeight);
        // The list's own colour, so the hover and press tints show on it.
        var background = item.AddComponent<Image>();
        background.Color = listColor;
        var toggle = item.AddComponent<Toggle>();
        toggle.TargetGraphic = background;
        toggle.HighlightedColor = new Color(0.82f, 0.88f, 1f);
        toggle.PressedColor = new Color(0.68f, 0.75f, 0.92f);
        var check = NewObject("Item Checkmark", item.Transform);
        var checkRect = check.GetComponent<UiRect>()!;
        checkRect.SetAnchors(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
        checkRect.SizeDelta = new Vector2(12f, 12f);
        // The 12-wide mark is centred 14 from the left edge, so it covers 8 to 20.
        checkRect.AnchoredPosition = new Vector2(14f, 0f);
        var checkImage = check.AddComponent<Image>();
        checkImage.Color = itemTextColor;
        // Mark and label ignore the pointer, so the row's background, which the toggle tints, is
        // what gets hit.
        checkImage.RaycastTarget = false;
        toggle.Graphic = checkImage;
        toggle.SetIsOnWithoutNotify(isOn);
        var text = NewObject("Item Label", item.Transform);
        var textRect = text.GetComponent<UiRect>()!;
        textRect.Stretch();
        // 40 narrower than the row and moved right by 10, the label leaves 30 free on the left for
        // the mark and 10 on the right: 30 to 190 in a row of 200.
        textRect.SizeDelta = new Vector2(-40f, 0f);
        textRect.AnchoredPosition = new Vector2(10f, 0f);
        var t = text.AddComponent<Text>();
        t.Value = label;
        t.Color = itemTextColor;
        t.Alignment = Alignment.MiddleLeft;
        t.RaycastTarget = false;
        if (captionText != null)
        {
            t.Font = captionText.Font;
            t.FontSize = captionText.FontSize;
        }
        return item;
    }

    /// <summary>
    /// Gives each object a UiRect, which callers rely on when they fetch it without a null check.
    /// </summary>
    private SceneObject NewObject(string name, Transform parent)
    {
        var obj = new SceneObject(name, World);
        obj.Transform.SetParent(parent);
        obj.AddComponent<UiRect>();
        return obj;
    }

    /// <summary>
    /// Walks up from this object and skips disabled and nested canvases, so the blocker covers the
    /// whole root canvas and not just a nested one.
    /// </summary>
    private Canvas? FindRootCanvas()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c is { Enabled: true } && c.IsRootCanvas) return c;
        }
        return null;
    }
}
