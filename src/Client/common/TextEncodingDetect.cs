/*
 * Names a likely encoding for raw bytes and leaves the decoding to its caller. DetectWithBom looks
 * only at the opening bytes; when it answers None, a caller such as BytesToText can turn to
 * DetectWithoutBom. That method tries UTF-8 first, then, if a zero byte is present, UTF-16 and
 * UTF-32 by their line breaks and the positions of their zeros, and otherwise settles on Ansi. No
 * call leaves state behind for the next one.
 */
namespace ZUND
{
    /// <summary>Guesses the encoding of a text file: byte-order marks first, then statistics of the first bytes.</summary>
    public class TextEncodingDetect
    {
        /// <summary>
        /// None means undecided, so the caller has to supply its own choice. Both UTF-32 values
        /// stand for the little-endian form, the only one tested for.
        /// </summary>
        public enum Encoding
        {
            None = 0,
            Ansi = 1,
            Ascii = 2,
            Utf8Bom = 3,
            Utf8Nobom = 4,
            UnicodeBom = 5,
            UnicodeNoBom = 6,
            BigEndianUnicodeBom = 7,
            BigEndianUnicodeNoBom = 8,
            Utf32Bom = 9,
            Utf32NoBom = 10,
        }

        private readonly byte[] _UTF8Bom;
        private readonly byte[] _UTF16LeBom;
        private readonly byte[] _UTF16BeBom;
        private readonly byte[] _UTF32LeBom;

        public TextEncodingDetect()
        {
            _UTF8Bom = new byte[] { 0xEF, 0xBB, 0xBF };
            _UTF16LeBom = new byte[] { 0xFF, 0xFE };
            _UTF16BeBom = new byte[] { 0xFE, 0xFF };
            _UTF32LeBom = new byte[] { 0xFF, 0xFE, 0x00, 0x00 };
        }

        public Encoding DetectWithBom(byte[]? buffer)
        {
            if (buffer == null || buffer.Length < 2) return Encoding.None;
            var bytes = buffer.AsSpan();
            // Must come before the UTF-16 test: FF FE 00 00 also starts with FF FE and would be
            // reported as UnicodeBom.
            if (bytes.StartsWith(_UTF32LeBom)) return Encoding.Utf32Bom;
            if (bytes.StartsWith(_UTF16LeBom)) return Encoding.UnicodeBom;
            if (bytes.StartsWith(_UTF16BeBom)) return Encoding.BigEndianUnicodeBom;
            if (bytes.StartsWith(_UTF8Bom)) return Encoding.Utf8Bom;
            return Encoding.None;
        }

        /// <summary>Detects the encoding from the first <paramref name="size"/> bytes of a text without a mark.</summary>
        public Encoding DetectWithoutBom(byte[] buffer, int size)
        {
            // Never look past the end of the buffer, whatever the caller asks for.
            size = Math.Min(size, buffer.Length);

            // CheckUtf8 gives up at a zero byte, so text with zeros falls through to the UTF-16
            // and UTF-32 tests below.
            var utf8 = CheckUtf8(buffer, size);
            if (utf8 is Encoding.Ascii or Encoding.Utf8Nobom) return utf8;

            if (Array.IndexOf(buffer, (byte)0, 0, Math.Max(size, 0)) >= 0)
            {
                // Line breaks are the stronger sign; the share of zeros decides only when they are
                // missing or contradict each other.
                var byLineBreaks = CheckByLineBreaks(buffer, size);
                return byLineBreaks != Encoding.None ? byLineBreaks : CheckByZeroShare(buffer, size);
            }

            // Bytes above 0x7F that break the UTF-8 pattern, with no zero among them, suggest a
            // legacy code page. Which one is not worked out; BytesToText then keeps the encoding
            // it was given.
            return Encoding.Ansi;
        }

        /// <summary>
        /// Walks the bytes sequence by sequence and returns None at the first one that breaks the
        /// UTF-8 pattern; no bytes at all count as Ascii.
        /// </summary>
        private static Encoding CheckUtf8(byte[] buffer, int size)
        {
            if (size <= 0) return Encoding.Ascii;

            var onlyAscii = true;
            var pos = 0;
            while (pos < size)
            {
                var b = buffer[pos];
                if (b == 0) return Encoding.None;
                if (b < 0x80)
                {
                    pos++;
                    continue;
                }

                int length;
                // The lead byte fixes the sequence length. C0 and C1 could only begin overlong
                // forms, and F5 upwards would pass U+10FFFF, so these end the check, as does a
                // stray continuation byte.
                if (b >= 0xC2 && b <= 0xDF) length = 2;
                else if (b >= 0xE0 && b <= 0xEF) length = 3;
                else if (b >= 0xF0 && b <= 0xF4) length = 4;
                else return Encoding.None;

                // A sequence cut off by the end of the examined bytes is accepted as far as it
                // goes; E4 B8 at the very end still counts as UTF-8. Otherwise a sample ending
                // inside a character would be rejected.
                for (var k = 1; k < length && pos + k < size; k++)
                {
                    var continuation = buffer[pos + k];
                    if (continuation < 0x80 || continuation > 0xBF) return Encoding.None;
                    onlyAscii = false;
                }
                pos += length;
            }

            return onlyAscii ? Encoding.Ascii : Encoding.Utf8Nobom;
        }

        /// <summary>
        /// Reads the bytes as 16-bit pairs and looks for CR or LF beside a zero: 00 0A points to
        /// big-endian, 0A 00 to little-endian. Returns None when there is no usable evidence.
        /// </summary>
        private static Encoding CheckByLineBreaks(byte[] buffer, int size)
        {
            if (size < 2) return Encoding.None;

            int bigEndianBreaks = 0, littleEndianBreaks = 0, fourByteBreaks = 0, pairsEndingInZero = 0;
            for (var i = 0; i + 1 < size; i += 2)
            {
                byte b0 = buffer[i], b1 = buffer[i + 1];
                if (b0 == 0)
                {
                    if (b1 == 0x0D || b1 == 0x0A) bigEndianBreaks++;
                    else if (b1 == 0) pairsEndingInZero++;
                }
                else if (b1 == 0)
                {
                    pairsEndingInZero++;
                    if (b0 == 0x0D || b0 == 0x0A)
                    {
                        littleEndianBreaks++;
                        // Two more zeros after the break hint at a 4-byte unit: LF is 0A 00 00 00
                        // in UTF-32 but 0A 00 in UTF-16.
                        if (i + 3 < size && buffer[i + 2] == 0 && buffer[i + 3] == 0) fourByteBreaks++;
                    }
                }

                // Breaks in both byte orders cancel each other out, so the decision passes to
                // CheckByZeroShare.
                if (bigEndianBreaks > 0 && littleEndianBreaks > 0) return Encoding.None;
            }

            // The length test needs the whole buffer, since the examined part may stop anywhere
            // while complete UTF-32 text is a multiple of 4 bytes long.
            var wholeLength = buffer.Length;
            if (littleEndianBreaks > 0)
            {
                // One break without the extra zeros is enough to fall back to UTF-16. "A" and LF
                // as 41 00 0A 00 gives one little-endian break and no 4-byte break, hence
                // UnicodeNoBom.
                return fourByteBreaks == littleEndianBreaks && wholeLength % 4 == 0 && AreUtf32CodePoints(buffer, size)
                    ? Encoding.Utf32NoBom
                    : Encoding.UnicodeNoBom;
            }
            if (bigEndianBreaks > 0) return Encoding.BigEndianUnicodeNoBom;
            // Without breaks, many zero-ended pairs suggest UTF-32. "Hi" as 48 00 00 00 69 00 00
            // 00 has 4 such pairs against a required 8 / 4 = 2, and both units are code points.
            if (wholeLength % 4 == 0 && pairsEndingInZero >= wholeLength / 4 && AreUtf32CodePoints(buffer, size))
                return Encoding.Utf32NoBom;
            return Encoding.None;
        }

        /// <summary>
        /// Whether every whole 4-byte unit of the examined bytes is a UTF-32 little-endian code point; the zero
        /// counts alone take UTF-16 text such as "AB" for UTF-32.
        /// </summary>
        private static bool AreUtf32CodePoints(byte[] buffer, int size)
        {
            for (var i = 0; i + 3 < size; i += 4)
            {
                var unit = (uint)(buffer[i] | buffer[i + 1] << 8 | buffer[i + 2] << 16 | buffer[i + 3] << 24);
                // Rejects values beyond the Unicode range and surrogates. UTF-16 "AB", 41 00 42
                // 00, reads as 0x00420041 and fails here.
                if (unit > 0x10FFFF || (unit >= 0xD800 && unit <= 0xDFFF)) return false;
            }
            return true;
        }

        /// <summary>
        /// Western text in UTF-16 has its zeros in the high bytes: odd positions for little-endian,
        /// even ones for big-endian.
        /// </summary>
        private static Encoding CheckByZeroShare(byte[] buffer, int size)
        {
            int evenZeros = 0, oddZeros = 0;
            for (var i = 0; i < size; i++)
            {
                if (buffer[i] != 0) continue;
                if (i % 2 == 0) evenZeros++;
                else oddZeros++;
            }

            double evenShare = 0, oddShare = 0;
            if (size > 0)
            {
                // Each parity covers about half of the positions, hence the factor 2. For 48 00 69
                // 00 the odd share is 2.0 * 2 / 4 = 1 and the even share 0, which gives
                // UnicodeNoBom.
                evenShare = 2.0 * evenZeros / size;
                oddShare = 2.0 * oddZeros / size;
            }

            // One side must be nearly free of zeros; when both shares reach 0.1 the result stays
            // None.
            if (evenShare < 0.1 && oddShare > 0) return Encoding.UnicodeNoBom;
            if (oddShare < 0.1 && evenShare > 0) return Encoding.BigEndianUnicodeNoBom;
            return Encoding.None;
        }
    }
}
