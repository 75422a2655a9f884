/*
 * Pins the conversion between Color and eight-digit RRGGBBAA text in both directions. Writing
 * clamps and rounds each channel, while reading divides each byte by 255 and throws on short or
 * non-hexadecimal text. The last test chains the two, so every byte value must come back
 * unchanged.
 */
using Zund.Engine;
using ZUND;

namespace Client.Tests.Common;

public class ColorUtilityTests
{
    [Theory]
    [InlineData(1f, 0.5f, 0f, 1f, "FF8000FF")] // 127.5 rounds to the even 128
    [InlineData(0f, 0f, 0f, 0f, "00000000")]
    [InlineData(1.5f, -0.2f, 2f, 0.0019607844f, "FF00FF00")] // channels clamp; 0.5 rounds to the even 0
    [InlineData(0.0058823530f, 1f, 1f, 1f, "02FFFFFF")] // 1.5 rounds to the even 2
    public void ColorToHex_writes_RRGGBBAA_with_clamped_channels(float r, float g, float b, float a, string expected)
    {
        Assert.Equal(expected, ColorUtility.ColorToHex(new Color(r, g, b, a)));
    }

    [Theory]
    [InlineData("FF8000FF")]
    [InlineData("ff8000ff")]
    [InlineData("FF8000FFtrailing")]
    [InlineData("FF80 0FF")] // white space before the digits of a pair
    public void HexToColor_reads_four_bytes_over_255(string hex)
    {
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 1f), ColorUtility.HexToColor(hex));
    }

    [Theory]
    [InlineData("#FF8000FF")]
    [InlineData("FF8000F")]
    [InlineData("")]
    [InlineData("GG8000FF")]
    public void HexToColor_rejects_short_or_non_hexadecimal_text_and_names_it(string hex)
    {
        var error = Assert.Throws<FormatException>(() => ColorUtility.HexToColor(hex));
        // The quotation marks belong to the expected text; without them the empty-string case
        // would match any message.
        Assert.Contains($"\"{hex}\"", error.Message);
    }

    [Fact]
    public void Every_byte_value_survives_hex_to_colour_and_back()
    {
        for (var v = 0; v < 256; v++)
        {
            // Green runs opposite to red, so swapping the two shows: v = 1 gives "01FE0101".
            var hex = $"{v:X2}{255 - v:X2}{v:X2}{v:X2}";
            Assert.Equal(hex, ColorUtility.ColorToHex(ColorUtility.HexToColor(hex)));
        }
    }
}
