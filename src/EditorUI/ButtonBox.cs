using System.Numerics;
using Zund.Engine;
using Zund.Engine.UI;

namespace EditorUI
{
    /// <summary>A box with a message, Yes and No, made from a template. The box does not close itself: the handlers decide.</summary>
    public abstract class ButtonBox
    {
        public EventHandler? onClickYes;
        public EventHandler? onClickNo;
        public Text textMsg;
        private readonly SceneObject m_Root;
        private readonly UiRect m_Rect;
        private readonly Button btnYes;
        private readonly Button btnNO;

        protected ButtonBox(string templateName, Transform parent, Vector2 size)
        {
            m_Root = EditorUITemplates.Instantiate(templateName, parent);
            m_Rect = EditorUITemplates.RectOf(m_Root);
            m_Rect.SetSize(0, size.X);
            m_Rect.SetSize(1, size.Y);
            textMsg = EditorUITemplates.Part<Text>(m_Root, "Text_Msg");
            btnYes = EditorUITemplates.Part<Button>(m_Root, "Btn_Yes");
            btnNO = EditorUITemplates.Part<Button>(m_Root, "Btn_No");
            btnYes.OnClick.AddListener(() => onClickYes?.Invoke());
            btnNO.OnClick.AddListener(() => onClickNo?.Invoke());
        }

        /// <summary>The size a box gets when none is given.</summary>
        public static Vector2 DefaultSize => new(400f, 200f);

        public SceneObject Root => m_Root;
        public UiRect Rect => m_Rect;

        public void SetTextMsg(string text) => textMsg.Value = text;

        public void Close() => SceneObject.Destroy(m_Root);
    }
}
