using Zund.Framework;

namespace ZUND
{
    /// <summary>
    /// Where start-up cannot go on (a load or download that failed, a reply that does not parse): the cause is
    /// logged and the player gets a dialog to retry the step or to quit, so nothing waits in silence.
    /// </summary>
    public static class StartupFailure
    {
        public static void Report(string cause, Action retry)
        {
            Logger.Error("Start-up stopped: " + cause);
            try
            {
                OpenDialog(cause, retry);
            }
            catch (Exception e)
            {
                // Without its dialog the player sees no choice; the log at least says why.
                Logger.Error($"The start-up failure dialog could not open: {e.Message}");
            }
        }

        private static void OpenDialog(string cause, Action retry)
        {
            GameEntry.UI.OpenDialog(new DialogParams
            {
                Mode = 2,
                Title = LangUtility.GetLangStr("Startup.Failed.Title", "启动失败"),
                Message = string.Format(LangUtility.GetLangStr("Startup.Failed.Msg", "游戏启动失败：{0}"), cause),
                ConfirmText = LangUtility.GetLangStr("Common.Retry", "重新尝试"),
                OnClickConfirm = _ => retry(),
                CancelText = LangUtility.GetLangStr("Common.Exit", "退出"),
                OnClickCancel = _ => GameEntry.Base?.Shutdown(ShutdownType.Quit),
            });
        }
    }
}
