using System.Buffers.Binary;
using NVorbis;

namespace Zund.Engine;

/// <summary>Interleaved 16-bit samples of a decoded clip.</summary>
public sealed record PcmSound(short[] Samples, int Channels, int SampleRate)
{
    public int Frames => Samples.Length / Channels;
}

/// <summary>
/// Decodes a clip whole into 16-bit samples in managed code, for players that take samples: the sound library's own
/// native Ogg decoder corrupted memory (and ended the process) on a damaged Ogg whose pages were all whole. The clip
/// is measured first (<see cref="AudioLength"/>, which checks its structure); decoding stops at that length plus a
/// second and at <see cref="MaxSeconds"/>, and runs on a thread of its own within a deadline.
/// </summary>
public static class AudioDecoder
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(20);
    /// <summary>More sound than this in one clip is not decoded (20 minutes).</summary>
    public const int MaxSeconds = 20 * 60;

    /// <summary>The clip's samples, decoded within <paramref name="timeout"/> (default <see cref="DefaultTimeout"/>); throws <see cref="InvalidDataException"/> naming the clip.</summary>
    public static PcmSound Decode(AudioClip clip, TimeSpan? timeout = null)
    {
        try
        {
            return DeadlineThread.Run(() => DecodeHere(clip), timeout ?? DefaultTimeout, $"Decoding sound '{clip.Name}'");
        }
        catch (InvalidDataException e) when (!e.Message.StartsWith("Sound '", StringComparison.Ordinal))
        {
            throw new InvalidDataException($"Sound '{clip.Name}' could not be decoded: {e.Message}", e);
        }
    }

    /// <summary>The decode on the calling thread, for callers that bound its time themselves.</summary>
    public static PcmSound DecodeHere(AudioClip clip)
    {
        var seconds = AudioLength.Measure(clip);
        try
        {
            return clip.Format == "wav" ? DecodeWav(clip.Data) : DecodeOgg(clip.Data, seconds);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The Vorbis decoder reports damaged packets with whatever exception its code meets.
            throw new InvalidDataException($"Sound '{clip.Name}' could not be decoded: {e.Message}", e);
        }
    }

    private static PcmSound DecodeOgg(byte[] data, float seconds)
    {
        using var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
        var channels = reader.Channels;
        var rate = reader.SampleRate;
        if (channels is < 1 or > AudioLength.MaxChannels || rate is < 1 or > AudioLength.MaxSampleRate)
            throw new InvalidDataException($"the Vorbis stream declares {channels} channels at {rate} Hz");
        var maxSamples = (long)Math.Min(seconds + 1, MaxSeconds) * rate * channels;
        var samples = new short[(int)Math.Min(maxSamples, (long)(seconds * rate + 1) * channels)];
        var chunk = new float[4096 * channels];
        var count = 0;
        int read;
        while ((read = reader.ReadSamples(chunk, 0, chunk.Length)) > 0)
        {
            if (count + (long)read > maxSamples) throw new InvalidDataException($"it decodes to more sound than the {seconds:0.###} s its pages declare");
            if (count + read > samples.Length) Array.Resize(ref samples, (int)Math.Min(maxSamples, Math.Max((long)samples.Length * 2, count + read)));
            for (var i = 0; i < read; i++) samples[count + i] = (short)(Math.Clamp(chunk[i], -1f, 1f) * short.MaxValue);
            count += read;
        }
        if (count != samples.Length) Array.Resize(ref samples, count);
        return new PcmSound(samples, channels, rate);
    }

    private static PcmSound DecodeWav(byte[] data)
    {
        var layout = AudioLength.ReadWavLayout(data);
        var bytesPerSample = layout.Bits / 8;
        var frames = layout.DataLength / layout.BlockAlign;
        if ((long)frames > (long)MaxSeconds * layout.Rate) throw new InvalidDataException($"it holds more than {MaxSeconds} s of sound");
        var samples = new short[frames * layout.Channels];
        var source = data.AsSpan(layout.DataOffset, frames * layout.BlockAlign);
        for (var i = 0; i < samples.Length; i++)
        {
            var s = source.Slice(i * bytesPerSample, bytesPerSample);
            samples[i] = (layout.IsFloat, layout.Bits) switch
            {
                (false, 8) => (short)((s[0] - 128) << 8),
                (false, 16) => BinaryPrimitives.ReadInt16LittleEndian(s),
                (false, 24) => (short)(s[1] | (s[2] << 8)),
                (false, 32) => (short)(BinaryPrimitives.ReadInt32LittleEndian(s) >> 16),
                (false, _) => (short)(BinaryPrimitives.ReadInt64LittleEndian(s) >> 48),
                (true, 32) => ToShort(BinaryPrimitives.ReadSingleLittleEndian(s)),
                (true, _) => ToShort(BinaryPrimitives.ReadDoubleLittleEndian(s)),
            };
        }
        return new PcmSound(samples, layout.Channels, layout.Rate);
    }

    private static short ToShort(double value) => double.IsNaN(value) ? (short)0 : (short)(Math.Clamp(value, -1, 1) * short.MaxValue);
}
