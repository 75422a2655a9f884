namespace Zund.Engine;

/// <summary>Time values of the world. The world advances them once per frame; tests step them with a fixed clock.</summary>
public sealed class GameTime
{
    public int FrameCount { get; internal set; }
    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    /// <summary>Seconds of one physics step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;
    public float TimeScale { get; set; } = 1f;
    /// <summary>Scaled seconds since start.</summary>
    public float Time { get; internal set; }
    public float UnscaledTime { get; internal set; }
    public float RealtimeSinceStartup { get; internal set; }
    /// <summary>Frames per second the loop aims at; -1 for as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = -1;
    public int VSyncCount { get; set; }
}
