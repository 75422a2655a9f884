/*
 * Builds a yes/no prompt from the "ConfirmBox" template under the given parent. The constructor
 * finds the parts and hooks the buttons; a click then goes to the handler the owner has set, and
 * the owner calls Close to remove the box.
 */
using System.Numerics;
using Zund.Engine;
using Zund.Engine.UI;

namespace EditorUI
{
    /// <summary>A message with Yes and No. The box does not close itself: the handlers decide.</summary>
    public class ConfirmBox
    {
        public EventHandler? onClickYes;
        public EventHandler? onClickNo;
        private readonly SceneObject m_Root;
        private readonly UiRect m_Rect;
        private readonly Text textMsg;
        private readonly Button btnYes;
        private readonly Button btnNO;

        public ConfirmBox(Transform parent) : this(parent, new Vector2(400f, 200f)) { }

        public ConfirmBox(Transform parent, Vector2 size)
        {
            m_Root = EditorUITemplates.Instantiate("ConfirmBox", parent);
            m_Rect = EditorUITemplates.RectOf(m_Root);
            // Index 0 takes the width and index 1 the height, 400 and 200 by default.
            m_Rect.SetSize(0, size.X);
            m_Rect.SetSize(1, size.Y);
            textMsg = EditorUITemplates.Part<Text>(m_Root, "Text_Msg");
            btnYes = EditorUITemplates.Part<Button>(m_Root, "Btn_Yes");
            btnNO = EditorUITemplates.Part<Button>(m_Root, "Btn_No");
            // The lambda reads the field at click time, so a handler set after construction still
            // runs and an unset one does nothing.
            btnYes.OnClick.AddListener(() => onClickYes?.Invoke());
            btnNO.OnClick.AddListener(() => onClickNo?.Invoke());
        }

        public SceneObject Root => m_Root;
        public UiRect Rect => m_Rect;

        public void SetTextMsg(string text) => textMsg.Value = text;

        public void Close() => SceneObject.Destroy(m_Root);
    }
}
