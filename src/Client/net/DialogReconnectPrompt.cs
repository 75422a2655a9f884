namespace ZUND
{
    /// <summary>The reconnect dialog of the game-server client, shown through the game's dialogs.</summary>
    public sealed class DialogReconnectPrompt : IReconnectDialog
    {
        public void Open(string title, string message, Action onConfirm, Action onCancel) =>
            GameEntry.UI.OpenDialog(new DialogParams(title, message, _ => onConfirm(), _ => onCancel()));

        public void CloseDialogForm()
        {
            if (GameEntry.UI != null && GameEntry.UI.HasUIFormById(UIFormId.DialogForm)) GameEntry.UI.CloseUIForm(UIFormId.DialogForm);
        }
    }
}
