using FFMpegCore;
using FFMpegCore.Pipes;

namespace Zund.Engine;

/// <summary>What the header of a video says: its length, picture size and frame rate.</summary>
public sealed record VideoInfo(double LengthSeconds, int Width, int Height, double FrameRate);

/// <summary>Decoded frames of a video, RGBA rows from the top, all of one size, at <see cref="FrameRate"/>.</summary>
public sealed class DecodedVideo
{
    public DecodedVideo(VideoInfo info, int frameWidth, int frameHeight, double frameRate, IReadOnlyList<byte[]> frames)
    {
        Info = info;
        FrameWidth = frameWidth;
        FrameHeight = frameHeight;
        FrameRate = frameRate;
        Frames = frames;
    }

    public VideoInfo Info { get; }
    public int FrameWidth { get; }
    public int FrameHeight { get; }
    public double FrameRate { get; }
    public IReadOnlyList<byte[]> Frames { get; }
}

/// <summary>The system's ffmpeg and ffprobe are missing, so no video can be decoded.</summary>
public sealed class VideoDecoderMissingException(string message) : Exception(message);

/// <summary>
/// Reads videos through the system's ffmpeg (FFMpegCore): the header for the length, then the frames scaled down to
/// at most <see cref="MaxWidth"/> pixels wide and <see cref="MaxFrameRate"/> frames a second, at most
/// <see cref="MaxFrames"/> of them. Every run of ffmpeg or ffprobe ends within <see cref="Timeout"/>; a missing
/// ffmpeg is a <see cref="VideoDecoderMissingException"/> at once.
/// </summary>
public sealed class VideoDecoder
{
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(20);
    public int MaxWidth { get; set; } = 480;
    public double MaxFrameRate { get; set; } = 30;
    public int MaxFrames { get; set; } = 1800;

    /// <summary>True when ffmpeg and ffprobe are found on the PATH.</summary>
    public static bool IsAvailable => FindOnPath("ffmpeg") && FindOnPath("ffprobe");

    public async Task<VideoInfo> ReadInfoAsync(string file, CancellationToken cancel = default)
    {
        RequireDecoder(file);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(Timeout);
        try
        {
            var analysis = await FFProbe.AnalyseAsync(file, cancellationToken: timeout.Token).ConfigureAwait(false);
            var video = analysis.PrimaryVideoStream ?? throw new InvalidDataException($"Video '{file}' has no picture stream.");
            if (video.Width is not > 0 || video.Height is not > 0) throw new InvalidDataException($"Video '{file}' gives no picture size.");
            var rate = video.AverageFrameRate > 0 ? video.AverageFrameRate : video.RealFrameRate;
            return new VideoInfo(analysis.Duration.TotalSeconds, video.Width.Value, video.Height.Value, rate > 0 ? rate : 25);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw new TimeoutException($"Reading the header of video '{file}' took longer than {Timeout.TotalSeconds} s.");
        }
        catch (Exception e) when (e is not (InvalidDataException or OperationCanceledException or TimeoutException))
        {
            throw new InvalidDataException($"Video '{file}' could not be read: {e.Message}", e);
        }
    }

    public async Task<DecodedVideo> DecodeAsync(string file, CancellationToken cancel = default)
    {
        var info = await ReadInfoAsync(file, cancel).ConfigureAwait(false);
        var width = Math.Min(info.Width, MaxWidth);
        var height = Math.Max(2, (int)Math.Round(info.Height * (double)width / info.Width / 2) * 2);
        width = Math.Max(2, width / 2 * 2);
        var rate = Math.Min(info.FrameRate, MaxFrameRate);
        var frameBytes = width * height * 4;
        var maxFrames = (int)Math.Clamp(Math.Ceiling(info.LengthSeconds * rate) + 1, 1, MaxFrames);
        var frames = new List<byte[]>();
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(Timeout);
        var sink = new StreamPipeSink(async (stream, token) =>
        {
            var frame = new byte[frameBytes];
            var filled = 0;
            int read;
            while ((read = await stream.ReadAsync(frame.AsMemory(filled), token).ConfigureAwait(false)) > 0)
            {
                filled += read;
                if (filled < frameBytes) continue;
                // More than the cap is not kept: the rest of the output is read and dropped so ffmpeg can finish.
                if (frames.Count < maxFrames) frames.Add(frame);
                frame = new byte[frameBytes];
                filled = 0;
            }
        });
        try
        {
            var fps = rate.ToString(System.Globalization.CultureInfo.InvariantCulture);
            await FFMpegArguments.FromFileInput(file)
                .OutputToPipe(sink, o => o.ForceFormat("rawvideo").WithCustomArgument($"-pix_fmt rgba -vf fps={fps},scale={width}:{height} -frames:v {maxFrames}"))
                .CancellableThrough(timeout.Token)
                .ProcessAsynchronously(throwOnError: true).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw new TimeoutException($"Decoding video '{file}' took longer than {Timeout.TotalSeconds} s.");
        }
        catch (Exception e) when (e is not (OperationCanceledException or TimeoutException))
        {
            throw new InvalidDataException($"Video '{file}' could not be decoded: {e.Message}", e);
        }
        if (frames.Count == 0) throw new InvalidDataException($"Video '{file}' gave no frames.");
        return new DecodedVideo(info, width, height, rate, frames);
    }

    private static void RequireDecoder(string file)
    {
        if (!IsAvailable)
            throw new VideoDecoderMissingException($"Video '{file}' cannot be decoded: ffmpeg and ffprobe were not found on the PATH (install ffmpeg).");
    }

    private static bool FindOnPath(string program)
    {
        var names = OperatingSystem.IsWindows() ? new[] { program + ".exe" } : new[] { program };
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            foreach (var name in names)
                if (File.Exists(Path.Combine(folder, name))) return true;
        return false;
    }
}
