namespace ZUND
{
    /// <summary>The reconnect dialog of the game-server client, shown through the game's dialogs.</summary>
    public sealed class DialogReconnectPrompt : IReconnectDialog
    {
        // What this prompt asked for: each close of the channel asks again, and copies wait while the form is busy.
        private readonly HashSet<DialogParams> m_Asked = new(ReferenceEqualityComparer.Instance);

        public void Open(string title, string message, Action onConfirm, Action onCancel)
        {
            var dialog = new DialogParams(title, message, _ => onConfirm(), _ => onCancel());
            m_Asked.Add(dialog);
            GameEntry.UI.OpenDialog(dialog);
        }

        /// <summary>Connected again: the prompt goes, and so do the copies still waiting their turn.</summary>
        public void CloseDialogForm()
        {
            GameEntry.UI.DropPendingDialogs(m_Asked.Contains);
            m_Asked.Clear();
            if (GameEntry.UI != null && GameEntry.UI.HasUIFormById(UIFormId.DialogForm)) GameEntry.UI.CloseUIForm(UIFormId.DialogForm);
        }
    }
}
