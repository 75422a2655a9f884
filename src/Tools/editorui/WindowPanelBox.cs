/*
 * Builds a titled window from the "WindowPanelBox" template and lets the caller fill its container
 * during construction. The close button raises onClose and then destroys the window, while a
 * direct call to Close destroys it without raising onClose.
 */
using Zund.Engine;
using Zund.Engine.UI;

namespace EditorUI
{
    /// <summary>A titled window with a free container. The load callback fills the container before the constructor returns.</summary>
    public class WindowPanelBox
    {
        public EventHandler? onClose;
        public Text titleText;
        private readonly Button m_CloseButton;

        public WindowPanelBox(Transform parent, LoadEventHandler? onLoad = null)
        {
            GO = EditorUITemplates.Instantiate("WindowPanelBox", parent);
            TF = GO.Transform;
            RT = EditorUITemplates.RectOf(GO);
            titleText = EditorUITemplates.Part<Text>(GO, "TopBox/TitleText");
            Container = EditorUITemplates.Child(GO, "Container").SceneObject;
            // Runs inside the constructor, so the callback must use the container it is given: the
            // caller has no reference to the new box yet.
            onLoad?.Invoke(Container);
            m_CloseButton = EditorUITemplates.Part<Button>(GO, "TopBox/CloseBtn");
            m_CloseButton.OnClick.AddListener(() =>
            {
                // Runs before the destroy, so handlers can still read the window's content.
                onClose?.Invoke();
                Close();
            });
        }

        public SceneObject GO { get; }
        public Transform TF { get; }
        public UiRect RT { get; }
        public SceneObject Container { get; }

        public void SetTitle(string text) => titleText.Value = text;

        public void Close() => SceneObject.Destroy(GO);
    }
}
