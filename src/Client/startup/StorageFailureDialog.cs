using Zund.Framework;

namespace ZUND
{
    /// <summary>
    /// Tells the player that the settings could not be written (a full disk, no rights): one dialog at a time, so a
    /// slider that saves on every move does not stack them up. The game goes on with the settings held in memory.
    /// </summary>
    public sealed class StorageFailureDialog
    {
        private bool m_Open;

        public void Report(string error)
        {
            if (m_Open) return;
            m_Open = true;
            try
            {
                GameEntry.UI.OpenDialog(new DialogParams
                {
                    Mode = 1,
                    Title = LangUtility.GetLangStr("Storage.Failed.Title", "保存失败"),
                    Message = string.Format(LangUtility.GetLangStr("Storage.Failed.Msg", "设置无法保存：{0}"), error),
                    ConfirmText = LangUtility.GetLangStr("Dialog.ConfirmButton", "确认"),
                    OnClickConfirm = _ => m_Open = false,
                });
            }
            catch (Exception e)
            {
                m_Open = false;
                Logger.Error($"The storage failure dialog could not open: {e.Message}");
            }
        }
    }
}
