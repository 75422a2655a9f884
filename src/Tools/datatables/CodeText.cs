using System.Text;

namespace GameEditor
{
    /// <summary>
    /// Member text for a generated class body: members indented by 8 spaces and 4 more per level, lines ending with
    /// the system line break, and no break after the last line so the template decides what follows.
    /// </summary>
    internal sealed class CodeText
    {
        private readonly StringBuilder m_Text = new();

        public CodeText Line(int level, string text)
        {
            if (m_Text.Length > 0) m_Text.Append(Environment.NewLine);
            m_Text.Append(' ', 8 + 4 * level).Append(text);
            return this;
        }

        /// <summary>An empty line between members or statements.</summary>
        public CodeText Blank()
        {
            m_Text.Append(Environment.NewLine);
            return this;
        }

        public bool IsEmpty => m_Text.Length == 0;

        public override string ToString() => m_Text.ToString();
    }
}
