using System.Numerics;

namespace Zund.Engine.UI;

/// <summary>Measures text as the renderer will draw it.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height the text takes when drawn at this size, in pixels.</summary>
    Vector2 MeasureText(Font font, string text, float size);
}

/// <summary>
/// What the UI needs of a render backend: surface pixels, origin at the top-left corner, y down, angles in degrees
/// clockwise on screen. The members match the engine's backend, so an adapter only forwards them.
/// </summary>
public interface IUiRenderer : ITextMeasurer
{
    /// <summary>Height of the surface in pixels (UI space has y up and is flipped with it).</summary>
    int Height { get; }

    /// <summary>Draws texture pixels <paramref name="source"/> into <paramref name="destination"/>, whose corner is placed at <paramref name="origin"/>'s distance before the destination position, turned about it.</summary>
    void DrawTexture(Texture2D texture, Rect source, Rect destination, Vector2 origin, float rotation, Color tint);
    void DrawRectangle(Rect rect, Color color);
    /// <summary>Draws text with its top-left corner at <paramref name="position"/>.</summary>
    void DrawText(Font font, string text, Vector2 position, float size, Color color);
    /// <summary>Limits drawing to the rectangle, within any rectangle pushed before.</summary>
    void PushScissor(Rect rect);
    void PopScissor();
}

/// <summary>
/// Text measure used when no renderer is bound (tests, headless layout): half the size per character, a full size
/// for wide characters (CJK, Hangul, full-width forms); one line is the size high.
/// </summary>
public sealed class EstimatingTextMeasurer : ITextMeasurer
{
    public static readonly EstimatingTextMeasurer Instance = new();

    public Vector2 MeasureText(Font font, string text, float size)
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
