using System.Collections;
using System.Numerics;
using Zund.Engine;
using Zund.Engine.UI;

namespace EditorUI
{
    /// <summary>A scrolling panel of log lines that fills its parent.</summary>
    public class LogConsole
    {
        private static readonly Vector2 LineSize = new(1000f, 30f);
        private const int LineFontSize = 14;

        private readonly SceneObject m_Panel;
        private readonly Transform m_Content;
        private readonly Scrollbar m_HorizontalScrollbar;
        private readonly Scrollbar m_VerticalScrollbar;

        public LogConsole(Transform parent)
        {
            m_Panel = EditorUITemplates.Instantiate("LogConsolePanel", null);
            ScrollTF = EditorUITemplates.Child(m_Panel, "LogScrollBox");
            ScrollTF.SetParent(parent, keepWorldPosition: false);
            EditorUITemplates.PlaceAtOrigin(ScrollTF);
            if (ScrollTF.SceneObject.GetComponent<UiRect>() is { } rect) rect.SizeDelta = Vector2.Zero;
            var scrollBox = ScrollTF.SceneObject;
            m_Content = EditorUITemplates.Child(scrollBox, "Viewport/Content");
            m_HorizontalScrollbar = EditorUITemplates.Part<Scrollbar>(scrollBox, "Scrollbar Horizontal");
            m_VerticalScrollbar = EditorUITemplates.Part<Scrollbar>(scrollBox, "Scrollbar Vertical");
        }

        /// <summary>The scroll box, moved under the parent.</summary>
        public Transform ScrollTF { get; }
        public Transform Content => m_Content;
        public Scrollbar HorizontalScrollbar => m_HorizontalScrollbar;
        public Scrollbar VerticalScrollbar => m_VerticalScrollbar;

        /// <summary>Writes the text to the engine log and adds it as a line; it does not scroll.</summary>
        public void Log(string text)
        {
            Zund.Engine.Log.Info("[logConsole.Log] " + text);
            var line = new SceneObject("Text_LogMsg", m_Content.SceneObject.World) { Layer = Utils.UILayerId };
            line.Transform.SetParent(m_Content, keepWorldPosition: false);
            var rect = line.AddComponent<UiRect>();
            EditorUITemplates.PlaceAtOrigin(line.Transform);
            rect.SizeDelta = LineSize;
            var label = line.AddComponent<Text>();
            label.Font = line.World.Module<EngineResources>().GetBuiltinFont(EngineResources.BuiltinFontName);
            label.FontSize = LineFontSize;
            label.Alignment = Alignment.MiddleLeft;
            label.Color = new Color(0f, 0f, 0f, 1f);
            label.Wrap = false;
            label.Value = text;
        }

        /// <summary>Waits for the end of this frame, when the new lines are laid out, then shows the bottom.</summary>
        public IEnumerator ScrollToBottom()
        {
            yield return WaitEndOfFrame.Instance;
            m_VerticalScrollbar.Value = 0f;
        }
    }
}
