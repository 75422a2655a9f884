/*
 * Builds a yes/no prompt with a text entry from the "InputTextBox" template. Clicks go to the
 * handlers the owner sets after construction. A handler that needs the entry calls GetInputText
 * first and Close last, because Close destroys the object tree the text is read from.
 */
using System.Numerics;
using Zund.Engine;
using Zund.Engine.UI;

namespace EditorUI
{
    /// <summary>A message, a text entry, Yes and No. The box does not close itself: the handlers decide.</summary>
    public class InputTextBox
    {
        public EventHandler? onClickYes;
        public EventHandler? onClickNo;
        public Text textMsg;
        private readonly SceneObject m_Root;
        private readonly UiRect m_Rect;
        private readonly InputField inputText;
        private readonly Button btnYes;
        private readonly Button btnNO;

        public InputTextBox(Transform parent) : this(parent, new Vector2(400f, 200f)) { }

        public InputTextBox(Transform parent, Vector2 size)
        {
            m_Root = EditorUITemplates.Instantiate("InputTextBox", parent);
            m_Rect = EditorUITemplates.RectOf(m_Root);
            // The X size goes to index 0 and the Y size to index 1.
            m_Rect.SetSize(0, size.X);
            m_Rect.SetSize(1, size.Y);
            textMsg = EditorUITemplates.Part<Text>(m_Root, "Text_Msg");
            inputText = EditorUITemplates.Part<InputField>(m_Root, "Input_Text");
            btnYes = EditorUITemplates.Part<Button>(m_Root, "Btn_Yes");
            btnNO = EditorUITemplates.Part<Button>(m_Root, "Btn_No");
            // Looks at the field on each click, so handlers can be set or swapped later, and a
            // click with none set is ignored.
            btnYes.OnClick.AddListener(() => onClickYes?.Invoke());
            btnNO.OnClick.AddListener(() => onClickNo?.Invoke());
        }

        public SceneObject Root => m_Root;
        public UiRect Rect => m_Rect;
        /// <summary>
        /// Exposes the entry component itself; GetInputText instead looks up its "Text" child on
        /// each call.
        /// </summary>
        public InputField InputField => inputText;

        public void SetTextMsg(string text) => textMsg.Value = text;

        /// <summary>What the entry's "Text" child shows.</summary>
        public string GetInputText() => EditorUITemplates.Part<Text>(inputText.SceneObject, "Text").Value;

        public void Close() => SceneObject.Destroy(m_Root);
    }
}
