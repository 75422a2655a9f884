using System.Numerics;

namespace Zund.Engine.UI;

/// <summary>
/// A text effect: before the text on its object draws, copies of it draw in <see cref="EffectColor"/> at the
/// offsets the effect gives, in that order, so the text itself is drawn last, on top. The plain shadow gives one
/// copy at <see cref="EffectDistance"/> (y up, so (1, −1) is down and to the right). The colour is used as 8-bit
/// channels; with <see cref="UseGraphicAlpha"/> its alpha is multiplied by the text's.
/// </summary>
public class Shadow : Component
{
    [Serialized] private Color effectColor = new(0f, 0f, 0f, 0.5f);
    [Serialized] private Vector2 effectDistance = new(1f, -1f);
    [Serialized] private bool useGraphicAlpha = true;

    public Color EffectColor { get => effectColor; set => effectColor = value; }
    public Vector2 EffectDistance { get => effectDistance; set => effectDistance = value; }
    public bool UseGraphicAlpha { get => useGraphicAlpha; set => useGraphicAlpha = value; }

    /// <summary>The offsets of the copies, in drawing order, in canvas units with y up.</summary>
    public virtual void GetOffsets(List<Vector2> into) => into.Add(effectDistance);

    /// <summary>The copies' colour for a text drawn in <paramref name="textColor"/>.</summary>
    public Color CopyColor(Color textColor)
    {
        var (r, g, b, a) = effectColor.ToBytes();
        var color = new Color(r / 255f, g / 255f, b / 255f, a / 255f);
        return useGraphicAlpha ? color with { A = color.A * textColor.A } : color;
    }
}
