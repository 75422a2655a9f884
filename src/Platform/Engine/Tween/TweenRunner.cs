using System.Numerics;

namespace Zund.Engine;

/// <summary>
/// The tweens of one world (<c>world.Module&lt;TweenRunner&gt;()</c>). Made on first use and stepped at the end of
/// every frame of its world (after late update and end-of-frame routines), so no component is needed on the objects
/// that move. A tween
/// made during a frame takes its first step on the next frame.
/// </summary>
public sealed class TweenRunner : WorldModule
{
    private readonly List<Tween> _tweens = new();

    public override FramePhase Phases => FramePhase.FrameEnd;

    protected override void Run(FramePhase phase) => Step();

    /// <summary>The ease of new tweens.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens not yet killed.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens) if (t.IsActive) n++;
            return n;
        }
    }

    /// <summary>Moves the value read by <paramref name="getter"/> at the start to <paramref name="end"/>, writing it through <paramref name="setter"/>.</summary>
    public FloatTween To(Func<float> getter, Action<float> setter, float end, float duration, object? target = null) =>
        Add(new FloatTween(this, getter, setter, end, duration, target));

    public LocalMoveTween MoveLocal(Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Add(new LocalMoveTween(this, transform, end, duration));
    }

    public LocalRotateTween RotateLocal(Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Shortest)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Add(new LocalRotateTween(this, transform, endEuler, duration, mode));
    }

    /// <summary>Kills every tween of <paramref name="target"/>, completing each first when asked; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var count = 0;
        foreach (var t in _tweens.ToArray())
        {
            if (!t.IsActive || !Equals(t.Target, target)) continue;
            t.Kill(complete);
            count++;
        }
        return count;
    }

    public int KillAll(bool complete = false)
    {
        var count = 0;
        foreach (var t in _tweens.ToArray())
        {
            if (!t.IsActive) continue;
            t.Kill(complete);
            count++;
        }
        return count;
    }

    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var t in _tweens)
            if (t.IsActive && Equals(t.Target, target)) return true;
        return false;
    }

    private T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    private void Step()
    {
        var time = World.Time;
        var frame = time.FrameCount;
        // Tweens added by callbacks during this pass wait for the next frame.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.CreatedFrame != frame) t.Step(time.DeltaTime, time.UnscaledDeltaTime);
        }
        _tweens.RemoveAll(static t => !t.IsActive);
    }
}
