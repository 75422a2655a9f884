using Zund.Engine;
using Zund.Engine.UI;

namespace EditorUI
{
    /// <summary>A titled window whose content scrolls.</summary>
    public class WindowScrollBox : TitledWindow
    {
        private readonly ScrollRectangle m_ScrollBox;

        public WindowScrollBox(Transform parent, LoadEventHandler? onLoad = null) : base("WindowScrollBoxFlat", parent, "ScrollBox/Viewport/Content", onLoad) =>
            m_ScrollBox = EditorUITemplates.Part<ScrollRectangle>(GO, "ScrollBox");

        public SceneObject ContentBox => Content;
        public ScrollRectangle ScrollBox => m_ScrollBox;
    }
}
