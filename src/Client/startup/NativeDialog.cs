using Zund.Engine;
using Zund.Engine.UI;

namespace ZUND
{
    /// <summary>
    /// The dialog that ships inside the application, usable before any resource is loaded. Every access to
    /// <see cref="I"/> makes a new dialog object; a button press runs its action and destroys the object.
    /// </summary>
    [Zund.Lua.ExportToLua]
    public class NativeDialog : Component
    {
        public const string DefaultConfirmText = "确认";
        public const string DefaultCancelText = "取消";
        public const string DefaultOtherText = "其他";

        /// <summary>
        /// Refers to the dialog made by the latest access to I; an earlier dialog stays open when
        /// this is overwritten.
        /// </summary>
        private static NativeDialog? _nativeDialog;

        [Serialized] private Text? m_TitleText = null;
        [Serialized] private Text? m_MessageText = null;
        /// <summary>
        /// Layout objects in mode order: mode 1 is at index 0, mode 2 at index 1.
        /// </summary>
        [Serialized] private SceneObject[] m_ModeObjects = [];
        [Serialized] private Text[] m_ConfirmTexts = [];
        [Serialized] private Text[] m_CancelTexts = [];
        [Serialized] private Text[] m_OtherTexts = [];
        [Serialized] private SceneObject? m_Dialog = null;

        private int m_DialogMode = 1;
        private object? m_UserData;
        private Action<object?>? m_OnClickConfirm;
        private Action<object?>? m_OnClickCancel;
        private Action<object?>? m_OnClickOther;

        /// <summary>A new dialog object made from the built-in template, in the current world.</summary>
        public static NativeDialog I
        {
            // Keep the result in a local variable when more than one call is needed, since reading
            // the property twice makes two dialogs.
            get
            {
                var world = World.Current ?? throw new InvalidOperationException("The built-in dialog needs a running world.");
                var obj = NativeDialogTemplate.Load().Instantiate(world);
                _nativeDialog = obj.GetComponent<NativeDialog>()
                    ?? throw new InvalidOperationException($"The built-in dialog template {NativeDialogTemplate.AssetPath} has no NativeDialog on its root.");
                return _nativeDialog;
            }
        }

        public int DialogMode => m_DialogMode;

        public void OpenDialog(DialogParams? dialogParams)
        {
            if (dialogParams == null)
            {
                Logger.Error("DialogParams is invalid.");
                // Nothing will ever press a button of this dialog: do not leave its object behind.
                SceneObject.Destroy(SceneObject);
                return;
            }

            m_DialogMode = dialogParams.Mode;
            // Modes count from 1 and the array from 0. With three layouts and mode 2, k = 1 and 3
            // are switched off and k = 2 on; mode 0 or 4 matches no k, so no layout shows.
            for (var k = 1; k <= m_ModeObjects.Length; k++)
                m_ModeObjects[k - 1]?.SetActive(k == m_DialogMode);

            if (m_TitleText != null) m_TitleText.Value = dialogParams.Title ?? "";
            if (m_MessageText != null) m_MessageText.Value = dialogParams.Message ?? "";
            m_UserData = dialogParams.UserData;

            // Labels are written in all the layouts, not just the visible one, and an empty text
            // counts as not given, so a button never keeps a blank label from the parameters.
            SetTexts(m_ConfirmTexts, string.IsNullOrEmpty(dialogParams.ConfirmText) ? DefaultConfirmText : dialogParams.ConfirmText);
            SetTexts(m_CancelTexts, string.IsNullOrEmpty(dialogParams.CancelText) ? DefaultCancelText : dialogParams.CancelText);
            SetTexts(m_OtherTexts, string.IsNullOrEmpty(dialogParams.OtherText) ? DefaultOtherText : dialogParams.OtherText);
            m_OnClickConfirm = dialogParams.OnClickConfirm;
            m_OnClickCancel = dialogParams.OnClickCancel;
            m_OnClickOther = dialogParams.OnClickOther;

            // Activated last, once the layout, texts and actions are in place.
            m_Dialog?.SetActive(true);
        }

        public void OnConfirmButtonClick() => Press(m_OnClickConfirm);
        public void OnCancelButtonClick() => Press(m_OnClickCancel);
        public void OnOtherButtonClick() => Press(m_OnClickOther);

        /// <summary>
        /// May also be called directly to dismiss the dialog without running an action. Clearing
        /// the actions and user data drops the references they hold.
        /// </summary>
        public void Close()
        {
            m_DialogMode = 1;
            if (m_TitleText != null) m_TitleText.Value = "";
            if (m_MessageText != null) m_MessageText.Value = "";
            m_UserData = null;
            SetTexts(m_ConfirmTexts, DefaultConfirmText);
            SetTexts(m_CancelTexts, DefaultCancelText);
            SetTexts(m_OtherTexts, DefaultOtherText);
            m_OnClickConfirm = null;
            m_OnClickCancel = null;
            m_OnClickOther = null;
            m_Dialog?.SetActive(false);
            SceneObject.Destroy(SceneObject);
        }

        /// <summary>The action runs first, so it may open the next dialog; the dialog closes even when the action fails.</summary>
        private void Press(Action<object?>? action)
        {
            try
            {
                action?.Invoke(m_UserData);
            }
            catch (Exception e)
            {
                Logger.Error($"Native dialog button action failed: {e}");
            }
            finally
            {
                Close();
            }
        }

        private static void SetTexts(Text[] texts, string value)
        {
            // Empty slots in the array are skipped.
            foreach (var text in texts)
                if (text != null) text.Value = value;
        }
    }
}
