using System.Numerics;
using Zund.Engine;
using Zund.Engine.UI;

namespace EditorUI
{
    /// <summary>A message, a text entry, Yes and No.</summary>
    public class InputTextBox : ButtonBox
    {
        private readonly InputField inputText;

        public InputTextBox(Transform parent) : this(parent, DefaultSize) { }

        public InputTextBox(Transform parent, Vector2 size) : base("InputTextBox", parent, size) =>
            inputText = EditorUITemplates.Part<InputField>(Root, "Input_Text");

        public InputField InputField => inputText;

        /// <summary>What the entry's "Text" child shows.</summary>
        public string GetInputText() => EditorUITemplates.Part<Text>(inputText.SceneObject, "Text").Value;
    }
}
