using Zund.Engine;
using Zund.Engine.UI;

namespace CustomUI
{
    /// <summary>
    /// A multi-select dropdown: choosing an option flips its bit in <see cref="SelectIndexBitMark"/> and the list
    /// stays open; every option toggle shows its bit. Options beyond 32 share bits (option i uses bit i mod 32).
    /// </summary>
    [Zund.Lua.ExportToLua]
    public sealed class PellumDropdown : Dropdown
    {
        private const int MaskBits = 32;

        public bool AlwaysCallback = true;
        public int SelectIndexBitMark;

        private bool _warnedSharedBits;

        public override void Show()
        {
            base.Show();
            if (Options.Count > MaskBits && !_warnedSharedBits)
            {
                _warnedSharedBits = true;
                Log.Warning($"Dropdown '{Transform.GetPath()}' has {Options.Count} options: options beyond {MaskBits} share the bits of earlier ones.");
            }
            var content = Transform.Find(ContentPath);
            if (content == null) return;
            var i = 0;
            for (var c = 0; c < content.ChildCount; c++)
            {
                var item = content.GetChild(c).SceneObject;
                if (!item.ActiveInHierarchy || item.GetComponent<Toggle>() is not { } toggle) continue;
                toggle.OnValueChanged.RemoveAllListeners();
                toggle.SetIsOnWithoutNotify(IsSelectedByIndex(i));
                toggle.OnValueChanged.AddListener(_ => OnSelectItemEx(toggle));
                i++;
            }
        }

        public override void OnPointerClick(PointerEventData eventData) => Show();

        public void OnSelectItemEx(Toggle toggle)
        {
            if (!toggle.IsOn)
            {
                // Switching it on again runs this handler once more, which goes on below.
                toggle.IsOn = true;
                return;
            }
            var option = toggle.Transform.GetSiblingIndex() - 1;
            if (option < 0) return;
            var v = option;
            if (!(option == Value && AlwaysCallback))
            {
                Value = option;
                v = Value;
            }
            SelectIndexBitMark ^= 1 << Bit(v);
            if (v == option && AlwaysCallback) OnValueChanged.Invoke(option);
            Show();
        }

        public bool IsSelectedByIndex(int index) => (SelectIndexBitMark & (1 << Bit(index))) != 0;

        private static int Bit(int index) => ((index % MaskBits) + MaskBits) % MaskBits;
    }

    /// <summary>A dropdown that, after its own handling, reports a click (selecting) and a select notification (selected).</summary>
    [Zund.Lua.ExportToLua]
    public sealed class CustomUIDropdown : Dropdown
    {
        public Action? OnSelectingAction;
        public Action? OnSelectedAction;

        public void SetOnSelecting(Action? _onSelecting) => OnSelectingAction = _onSelecting;
        public void SetOnSelected(Action? _onSelected) => OnSelectedAction = _onSelected;

        public override void OnPointerClick(PointerEventData eventData)
        {
            base.OnPointerClick(eventData);
            OnSelectingAction?.Invoke();
        }

        public override void OnSelect(BaseEventData eventData)
        {
            base.OnSelect(eventData);
            OnSelectedAction?.Invoke();
        }
    }
}
