using System.IO.Compression;

namespace ZUND
{
    /// <summary>Raw DEFLATE (no zlib header, no checksum) over whole byte arrays.</summary>
    public static class ZlibUtility
    {
        private const int CompressionLevel = 6;

        // What zlib and other codecs write for no input: one final fixed-Huffman block holding only its end code.
        private static readonly byte[] s_EmptyStream = { 0x03, 0x00 };

        public static byte[] Deflate(byte[] data)
        {
            if (data.Length == 0) return (byte[])s_EmptyStream.Clone();

            using var output = new MemoryStream();
            using (var codec = new DeflateStream(output, new ZLibCompressionOptions { CompressionLevel = CompressionLevel }, leaveOpen: true))
            {
                codec.Write(data);
            }
            return output.ToArray();
        }

        /// <summary>Default cap on the decompressed size of data from outside.</summary>
        public const int DefaultMaxInflatedLength = 16 << 20;

        /// <summary>
        /// Decompresses a raw DEFLATE stream; a stream that ends early gives what was decoded so far, a corrupt one
        /// throws the codec's <see cref="InvalidDataException"/>, and one that unpacks to more than
        /// <paramref name="maxLength"/> bytes throws an <see cref="InvalidDataException"/> before storing more.
        /// </summary>
        public static byte[] Inflate(byte[] data, int maxLength = DefaultMaxInflatedLength)
        {
            var result = InflatePrefix(data, maxLength, out var capped);
            if (capped)
                throw new InvalidDataException($"The compressed data of {data.Length} bytes unpacks to more than the cap of {maxLength} bytes.");
            return result;
        }

        /// <summary>
        /// Like <see cref="Inflate"/>, but a stream that unpacks to more than <paramref name="maxLength"/> bytes gives
        /// its first <paramref name="maxLength"/> bytes and sets <paramref name="capped"/>.
        /// </summary>
        public static byte[] InflatePrefix(byte[] data, int maxLength, out bool capped)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(maxLength);
            using var input = new MemoryStream(data, writable: false);
            using var codec = new DeflateStream(input, CompressionMode.Decompress);
            using var output = new MemoryStream();
            var buffer = new byte[16 * 1024];
            int read;
            capped = false;
            while ((read = codec.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (output.Length + read > maxLength)
                {
                    output.Write(buffer, 0, (int)(maxLength - output.Length));
                    capped = true;
                    break;
                }
                output.Write(buffer, 0, read);
            }
            return output.ToArray();
        }
    }
}
