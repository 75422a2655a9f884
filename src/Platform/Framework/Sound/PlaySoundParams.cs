namespace Zund.Framework;

/// <summary>
/// How a sound plays. Take one from the pool with <see cref="Create"/>: the sound component gives it back once the
/// play has happened or failed, so it must not be used afterwards. One made with <c>new</c> stays the caller's.
/// </summary>
public sealed class PlaySoundParams : IReference
{
    public const float DefaultMaxDistance = 100f;

    private float _volumeInSoundGroup = 1f;

    /// <summary>Seconds into the clip to start at.</summary>
    public float Time { get; set; }
    public bool MuteInSoundGroup { get; set; }
    public bool Loop { get; set; }
    /// <summary>A sound replaces a playing one of lower priority when the group has no free agent.</summary>
    public int Priority { get; set; }

    /// <summary>0 to 1, multiplied by the group's volume; values outside are clamped.</summary>
    public float VolumeInSoundGroup
    {
        get => _volumeInSoundGroup;
        set => _volumeInSoundGroup = Clamp01(value);
    }

    public float FadeInSeconds { get; set; }
    public float Pitch { get; set; } = 1f;
    /// <summary>-1 (left) to 1 (right).</summary>
    public float PanStereo { get; set; }
    /// <summary>0 (flat) to 1 (fully positional).</summary>
    public float SpatialBlend { get; set; }
    public float MaxDistance { get; set; } = DefaultMaxDistance;
    public float DopplerLevel { get; set; } = 1f;

    internal bool IsPooled { get; private set; }

    public static PlaySoundParams Create()
    {
        var p = ReferencePool.Acquire<PlaySoundParams>();
        p.IsPooled = true;
        return p;
    }

    public void Clear()
    {
        Time = 0f;
        MuteInSoundGroup = false;
        Loop = false;
        Priority = 0;
        _volumeInSoundGroup = 1f;
        FadeInSeconds = 0f;
        Pitch = 1f;
        PanStereo = 0f;
        SpatialBlend = 0f;
        MaxDistance = DefaultMaxDistance;
        DopplerLevel = 1f;
        IsPooled = false;
    }

    internal static float Clamp01(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
