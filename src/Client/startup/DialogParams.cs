namespace ZUND
{
    /// <summary>What a dialog shows and what its buttons do; shown by the native dialog or by the dialog form.</summary>
    [Zund.Lua.ExportToLua]
    public class DialogParams
    {
        public DialogParams() { }

        public DialogParams(string title, string message, Action<object?>? onConfirm)
        {
            Mode = 1;
            Title = title;
            Message = message;
            OnClickConfirm = onConfirm;
        }

        public DialogParams(string title, string message, string confirmText, Action<object?>? onConfirm)
            : this(title, message, onConfirm)
        {
            ConfirmText = confirmText;
        }

        public DialogParams(string title, string message, Action<object?>? onConfirm, Action<object?>? onCancel)
        {
            Mode = 2;
            Title = title;
            Message = message;
            OnClickConfirm = onConfirm;
            OnClickCancel = onCancel;
        }

        public DialogParams(string title, string message, string confirmText, Action<object?>? onConfirm, string cancelText, Action<object?>? onCancel)
            : this(title, message, onConfirm, onCancel)
        {
            ConfirmText = confirmText;
            CancelText = cancelText;
        }

        /// <summary>Which button layout shows, from 1; 0 or a layout the dialog lacks shows none.</summary>
        public int Mode { get; set; }
        public string? Title { get; set; }
        public string? Message { get; set; }
        /// <summary>Only the dialog form pauses the game; the native dialog ignores it.</summary>
        public bool PauseGame { get; set; }
        public string? ConfirmText { get; set; }
        public Action<object?>? OnClickConfirm { get; set; }
        public string? CancelText { get; set; }
        public Action<object?>? OnClickCancel { get; set; }
        public string? OtherText { get; set; }
        public Action<object?>? OnClickOther { get; set; }
        /// <summary>Handed to whichever button action runs.</summary>
        public string? UserData { get; set; }
    }
}
