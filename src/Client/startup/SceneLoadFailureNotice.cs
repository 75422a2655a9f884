using Zund.Engine;
using Zund.Framework;

namespace ZUND
{
    /// <summary>
    /// A scene that a script asked for and that did not load is an error line in the log and a dialog, so the player
    /// never stands before an empty screen with no word of why. Loads started by a procedure are left to it: start-up
    /// reports its own with the retry/exit dialog.
    /// </summary>
    public sealed class SceneLoadFailureNotice : Component
    {
        private EventComponent? m_Events;

        protected override void Start()
        {
            m_Events = FrameworkRegistry.GetComponent<EventComponent>();
            m_Events?.Subscribe(SceneLoadFailureEventArgs.EventId, OnLoadSceneFailure);
        }

        protected override void OnDestroy()
        {
            try { m_Events?.Unsubscribe(SceneLoadFailureEventArgs.EventId, OnLoadSceneFailure); }
            catch (FrameworkException) { /* the event pool may be gone at shutdown */ }
            m_Events = null;
        }

        private void OnLoadSceneFailure(object? sender, FrameworkEventArgs e)
        {
            var args = (SceneLoadFailureEventArgs)e;
            if (args.UserData is ProcedureBase or SplashComponent) return;
            Logger.Error($"Scene '{args.SceneAssetName}' could not be loaded: {args.ErrorMessage}");
            try
            {
                GameEntry.UI.OpenDialog(new DialogParams
                {
                    Mode = 1,
                    Title = LangUtility.GetLangStr("Scene.LoadFailed.Title", "场景加载失败"),
                    Message = string.Format(System.Globalization.CultureInfo.InvariantCulture,
                        LangUtility.GetLangStr("Scene.LoadFailed.Msg", "场景无法打开：{0}"), args.ErrorMessage),
                });
            }
            catch (Exception ex)
            {
                Logger.Error($"The scene failure dialog could not open: {ex.Message}");
            }
        }
    }
}
