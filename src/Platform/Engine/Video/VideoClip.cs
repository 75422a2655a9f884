namespace Zund.Engine;

/// <summary>A video file's bytes, as loaded from the project or a bundle; the decoder reads them from a temporary copy.</summary>
public sealed class VideoClip : Asset
{
    public static readonly string[] Extensions = [".mp4", ".webm", ".mkv", ".mov", ".ogv"];

    public VideoClip(string name, byte[] bytes, string extension) : base(name)
    {
        Bytes = bytes;
        Extension = extension;
    }

    public byte[] Bytes { get; }
    /// <summary>The file type, with its dot (".mp4").</summary>
    public string Extension { get; }

    private double? _length;

    /// <summary>
    /// The clip's length in seconds from its header, read once through <paramref name="decoder"/> (within the
    /// decoder's timeout) and kept. Throws as <see cref="VideoDecoder.ReadInfoAsync"/> does.
    /// </summary>
    public double ReadLength(VideoDecoder decoder)
    {
        if (_length is { } known) return known;
        var file = Path.Combine(Path.GetTempPath(), $"zund-video-{Guid.NewGuid():N}{Extension}");
        File.WriteAllBytes(file, Bytes);
        try
        {
            var length = Task.Run(() => decoder.ReadInfoAsync(file)).GetAwaiter().GetResult().LengthSeconds;
            _length = length;
            return length;
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>Lets <paramref name="loaders"/> load video files as clips.</summary>
    public static void Register(AssetLoaders loaders)
    {
        foreach (var ext in Extensions)
            loaders.Register(ext, (path, bytes) => new VideoClip(NameFromPath(path), bytes, Path.GetExtension(path).ToLowerInvariant()));
    }
}
