/*
 * Pins down the range GameOptions.Parse accepts for --size, with both ends included and the
 * separator in either case.
 */
using Zund.Game;

namespace Game.Tests;

public class GameOptionsTests
{
    [Theory]
    [InlineData("64x64", 64, 64)]
    [InlineData("16384x16384", 16384, 16384)]
    [InlineData("1920X1080", 1920, 1080)]
    public void A_size_the_renderers_hold_is_taken(string size, int width, int height)
    {
        var options = GameOptions.Parse(["--size", size]);
        Assert.Equal((width, height), (options.Width, options.Height));
    }

    /// <summary>
    /// 16385 and 63 miss the range by one. 99999999999 does not fit an int, yet must give the range
    /// message and not an OverflowException.
    /// </summary>
    [Theory]
    [InlineData("30000x30000")]
    [InlineData("16385x720")]
    [InlineData("1280x99999999999")]
    [InlineData("63x720")]
    [InlineData("-1280x720")]
    public void Any_other_size_is_refused_with_the_range(string size)
    {
        var e = Assert.Throws<ArgumentException>(() => GameOptions.Parse(["--size", size]));
        Assert.Contains($"from 64x64 to 16384x16384 (the largest screen the renderers hold), not '{size}'", e.Message);
    }
}
