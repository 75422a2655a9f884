using System.Globalization;
using System.Text;

namespace ZUND
{
    /// <summary>The "-"-separated hexadecimal form of bytes, and text from bytes with detection of the encoding.</summary>
    public static class TextUtility
    {
        private const int DetectionLength = 1000;

        static TextUtility() => TextEncodings.RegisterProviders();

        public static readonly Encoding DefaultEncoding = Encoding.GetEncoding("utf-8");

        /// <summary>Each byte as two upper-case hexadecimal digits, joined by "-".</summary>
        public static string BytesToString(byte[] bytes) => BitConverter.ToString(bytes);

        /// <summary>Reads the hexadecimal form back; "-" may appear anywhere, a last single digit is ignored.</summary>
        public static byte[] StringToBytes(string str)
        {
            var digits = str.Replace("-", "", StringComparison.Ordinal);
            var bytes = new byte[digits.Length / 2];
            for (var i = 0; i < bytes.Length; i++)
            {
                var pair = digits.AsSpan(2 * i, 2);
                if (!byte.TryParse(pair, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out bytes[i]))
                    throw new FormatException($"Hexadecimal text \"{str}\": \"{pair}\" is not a hexadecimal byte");
            }
            return bytes;
        }

        public static byte[] TextToBytes(string text, Encoding? encoding = null) => (encoding ?? DefaultEncoding).GetBytes(text);

        public static string BytesToText(byte[] buff, Encoding? encoding = null)
        {
            encoding ??= DefaultEncoding;
            if (buff.Length == 0) return "";

            var detect = new TextEncodingDetect();
            switch (detect.DetectWithBom(buff))
            {
                case TextEncodingDetect.Encoding.Utf8Bom:
                    return Encoding.UTF8.GetString(buff, 3, buff.Length - 3);
                case TextEncodingDetect.Encoding.UnicodeBom:
                    return Encoding.Unicode.GetString(buff, 2, buff.Length - 2);
                case TextEncodingDetect.Encoding.BigEndianUnicodeBom:
                    return Encoding.BigEndianUnicode.GetString(buff, 2, buff.Length - 2);
                case TextEncodingDetect.Encoding.Utf32Bom:
                    return Encoding.UTF32.GetString(buff, 4, buff.Length - 4);
            }

            if (encoding.CodePage == Encoding.UTF8.CodePage || encoding.CodePage == Encoding.ASCII.CodePage)
            {
                encoding = detect.DetectWithoutBom(buff, Math.Min(buff.Length, DetectionLength)) switch
                {
                    // Only the first bytes were examined: UTF-8 reads ASCII alike and keeps any later non-ASCII text.
                    TextEncodingDetect.Encoding.Ascii => Encoding.UTF8,
                    TextEncodingDetect.Encoding.Utf8Nobom => Encoding.UTF8,
                    TextEncodingDetect.Encoding.UnicodeNoBom => Encoding.Unicode,
                    TextEncodingDetect.Encoding.BigEndianUnicodeNoBom => Encoding.BigEndianUnicode,
                    TextEncodingDetect.Encoding.Utf32NoBom => Encoding.UTF32,
                    _ => encoding,
                };
            }

            return encoding.GetString(buff);
        }

        /// <summary>Whether the encoding is the simplified or traditional Chinese double-byte code page.</summary>
        public static bool IsChineseEncoding(Encoding encoding) =>
            encoding.CodePage == Encoding.GetEncoding("gb2312").CodePage
            || encoding.CodePage == Encoding.GetEncoding("gbk").CodePage
            || encoding.CodePage == Encoding.GetEncoding("big5").CodePage;
    }
}
