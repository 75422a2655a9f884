/*
 * Shows a dialog described by a DialogParams and runs the matching action when one of its buttons
 * is clicked. OnOpen copies the record into the widgets and fields; a click goes through Press,
 * which starts the close and then invokes the stored action with the stored user data. OnClose
 * undoes what OnOpen did, including the pause, so a reused form starts from its defaults. The base
 * class supplies the fade between the click and the actual close.
 */
using Zund.Engine;
using Zund.Engine.UI;

namespace ZUND
{
    /// <summary>The game's dialog form (id 101): a dialog record with one of its button layouts, pausing the game when asked.</summary>
    public class DialogForm : UGuiForm
    {
        private const string ConfirmKey = "Dialog.ConfirmButton";
        private const string CancelKey = "Dialog.CancelButton";
        private const string OtherKey = "Dialog.OtherButton";

        [Serialized] private Text? m_TitleText = null;
        [Serialized] private Text? m_MessageText = null;
        [Serialized] private SceneObject[] m_ModeObjects = [];
        [Serialized] private Text[] m_ConfirmTexts = [];
        [Serialized] private Text[] m_CancelTexts = [];
        [Serialized] private Text[] m_OtherTexts = [];

        private int m_DialogMode = 1;
        private bool m_PauseGame;
        private object? m_UserData;
        private Action<object?>? m_OnClickConfirm;
        private Action<object?>? m_OnClickCancel;
        private Action<object?>? m_OnClickOther;

        public int DialogMode => m_DialogMode;
        public bool PauseGame => m_PauseGame;
        public object? UserData => m_UserData;

        public void OnConfirmButtonClick() => Press(m_OnClickConfirm);
        public void OnCancelButtonClick() => Press(m_OnClickCancel);
        public void OnOtherButtonClick() => Press(m_OnClickOther);

        /// <summary>The fade-out starts, then the action runs at once (a dialog it opens waits until this one has gone).</summary>
        private void Press(Action<object?>? action)
        {
            // On a shown form this only starts the fade, so OnClose has not yet cleared m_UserData
            // when the action reads it on the next line.
            Close(false);
            action?.Invoke(m_UserData);
        }

        protected override void OnOpen(object? userData)
        {
            base.OnOpen(userData);
            // Without a record the form opens with the default fields; m_PauseGame stays false, so
            // closing it resumes nothing.
            if (userData == null) return;
            var dialogParams = userData as DialogParams
                ?? throw new ArgumentException($"The dialog form needs a DialogParams as user data, not {userData.GetType().Name}.", nameof(userData));

            m_DialogMode = dialogParams.Mode;
            // Modes count from 1 and the array from 0: mode 2 of three layouts shows element 1 and
            // hides elements 0 and 2. A mode outside the array hides them all.
            for (var i = 1; i <= m_ModeObjects.Length; i++) m_ModeObjects[i - 1]?.SetActive(i == m_DialogMode);
            if (m_TitleText != null) m_TitleText.Value = dialogParams.Title ?? "";
            if (m_MessageText != null) m_MessageText.Value = dialogParams.Message ?? "";

            // Remembered so that OnClose resumes the game only if this dialog asked for the pause.
            m_PauseGame = dialogParams.PauseGame;
            if (m_PauseGame) GameEntry.Base?.PauseGame();
            m_UserData = dialogParams.UserData;

            SetTexts(m_ConfirmTexts, dialogParams.ConfirmText, ConfirmKey);
            m_OnClickConfirm = dialogParams.OnClickConfirm;
            SetTexts(m_CancelTexts, dialogParams.CancelText, CancelKey);
            m_OnClickCancel = dialogParams.OnClickCancel;
            SetTexts(m_OtherTexts, dialogParams.OtherText, OtherKey);
            m_OnClickOther = dialogParams.OnClickOther;
        }

        protected override void OnClose(bool isShutdown, object? userData)
        {
            // Has to come before m_PauseGame is reset below, or the game would stay paused.
            if (m_PauseGame) GameEntry.Base?.ResumeGame();
            m_DialogMode = 1;
            if (m_TitleText != null) m_TitleText.Value = "";
            if (m_MessageText != null) m_MessageText.Value = "";
            m_PauseGame = false;
            m_UserData = null;
            // A null caption puts the default button text back, so the next opening does not
            // inherit this dialog's wording.
            SetTexts(m_ConfirmTexts, null, ConfirmKey);
            m_OnClickConfirm = null;
            SetTexts(m_CancelTexts, null, CancelKey);
            m_OnClickCancel = null;
            SetTexts(m_OtherTexts, null, OtherKey);
            m_OnClickOther = null;
            base.OnClose(isShutdown, userData);
            // Told last, after the fields are reset and the base class has closed; left out at
            // shutdown.
            if (!isShutdown) UIExtension.OnDialogFormClosed(GameEntry.UI);
        }

        private static void SetTexts(Text[] texts, string? caption, string defaultKey)
        {
            // A null or empty caption falls back to the localized default, and without a
            // localization component to the key itself, such as "Dialog.ConfirmButton".
            var value = string.IsNullOrEmpty(caption) ? GameEntry.Localization?.GetString(defaultKey) ?? defaultKey : caption;
            foreach (var text in texts)
                if (text != null) text.Value = value;
        }
    }
}
