namespace Zund.Engine;

/// <summary>Encoded sound (Ogg Vorbis, WAV) as loaded; players decode it.</summary>
public sealed class AudioClip : Asset
{
    public AudioClip(string name, byte[] data, string format, float lengthSeconds = 0f) : base(name)
    {
        Data = data;
        Format = format;
        LengthSeconds = lengthSeconds;
    }

    public byte[] Data { get; }
    /// <summary>File type without the dot, lower case: "ogg", "wav".</summary>
    public string Format { get; }
    /// <summary>Length in seconds once known (0 until a decoder has measured it).</summary>
    public float LengthSeconds { get; set; }
}
