using Zund.Engine;

namespace Zund.Framework;

/// <summary>
/// The component that plays a sound agent's sound through an <see cref="Zund.Engine.AudioSource"/> on the same object,
/// with volume fades on unscaled time (a paused game still fades its sounds). Pan, spatial blend, maximum distance,
/// Doppler level and the start time are kept here for the scripts to read; the engine's audio source plays every
/// sound flat from its beginning.
/// </summary>
public sealed class DefaultSoundAgentHelper : Component
{
    private enum AfterFade { Nothing, Stop, Pause }

    private float _volume = 1f;
    private float _fade = 1f;
    private float _fadeFrom;
    private float _fadeTo = 1f;
    private float _fadeSeconds;
    private float _fadeElapsed;
    private AfterFade _afterFade;

    public AudioSource AudioSource { get; private set; } = null!;

    public bool IsPlaying => AudioSource.IsPlaying;
    /// <summary>Seconds of the clip (0 when none is set or its length cannot be read).</summary>
    public float Length => AudioSource.Clip?.LengthSeconds ?? 0f;
    /// <summary>Seconds played.</summary>
    public float Time => AudioSource.Time;

    /// <summary>The volume before fades, 0 to 1 (the group's volume times the sound's own).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = PlaySoundParams.Clamp01(value);
            ApplyVolume();
        }
    }

    /// <summary>The share of <see cref="Volume"/> the current fade has reached, 0 to 1.</summary>
    public float FadeLevel => _fade;

    public bool Mute { get => AudioSource.Mute; set => AudioSource.Mute = value; }
    public bool Loop { get => AudioSource.Loop; set => AudioSource.Loop = value; }
    public float Pitch { get => AudioSource.Pitch; set => AudioSource.Pitch = value; }
    public float StartTime { get; set; }
    public float PanStereo { get; set; }
    public float SpatialBlend { get; set; }
    public float MaxDistance { get; set; } = PlaySoundParams.DefaultMaxDistance;
    public float DopplerLevel { get; set; } = 1f;

    protected override void Awake()
    {
        AudioSource = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        AudioSource.PlayOnAwake = false;
    }

    public void SetClip(AudioClip clip) => AudioSource.Clip = clip;

    /// <summary>Plays from the start, rising from silence over <paramref name="fadeInSeconds"/>.</summary>
    public void Play(float fadeInSeconds)
    {
        AudioSource.Play();
        StartFade(fadeInSeconds > 0f ? 0f : 1f, 1f, fadeInSeconds, AfterFade.Nothing);
    }

    /// <summary>Stops, after falling to silence over <paramref name="fadeOutSeconds"/> when it is playing.</summary>
    public void Stop(float fadeOutSeconds)
    {
        if (fadeOutSeconds > 0f && AudioSource.IsPlaying) StartFade(_fade, 0f, fadeOutSeconds, AfterFade.Stop);
        else StopNow();
    }

    public void Pause(float fadeOutSeconds)
    {
        if (fadeOutSeconds > 0f && AudioSource.IsPlaying) StartFade(_fade, 0f, fadeOutSeconds, AfterFade.Pause);
        else PauseNow();
    }

    public void Resume(float fadeInSeconds)
    {
        AudioSource.UnPause();
        StartFade(fadeInSeconds > 0f ? 0f : 1f, 1f, fadeInSeconds, AfterFade.Nothing);
    }

    /// <summary>Back to a silent, clip-less source with the default settings.</summary>
    public void Reset()
    {
        StopNow();
        AudioSource.Clip = null;
        AudioSource.Mute = false;
        AudioSource.Loop = false;
        AudioSource.Pitch = 1f;
        _volume = 1f;
        StartTime = 0f;
        PanStereo = 0f;
        SpatialBlend = 0f;
        MaxDistance = PlaySoundParams.DefaultMaxDistance;
        DopplerLevel = 1f;
        ApplyVolume();
    }

    protected override void Update()
    {
        if (_fadeSeconds <= 0f) return;
        _fadeElapsed += World.Time.UnscaledDeltaTime;
        var share = Math.Min(_fadeElapsed / _fadeSeconds, 1f);
        _fade = _fadeFrom + (_fadeTo - _fadeFrom) * share;
        ApplyVolume();
        if (share < 1f) return;
        _fadeSeconds = 0f;
        var after = _afterFade;
        _afterFade = AfterFade.Nothing;
        if (after == AfterFade.Stop) StopNow();
        else if (after == AfterFade.Pause) PauseNow();
    }

    private void StartFade(float from, float to, float seconds, AfterFade after)
    {
        _fadeFrom = from;
        _fadeTo = to;
        _fadeElapsed = 0f;
        _afterFade = after;
        _fadeSeconds = seconds > 0f ? seconds : 0f;
        _fade = _fadeSeconds > 0f ? from : to;
        ApplyVolume();
    }

    private void StopNow()
    {
        _fadeSeconds = 0f;
        _afterFade = AfterFade.Nothing;
        AudioSource.Stop();
        _fade = 1f;
        ApplyVolume();
    }

    private void PauseNow()
    {
        AudioSource.Pause();
        _fade = 1f;
        ApplyVolume();
    }

    private void ApplyVolume() => AudioSource.Volume = _volume * _fade;
}
