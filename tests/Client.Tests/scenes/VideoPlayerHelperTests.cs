/*
 * Exercises VideoPlayerHelper together with a real VideoPlayer and RawImage in a HostWorld, on
 * short clips that ffmpeg makes when a test runs. Clip and MakeClip produce the video bytes, and
 * Helper builds the scene object that carries the three components. A play request is followed by
 * StepUntil, because decoding takes frames to get going; refusals are read straight from the
 * host's error list. The machine running these tests must have ffmpeg on its PATH.
 */
using System.Diagnostics;
using Client.Tests.Host;
using Zund.Engine;
using Zund.Engine.UI;
using ZUND;

namespace Client.Tests.Scenes;

/// <summary>Video through the system's ffmpeg, on clips ffmpeg itself makes for the test.</summary>
public sealed class VideoPlayerHelperTests : IDisposable
{
    /// <summary>
    /// xunit constructs the class anew for each test case, so the logged errors and the files under
    /// Root belong to one case and the error counts below start from nothing.
    /// </summary>
    private readonly HostWorld _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A 1.5 s test picture of 64 x 48 at 10 frames a second, as ffmpeg writes it.</summary>
    private static byte[] MakeClip(string file, double seconds = 1.5)
    {
        // The -y flag lets a second call with the same name overwrite the file instead of stopping
        // to ask. The duration is formatted with the invariant culture, since a comma as decimal
        // separator (1,5) would not be the 1.5 seconds ffmpeg expects.
        ExternalTool.Run("ffmpeg", "-y", "-loglevel", "error", "-f", "lavfi", "-i", "testsrc=size=64x48:rate=10", "-t",
            seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "-pix_fmt", "yuv420p", file);
        return File.ReadAllBytes(file);
    }

    /// <summary>
    /// Keeps the object inactive until the components are added and the clip list is set, so that
    /// nothing run on activation meets a half-built helper.
    /// </summary>
    private (VideoPlayerHelper Helper, VideoPlayer Player, RawImage Image) Helper(params VideoClip?[] clips)
    {
        var obj = new SceneObject("Video", _host.World);
        obj.SetActive(false);
        var player = obj.AddComponent<VideoPlayer>();
        var image = obj.AddComponent<RawImage>();
        var helper = obj.AddComponent<VideoPlayerHelper>();
        helper.videoClips = clips;
        obj.SetActive(true);
        return (helper, player, image);
    }

    private VideoClip Clip(string name, double seconds = 1.5) =>
        new(name, MakeClip(Path.Combine(_host.Root, name + ".mp4"), seconds), ".mp4");

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(3)]
    public void PlayId_outside_the_list_logs_the_id_and_returns_0(int id)
    {
        // With two clips the valid ids are 1 and 2, so 0 and 3 are the nearest misses on either
        // side. The error has to match a whole log entry, and no preparation may have begun.
        var (helper, player, _) = Helper(Clip("a"), Clip("b"));
        Assert.Equal(0, helper.PlayId(id));
        Assert.Contains("Bad clip id : " + id, _host.Errors);
        Assert.False(player.IsPreparing);
    }

    [Fact]
    public void PlayId_plays_the_clip_at_its_1_based_place_and_returns_its_length_from_the_header()
    {
        var (helper, player, image) = Helper(Clip("a", 1.5), Clip("b", 0.8));
        // The length is compared to two decimals and comes back before any frame is stepped, so it
        // cannot depend on the player having prepared the clip.
        Assert.Equal(0.8, helper.PlayId(2), 2);
        Assert.Equal(2, helper.currentClipIndex);
        _host.StepUntil(() => player.IsPlaying, "the clip to play");
        Assert.Same(player.Texture, image.Texture);
        Assert.Equal(64, player.Texture!.Width);
        // The test picture is not black.
        Assert.Contains(player.Texture.Pixels, b => b > 40);

        // Pause and Play take effect without a step in between. Stop also sets the index back to
        // 0, and a Play after it has nothing to resume.
        helper.Pause();
        Assert.False(player.IsPlaying);
        helper.Play();
        Assert.True(player.IsPlaying);
        helper.Stop();
        Assert.Equal(0, helper.currentClipIndex);
        helper.Play();
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void A_null_clip_list_or_entry_is_a_bad_id_and_a_null_clip_a_bad_clip()
    {
        var (helper, _, _) = Helper(null!);
        Assert.Equal(0, helper.PlayId(1));
        helper.videoClips = null;
        Assert.Equal(0, helper.PlayId(1));
        Assert.Equal(0, helper.Play(null));
        Assert.Contains("Bad clip : ", _host.Errors);
        // Each PlayId call logs one entry, giving two; Play(null) logs the differently worded "Bad
        // clip : " and does not add to this count.
        Assert.Equal(2, _host.Errors.Count(e => e == "Bad clip id : 1"));
    }

    /// <summary>
    /// The third path shows why looking at the start is not enough: "videos/.." leads back to the
    /// base folder and the next ".." leaves it.
    /// </summary>
    public static TheoryData<string> RefusedPaths => new() { "missing.mp4", "../outside.mp4", "videos/../../outside.mp4", "/etc/passwd", "" };

    [Theory]
    [MemberData(nameof(RefusedPaths))]
    public void PlayUrl_refuses_missing_rooted_and_climbing_paths_and_leaves_a_playing_video_playing(string path)
    {
        File.WriteAllBytes(Path.Combine(_host.Root, "outside.mp4"), [1, 2, 3]);
        var (helper, player, _) = Helper(Clip("a"));
        helper.PlayId(1);
        _host.StepUntil(() => player.IsPlaying, "the clip to play");
        var called = false;
        helper.PlayUrl(path, _ => called = true);
        Assert.Contains(_host.Errors, e => e.StartsWith("Bad video url : ", StringComparison.Ordinal));
        // Gives a preparation that was started by mistake two frames to disturb the running clip
        // or call back before both are checked.
        _host.Step(2);
        Assert.True(player.IsPlaying);
        Assert.False(called);
    }

    [Fact]
    public void PlayUrl_keeps_one_prepare_handler_so_the_last_callback_alone_gets_the_length()
    {
        // PlayUrl takes its path relative to PersistentDataPath, so the clip is written there and
        // asked for as "videos/intro.mp4".
        var videos = Path.Combine(AppEnvironment.Current.PersistentDataPath, "videos");
        Directory.CreateDirectory(videos);
        MakeClip(Path.Combine(videos, "intro.mp4"), 1.2);
        var (helper, player, _) = Helper();
        var lengths = new List<string>();
        // Both requests are made before a frame is stepped, so the second replaces the handler of
        // the first while that one is still waiting. A surviving first handler would add a "first"
        // entry.
        helper.PlayUrl("videos/intro.mp4", l => lengths.Add("first " + l));
        helper.PlayUrl("videos/intro.mp4", l => lengths.Add("second " + Math.Round(l, 1)));
        Assert.Contains(_host.LogLines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Good video url : ", StringComparison.Ordinal));
        _host.StepUntil(() => lengths.Count > 0 && player.IsPlaying, "the file to play");
        _host.Step(3);
        Assert.Equal(["second 1.2"], lengths);

        // Stop drops the handler: a later preparation calls nothing.
        helper.Stop();
        // Starts the player directly, past the helper, so a handler left behind by Stop would add
        // a second length.
        player.Play();
        _host.StepUntil(() => player.IsPlaying, "the file to play again");
        Assert.Single(lengths);
    }

    [Fact]
    public void Without_ffmpeg_a_clip_is_a_clear_error_at_once_never_a_wait()
    {
        // Has to be made before PATH is emptied, because making it runs ffmpeg.
        var clip = Clip("a");
        // PATH belongs to the whole process; the finally block puts it back even when an assertion
        // fails, or later tests would not find ffmpeg.
        var path = Environment.GetEnvironmentVariable("PATH");
        Environment.SetEnvironmentVariable("PATH", "");
        try
        {
            var (helper, player, _) = Helper(clip);
            Assert.Equal(0, helper.PlayId(1));
            Assert.Contains(_host.Errors, e => e.Contains("ffmpeg and ffprobe were not found"));

            // The same lack seen without the helper: the player reports it through ErrorReceived
            // some frames later, so the handler is attached before Play.
            string? error = null;
            player.ErrorReceived += (_, message) => error = message;
            player.Clip = clip;
            player.Play();
            _host.StepUntil(() => error != null, "the decoder error");
            Assert.Contains("install ffmpeg", error);
            Assert.False(player.IsPreparing);
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
        }
    }
}
