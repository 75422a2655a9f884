namespace Zund.Engine.UI;

/// <summary>
/// An on/off control. A click flips it (a toggle of a group that does not allow all off stays on); its check
/// graphic is shown while it is on; <see cref="OnValueChanged"/> reports every change.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    [Serialized] private bool isOn;
    [Serialized] private UiGraphic? graphic;
    [Serialized] private ToggleGroup? group;

    public UiSignal<bool> OnValueChanged { get; } = new();

    /// <summary>The check mark, enabled exactly while the toggle is on.</summary>
    public UiGraphic? Graphic { get => graphic; set { graphic = value; ShowState(); } }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            if (group != null && IsActiveAndEnabled)
            {
                group.Register(this);
                if (isOn) group.NotifyToggleOn(this);
            }
        }
    }

    public bool IsOn { get => isOn; set => Set(value, notify: true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable()) return;
        IsOn = !isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        // The last toggle on in a group that must keep one on cannot be switched off.
        if (!value && group is { AllowSwitchOff: false } && IsActiveAndEnabled && !group.AnyOtherOn(this)) return;
        isOn = value;
        if (isOn && group != null && IsActiveAndEnabled) group.NotifyToggleOn(this, notify);
        ShowState();
        if (notify) OnValueChanged.Invoke(isOn);
    }

    private void ShowState()
    {
        if (graphic != null) graphic.Enabled = isOn;
    }

    protected override void OnEnable()
    {
        if (group != null)
        {
            group.Register(this);
            if (isOn) group.NotifyToggleOn(this);
        }
        ShowState();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        group?.Unregister(this);
    }
}

/// <summary>Keeps at most one of its toggles on; unless switching all off is allowed, one stays on.</summary>
public sealed class ToggleGroup : Component
{
    [Serialized] private bool allowSwitchOff;
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get => allowSwitchOff; set => allowSwitchOff = value; }
    public IReadOnlyList<Toggle> Toggles => _toggles;

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles) if (t.IsOn) return true;
        return false;
    }

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn);

    public void SetAllTogglesOff(bool notify = true)
    {
        var keep = allowSwitchOff;
        allowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
            if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
        allowSwitchOff = keep;
    }

    internal void Register(Toggle toggle) { if (!_toggles.Contains(toggle)) _toggles.Add(toggle); }
    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal bool AnyOtherOn(Toggle toggle)
    {
        foreach (var t in _toggles) if (t != toggle && t.IsOn) return true;
        return false;
    }

    /// <summary>Switches the group's other toggles off.</summary>
    internal void NotifyToggleOn(Toggle toggle, bool notify = true)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (t == toggle || !t.IsOn) continue;
            var keep = allowSwitchOff;
            allowSwitchOff = true;
            if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
            allowSwitchOff = keep;
        }
    }
}
