/*
 * Feeds sets of glyph sizes to GlyphAtlasLayout.Arrange and checks the resulting positions
 * geometrically, without expecting particular coordinates. Any packing passes if the glyphs with
 * their padding stay inside the atlas and do not overlap.
 */
using Zund.Engine;
using Zund.Engine.UI;

namespace Engine.Tests;

public class GlyphAtlasLayoutTests
{
    public static TheoryData<string, (int, int)[]> GlyphSets => new()
    {
        // Thousands of CJK glyphs at one size: Raylib's estimate left the last ones out.
        { "2500 wide glyphs", Enumerable.Repeat((41, 44), 2500).ToArray() },
        { "mixed Latin and CJK", Enumerable.Range(0, 900).Select(i => i % 3 == 0 ? (12 + i % 7, 30) : (40 + i % 5, 46 + i % 4)).ToArray() },
        { "one glyph wider than the smallest atlas", [(300, 20), (10, 10)] },
        { "empty glyphs (spaces)", [(0, 0), (9, 0), (20, 20)] },
        { "nothing", [] },
    };

    [Theory]
    [MemberData(nameof(GlyphSets))]
    public void Every_glyph_gets_its_own_padded_place_inside_a_power_of_two_wide_atlas(string _, (int, int)[] glyphs)
    {
        var layout = GlyphAtlasLayout.Arrange(glyphs);

        Assert.True(layout.Width >= layout.Height, $"{layout.Width} x {layout.Height}");
        // A power of two has a single bit set, so 1024 & 1023 is 0 while 1000 & 999 is not.
        Assert.Equal(0, layout.Width & (layout.Width - 1));
        const int p = GlyphAtlasLayout.Padding;
        var cells = new List<Rect>();
        for (var i = 0; i < glyphs.Length; i++)
        {
            var (x, y) = layout.Positions[i];
            // Positions point at the glyph itself, so the cell grows by the padding on all four
            // sides. Neighbours may not share padding: two glyphs lie at least 2 * p apart in one
            // direction.
            var cell = new Rect(x - p, y - p, glyphs[i].Item1 + 2 * p, glyphs[i].Item2 + 2 * p);
            if (cell.X < 0 || cell.Y < 0 || cell.XMax > layout.Width || cell.YMax > layout.Height)
                Assert.Fail($"glyph {i} at {cell} outside {layout.Width} x {layout.Height}");
            cells.Add(cell);
        }
        for (var i = 0; i < cells.Count; i++)
            for (var j = i + 1; j < cells.Count; j++)
            {
                var (a, b) = (cells[i], cells[j]);
                // Touching edges count as apart. One free direction is enough for two rectangles
                // not to overlap.
                var apart = a.XMax <= b.X || b.XMax <= a.X || a.YMax <= b.Y || b.YMax <= a.Y;
                if (!apart) Assert.Fail($"glyphs {i} and {j} overlap: {a} and {b}");
            }
    }
}
