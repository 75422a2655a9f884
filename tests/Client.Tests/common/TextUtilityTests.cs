/*
 * Pins how TextUtility turns bytes into hexadecimal text and back, and bytes into strings under a
 * chosen or detected encoding. Inputs are mostly written as spaced hex and go through Hex, so the
 * expected bytes don't depend on the code under test. The decoding cases follow an order of
 * precedence: a byte order mark wins over the caller's encoding, detection runs when the caller
 * gives nothing, UTF-8 or ASCII, and another encoding is used as given.
 */
using System.Text;
using ZUND;

namespace Client.Tests.Common;

public class TextUtilityTests
{
    private static byte[] Hex(string spaced) => Convert.FromHexString(spaced.Replace(" ", ""));

    [Theory]
    [InlineData("01 AB", "01-AB")]
    [InlineData("", "")]
    [InlineData("00 FF 7F", "00-FF-7F")]
    public void BytesToString_writes_upper_case_pairs_joined_by_dashes(string bytes, string expected)
    {
        Assert.Equal(expected, TextUtility.BytesToString(Hex(bytes)));
    }

    /// <summary>
    /// Dashes are dropped before digits are paired, so "0-1-a-b" becomes "01ab" and gives 01 AB. In
    /// "01-ab-F" the fifth digit has no partner and is left out without an error.
    /// </summary>
    [Theory]
    [InlineData("01-ab-F", "01 AB")]
    [InlineData("01AB", "01 AB")]
    [InlineData("0-1-a-b", "01 AB")]
    [InlineData("", "")]
    [InlineData("F", "")]
    public void StringToBytes_reads_pairs_of_either_case_and_ignores_dashes_and_a_last_digit(string text, string expected)
    {
        Assert.Equal(Hex(expected), TextUtility.StringToBytes(text));
    }

    [Theory]
    [InlineData("0G")]
    [InlineData("01-+1")]
    [InlineData(" 1")]
    public void StringToBytes_rejects_a_pair_that_is_not_hexadecimal_and_names_it(string text)
    {
        // The message must quote the whole input, dashes included, and not just the failing pair.
        var error = Assert.Throws<FormatException>(() => TextUtility.StringToBytes(text));
        Assert.Contains(text, error.Message);
    }

    [Fact]
    public void TextToBytes_writes_no_byte_order_mark()
    {
        Assert.Equal(Hex("41 C3 A9"), TextUtility.TextToBytes("Aé"));
        Assert.Equal(Hex("41 00"), TextUtility.TextToBytes("A", Encoding.Unicode));
    }

    /// <summary>
    /// The UTF-32 mark FF FE 00 00 begins with the UTF-16 mark FF FE, so the longer one has to be
    /// tried first; otherwise the third case would decode to "\0A\0".
    /// </summary>
    [Theory]
    [InlineData("EF BB BF 41")]
    [InlineData("FF FE 41 00")]
    [InlineData("FF FE 00 00 41 00 00 00")]
    [InlineData("FE FF 00 41")]
    public void BytesToText_decodes_after_a_byte_order_mark_whatever_the_given_encoding(string bytes)
    {
        Assert.Equal("A", TextUtility.BytesToText(Hex(bytes)));
        Assert.Equal("A", TextUtility.BytesToText(Hex(bytes), Encoding.Latin1));
    }

    [Theory]
    [InlineData("41 00 42 00 43 00", "ABC")]
    [InlineData("00 41 00 42 00 43", "ABC")]
    [InlineData("41 00 0A 00", "A\n")]
    [InlineData("41 00 00 00 0A 00 00 00", "A\n")]
    [InlineData("41 00 42 00", "AB")] // UTF-16 text that the zero counts alone would take for UTF-32
    [InlineData("0A 00 00 00 41 00 42 00", "\n\0AB")] // a four-byte line break, but 00420041 is no code point
    [InlineData("41 C3 A9", "Aé")]
    [InlineData("", "")]
    public void BytesToText_without_a_mark_detects_the_encoding(string bytes, string expected)
    {
        Assert.Equal(expected, TextUtility.BytesToText(Hex(bytes)));
    }

    /// <summary>
    /// The non-ASCII characters start at byte 1000, so a verdict of ASCII drawn from a leading
    /// sample must not lead to ASCII decoding, which would replace them with question marks.
    /// </summary>
    [Fact]
    public void Non_ascii_text_after_the_first_thousand_ascii_bytes_survives()
    {
        var text = new string('a', 1000) + "中文é";

        Assert.Equal(text, TextUtility.BytesToText(Encoding.UTF8.GetBytes(text)));
        Assert.Equal(text, TextUtility.BytesToText(Encoding.UTF8.GetBytes(text), Encoding.ASCII));
    }

    [Fact]
    public void Detection_runs_for_every_utf8_encoding_object_and_for_ascii()
    {
        var utf16 = Hex("41 00 42 00 43 00");

        Assert.Equal("ABC", TextUtility.BytesToText(utf16, new UTF8Encoding(false)));
        Assert.Equal("ABC", TextUtility.BytesToText(utf16, Encoding.ASCII));
    }

    [Fact]
    public void A_caller_given_encoding_other_than_utf8_or_ascii_is_used_without_detection()
    {
        Assert.Equal("A\0B\0", TextUtility.BytesToText(Hex("41 00 42 00"), Encoding.Latin1));

        var gbk = Encoding.GetEncoding("gbk");
        Assert.Equal("中文", TextUtility.BytesToText(gbk.GetBytes("中文"), gbk));
    }

    [Fact]
    public void Unmarked_text_that_is_neither_utf8_nor_utf16_keeps_the_given_encoding()
    {
        // The GBK bytes are not valid UTF-8, so the expected string holds replacement characters.
        // The test asks only for the default decoding, not for readable text.
        var gbkBytes = TextUtility.TextToBytes("中文", Encoding.GetEncoding("gbk"));

        Assert.Equal(Encoding.UTF8.GetString(gbkBytes), TextUtility.BytesToText(gbkBytes));
    }

    [Theory]
    [InlineData("gbk", true)]
    [InlineData("gb2312", true)]
    [InlineData("big5", true)]
    [InlineData("utf-8", false)]
    [InlineData("shift_jis", false)]
    [InlineData("euc-kr", false)]
    public void IsChineseEncoding_knows_the_chinese_code_pages(string name, bool expected)
    {
        // .NET resolves names such as gbk and big5 only once a code page provider is registered,
        // so this comes before GetEncoding.
        TextEncodings.RegisterProviders();
        Assert.Equal(expected, TextUtility.IsChineseEncoding(Encoding.GetEncoding(name)));
    }
}
