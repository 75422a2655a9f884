/*
 * Draws three language buttons and turns a click into a stored language plus a framework restart.
 * OnDraw calls ChangeLanguage, which only sets a flag; the next OnUpdate sees it and shuts the
 * framework down in restart mode. This keeps the restart out of the drawing code.
 */
using Zund.Framework;

namespace ZUND
{
    /// <summary>A debugger window that switches the game's language and restarts the framework to apply it.</summary>
    public class ChangeLanguageDebuggerWindow : IDebuggerWindow
    {
        private bool m_NeedRestart;

        public void Initialize(params object[] args) { }
        public void Shutdown() { }
        public void OnEnter() { }
        public void OnLeave() { }

        public void OnUpdate(float elapseSeconds, float realElapseSeconds)
        {
            if (!m_NeedRestart) return;
            // Cleared before the shutdown, so one request causes one restart even if this window
            // is updated again.
            m_NeedRestart = false;
            GameEntry.Base?.Shutdown(ShutdownType.Restart);
        }

        public void OnDraw()
        {
            var gui = GameEntry.Debugger?.Gui;
            if (gui == null) return;
            gui.BeginScrollView();
            gui.Label("<b>Change Language</b>");
            gui.BeginHorizontal();
            if (gui.Button("Chinese Simplified", 30f)) ChangeLanguage(Language.ChineseSimplified);
            if (gui.Button("Chinese Traditional", 30f)) ChangeLanguage(Language.ChineseTraditional);
            if (gui.Button("English", 30f)) ChangeLanguage(Language.English);
            gui.EndHorizontal();
            gui.EndScrollView();
        }

        /// <summary>Makes the language current, stores and saves it, and restarts on the next update.</summary>
        public void ChangeLanguage(Language language)
        {
            // Localization and Setting must both exist, or this throws before a restart is
            // requested.
            GameEntry.Localization!.Language = language;
            // Stored as the enum member's name, such as "English".
            GameEntry.Setting!.SetString(Constant.Setting.Language, language.ToString());
            GameEntry.Setting.Save();
            m_NeedRestart = true;
        }
    }
}
