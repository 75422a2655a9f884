using Zund.Engine;
using Zund.Engine.UI;

namespace EditorUI
{
    /// <summary>
    /// A window with a title bar and a close button, made from a template. The load callback gets the window's
    /// content object before the constructor returns; the close button calls <see cref="onClose"/> when set, then closes.
    /// </summary>
    public abstract class TitledWindow
    {
        public EventHandler? onClose;
        public Text titleText;
        private readonly Button m_CloseButton;

        protected TitledWindow(string templateName, Transform parent, string contentPath, LoadEventHandler? onLoad)
        {
            GO = EditorUITemplates.Instantiate(templateName, parent);
            TF = GO.Transform;
            RT = EditorUITemplates.RectOf(GO);
            titleText = EditorUITemplates.Part<Text>(GO, "TopBox/TitleText");
            Content = EditorUITemplates.Child(GO, contentPath).SceneObject;
            onLoad?.Invoke(Content);
            m_CloseButton = EditorUITemplates.Part<Button>(GO, "TopBox/CloseBtn");
            m_CloseButton.OnClick.AddListener(() =>
            {
                onClose?.Invoke();
                Close();
            });
        }

        public SceneObject GO { get; }
        public Transform TF { get; }
        public UiRect RT { get; }
        protected SceneObject Content { get; }

        public void SetTitle(string text) => titleText.Value = text;

        public void Close() => SceneObject.Destroy(GO);
    }
}
