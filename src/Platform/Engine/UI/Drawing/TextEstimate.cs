using System.Numerics;

namespace Zund.Engine.UI;

/// <summary>
/// Text measure used when no render backend is active (tests without a backend, layout before the first frame):
/// half the size per character, a full size for wide characters (CJK, Hangul, full-width forms), as the null
/// backend measures; one line is the size high.
/// </summary>
public static class TextEstimate
{
    public static Vector2 Measure(string text, float size)
    {
        float widest = 0, line = 0;
        var lines = 1;
        foreach (var ch in text)
        {
            if (ch == '\n') { widest = MathF.Max(widest, line); line = 0; lines++; continue; }
            line += IsWide(ch) ? size : size * 0.5f;
        }
        return new Vector2(MathF.Max(widest, line), lines * size);
    }

    public static bool IsWide(char ch) =>
        ch is >= '\u1100' and <= '\u11FF' or >= '\u2E80' and <= '\uA4CF' or >= '\uAC00' and <= '\uD7AF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFF60';
}
