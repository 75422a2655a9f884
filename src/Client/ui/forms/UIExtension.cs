using System.Collections;
using Zund.Engine;
using Zund.Engine.UI;
using Zund.Framework;

namespace ZUND
{
    /// <summary>Forms by form id (rows of DRUIForm), the choice between the two dialogs, the loading form and the fades.</summary>
    public static class UIExtension
    {
        public static int? loading_sid;

        /// <summary>Dialogs asked for while the dialog form (one instance only) was open or loading; shown in turn as it closes.</summary>
        private static readonly Queue<DialogParams> s_PendingDialogs = new();
        /// <summary>The UI manager the waiting dialogs belong to; a restarted game has a new one and forgets them.</summary>
        private static UIComponent? s_PendingOwner;

        /// <summary>Fades the group's alpha over real time, so a form that pauses the game still fades.</summary>
        public static IEnumerator FadeToAlpha(this CanvasGroup canvasGroup, float alpha, float duration)
        {
            var time = 0f;
            var originalAlpha = canvasGroup.Alpha;
            while (true)
            {
                if (time >= duration)
                {
                    canvasGroup.Alpha = alpha;
                    yield break;
                }
                time += canvasGroup.World.Time.UnscaledDeltaTime;
                canvasGroup.Alpha = originalAlpha + Math.Clamp(time / duration, 0f, 1f) * (alpha - originalAlpha);
                yield return WaitEndOfFrame.Instance;
            }
        }

        public static IEnumerator SmoothValue(this Slider slider, float value, float duration)
        {
            var time = 0f;
            var originalValue = slider.Value;
            while (true)
            {
                if (time >= duration)
                {
                    slider.Value = value;
                    yield break;
                }
                time += slider.World.Time.DeltaTime;
                slider.Value = originalValue + Math.Clamp(time / duration, 0f, 1f) * (value - originalValue);
                yield return WaitEndOfFrame.Instance;
            }
        }

        public static bool HasUIFormById(this UIComponent ui, UIFormId uiFormId, string? uiGroupName = null) => HasUIFormById(ui, (int)uiFormId, uiGroupName);

        public static bool HasUIFormById(this UIComponent ui, int uiFormId, string? uiGroupName = null)
        {
            var row = GameEntry.DataTable?.GetDataTable<DRUIForm>()?.GetRow(uiFormId);
            if (row == null) return false;
            var assetName = AssetUtility.GetUIFormAsset(row.AssetName);
            if (string.IsNullOrEmpty(uiGroupName)) return ui.HasUIForm(assetName);
            var group = ui.GetUIGroup(uiGroupName);
            return group != null && group.HasUIForm(assetName);
        }

        public static UGuiForm? GetUIForm(this UIComponent ui, UIFormId uiFormId, string? uiGroupName = null) => GetUIForm(ui, (int)uiFormId, uiGroupName);

        public static UGuiForm? GetUIForm(this UIComponent ui, int uiFormId, string? uiGroupName = null)
        {
            var table = GameEntry.DataTable?.GetDataTable<DRUIForm>();
            if (table == null)
            {
                Logger.Warn("找不到配置表：DRUIForm" + uiFormId.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return null;
            }
            var row = table.GetRow(uiFormId);
            if (row == null)
            {
                Logger.Error("找不到配置UI id：" + uiFormId.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return null;
            }
            var assetName = AssetUtility.GetUIFormAsset(row.AssetName);
            UIForm? form;
            if (string.IsNullOrEmpty(uiGroupName)) form = ui.GetUIForm(assetName);
            else
            {
                var group = ui.GetUIGroup(uiGroupName);
                if (group == null) return null;
                form = group.GetUIForm(assetName);
            }
            return form?.Logic as UGuiForm;
        }

        public static UGuiForm? GetUIFormById(this UIComponent ui, UIFormId uiFormId, string? uiGroupName = null) => GetUIForm(ui, uiFormId, uiGroupName);

        public static UGuiForm? GetUIFormById(this UIComponent ui, int uiFormId, string? uiGroupName = null) => GetUIForm(ui, uiFormId, uiGroupName);

        public static void CloseUIForm(this UIComponent? ui, UGuiForm uiForm)
        {
            var form = uiForm.UIForm;
            // Closed already (a second close after a fade, or at shutdown): nothing to do.
            if (ui == null || form == null || !uiForm.Available) return;
            ui.CloseUIForm(form);
        }

        public static void CloseUIForm(this UIComponent ui, UIFormId uiFormId) => CloseUIFormById(ui, (int)uiFormId);

        public static void CloseUIFormById(this UIComponent ui, int uiFormId)
        {
            var form = GetUIForm(ui, uiFormId);
            if (form != null) CloseUIForm(ui, form);
        }

        public static int? OpenUIForm(this UIComponent ui, UIFormId uiFormId, object? userData = null) => OpenUIForm(ui, (int)uiFormId, userData);

        public static int? OpenUIForm(this UIComponent ui, int uiFormId, object? userData = null)
        {
            var row = GameEntry.DataTable?.GetDataTable<DRUIForm>()?.GetRow(uiFormId);
            if (row == null) return null;
            var assetName = AssetUtility.GetUIFormAsset(row.AssetName);
            if (!row.AllowMultiInstance)
            {
                if (ui.IsLoadingUIForm(assetName)) return null;
                // One fading out is on its way to closing: it closes now and a new one opens, or going straight back
                // to it (Back pressed before the fade ended) would open nothing and then the fade would close it.
                foreach (var open in ui.GetUIForms(assetName))
                    if (open.Logic is UGuiForm { IsFadingOut: true } fading) fading.Close(ignoreFade: true);
                if (ui.HasUIForm(assetName)) return null;
            }
            return ui.OpenUIForm(assetName, row.UIGroupName, Constant.AssetPriority.UIFormAsset, row.PauseCoveredUIForm, userData);
        }

        public static void RefocusUIFormById(this UIComponent ui, int id)
        {
            var form = GetUIForm(ui, id);
            if (form?.UIForm != null && form.Available) ui.RefocusUIForm(form.UIForm);
        }

        public static void OpenNativeDialog(DialogParams dialogParams) => NativeDialog.I.OpenDialog(dialogParams);

        /// <summary>
        /// The built-in dialog while the current procedure asks for it (or start-up has no game procedure yet), the
        /// dialog form otherwise. A dialog asked for while the dialog form is open or loading waits its turn.
        /// </summary>
        public static void OpenDialog(this UIComponent? ui, DialogParams dialogParams)
        {
            if (GameEntry.Procedure?.CurrentProcedure is not ProcedureBase { UseNativeDialog: false })
            {
                OpenNativeDialog(dialogParams);
                return;
            }
            if (ui == null)
            {
                Logger.Error($"Dialog '{dialogParams.Title}' cannot open: there is no UI component.");
                return;
            }
            if (OpenUIForm(ui, (int)UIFormId.DialogForm, dialogParams) != null) return;
            if (!IsDialogFormBusy(ui)) return;
            if (s_PendingOwner != ui)
            {
                s_PendingDialogs.Clear();
                s_PendingOwner = ui;
            }
            s_PendingDialogs.Enqueue(dialogParams);
        }

        public static void OpenDialog(this UIComponent? ui, int mode, string title, string message, Action<object?>? onClickConfirm, Action<object?>? onClickCancel)
        {
            OpenDialog(ui, new DialogParams
            {
                Mode = mode,
                Title = title,
                Message = message,
                OnClickConfirm = onClickConfirm,
                OnClickCancel = onClickCancel,
            });
        }

        /// <summary>
        /// Drops the waiting dialogs <paramref name="isTheirs"/> picks: a requester that dismisses its dialog (the
        /// reconnect prompt, once connected) also takes back the copies it asked for while the form was busy.
        /// </summary>
        public static int DropPendingDialogs(this UIComponent? ui, Func<DialogParams, bool> isTheirs)
        {
            if (ui == null || ui != s_PendingOwner) return 0;
            var kept = s_PendingDialogs.Where(dialog => !isTheirs(dialog)).ToArray();
            var dropped = s_PendingDialogs.Count - kept.Length;
            s_PendingDialogs.Clear();
            foreach (var dialog in kept) s_PendingDialogs.Enqueue(dialog);
            return dropped;
        }

        /// <summary>The dialog form has closed: the next waiting dialog, if any, opens.</summary>
        internal static void OnDialogFormClosed(UIComponent? ui)
        {
            if (ui == null || ui != s_PendingOwner || s_PendingDialogs.Count == 0) return;
            OpenDialog(ui, s_PendingDialogs.Dequeue());
        }

        private static bool IsDialogFormBusy(UIComponent ui)
        {
            var row = GameEntry.DataTable?.GetDataTable<DRUIForm>()?.GetRow((int)UIFormId.DialogForm);
            if (row == null) return false;
            var assetName = AssetUtility.GetUIFormAsset(row.AssetName);
            return ui.IsLoadingUIForm(assetName) || ui.HasUIForm(assetName);
        }

        public static int? OpenLoadingUIForm(this UIComponent ui)
        {
            var serialId = GameEntry.UI == null ? null : OpenUIForm(GameEntry.UI, (int)UIFormId.LoadingForm);
            // A refused open (the form is open or loading already) keeps the id of the form that is there.
            if (serialId.HasValue) loading_sid = serialId;
            return serialId;
        }

        public static void CloseLoadingUIForm(this UIComponent ui)
        {
            var owner = GameEntry.UI ?? ui;
            owner.StartRoutine(CloseLoadingWhenLoaded(ui));
        }

        private static IEnumerator CloseLoadingWhenLoaded(UIComponent ui)
        {
            while (loading_sid.HasValue && ui.IsLoadingUIForm(loading_sid.Value)) yield return null;
            CloseUIFormById(ui, (int)UIFormId.LoadingForm);
        }

        /// <summary>Forgets the process-wide state (tests, and a restart of the game in the same process).</summary>
        internal static void ResetState()
        {
            loading_sid = null;
            s_PendingDialogs.Clear();
            s_PendingOwner = null;
        }
    }
}
