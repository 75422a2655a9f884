using Raylib_cs;

namespace Zund.Engine;

/// <summary>Plays sound through Raylib's audio device. Each clip is decoded once; voices of one clip share its samples.</summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _voices = new();

    private RaylibAudioBackend() { }

    /// <summary>The Raylib backend, or the silent one (with a warning) when no audio device can be opened.</summary>
    public static IAudioBackend CreateOrSilent()
    {
        // Without a sound card the drivers and Raylib explain at length; the one warning below says it.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        NativeAudioErrors.Silence();
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        Log.Warning("No audio device could be opened; sound is off.");
        return new SilentAudioBackend();
    }

    public bool IsSilent => false;

    public IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ReleaseFinished();
        // An alias shares the decoded samples but plays on its own.
        var sound = Raylib.LoadSoundAlias(Decode(clip));
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, pitch);
        Raylib.PlaySound(sound);
        var voice = new Voice(sound, loop);
        _voices.Add(voice);
        return voice;
    }

    private void ReleaseFinished()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (!_voices[i].IsFinished) continue;
            Raylib.UnloadSoundAlias(_voices[i].Sound);
            _voices.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var voice in _voices) Raylib.UnloadSoundAlias(voice.Sound);
        foreach (var sound in _sounds.Values) Raylib.UnloadSound(sound);
        _voices.Clear();
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    // Raylib's own decoder is native and corrupted memory on a damaged Ogg: it only gets our decoded samples.
    private unsafe Sound Decode(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound)) return sound;
        var pcm = AudioDecoder.Decode(clip);
        if (pcm.Frames == 0) throw new InvalidDataException($"Sound '{clip.Name}' holds no sound.");
        fixed (short* samples = pcm.Samples)
        {
            sound = Raylib.LoadSoundFromWave(new Wave
            {
                SampleCount = (uint)pcm.Frames,
                SampleRate = (uint)pcm.SampleRate,
                SampleSize = 16,
                Channels = (uint)pcm.Channels,
                Data = samples,
            });
        }
        _sounds[clip] = sound;
        return sound;
    }

    private sealed class Voice(Sound sound, bool loop) : IAudioVoice
    {
        private bool _paused;
        private bool _stopped;

        public Sound Sound => sound;
        public bool IsFinished => _stopped || (!loop && !_paused && !Raylib.IsSoundPlaying(sound));

        public void SetVolume(float volume) => Raylib.SetSoundVolume(sound, volume);
        public void SetPitch(float pitch) => Raylib.SetSoundPitch(sound, pitch);
        public void Pause() { _paused = true; Raylib.PauseSound(sound); }
        public void Resume() { _paused = false; Raylib.ResumeSound(sound); }
        public void Stop() { _stopped = true; Raylib.StopSound(sound); }

        public void Update()
        {
            if (loop && !_paused && !_stopped && !Raylib.IsSoundPlaying(sound)) Raylib.PlaySound(sound);
        }
    }
}
