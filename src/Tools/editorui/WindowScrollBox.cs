/*
 * Builds a titled window with a scroll area and hands its content object to the load callback
 * during construction. The close button notifies onClose and then destroys the window; code that
 * calls Close directly gets no notification.
 */
using Zund.Engine;
using Zund.Engine.UI;

namespace EditorUI
{
    /// <summary>A titled window whose content scrolls. The load callback fills the content before the constructor returns.</summary>
    public class WindowScrollBox
    {
        public EventHandler? onClose;
        public Text titleText;
        private readonly ScrollRectangle m_ScrollBox;
        private readonly Button m_CloseButton;

        public WindowScrollBox(Transform parent, LoadEventHandler? onLoad = null)
        {
            // The template's name ends in "Flat", unlike the class name.
            GO = EditorUITemplates.Instantiate("WindowScrollBoxFlat", parent);
            TF = GO.Transform;
            RT = EditorUITemplates.RectOf(GO);
            titleText = EditorUITemplates.Part<Text>(GO, "TopBox/TitleText");
            m_ScrollBox = EditorUITemplates.Part<ScrollRectangle>(GO, "ScrollBox");
            // The content sits below the viewport inside the scroll part, so children added here
            // scroll; those added to GO would not.
            ContentBox = EditorUITemplates.Child(GO, "ScrollBox/Viewport/Content").SceneObject;
            onLoad?.Invoke(ContentBox);
            m_CloseButton = EditorUITemplates.Part<Button>(GO, "TopBox/CloseBtn");
            m_CloseButton.OnClick.AddListener(() =>
            {
                // Handlers come first, while the content still exists; if one throws, Close is not
                // reached.
                onClose?.Invoke();
                Close();
            });
        }

        public SceneObject GO { get; }
        public Transform TF { get; }
        public UiRect RT { get; }
        public SceneObject ContentBox { get; }
        public ScrollRectangle ScrollBox => m_ScrollBox;

        public void SetTitle(string text) => titleText.Value = text;

        public void Close() => SceneObject.Destroy(GO);
    }
}
