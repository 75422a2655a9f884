namespace Zund.Engine;

/// <summary>A colour of four byte channels, 0..255, as images and tables store it.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    public static implicit operator Color(Color32 c) => Color.FromBytes(c.R, c.G, c.B, c.A);

    /// <summary>Each channel clamped to 0..1 and rounded to the nearest byte.</summary>
    public static explicit operator Color32(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color32(r, g, b, a);
    }
}
