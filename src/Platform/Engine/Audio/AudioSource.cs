/*
 * Sound for the game world: a world module holds the replaceable backend and master volume, and a
 * component plays one clip through them. Play asks the backend for a voice, and that voice being
 * non-null is what marks the source as started. Update then advances the source's own clock
 * against the clip length and either wraps it or calls Stop. Disabling the component also ends the
 * sound, so a paused position does not survive it.
 */
namespace Zund.Engine;

/// <summary>The world's sound output: the backend (silent until the game sets another) and the master volume.</summary>
public sealed class AudioSystem : WorldModule
{
    private IAudioBackend _backend = new SilentAudioBackend();

    public IAudioBackend Backend
    {
        get => _backend;
        set => _backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Multiplies every source's volume, 0..1.</summary>
    public float MasterVolume { get; set; } = 1f;
}

/// <summary>
/// Plays a clip. The source keeps its own play time (unscaled, times the pitch), so whether it still plays does not
/// depend on the backend: a silent backend ends a sound when the clip would end.
/// </summary>
public class AudioSource : Component
{
    [Serialized] private AudioClip? clip;
    [Serialized] private float volume = 1f;
    [Serialized] private float pitch = 1f;
    [Serialized] private bool loop;
    [Serialized] private bool mute;
    [Serialized] private bool playOnAwake = true;
    [Serialized] private int priority = 128;

    private IAudioVoice? _voice;
    private bool _paused;
    /// <summary>
    /// Set by Play; stays 0 when the clip can't be measured, and the first unpaused Update then
    /// stops the sound, looping or not.
    /// </summary>
    private float _length;

    public AudioClip? Clip { get => this.clip; set { if (value != this.clip) Stop(); this.clip = value; } }
    public float Volume { get => this.volume; set { this.volume = Math.Clamp(value, 0f, 1f); ApplyVolume(); } }
    /// <summary>
    /// Not clamped: at 0 the clock stands still, and a negative pitch advances it by its absolute
    /// value.
    /// </summary>
    public float Pitch { get => this.pitch; set { this.pitch = value; _voice?.SetPitch(value); } }
    public bool Loop { get => loop; set => loop = value; }
    public bool Mute { get => mute; set { mute = value; ApplyVolume(); } }
    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }
    public int Priority { get => priority; set => priority = value; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; private set; }
    public bool IsPlaying => _voice != null && !_paused;

    public void Play()
    {
        // Runs before the checks, so a call that can't start still ends the earlier sound.
        Stop();
        if (this.clip == null || !IsActiveAndEnabled) return;
        _length = LengthOf(this.clip);
        Time = 0f;
        _paused = false;
        try
        {
            _voice = World.Module<AudioSystem>().Backend.Play(this.clip, EffectiveVolume(), this.pitch, loop);
        }
        catch (InvalidDataException e)
        {
            // The voice is still null from Stop, so IsPlaying stays false after undecodable data.
            Log.Warning(e.Message);
        }
    }

    public void Stop()
    {
        _voice?.Stop();
        _voice = null;
        _paused = false;
        Time = 0f;
    }

    public void Pause()
    {
        if (_voice == null || _paused) return;
        _paused = true;
        _voice.Pause();
    }

    public void UnPause()
    {
        if (_voice == null || !_paused) return;
        _paused = false;
        _voice.Resume();
    }

    protected override void OnEnable()
    {
        if (playOnAwake && this.clip != null && _voice == null) Play();
    }

    protected override void Update()
    {
        if (_voice == null || _paused) return;
        _voice.Update();
        Time += World.Time.UnscaledDeltaTime * MathF.Abs(this.pitch);
        if (Time < _length) return;
        // The remainder keeps the overshoot: a 2 s clip reaching 2.01 continues at 0.01. A zero
        // length must not get here, as the remainder would be NaN.
        if (loop && _length > 0f) Time %= _length;
        else Stop();
    }

    protected override void OnDisable() => Stop();

    /// <summary>
    /// Without a voice the argument isn't evaluated, so setting the volume doesn't touch World.
    /// </summary>
    private void ApplyVolume() => _voice?.SetVolume(EffectiveVolume());

    private float EffectiveVolume() => mute ? 0f : this.volume * World.Module<AudioSystem>().MasterVolume;

    private static float LengthOf(AudioClip clip)
    {
        // The measured length is kept on the clip, so sources sharing it measure once; a failed
        // measurement is tried again at the next Play.
        if (clip.LengthSeconds > 0f) return clip.LengthSeconds;
        try { clip.LengthSeconds = AudioLength.Measure(clip); }
        catch (InvalidDataException e) { Log.Warning(e.Message); }
        return clip.LengthSeconds;
    }
}
