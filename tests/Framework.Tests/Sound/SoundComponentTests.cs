/*
 * Drives SoundComponent through loading, playing, fading, pausing, replacing and stopping sounds,
 * with generated WAV files read through the resource component. PlaySound returns a serial id at
 * once and the asset loads over later frames; the sound then takes an agent of its group, or a
 * failure is reported. PlayAndWait covers that loading phase, Tick then advances time in known
 * amounts, and the tests inspect the agent and its audio source. Success and failure events are
 * collected as text in _seen.
 */
using System.Buffers.Binary;
using Framework.Tests.Support;
using Zund.Engine;
using Zund.Framework;

namespace Framework.Tests.Sound;

/// <summary>
/// Keeps this class from running in parallel with others of the same collection, since each
/// FrameworkHost clears the shared static registry.
/// </summary>
[Collection("FrameworkRegistryCollection")]
public sealed class SoundComponentTests : IDisposable
{
    private const string Click = "Assets/Sounds/click.wav";
    private const string Theme = "Assets/Musics/theme.wav";

    private readonly FrameworkHost _host = new();
    private readonly EventComponent _events;
    private readonly ResourceComponent _resource;
    private readonly SoundComponent _sound;
    private readonly List<string> _seen = new();
    private readonly List<PlaySoundSuccessEventArgs> _successes = new();

    public SoundComponentTests()
    {
        (_events, _resource) = _host.AddResourceStack();
        _sound = _host.Add<SoundComponent>();
        WriteWav(Click, seconds: 1f);
        WriteWav(Theme, seconds: 1f);
        // Reads the clip's name through the agent, so a success reported before the clip is on the
        // audio source would break the handler.
        _events.Subscribe(PlaySoundSuccessEventArgs.EventId, (_, e) =>
        {
            var s = (PlaySoundSuccessEventArgs)e;
            _seen.Add($"played {s.SerialId} {s.SoundAssetName} {s.UserData} {s.SoundAgent!.Helper.AudioSource.Clip!.Name}");
        });
        _events.Subscribe(PlaySoundFailureEventArgs.EventId, (_, e) =>
        {
            var f = (PlaySoundFailureEventArgs)e;
            _seen.Add($"failed {f.SerialId} {f.SoundAssetName} {f.SoundGroupName} {f.ErrorCode} {f.UserData}");
        });
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Silent 8-bit mono PCM at 8 kHz.</summary>
    private void WriteWav(string asset, float seconds)
    {
        // Each sample takes one byte, so one second gives 8000 samples and, with the 44-byte
        // header, a file of 8044 bytes.
        var samples = (int)(8000 * seconds);
        var bytes = new byte[44 + samples];
        "RIFF"u8.CopyTo(bytes);
        // The RIFF size leaves out the first 8 bytes of the file: 44 + samples - 8, which is 8036
        // for one second.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 36 + samples);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        // The format chunk is 16 bytes long and describes uncompressed PCM (1) with one channel.
        // At 8000 samples a second and one byte per sample, the byte rate is 8000 too and the
        // block size is 1.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), 8000);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), 8000);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 8);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), samples);
        // Samples of 8-bit WAV are unsigned with their midpoint at 128, so this value is silence;
        // zeros would be the lowest extreme.
        bytes.AsSpan(44).Fill(128);
        var path = Path.Combine(_host.Folder, asset);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Returns once the sound is no longer loading, which does not mean it plays: a full group may
    /// have refused it. One more step is needed before relying on _seen.
    /// </summary>
    private int PlayAndWait(string asset, string group, PlaySoundParams? p = null, object? userData = null)
    {
        var id = _sound.PlaySound(asset, group, 30, p, userData);
        _host.StepUntil(() => !_sound.IsLoadingSound(id), $"sound {asset} to load");
        return id;
    }

    /// <summary>
    /// Steps the world directly with a round 0.1 seconds instead of the host's thirtieth of a
    /// second, so fade levels can be worked out by counting frames.
    /// </summary>
    private void Tick(int frames, float seconds = 0.1f)
    {
        for (var i = 0; i < frames; i++) _host.World.Step(seconds);
    }

    [Fact]
    public void A_sound_loads_plays_on_an_agent_and_reports_success_with_its_user_data_and_audio_source()
    {
        _sound.AddSoundGroup("Sound", agentCount: 2, volume: 0.5f);
        var p = PlaySoundParams.Create();
        p.Loop = true;
        p.VolumeInSoundGroup = 0.8f;
        p.Pitch = 1.5f;
        p.PanStereo = -0.5f;
        p.SpatialBlend = 1f;
        p.MaxDistance = 30f;
        p.DopplerLevel = 0f;
        p.Priority = 64;
        // Counted after Create has taken its instance out of the pool, so handing the parameters
        // back must raise the number by exactly one.
        var pooled = ReferencePool.CountUnused<PlaySoundParams>();

        var id = _sound.PlaySound(Click, "Sound", 30, p, "lua-table");
        Assert.True(_sound.IsLoadingSound(id));
        Assert.Equal([id], _sound.GetAllLoadingSoundSerialIds());
        _host.StepUntil(() => !_sound.IsLoadingSound(id), "the sound to load");
        _host.Step();

        Assert.Equal([$"played {id} {Click} lua-table click"], _seen);
        var agent = _sound.FindAgent(id)!;
        var source = agent.Helper.AudioSource;
        Assert.True(source.IsPlaying);
        Assert.True(source.Loop);
        Assert.Equal(1.5f, source.Pitch);
        // The group's volume times the sound's own: 0.5 × 0.8 = 0.4.
        Assert.Equal(0.4f, source.Volume, 5);
        Assert.Equal(64, agent.Priority);
        Assert.Equal((-0.5f, 1f, 30f, 0f), (agent.Helper.PanStereo, agent.Helper.SpatialBlend, agent.Helper.MaxDistance, agent.Helper.DopplerLevel));
        Assert.Equal(pooled + 1, ReferencePool.CountUnused<PlaySoundParams>()); // the pooled parameters went back
    }

    [Fact]
    public void Group_mute_and_volume_reach_playing_sounds_at_once()
    {
        _sound.AddSoundGroup("Music");
        var p = new PlaySoundParams { VolumeInSoundGroup = 0.5f };
        var id = PlayAndWait(Theme, "Music", p);
        var group = _sound.GetSoundGroup("Music")!;
        var source = _sound.FindAgent(id)!.Helper.AudioSource;

        group.Volume = 0.6f;
        // 0.6 × 0.5 = 0.3, read without stepping a frame, so the group setter itself must update
        // the playing source.
        Assert.Equal(0.3f, source.Volume, 5);
        group.Mute = true;
        Assert.True(source.Mute);
        group.Mute = false;
        Assert.False(source.Mute);
        // Out of range on purpose: the group volume is clamped to 1, and the source goes to 1 ×
        // 0.5.
        group.Volume = 7f;
        Assert.Equal(1f, group.Volume);
        Assert.Equal(0.5f, source.Volume, 5);
    }

    /// <summary>
    /// With a single agent, the new sound has to replace the old one or be refused. A higher
    /// priority replaces, a lower one is refused, and an equal one replaces unless the group was
    /// told to avoid that.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 0, false, false)]
    [InlineData(1, 1, false, true)]
    [InlineData(1, 1, true, false)]
    public void A_full_group_replaces_a_lower_priority_sound_or_ignores_the_new_one(int playing, int incoming, bool avoidSamePriority, bool replaced)
    {
        _sound.AddSoundGroup("UISound", agentCount: 1, avoidBeingReplacedBySamePriority: avoidSamePriority);
        var first = PlayAndWait(Click, "UISound", new PlaySoundParams { Priority = playing });
        var second = PlayAndWait(Theme, "UISound", new PlaySoundParams { Priority = incoming }, "second");
        _host.Step();

        var agent = Assert.Single(_sound.GetSoundGroup("UISound")!.GetAllSoundAgents());
        Assert.Equal(replaced ? second : first, agent.SerialId);
        Assert.Equal(replaced ? "theme" : "click", agent.Helper.AudioSource.Clip!.Name);
        // The error code is the same when an equal priority is refused because of the group's
        // setting.
        Assert.Equal(replaced ? $"played {second} {Theme} second theme" : $"failed {second} {Theme} UISound IgnoredDueToLowPriority second", _seen[^1]);
        // A replaced sound no longer holds an agent, so stopping it by its old id returns false.
        Assert.Equal(!replaced, _sound.StopSound(first));
    }

    [Fact]
    public void A_free_agent_is_taken_before_any_sound_is_replaced()
    {
        _sound.AddSoundGroup("Sound", agentCount: 2);
        var first = PlayAndWait(Click, "Sound", new PlaySoundParams { Priority = 0 });
        // Its higher priority would let it replace the first sound, so finding both on different
        // agents shows that the free one was preferred.
        var second = PlayAndWait(Theme, "Sound", new PlaySoundParams { Priority = 5 });
        Assert.NotSame(_sound.FindAgent(first), _sound.FindAgent(second));
        Assert.NotNull(_sound.FindAgent(first));
    }

    [Fact]
    public void Fade_in_rises_on_unscaled_time_and_stop_fades_out_before_freeing_the_agent()
    {
        _sound.AddSoundGroup("Music");
        _host.World.Time.TimeScale = 0f; // the game is paused; sound fades still run
        var id = PlayAndWait(Theme, "Music", new PlaySoundParams { Loop = true, VolumeInSoundGroup = 0.5f, FadeInSeconds = 1f });
        var agent = _sound.FindAgent(id)!;
        // Loading takes a varying number of frames and the fade may already have begun, so the
        // level is taken as a baseline and not assumed to be 0.
        var level = agent.Helper.FadeLevel;
        Assert.InRange(level, 0f, 0.1f);

        Tick(5);
        // Five frames of 0.1 seconds in a one-second fade add 0.5 to the level, even with the time
        // scale at 0. The source's volume is that level times the sound's 0.5.
        Assert.Equal(level + 0.5f, agent.Helper.FadeLevel, 4);
        Assert.Equal(0.5f * (level + 0.5f), agent.Helper.AudioSource.Volume, 4);
        // 1.1 seconds have now passed, longer than the fade, so the level must stop at 1 and the
        // volume at 0.5.
        Tick(6);
        Assert.Equal(0.5f, agent.Helper.AudioSource.Volume, 5);

        Assert.True(_sound.StopSound(id, fadeOutSeconds: 0.5f));
        Tick(2);
        // 0.2 of the 0.5 seconds have passed, so 60 percent of the level is left: 0.5 × 0.6 = 0.3.
        // The sound still counts as playing during the fade.
        Assert.Equal(0.5f * 0.6f, agent.Helper.AudioSource.Volume, 4);
        Assert.True(agent.IsPlaying);
        // These three frames complete the half second. The sound is then stopped, a second stop
        // finds nothing to do, and by the next frame the agent's serial id is back to 0, which
        // marks it as free.
        Tick(3);
        Assert.False(agent.IsPlaying);
        Assert.False(_sound.StopSound(id));
        Tick(1);
        Assert.Equal(0, agent.SerialId);
    }

    [Fact]
    public void A_sound_that_ends_frees_its_agent()
    {
        _sound.AddSoundGroup("Sound");
        var id = PlayAndWait(Click, "Sound");
        var agent = _sound.FindAgent(id)!;
        // 1.2 seconds, longer than the one-second clip, which does not loop here. The agent must
        // then give up both its id and its clip without any call to stop.
        Tick(12);
        Assert.Equal(0, agent.SerialId);
        Assert.Null(_sound.FindAgent(id));
        Assert.Null(agent.Helper.AudioSource.Clip);
    }

    [Fact]
    public void Pause_and_resume_keep_the_sound_on_its_agent()
    {
        _sound.AddSoundGroup("Sound");
        var id = PlayAndWait(Click, "Sound", new PlaySoundParams { Loop = true });
        // The pause fades over 0.2 seconds, and the three frames that follow cover 0.3. Pausing
        // again afterwards returns false.
        Assert.True(_sound.PauseSound(id, 0.2f));
        Tick(3);
        var agent = _sound.FindAgent(id)!;
        Assert.True(agent.IsPaused);
        Assert.False(agent.IsPlaying);
        Assert.False(_sound.PauseSound(id));
        Tick(30);
        Assert.Same(agent, _sound.FindAgent(id)); // paused past the clip's end: still held
        Assert.True(_sound.ResumeSound(id, 0.5f));
        // The sound counts as playing as soon as it is resumed, although its fade-in starts from
        // level 0. A second resume returns false.
        Assert.True(agent.IsPlaying);
        Assert.Equal(0f, agent.Helper.FadeLevel);
        Assert.False(_sound.ResumeSound(id));
    }

    [Fact]
    public void Stopping_a_sound_while_it_loads_cancels_it_and_returns_its_parameters()
    {
        _sound.AddSoundGroup("Sound");
        var p = PlaySoundParams.Create();
        var pooled = ReferencePool.CountUnused<PlaySoundParams>();
        var id = _sound.PlaySound(Click, "Sound", 0, p, "ud");
        var other = _sound.PlaySound(Theme, "Sound");
        Assert.True(_sound.StopSound(id));
        Assert.False(_sound.IsLoadingSound(id));
        // The parameters are back in the pool as soon as the sound is stopped, without waiting for
        // its asset load to finish.
        Assert.Equal(pooled + 1, ReferencePool.CountUnused<PlaySoundParams>());
        _sound.StopAllLoadingSounds();
        Assert.Empty(_sound.GetAllLoadingSoundSerialIds());

        // Cancelling the sounds does not have to end their asset loads, so these are run to
        // completion. Only then would a late result that still started a sound or fired an event
        // show up below.
        _host.StepUntil(() => _resource.WaitingLoadCount == 0 && _resource.ActiveLoadCount == 0, "the loads to finish");
        _host.Step(2);
        Assert.Empty(_seen);
        Assert.Null(_sound.FindAgent(id));
        Assert.Null(_sound.FindAgent(other));
        Assert.False(_sound.GetSoundGroup("Sound")!.GetAllSoundAgents()[0].IsPlaying);
    }

    [Fact]
    public void Stop_all_loaded_sounds_stops_every_group()
    {
        _sound.AddSoundGroup("Music");
        _sound.AddSoundGroup("Sound");
        // Looping keeps this sound from ending by itself while the second one loads, so a missing
        // agent at the end can only be the work of the stop call.
        var a = PlayAndWait(Theme, "Music", new PlaySoundParams { Loop = true });
        var b = PlayAndWait(Click, "Sound", new PlaySoundParams { Loop = true });
        _sound.StopAllLoadedSounds();
        Assert.Null(_sound.FindAgent(a));
        Assert.Null(_sound.FindAgent(b));
    }

    /// <summary>
    /// The first two cases fail because of the group, the others because of the asset: missing.wav
    /// is never written, and notes.txt exists but holds no sound.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", "Assets/Sounds/click.wav", "SoundGroupNotExist")]
    [InlineData("Empty", "Assets/Sounds/click.wav", "SoundGroupHasNoAgent")]
    [InlineData("Sound", "Assets/Sounds/missing.wav", "LoadAssetFailure")]
    [InlineData("Sound", "Assets/Sounds/notes.txt", "LoadAssetFailure")]
    public void A_sound_that_cannot_play_still_gets_a_serial_id_and_reports_failure_with_its_user_data(string group, string asset, string code)
    {
        _sound.AddSoundGroup("Sound");
        _sound.AddSoundGroup("Empty", agentCount: 0);
        _host.WriteFile("Assets/Sounds/notes.txt", "not a sound");
        var id = _sound.PlaySound(asset, group, 0, null, "ud");
        Assert.True(id > 0);
        // Works whether the failure comes at once or after a load, since a sound that is not
        // loading meets the condition straight away.
        _host.StepUntil(() => !_sound.IsLoadingSound(id), "the load to end");
        _host.Step();
        Assert.Equal([$"failed {id} {asset} {group} {code} ud"], _seen);
        Assert.Contains(_host.LogLines, l => l.Level == LogLevel.Warning && l.Text.Contains(asset));
    }

    [Fact]
    public void Serial_ids_increase_across_plays_and_failures()
    {
        _sound.AddSoundGroup("Sound");
        var a = _sound.PlaySound(Click, "Sound");
        // No group of this name was added, so this play fails, yet it still uses up a serial id
        // between the other two.
        var b = _sound.PlaySound(Click, "Missing");
        var c = _sound.PlaySound(Click, "Sound");
        Assert.True(a < b && b < c);
    }
}
