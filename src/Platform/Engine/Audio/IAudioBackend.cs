namespace Zund.Engine;

/// <summary>Plays decoded sound. A backend without a device plays nothing and says so with <see cref="IsSilent"/>.</summary>
public interface IAudioBackend : IDisposable
{
    bool IsSilent { get; }
    /// <summary>Starts the clip from its beginning.</summary>
    IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop);
}

/// <summary>One sound being played.</summary>
public interface IAudioVoice
{
    void SetVolume(float volume);
    void SetPitch(float pitch);
    void Pause();
    void Resume();
    void Stop();
    /// <summary>Called every frame while the voice is in use (a looping voice starts again here).</summary>
    void Update();
}

/// <summary>Plays nothing; sources still keep time, so sounds end when their clip would.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsSilent => true;
    public IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop) => SilentVoice.Instance;
    public void Dispose() { }

    private sealed class SilentVoice : IAudioVoice
    {
        public static readonly SilentVoice Instance = new();
        public void SetVolume(float volume) { }
        public void SetPitch(float pitch) { }
        public void Pause() { }
        public void Resume() { }
        public void Stop() { }
        public void Update() { }
    }
}
