using ZUND;
using Verdict = ZUND.TextEncodingDetect.Encoding;

namespace Client.Tests.Common;

public class TextEncodingDetectTests
{
    private static byte[] Hex(string spaced) => Convert.FromHexString(spaced.Replace(" ", ""));

    [Theory]
    [InlineData("", Verdict.None)]
    [InlineData("FF", Verdict.None)]
    [InlineData("FF FE 00 00", Verdict.Utf32Bom)]
    [InlineData("FF FE 00", Verdict.UnicodeBom)]
    [InlineData("FF FE 41 00", Verdict.UnicodeBom)]
    [InlineData("FE FF", Verdict.BigEndianUnicodeBom)]
    [InlineData("EF BB BF", Verdict.Utf8Bom)]
    [InlineData("EF BB", Verdict.None)]
    [InlineData("41 42 43", Verdict.None)]
    public void DetectWithBom_reads_the_marks(string bytes, Verdict expected)
    {
        Assert.Equal(expected, new TextEncodingDetect().DetectWithBom(Hex(bytes)));
    }

    [Fact]
    public void DetectWithBom_of_a_missing_buffer_is_none()
    {
        Assert.Equal(Verdict.None, new TextEncodingDetect().DetectWithBom(null));
    }

    [Theory]
    [InlineData("", Verdict.Ascii)]
    [InlineData("41 42", Verdict.Ascii)]
    [InlineData("41 C3", Verdict.Ascii)] // a lead byte as the last examined byte
    [InlineData("C3 A9", Verdict.Utf8Nobom)]
    [InlineData("E4 B8", Verdict.Utf8Nobom)] // a sequence cut off by the end
    [InlineData("F0 9F 98 80", Verdict.Utf8Nobom)]
    [InlineData("C3 41", Verdict.Ansi)]
    [InlineData("80", Verdict.Ansi)]
    [InlineData("C0 80", Verdict.Ansi)]
    [InlineData("F5 80 80 80", Verdict.Ansi)]
    [InlineData("B0 A1 D6 D0", Verdict.Ansi)] // GBK
    [InlineData("41 00 42 00 43 00", Verdict.UnicodeNoBom)]
    [InlineData("00 41 00 42 00 43", Verdict.BigEndianUnicodeNoBom)]
    [InlineData("41 00 0A 00", Verdict.UnicodeNoBom)]
    [InlineData("00 41 00 0A", Verdict.BigEndianUnicodeNoBom)]
    [InlineData("41 00 00 00 0A 00 00 00", Verdict.Utf32NoBom)]
    [InlineData("41 00 00 00 42 00 00 00", Verdict.Utf32NoBom)]
    [InlineData("41 00 42 00", Verdict.UnicodeNoBom)] // the zero count alone would say UTF-32
    [InlineData("0A 00 00 00 41 00 42 00", Verdict.UnicodeNoBom)] // four-byte break, but 00420041 is no code point
    [InlineData("00 D8 00 00 0A 00 00 00", Verdict.UnicodeNoBom)] // D800 is a surrogate, not a code point
    [InlineData("0A 00 00 0A", Verdict.None)] // breaks of both byte orders
    public void DetectWithoutBom_classifies_text_without_a_mark(string bytes, Verdict expected)
    {
        var buffer = Hex(bytes);
        Assert.Equal(expected, new TextEncodingDetect().DetectWithoutBom(buffer, buffer.Length));
    }

    [Theory]
    [InlineData("41 00 00 00 42 00 00 00", 8, Verdict.Utf32NoBom)]
    [InlineData("41 00 00 00 42 00 00 00 43 00", 8, Verdict.None)] // the whole length is no multiple of 4
    [InlineData("41 42 C3 A9", 2, Verdict.Ascii)]
    [InlineData("41 42", 10, Verdict.Ascii)] // a size past the end examines the whole buffer
    [InlineData("41 42", 0, Verdict.Ascii)]
    public void DetectWithoutBom_examines_only_the_given_size_but_tests_lengths_on_the_whole_buffer(string bytes, int size, Verdict expected)
    {
        Assert.Equal(expected, new TextEncodingDetect().DetectWithoutBom(Hex(bytes), size));
    }
}
