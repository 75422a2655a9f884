/*
 * Turns drawing calls into values that can be inspected afterwards, in the order they arrived.
 * Each drawing or scissor method packs its arguments into one UiDrawCall and hands it to Add,
 * which updates the counter and, if wanted, the list. Text measuring leaves no record; it is
 * passed on to the measurer chosen at construction.
 */
using System.Numerics;

namespace Zund.Engine.UI;

public enum UiDrawKind { Texture, Rectangle, Text, PushScissor, PopScissor }

/// <summary>One recorded UI draw.</summary>
public readonly record struct UiDrawCall(UiDrawKind Kind, Rect Rect, Color Color, Texture2D? Texture = null, Rect Source = default,
    Vector2 Origin = default, float Rotation = 0f, string? Text = null, float Size = 0f);

/// <summary>A renderer without a surface: it records what was drawn (tests) or only counts it (benchmarks).</summary>
public sealed class RecordingUiRenderer : IUiRenderer
{
    private readonly List<UiDrawCall> _calls = new();
    private readonly ITextMeasurer _measurer;

    public RecordingUiRenderer(int height, ITextMeasurer? measurer = null)
    {
        Height = height;
        // With the estimating fallback, "ab" at size 16 measures 16 by 16: two half-size
        // characters, one line.
        _measurer = measurer ?? EstimatingTextMeasurer.Instance;
    }

    public int Height { get; set; }
    /// <summary>Keep the calls (on by default); off, only <see cref="Count"/> grows.</summary>
    public bool Records { get; set; } = true;
    /// <summary>
    /// This is a live view, so Clear also empties a list that a caller obtained earlier.
    /// </summary>
    public IReadOnlyList<UiDrawCall> Calls => _calls;
    /// <summary>Draws (not scissor changes) since the last <see cref="Clear"/>.</summary>
    public int Count { get; private set; }

    public void Clear() { _calls.Clear(); Count = 0; }

    public Vector2 MeasureText(Font font, string text, float size) => _measurer.MeasureText(font, text, size);

    /// <summary>
    /// The destination is stored as passed, with the origin not yet subtracted from its position.
    /// </summary>
    public void DrawTexture(Texture2D texture, Rect source, Rect destination, Vector2 origin, float rotation, Color tint) =>
        Add(new UiDrawCall(UiDrawKind.Texture, destination, tint, texture, source, origin, rotation), true);

    public void DrawRectangle(Rect rect, Color color) => Add(new UiDrawCall(UiDrawKind.Rectangle, rect, color), true);

    /// <summary>
    /// The rectangle carries only the position; its size is zero, and the font is not recorded.
    /// </summary>
    public void DrawText(Font font, string text, Vector2 position, float size, Color color) =>
        Add(new UiDrawCall(UiDrawKind.Text, new Rect(position.X, position.Y, 0, 0), color, Text: text, Size: size), true);

    public void PushScissor(Rect rect) => Add(new UiDrawCall(UiDrawKind.PushScissor, rect, Color.White), false);
    public void PopScissor() => Add(new UiDrawCall(UiDrawKind.PopScissor, default, Color.White), false);

    /// <summary>
    /// Counting does not depend on Records. A rectangle drawn between a push and a pop gives a
    /// Count of 1 but three entries in Calls.
    /// </summary>
    private void Add(in UiDrawCall call, bool counts)
    {
        if (counts) Count++;
        if (Records) _calls.Add(call);
    }
}
