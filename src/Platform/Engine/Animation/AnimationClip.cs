namespace Zund.Engine;

/// <summary>A named call at a moment of a clip: the animator calls the method of that name on the object's components.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName, string stringParameter = "")
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        Time = time;
        FunctionName = functionName;
        StringParameter = stringParameter;
    }

    /// <summary>Seconds from the clip's start.</summary>
    public float Time { get; }
    public string FunctionName { get; }
    public string StringParameter { get; }
}

/// <summary>
/// A timed animation: a length, whether it loops, the events along it and, optionally, sprite frames shown one after
/// the other at <see cref="FrameRate"/>. Clips are shared by every animator whose controller names them.
/// </summary>
public sealed class AnimationClip : Asset
{
    // Replaced, never changed, when an event is added: a pass over the events holds the array it began with.
    private AnimationEvent[] _events = [];

    public AnimationClip(string name, float length, bool loop = false, float frameRate = 0f, IReadOnlyList<Sprite>? frames = null) : base(name)
    {
        if (!(length > 0) || !float.IsFinite(length)) throw new ArgumentOutOfRangeException(nameof(length), $"Clip '{name}' needs a positive length, not {length}.");
        if (frameRate < 0 || !float.IsFinite(frameRate)) throw new ArgumentOutOfRangeException(nameof(frameRate), $"Clip '{name}' has a bad frame rate {frameRate}.");
        Length = length;
        Loop = loop;
        FrameRate = frameRate;
        Frames = frames ?? [];
    }

    public float Length { get; }
    public bool Loop { get; }
    public float FrameRate { get; }
    public IReadOnlyList<Sprite> Frames { get; }

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    internal AnimationEvent[] EventArray => _events;

    /// <summary>Adds an event; events at the same time keep the order they were added in.</summary>
    public void AddEvent(AnimationEvent animationEvent)
    {
        if (animationEvent.Time < 0 || animationEvent.Time > Length)
            throw new ArgumentOutOfRangeException(nameof(animationEvent), $"Event '{animationEvent.FunctionName}' at {animationEvent.Time} s lies outside clip '{Name}' of {Length} s.");
        var index = _events.Length;
        while (index > 0 && _events[index - 1].Time > animationEvent.Time) index--;
        var events = new AnimationEvent[_events.Length + 1];
        Array.Copy(_events, events, index);
        events[index] = animationEvent;
        Array.Copy(_events, index, events, index + 1, _events.Length - index);
        _events = events;
    }

    /// <summary>The sprite shown at <paramref name="clipTime"/> seconds into the clip, or null without frames.</summary>
    public Sprite? FrameAt(float clipTime)
    {
        if (Frames.Count == 0 || FrameRate <= 0) return null;
        var index = (int)MathF.Floor(clipTime * FrameRate);
        return Frames[Math.Clamp(index, 0, Frames.Count - 1)];
    }
}
