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

        /// <summary>
        /// Decompresses a raw DEFLATE stream; a stream that ends early gives what was decoded so far, a corrupt one
        /// throws the codec's <see cref="InvalidDataException"/>.
        /// </summary>
        public static byte[] Inflate(byte[] data)
        {
            using var input = new MemoryStream(data, writable: false);
            using var codec = new DeflateStream(input, CompressionMode.Decompress);
            using var output = new MemoryStream();
            codec.CopyTo(output);
            return output.ToArray();
        }
    }
}
