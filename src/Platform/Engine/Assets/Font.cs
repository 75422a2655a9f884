namespace Zund.Engine;

/// <summary>
/// A TrueType or OpenType font. Backends rasterise the glyphs a text needs, per pixel size, when it is first drawn.
/// A font without data stands for the backend's built-in font (Latin only).
/// </summary>
public sealed class Font : Asset
{
    public Font(string name, byte[]? fontData, int defaultSize = 16) : base(name)
    {
        if (defaultSize <= 0) throw new ArgumentOutOfRangeException(nameof(defaultSize), $"Font '{name}' needs a positive size.");
        Data = fontData;
        DefaultSize = defaultSize;
    }

    /// <summary>The built-in font of the backend.</summary>
    public static Font BuiltIn { get; } = new("BuiltIn", null);

    public byte[]? Data { get; }
    public int DefaultSize { get; }
}
