using System.Buffers.Binary;
using System.IO.Compression;

namespace Zund.Engine;

/// <summary>
/// Checks the structure of a PNG or JPEG before the image library sees it. The library trusts what a file declares
/// (a chunk's length, a segment that runs past the end) and can allocate gigabytes or loop for ever on it, so every
/// size is checked here against the file and the pixel cap, in 64-bit arithmetic. Other formats are refused.
/// </summary>
internal static class ImageHeader
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The declared size; throws <see cref="InvalidDataException"/> saying what is wrong.</summary>
    public static (int Width, int Height) Check(ReadOnlySpan<byte> data, long maxPixels)
    {
        var size = data.StartsWith(PngSignature) ? CheckPng(data)
            : data.Length >= 2 && data[0] == 0xFF && data[1] == 0xD8 ? CheckJpeg(data)
            : throw new InvalidDataException("it is not a PNG or JPEG image");
        if ((long)size.Width * size.Height > maxPixels)
            throw new InvalidDataException($"it declares {size.Width}x{size.Height} pixels, above the cap of {maxPixels}");
        return size;
    }

    private static (int Width, int Height) CheckPng(ReadOnlySpan<byte> data)
    {
        var pos = PngSignature.Length;
        (int Width, int Height)? size = null;
        var sawData = false;
        while (true)
        {
            if (pos + 8 > data.Length) throw new InvalidDataException("the PNG ends inside a chunk header");
            var length = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(pos, 4));
            var type = data.Slice(pos + 4, 4);
            // Length, type, data and checksum must all lie inside the file.
            if (length > int.MaxValue || pos + 12L + length > data.Length)
                throw new InvalidDataException($"PNG chunk '{ChunkName(type)}' claims {length} bytes, past the end of the file");
            var body = data.Slice(pos + 8, (int)length);
            if (size == null)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13) throw new InvalidDataException("the PNG does not start with its header chunk");
                var width = BinaryPrimitives.ReadUInt32BigEndian(body);
                var height = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                if (width == 0 || height == 0 || width > int.MaxValue || height > int.MaxValue)
                    throw new InvalidDataException($"the PNG declares a size of {width}x{height}");
                size = ((int)width, (int)height);
            }
            else if (type.SequenceEqual("IDAT"u8)) sawData = true;
            else if (type.SequenceEqual("IEND"u8)) break;
            pos += 12 + (int)length;
        }
        if (!sawData) throw new InvalidDataException("the PNG has no image data");
        return size.Value;
    }

    private static string ChunkName(ReadOnlySpan<byte> type)
    {
        Span<char> name = stackalloc char[4];
        for (var i = 0; i < 4; i++) name[i] = type[i] is >= 0x20 and < 0x7F ? (char)type[i] : '?';
        return new string(name);
    }

    /// <summary>
    /// Walks the segments from the start of the image to the first scan: each must lie inside the file (a JPEG ending
    /// inside them makes the library loop for ever), with one frame header of a positive size before the scan.
    /// </summary>
    private static (int Width, int Height) CheckJpeg(ReadOnlySpan<byte> data)
    {
        var pos = 2;
        (int Width, int Height)? size = null;
        while (true)
        {
            if (pos >= data.Length || data[pos] != 0xFF) throw new InvalidDataException("the JPEG ends or breaks before its image data");
            while (pos < data.Length && data[pos] == 0xFF) pos++;
            if (pos >= data.Length) throw new InvalidDataException("the JPEG ends before its image data");
            var marker = data[pos++];
            if (marker is 0xD8 or 0xD9 or 0x00 or 0x01 or (>= 0xD0 and <= 0xD7))
                throw new InvalidDataException($"the JPEG has marker {marker:X2} before its image data");
            if (pos + 2 > data.Length) throw new InvalidDataException("the JPEG ends inside a segment header");
            var length = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(pos, 2));
            if (length < 2 || pos + length > data.Length)
                throw new InvalidDataException($"JPEG segment {marker:X2} claims {length} bytes, past the end of the file");
            var body = data.Slice(pos + 2, length - 2);
            if (IsFrameHeader(marker))
            {
                if (size != null) throw new InvalidDataException("the JPEG has two frame headers");
                if (body.Length < 6) throw new InvalidDataException("the JPEG frame header is too short");
                var height = BinaryPrimitives.ReadUInt16BigEndian(body[1..]);
                var width = BinaryPrimitives.ReadUInt16BigEndian(body[3..]);
                var components = body[5];
                if (width == 0 || height == 0) throw new InvalidDataException($"the JPEG declares a size of {width}x{height}");
                if (components is not (1 or 3 or 4) || body.Length != 6 + 3 * components)
                    throw new InvalidDataException($"the JPEG frame header lists {components} components in {body.Length} bytes");
                size = (width, height);
            }
            else if (marker == 0xDA)
            {
                if (size == null) throw new InvalidDataException("the JPEG's image data comes before its frame header");
                if (pos + length >= data.Length) throw new InvalidDataException("the JPEG ends before its image data");
                return size.Value;
            }
            pos += length;
        }
    }

    // Start-of-frame markers: C0-CF except DHT (C4), JPG (C8) and DAC (CC).
    private static bool IsFrameHeader(byte marker) => marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;

    /// <summary>
    /// Inflates a checked PNG's image data without keeping it, refusing it past what its header's size needs: the
    /// library would otherwise grow its buffer for as long as the data inflates.
    /// </summary>
    public static void CheckPngDataSize(ReadOnlySpan<byte> data, int width, int height)
    {
        var header = data.Slice(PngSignature.Length + 8, 13);
        var bitDepth = header[8];
        var channels = header[9] switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"the PNG has colour type {header[9]}") };
        if (bitDepth is not (1 or 2 or 4 or 8 or 16)) throw new InvalidDataException($"the PNG has bit depth {bitDepth}");
        // Each row is a filter byte and its packed samples; an interlaced image has more, shorter rows: at most
        // twice as many bytes plus the filter bytes of its seven passes.
        var rowBytes = ((long)width * channels * bitDepth + 7) / 8 + 1;
        var limit = rowBytes * height * 2 + 7L * height + 64;
        using var compressed = new MemoryStream();
        var pos = PngSignature.Length;
        while (true)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(data.Slice(pos, 4));
            var type = data.Slice(pos + 4, 4);
            if (type.SequenceEqual("IDAT"u8)) compressed.Write(data.Slice(pos + 8, length));
            if (type.SequenceEqual("IEND"u8)) break;
            pos += 12 + length;
        }
        compressed.Position = 0;
        using var inflate = new ZLibStream(compressed, CompressionMode.Decompress);
        var buffer = new byte[16384];
        long total = 0;
        try
        {
            int n;
            while ((n = inflate.Read(buffer)) > 0)
            {
                total += n;
                if (total > limit) throw new InvalidDataException($"the PNG's image data inflates past the {limit} bytes its {width}x{height} size needs");
            }
        }
        catch (Exception e) when (e is IOException || (e is InvalidDataException && !e.Message.StartsWith("the PNG", StringComparison.Ordinal)))
        {
            throw new InvalidDataException($"the PNG's image data is not valid compressed data: {e.Message}", e);
        }
    }
}
