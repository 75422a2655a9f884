using System.Numerics;
using Zund.Engine;

namespace EditorUI
{
    /// <summary>A message with Yes and No.</summary>
    public class ConfirmBox : ButtonBox
    {
        public ConfirmBox(Transform parent) : this(parent, DefaultSize) { }

        public ConfirmBox(Transform parent, Vector2 size) : base("ConfirmBox", parent, size) { }
    }
}
