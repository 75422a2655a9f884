/*
 * Finds a clip's duration from its encoded bytes, choosing the reader by the clip's format string.
 * Ogg length is the Vorbis reader's total time, while WAV length is computed from chunk headers
 * without reading samples. Apart from running out of memory, failures leave Measure as
 * InvalidDataException, which AudioSource logs instead of failing.
 */
using System.Buffers.Binary;
using NVorbis;

namespace Zund.Engine;

/// <summary>Measures how long encoded sound lasts (Ogg Vorbis, PCM WAV) without playing it.</summary>
public static class AudioLength
{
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
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
        {
            throw new InvalidDataException($"Sound '{clip.Name}' could not be read: {e.Message}", e);
        }
        catch (InvalidDataException e) when (!e.Message.StartsWith("Sound '", StringComparison.Ordinal))
        {
            // The helpers' own messages lack the clip's name, so it is added here; a message that
            // already starts with the prefix passes through unchanged.
            throw new InvalidDataException($"Sound '{clip.Name}' could not be read: {e.Message}", e);
        }
    }

    private static float MeasureOgg(byte[] data)
    {
        using var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
        return (float)reader.TotalTime.TotalSeconds;
    }

    private static float MeasureWav(byte[] data)
    {
        var span = data.AsSpan();
        if (span.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");
        int channels = 0, rate = 0, bits = 0;
        var pos = 12;
        while (pos + 8 <= span.Length)
        {
            var id = span.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(span.Slice(pos + 4, 4));
            // A negative size would move the position backwards, so the walk ends and the file
            // counts as having no data chunk.
            if (size < 0) break;
            var body = pos + 8;
            if (id.SequenceEqual("fmt "u8) && size >= 16 && body + 16 <= span.Length)
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(span.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(span.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(span.Slice(body + 14, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels <= 0 || rate <= 0 || bits <= 0) throw new InvalidDataException("the data chunk comes before a valid format chunk");
                // A declared size may exceed what the file holds; only bytes actually present
                // count.
                var bytes = Math.Min(size, span.Length - body);
                // At 44100 Hz, 2 channels and 16 bits a second takes 176400 bytes, so 352800 bytes
                // last 2 seconds.
                return bytes / (float)(rate * channels * (bits / 8));
            }
            // Chunks are padded to an even size: a body of 5 bytes advances the position by 8 + 5
            // + 1 = 14.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }
}
