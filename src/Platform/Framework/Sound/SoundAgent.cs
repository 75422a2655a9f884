using Zund.Engine;

namespace Zund.Framework;

/// <summary>
/// One voice of a sound group: the sound it plays now (serial id, asset, the play settings) over its
/// <see cref="Helper"/>'s audio source. Free again once its sound has ended or been stopped.
/// </summary>
public sealed class SoundAgent
{
    private bool _muteInSoundGroup;
    private float _volumeInSoundGroup = 1f;

    internal SoundAgent(SoundGroup group, DefaultSoundAgentHelper helper)
    {
        SoundGroup = group;
        Helper = helper;
    }

    public SoundGroup SoundGroup { get; }
    public DefaultSoundAgentHelper Helper { get; }
    /// <summary>The serial id of the sound it plays; 0 when free.</summary>
    public int SerialId { get; private set; }
    public string? SoundAssetName { get; private set; }
    public int Priority { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsPlaying => Helper.IsPlaying;
    /// <summary>Holds a sound: playing, paused or fading out.</summary>
    public bool IsInUse => SerialId != 0 && (IsPaused || Helper.IsPlaying);

    public bool MuteInSoundGroup
    {
        get => _muteInSoundGroup;
        set { _muteInSoundGroup = value; RefreshMute(); }
    }

    public float VolumeInSoundGroup
    {
        get => _volumeInSoundGroup;
        set { _volumeInSoundGroup = PlaySoundParams.Clamp01(value); RefreshVolume(); }
    }

    public void Stop(float fadeOutSeconds = 0f)
    {
        IsPaused = false;
        Helper.Stop(fadeOutSeconds);
    }

    public void Pause(float fadeOutSeconds = 0f)
    {
        if (!Helper.IsPlaying) return;
        IsPaused = true;
        Helper.Pause(fadeOutSeconds);
    }

    public void Resume(float fadeInSeconds = 0f)
    {
        if (!IsPaused) return;
        IsPaused = false;
        Helper.Resume(fadeInSeconds);
    }

    internal void Play(int serialId, string assetName, AudioClip clip, PlaySoundParams p)
    {
        Helper.Stop(0f);
        IsPaused = false;
        SerialId = serialId;
        SoundAssetName = assetName;
        Priority = p.Priority;
        Helper.SetClip(clip);
        Helper.Loop = p.Loop;
        Helper.Pitch = p.Pitch;
        Helper.StartTime = p.Time;
        Helper.PanStereo = p.PanStereo;
        Helper.SpatialBlend = p.SpatialBlend;
        Helper.MaxDistance = p.MaxDistance;
        Helper.DopplerLevel = p.DopplerLevel;
        _muteInSoundGroup = p.MuteInSoundGroup;
        _volumeInSoundGroup = p.VolumeInSoundGroup;
        RefreshMute();
        RefreshVolume();
        Helper.Play(p.FadeInSeconds);
    }

    internal void RefreshMute() => Helper.Mute = SoundGroup.Mute || _muteInSoundGroup;

    internal void RefreshVolume() => Helper.Volume = SoundGroup.Volume * _volumeInSoundGroup;

    /// <summary>Frees the agent once its sound has ended.</summary>
    internal void Update()
    {
        if (SerialId != 0 && !IsInUse) Reset();
    }

    internal void Reset()
    {
        Helper.Reset();
        SerialId = 0;
        SoundAssetName = null;
        Priority = 0;
        IsPaused = false;
        _muteInSoundGroup = false;
        _volumeInSoundGroup = 1f;
        RefreshMute();
        RefreshVolume();
    }
}
