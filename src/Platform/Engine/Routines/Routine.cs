using System.Collections;

namespace Zund.Engine;

/// <summary>A routine spread over frames; yield one of the wait values, another routine, an enumerator or null (next frame).</summary>
public sealed class Routine
{
    /// <summary>The enumerator being stepped; the ones it yielded from wait below it (made on the first nesting).</summary>
    internal IEnumerator? Top;
    internal Stack<IEnumerator>? Outer;
    internal object? Waiting;
    // Kept here, not on the wait value, so one cached wait value can serve several routines.
    internal float WakeAt;
    internal int LastAdvancedFrame = -1;
    /// <summary>Place in the owner's list of routines.</summary>
    internal int OwnerIndex;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Top = body;
    }

    public Component Owner { get; }
    public bool IsDone { get; internal set; }
}

/// <summary>Waits this many scaled seconds.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits this many unscaled seconds.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after the frame's late updates.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Resumes on the first frame the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
