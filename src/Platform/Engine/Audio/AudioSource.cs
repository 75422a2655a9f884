namespace Zund.Engine;

/// <summary>The world's sound output: the backend (silent until the game sets another) and the master volume.</summary>
public sealed class AudioSystem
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
    [Serialized] private AudioClip? m_Clip;
    [Serialized] private float m_Volume = 1f;
    [Serialized] private float m_Pitch = 1f;
    [Serialized] private bool m_Loop;
    [Serialized] private bool m_Mute;
    [Serialized] private bool m_PlayOnAwake = true;
    [Serialized] private int m_Priority = 128;

    private IAudioVoice? _voice;
    private bool _paused;
    private float _length;

    public AudioClip? Clip { get => m_Clip; set { if (value != m_Clip) Stop(); m_Clip = value; } }
    public float Volume { get => m_Volume; set { m_Volume = Math.Clamp(value, 0f, 1f); ApplyVolume(); } }
    public float Pitch { get => m_Pitch; set { m_Pitch = value; _voice?.SetPitch(value); } }
    public bool Loop { get => m_Loop; set => m_Loop = value; }
    public bool Mute { get => m_Mute; set { m_Mute = value; ApplyVolume(); } }
    public bool PlayOnAwake { get => m_PlayOnAwake; set => m_PlayOnAwake = value; }
    public int Priority { get => m_Priority; set => m_Priority = value; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; private set; }
    public bool IsPlaying => _voice != null && !_paused;

    public void Play()
    {
        Stop();
        if (m_Clip == null || !IsActiveAndEnabled) return;
        _length = LengthOf(m_Clip);
        Time = 0f;
        _paused = false;
        try
        {
            _voice = World.Service<AudioSystem>().Backend.Play(m_Clip, EffectiveVolume(), m_Pitch, m_Loop);
        }
        catch (InvalidDataException e)
        {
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
        if (m_PlayOnAwake && m_Clip != null && _voice == null) Play();
    }

    protected override void Update()
    {
        if (_voice == null || _paused) return;
        _voice.Update();
        Time += World.Time.UnscaledDeltaTime * MathF.Abs(m_Pitch);
        if (Time < _length) return;
        if (m_Loop && _length > 0f) Time %= _length;
        else Stop();
    }

    protected override void OnDisable() => Stop();

    private void ApplyVolume() => _voice?.SetVolume(EffectiveVolume());

    private float EffectiveVolume() => m_Mute ? 0f : m_Volume * World.Service<AudioSystem>().MasterVolume;

    private static float LengthOf(AudioClip clip)
    {
        if (clip.LengthSeconds > 0f) return clip.LengthSeconds;
        try { clip.LengthSeconds = AudioLength.Measure(clip); }
        catch (InvalidDataException e) { Log.Warning(e.Message); }
        return clip.LengthSeconds;
    }
}
