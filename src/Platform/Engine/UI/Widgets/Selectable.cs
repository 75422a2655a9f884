namespace Zund.Engine.UI;

/// <summary>
/// Base of the controls: whether it reacts (its own flag and every canvas group above it), and whether the pointer
/// is over it or pressing it. A press selects it. Its target graphic shows the state by a tint: lighter under the
/// pointer, darker while pressed, faded while it does not react.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler
{
    [Serialized] private bool interactable = true;
    [Serialized] private UiGraphic? targetGraphic;
    [Serialized] private Color normalColor = Color.White;
    [Serialized] private Color highlightedColor = new(1.18f, 1.18f, 1.18f);
    [Serialized] private Color pressedColor = new(0.75f, 0.75f, 0.75f);
    [Serialized] private Color disabledColor = new(0.7f, 0.7f, 0.7f, 0.6f);

    public bool Interactable { get => interactable; set => interactable = value; }
    /// <summary>The graphic that shows the control (receives the hits when it is on the same object).</summary>
    public UiGraphic? TargetGraphic { get => targetGraphic; set => targetGraphic = value; }

    public Color NormalColor { get => normalColor; set => normalColor = value; }
    public Color HighlightedColor { get => highlightedColor; set => highlightedColor = value; }
    public Color PressedColor { get => pressedColor; set => pressedColor = value; }
    public Color DisabledColor { get => disabledColor; set => disabledColor = value; }

    public bool IsPointerInside { get; private set; }
    public bool IsPointerDown { get; private set; }
    public bool IsSelected { get; private set; }

    /// <summary>Reacts to the pointer: enabled, interactable, and allowed by the canvas groups above.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    /// <summary>The tint of the current state.</summary>
    public Color StateColor => !IsInteractable() ? disabledColor
        : IsPointerDown && IsPointerInside ? pressedColor
        : IsPointerInside ? highlightedColor
        : normalColor;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        IsPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        IsPointerDown = false;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => IsPointerInside = true;
    public virtual void OnPointerExit(PointerEventData eventData) => IsPointerInside = false;

    // Interactable can change through a canvas group above, so the tint follows each frame.
    protected override void LateUpdate()
    {
        if (targetGraphic != null) targetGraphic.StateTint = StateColor;
    }
    public virtual void OnSelect(BaseEventData eventData) => IsSelected = true;
    public virtual void OnDeselect(BaseEventData eventData) => IsSelected = false;

    protected override void Awake()
    {
        targetGraphic ??= GetComponent<UiGraphic>();
    }

    protected override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        if (targetGraphic != null) targetGraphic.StateTint = Color.White;
    }
}

/// <summary>A control that raises <see cref="OnClick"/> when it is clicked with the left button while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiSignal OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable()) return;
        OnClick.Invoke();
    }
}
