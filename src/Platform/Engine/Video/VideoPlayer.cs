/*
 * Decodes a whole video into memory on a worker, then plays it by choosing a frame from the
 * elapsed time and copying it into one texture. Prepare starts the worker, which touches the
 * player's playback state only by posting OnPrepared or OnFailed to the world. Each attempt
 * carries a generation number, and Stop and OnDestroy raise the current one, so a late result is
 * recognised and dropped. Once frames are held, Play lets Update advance Time and call Show.
 */
using Zund.Engine.UI;

namespace Zund.Engine;

public enum VideoSource { Clip, Url }

/// <summary>
/// Plays a video clip or a video file on a raw image. <see cref="Prepare"/> decodes on a worker thread and reports
/// back on the main thread (<see cref="Prepared"/>, or <see cref="ErrorReceived"/> with the reason); the first frame
/// shows once prepared. <see cref="Play"/> before preparation prepares and then plays. <see cref="Stop"/> drops the
/// frames, so the next play prepares again. A video that fails to prepare is logged, never waited for.
/// </summary>
public sealed class VideoPlayer : Component
{
    [Serialized] private VideoClip? clip;
    [Serialized] private string url = "";
    [Serialized] private VideoSource source = VideoSource.Clip;
    [Serialized] private bool isLooping;
    [Serialized] private RawImage? targetImage;

    private DecodedVideo? _video;
    private Texture2D? _texture;
    private CancellationTokenSource? _preparing;
    /// <summary>
    /// Number of the current attempt. If Prepare starts attempt 1 and Stop raises the number to 2,
    /// a callback that still carries 1 is ignored.
    /// </summary>
    private int _generation;
    private bool _playWhenPrepared;
    /// <summary>
    /// Index of the frame now in the texture; -1 forces the next Show to copy.
    /// </summary>
    private int _shownFrame = -1;

    public VideoClip? Clip { get => clip; set { clip = value; source = VideoSource.Clip; } }
    /// <summary>A video file's path.</summary>
    public string Url { get => url; set { url = value ?? ""; source = VideoSource.Url; } }
    /// <summary>
    /// Read when a preparation starts, so a change leaves frames that are already decoded in place
    /// until Stop.
    /// </summary>
    public VideoSource Source { get => source; set => source = value; }
    public bool IsLooping { get => isLooping; set => isLooping = value; }
    public RawImage? TargetImage { get => targetImage; set { targetImage = value; if (value != null && _texture != null) value.Texture = _texture; } }

    /// <summary>The decoder used for the next preparation.</summary>
    public VideoDecoder Decoder { get; set; } = new();

    public bool IsPrepared => _video != null;
    public bool IsPreparing => _preparing != null;
    public bool IsPlaying { get; private set; }
    /// <summary>Seconds into the video.</summary>
    public double Time { get; private set; }
    /// <summary>The video's length in seconds from its header; 0 before preparation.</summary>
    public double Length => _video?.Info.LengthSeconds ?? 0;
    /// <summary>The picture the frames are shown on; none before preparation.</summary>
    public Texture2D? Texture => _texture;

    public event Action<VideoPlayer>? Prepared;
    public event Action<VideoPlayer, string>? ErrorReceived;

    /// <summary>Starts decoding the current source; nothing when it is prepared or being prepared already.</summary>
    public void Prepare()
    {
        if (IsPrepared || IsPreparing) return;
        var generation = ++_generation;
        var cancel = _preparing = new CancellationTokenSource();
        // World and decoder are read before the task starts, so replacing Decoder later does not
        // affect the running attempt.
        var world = World;
        var (file, temporary, describe) = SourceFile();
        var decoder = Decoder;
        Task.Run(async () =>
        {
            try
            {
                // A missing source is thrown inside the task so that it reaches OnFailed by the
                // same posted route as a decoding error.
                if (file == null) throw new InvalidOperationException($"Video player '{Name}' has no {describe} to play.");
                var video = await decoder.DecodeAsync(file, cancel.Token).ConfigureAwait(false);
                world.Post(() => OnPrepared(generation, video));
            }
            catch (OperationCanceledException) when (cancel.IsCancellationRequested)
            {
            }
            catch (Exception e)
            {
                world.Post(() => OnFailed(generation, e.Message));
            }
            finally
            {
                // Runs after success, failure and cancellation alike. Only a clip's own copy is
                // marked temporary, so a file named by Url is not deleted.
                if (temporary) TryDelete(file!);
                cancel.Dispose();
            }
        });
    }

    public void Play()
    {
        if (IsPrepared)
        {
            // Update leaves Time at Length when a video ends, so playing again has to rewind
            // first.
            if (Time >= Length && !isLooping) Time = 0;
            IsPlaying = true;
            return;
        }
        _playWhenPrepared = true;
        Prepare();
    }

    public void Pause()
    {
        IsPlaying = false;
        // Also withdraws a Play that is waiting for preparation; decoding goes on, and the first
        // frame then shows without playing.
        _playWhenPrepared = false;
    }

    public void Stop()
    {
        IsPlaying = false;
        _playWhenPrepared = false;
        Time = 0;
        // The texture is kept, so the last picture stays visible and a later video of the same
        // size can reuse it.
        _video = null;
        _shownFrame = -1;
        CancelPreparation();
    }

    protected override void Update()
    {
        if (!IsPlaying || _video == null) return;
        Time += World.Time.DeltaTime;
        if (Time >= Length)
        {
            // Keeps the overshoot: in a 10 s video, 10.25 becomes 0.25. A zero length is excluded
            // because the remainder would be NaN.
            if (isLooping && Length > 0) Time %= Length;
            else
            {
                Time = Length;
                IsPlaying = false;
            }
        }
        // At 30 frames a second, 2.5 s selects frame 75. The upper limit holds the last frame when
        // fewer were decoded than the length calls for, as when the decoder's frame cap cuts a
        // video short.
        Show((int)Math.Min(_video.Frames.Count - 1, Math.Floor(Time * _video.FrameRate)));
    }

    protected override void OnDestroy() => CancelPreparation();

    private void OnPrepared(int generation, DecodedVideo video)
    {
        if (generation != _generation || IsDestroyed) return;
        _preparing = null;
        _video = video;
        Time = 0;
        if (_texture == null || _texture.Width != video.FrameWidth || _texture.Height != video.FrameHeight)
            _texture = new Texture2D(video.FrameWidth, video.FrameHeight, Name + " video");
        if (targetImage != null) targetImage.Texture = _texture;
        _shownFrame = -1;
        Show(0);
        Prepared?.Invoke(this);
        // A Prepared handler may have called Stop, or Stop and then Play. In the second case the
        // flag is set for a new attempt, and comparing the video keeps this one from using it up.
        if (_playWhenPrepared && _video == video)
        {
            _playWhenPrepared = false;
            IsPlaying = true;
        }
    }

    private void OnFailed(int generation, string message)
    {
        if (generation != _generation || IsDestroyed) return;
        // State is cleared before the event, so a handler can call Prepare or Play again at once.
        _preparing = null;
        _playWhenPrepared = false;
        Log.Error($"Video player '{Name}': {message}");
        ErrorReceived?.Invoke(this, message);
    }

    private void Show(int index)
    {
        // Several updates can fall on one frame, and the copy is skipped until the index changes.
        if (_video == null || _texture == null || index == _shownFrame || index < 0) return;
        _shownFrame = index;
        Buffer.BlockCopy(_video.Frames[index], 0, _texture.Pixels, 0, _texture.Pixels.Length);
        _texture.Apply();
    }

    private void CancelPreparation()
    {
        _generation++;
        var preparing = _preparing;
        _preparing = null;
        // The worker disposes the token source when it ends, which can happen before its posted
        // callback clears _preparing; Cancel then throws, and there is nothing left to cancel.
        try { preparing?.Cancel(); } catch (ObjectDisposedException) { }
    }

    private (string? File, bool Temporary, string Describe) SourceFile()
    {
        if (source == VideoSource.Url) return (url.Length > 0 ? url : null, false, "file");
        if (clip == null || clip.IsDestroyed) return (null, false, "clip");
        // The decoder takes a path, so the clip's bytes go into a file, with a fresh GUID in the
        // name to keep players from sharing one.
        var file = Path.Combine(Path.GetTempPath(), $"zund-video-{Guid.NewGuid():N}{clip.Extension}");
        File.WriteAllBytes(file, clip.Bytes);
        return (file, true, "clip");
    }

    private static void TryDelete(string file)
    {
        // Failures are only logged: an exception leaving here would skip the disposal that follows
        // in Prepare's finally block.
        try { File.Delete(file); }
        catch (IOException e) { Log.Warning($"The temporary video copy {file} could not be deleted: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Log.Warning($"The temporary video copy {file} could not be deleted: {e.Message}"); }
    }
}
