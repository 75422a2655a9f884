/*
 * Builds a complete PNG in memory: the signature, a header chunk, one chunk of compressed pixels
 * and an empty end chunk, in the order PNG requires. Encode filters and compresses the rows, and
 * WriteChunk frames each block with its length and checksum. The checksum table is filled once
 * when the class is initialised and only read afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Zund.Engine;

/// <summary>Writes RGBA pixels as a PNG (8 bits a channel, no interlacing).</summary>
public static class PngEncoder
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes are not {width}x{height} RGBA pixels.", nameof(rgba));

        using var output = new MemoryStream();
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);

        // Bytes 10 to 12 stay zero: standard compression, standard filtering, no interlacing.
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // colour type: RGBA
        WriteChunk(output, "IHDR"u8, header);

        using (var compressed = new MemoryStream())
        {
            // Must be disposed before the compressed bytes are read, since that flushes the last
            // block; leaveOpen keeps the memory stream usable afterwards.
            using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
            {
                var stride = width * 4;
                var row = new byte[stride + 1];
                // Starts as zeros, which PNG prescribes as the row above the first, so row 0 is
                // stored unchanged.
                var previous = new byte[stride];
                for (var y = 0; y < height; y++)
                {
                    var line = rgba.Slice(y * stride, stride);
                    // The "up" filter: flat areas (screenshots, UI) compress far better than unfiltered rows.
                    row[0] = 2;
                    // The difference wraps modulo 256: 10 below 12 is stored as 254, and a reader
                    // adding 12 gets 10 back.
                    for (var i = 0; i < stride; i++) row[i + 1] = (byte)(line[i] - previous[i]);
                    zlib.Write(row);
                    line.CopyTo(previous);
                }
            }
            // The stream's buffer may be longer than its content, so it is cut to Length.
            WriteChunk(output, "IDAT"u8, compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        }
        WriteChunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> number = stackalloc byte[4];
        // The length counts the data only, not the type or checksum.
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        output.Write(number);
        output.Write(type);
        output.Write(data);
        // The checksum covers type and data but not the length; it starts with all bits set and is
        // inverted at the end.
        var crc = Update(0xFFFFFFFFu, type);
        crc = Update(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(number, crc);
        output.Write(number);
    }

    private static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // One step per bit, low bit first: 128 shifts down to 1 in seven steps, and the eighth
            // yields 0xEDB88320.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
