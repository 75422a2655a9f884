using System.Buffers;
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
    // The tweens of each target in the order they were made, so killing one target's tweens costs what it has.
    private readonly Dictionary<object, TargetTweens> _byTarget = new();
    private long _nextSequence;
    private int _sweep;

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
        if (!_byTarget.TryGetValue(target, out var entry)) return 0;
        // Callbacks may start or retarget tweens: those of the target when the kill began are the ones killed.
        var n = entry.Tweens.Count;
        var snapshot = ArrayPool<Tween>.Shared.Rent(n);
        entry.Tweens.CopyTo(snapshot);
        var count = 0;
        try
        {
            for (var i = 0; i < n; i++)
            {
                var t = snapshot[i];
                if (!t.IsActive || !Equals(t.Target, target)) continue;
                t.Kill(complete);
                count++;
            }
        }
        finally { ArrayPool<Tween>.Shared.Return(snapshot, clearArray: true); }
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
        if (!_byTarget.TryGetValue(target, out var entry)) return false;
        foreach (var t in entry.Tweens)
            if (t.IsActive && Equals(t.Target, target)) return true;
        return false;
    }

    private T Add<T>(T tween) where T : Tween
    {
        tween.Sequence = _nextSequence++;
        _tweens.Add(tween);
        if (tween.Target != null) Index(tween, tween.Target);
        return tween;
    }

    /// <summary>A tween's target changed: it moves to the new target's tweens, in the order the tweens were made (a killed one needs no place).</summary>
    internal void Retarget(Tween tween, object? oldTarget)
    {
        if (oldTarget != null && _byTarget.TryGetValue(oldTarget, out var old))
        {
            old.Tweens.Remove(tween);
            if (old.Tweens.Count == 0) _byTarget.Remove(oldTarget);
        }
        if (tween.Target != null && tween.IsActive) Index(tween, tween.Target);
    }

    private void Index(Tween tween, object target)
    {
        if (!_byTarget.TryGetValue(target, out var entry)) _byTarget[target] = entry = new TargetTweens();
        var list = entry.Tweens;
        var index = list.Count;
        if (index > 0 && list[index - 1].Sequence > tween.Sequence)
        {
            index = 0;
            while (list[index].Sequence < tween.Sequence) index++;
        }
        list.Insert(index, tween);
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
        RemoveKilled();
    }

    private void RemoveKilled()
    {
        _sweep++;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive || t.Target == null || !_byTarget.TryGetValue(t.Target, out var entry) || entry.Sweep == _sweep) continue;
            // Once per target and pass, whatever number of its tweens ended.
            entry.Sweep = _sweep;
            entry.Tweens.RemoveAll(static x => !x.IsActive);
            if (entry.Tweens.Count == 0) _byTarget.Remove(t.Target);
        }
        _tweens.RemoveAll(static t => !t.IsActive);
    }

    private sealed class TargetTweens
    {
        public readonly List<Tween> Tweens = new();
        public int Sweep;
    }
}
