using System.Buffers.Binary;

namespace Zund.Engine;

/// <summary>
/// Measures how long encoded sound lasts (Ogg Vorbis, PCM WAV) without decoding it, in one pass over the file: every
/// Ogg page must be whole and pass its checksum, every WAV chunk must lie inside the file with a format a player
/// can play. A damaged file is refused here rather than handed to a decoder that may loop on it.
/// </summary>
public static class AudioLength
{
    /// <summary>Above this a sample rate is not a sound's (the highest studio rates are 384 kHz).</summary>
    public const int MaxSampleRate = 768_000;
    public const int MaxChannels = 32;

    private static readonly uint[] OggCrcTable = BuildOggCrcTable();

    /// <summary>Seconds of sound in the clip's data; throws <see cref="InvalidDataException"/> naming the clip when the data cannot be read.</summary>
    public static float Measure(AudioClip clip)
    {
        try
        {
            return clip.Format switch
            {
                "ogg" => MeasureOgg(clip.Data),
                "wav" => MeasureWav(clip.Data),
                _ => throw new InvalidDataException($"sound format '{clip.Format}' is not known"),
            };
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"Sound '{clip.Name}' could not be read: {e.Message}", e);
        }
    }

    /// <summary>The granule position of the stream's last page over the rate of its identification header.</summary>
    private static float MeasureOgg(ReadOnlySpan<byte> data)
    {
        var pos = 0;
        var rate = 0;
        uint serial = 0;
        long lastGranule = -1;
        while (pos < data.Length)
        {
            if (data.Length - pos < 27 || !data.Slice(pos, 4).SequenceEqual("OggS"u8))
                throw new InvalidDataException($"no Ogg page at byte {pos}");
            var page = data[pos..];
            if (page[4] != 0) throw new InvalidDataException($"Ogg page at byte {pos} has version {page[4]}");
            var segments = page[26];
            var headerLength = 27 + segments;
            if (page.Length < headerLength) throw new InvalidDataException($"the Ogg page at byte {pos} ends inside its header");
            var bodyLength = 0;
            foreach (var lace in page.Slice(27, segments)) bodyLength += lace;
            if (page.Length < headerLength + bodyLength) throw new InvalidDataException($"the Ogg page at byte {pos} ends past the end of the file");
            page = page[..(headerLength + bodyLength)];
            if (OggCrc(page) != BinaryPrimitives.ReadUInt32LittleEndian(page[22..]))
                throw new InvalidDataException($"the Ogg page at byte {pos} fails its checksum");
            var granule = BinaryPrimitives.ReadInt64LittleEndian(page[6..]);
            var pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(page[14..]);
            var body = page[headerLength..];
            if (pos == 0)
            {
                // The first page holds the identification header alone: type 1, "vorbis", version, channels, rate.
                if ((page[5] & 0x02) == 0 || body.Length < 16 || body[0] != 1 || !body.Slice(1, 6).SequenceEqual("vorbis"u8))
                    throw new InvalidDataException("the first Ogg page is not a Vorbis identification header");
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[12..]);
                if (body[11] == 0 || rate <= 0 || rate > MaxSampleRate)
                    throw new InvalidDataException($"the Vorbis stream declares {body[11]} channels at {rate} Hz");
                serial = pageSerial;
            }
            else if (pageSerial == serial && granule >= 0) lastGranule = granule;
            pos += page.Length;
        }
        if (rate == 0) throw new InvalidDataException("the file is empty");
        if (lastGranule < 0) throw new InvalidDataException("the Vorbis stream has no audio pages");
        return (float)((double)lastGranule / rate);
    }

    private static float MeasureWav(ReadOnlySpan<byte> data)
    {
        var layout = ReadWavLayout(data);
        return (float)((double)(layout.DataLength / layout.BlockAlign) / layout.Rate);
    }

    /// <summary>Where a WAV's samples are and how they are laid out; throws <see cref="InvalidDataException"/> for any chunk past the file or a format a player cannot play.</summary>
    internal static WavLayout ReadWavLayout(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");
        WavLayout? format = null;
        var pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            var body = pos + 8;
            if (size > data.Length - body)
                throw new InvalidDataException($"WAV chunk at byte {pos} claims {size} bytes, past the end of the file");
            if (id.SequenceEqual("fmt "u8)) format = ReadWavFormat(data.Slice(body, (int)size));
            else if (id.SequenceEqual("data"u8))
            {
                if (format is not { } layout) throw new InvalidDataException("the data chunk comes before the format chunk");
                return layout with { DataOffset = body, DataLength = (int)size };
            }
            pos = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    /// <summary>The layout of the samples, from a format chunk a player can play.</summary>
    private static WavLayout ReadWavFormat(ReadOnlySpan<byte> format)
    {
        if (format.Length < 16) throw new InvalidDataException("the format chunk is shorter than 16 bytes");
        int tag = BinaryPrimitives.ReadUInt16LittleEndian(format);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(format[2..]);
        var rate = BinaryPrimitives.ReadInt32LittleEndian(format[4..]);
        var blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(format[12..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(format[14..]);
        // The extensible form names PCM (1) or IEEE float (3) in the first bytes of its sub-format.
        if (tag == 0xFFFE && format.Length >= 26) tag = BinaryPrimitives.ReadUInt16LittleEndian(format[24..]);
        if (tag is not (1 or 3)) throw new InvalidDataException($"sample format {tag} is not PCM");
        if (channels is 0 or > MaxChannels) throw new InvalidDataException($"{channels} channels");
        if (rate is <= 0 or > MaxSampleRate) throw new InvalidDataException($"a rate of {rate} Hz");
        if (tag == 1 ? bits is not (8 or 16 or 24 or 32 or 64) : bits is not (32 or 64)) throw new InvalidDataException($"{bits} bits per sample");
        if (blockAlign != channels * bits / 8) throw new InvalidDataException($"{blockAlign} bytes per frame for {channels} channels of {bits} bits");
        return new WavLayout(channels, rate, bits, blockAlign, tag == 3, 0, 0);
    }

    private static uint OggCrc(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        for (var i = 0; i < page.Length; i++)
        {
            // The checksum is computed with its own field as zeros.
            var b = i is >= 22 and < 26 ? (byte)0 : page[i];
            crc = (crc << 8) ^ OggCrcTable[(byte)(crc >> 24) ^ b];
        }
        return crc;
    }

    private static uint[] BuildOggCrcTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var r = i << 24;
            for (var k = 0; k < 8; k++) r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            table[i] = r;
        }
        return table;
    }
}

/// <summary>The samples of a WAV file: their format and where they lie in it.</summary>
internal readonly record struct WavLayout(int Channels, int Rate, int Bits, int BlockAlign, bool IsFloat, int DataOffset, int DataLength);
