namespace Zund.Engine;

/// <summary>
/// Where the glyphs of one font face go in its atlas: shelves (rows) as high as their tallest glyph, every glyph with
/// <see cref="Padding"/> empty pixels on each side, in an atlas of a power-of-two width no narrower than it is high.
/// Sizes come from the glyphs themselves, so no glyph is ever left out, however many a text asks for.
/// </summary>
public sealed class GlyphAtlasLayout
{
    public const int Padding = 4;
    private const int MinimumWidth = 64;

    private GlyphAtlasLayout(int width, int height, (int X, int Y)[] positions)
    {
        Width = width;
        Height = height;
        Positions = positions;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>The top-left pixel of each glyph, in the order of the sizes given.</summary>
    public IReadOnlyList<(int X, int Y)> Positions { get; }

    public static GlyphAtlasLayout Arrange(IReadOnlyList<(int Width, int Height)> glyphs)
    {
        var widest = 0;
        foreach (var (w, _) in glyphs) widest = Math.Max(widest, w);
        var width = MinimumWidth;
        while (width < widest + 2 * Padding) width *= 2;
        var positions = new (int X, int Y)[glyphs.Count];
        while (true)
        {
            var height = Place(glyphs, width, positions);
            if (height <= width) return new GlyphAtlasLayout(width, height, positions);
            width *= 2;
        }
    }

    // Shelf packing at this width; returns the height used.
    private static int Place(IReadOnlyList<(int Width, int Height)> glyphs, int width, (int X, int Y)[] positions)
    {
        int x = 0, shelfTop = 0, shelfHeight = 0;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var (w, h) = glyphs[i];
            var cellWidth = Math.Max(0, w) + 2 * Padding;
            var cellHeight = Math.Max(0, h) + 2 * Padding;
            if (x + cellWidth > width && x > 0)
            {
                shelfTop += shelfHeight;
                x = 0;
                shelfHeight = 0;
            }
            positions[i] = (x + Padding, shelfTop + Padding);
            x += cellWidth;
            shelfHeight = Math.Max(shelfHeight, cellHeight);
        }
        return Math.Max(1, shelfTop + shelfHeight);
    }
}
