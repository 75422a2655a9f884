namespace Zund.Engine;

/// <summary>What a tween does when one pass ends and more passes follow.</summary>
public enum LoopKind
{
    /// <summary>Every pass starts again from the start value.</summary>
    Restart,
    /// <summary>Passes go forth and back in turn.</summary>
    Yoyo,
}

/// <summary>
/// A value moving from where it is when the tween starts to an end value over a time, stepped once a frame by
/// the world's <see cref="TweenRunner"/>. Settings and callbacks are set right after the tween is made; the tween
/// starts after its delay, on the frame after it was made at the earliest. A tween whose target is an engine
/// object that has been destroyed is killed at its next step.
/// </summary>
public abstract class Tween
{
    private Action? _started;
    private Action? _updated;
    private Action? _completed;
    private Action? _killed;
    private float _delayLeft;

    protected Tween(TweenRunner runner, float duration, object? target)
    {
        if (float.IsNaN(duration) || duration < 0f)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be zero or more seconds.");
        Runner = runner;
        Duration = duration;
        Target = target;
        Ease = runner.DefaultEase;
        CreatedFrame = runner.World.Time.FrameCount;
    }

    public TweenRunner Runner { get; }
    /// <summary>What the tween moves; <see cref="TweenRunner.Kill"/> finds tweens by it.</summary>
    public object? Target { get; private set; }
    /// <summary>Seconds of one pass.</summary>
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; }
    /// <summary>Number of passes; -1 repeats for ever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopKind LoopKind { get; private set; }
    /// <summary>Runs on unscaled time, so it moves while the game is paused (time scale 0).</summary>
    public bool UsesUnscaledTime { get; private set; }

    /// <summary>False once killed (also after completing).</summary>
    public bool IsActive { get; private set; } = true;
    public bool HasStarted { get; private set; }
    public bool IsComplete { get; private set; }
    /// <summary>Seconds run since the delay ended, over all passes.</summary>
    public float Elapsed { get; private set; }
    public int CompletedLoops { get; private set; }

    internal int CreatedFrame { get; }
    /// <summary>Order of making within the runner, which keeps each target's tweens in that order.</summary>
    internal long Sequence { get; set; }

    public Tween WithEase(Ease ease) { Ease = ease; return this; }

    public Tween WithDelay(float seconds)
    {
        if (float.IsNaN(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be zero or more seconds.");
        Delay = seconds;
        _delayLeft = seconds;
        return this;
    }

    /// <summary>Repeats the tween <paramref name="loops"/> times in all (-1 or any negative count: for ever; 0 counts as 1).</summary>
    public Tween WithLoops(int loops, LoopKind kind = LoopKind.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(loops, 1);
        LoopKind = kind;
        return this;
    }

    public Tween WithUnscaledTime(bool unscaled = true) { UsesUnscaledTime = unscaled; return this; }

    public Tween WithTarget(object? target)
    {
        var old = Target;
        Target = target;
        if (!Equals(old, target)) Runner.Retarget(this, old);
        return this;
    }

    /// <summary>Called once, when the delay has ended and the start value has been read.</summary>
    public Tween WhenStarted(Action callback) { _started += callback; return this; }
    /// <summary>Called after every step that moved the value.</summary>
    public Tween WhenUpdated(Action callback) { _updated += callback; return this; }
    /// <summary>Called when the last pass ends (or a kill completes the tween), before it is killed.</summary>
    public Tween WhenCompleted(Action callback) { _completed += callback; return this; }
    /// <summary>Called once when the tween stops for any reason: completed, killed or its target destroyed.</summary>
    public Tween WhenKilled(Action callback) { _killed += callback; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end value and reports completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && !IsComplete)
        {
            if (!TryStart()) return;
            if (!TryApplyFinal()) return;
            IsComplete = true;
            if (!Invoke(_completed, "completion")) return;
        }
        Stop();
    }

    /// <summary>Reads the start value from the target.</summary>
    protected abstract void CaptureStart();

    /// <summary>Moves the target to the share of the way from start to end (0 start, 1 end; eases may overshoot).</summary>
    protected abstract void Apply(float share);

    internal void Step(float scaledDelta, float unscaledDelta)
    {
        if (!IsActive) return;
        if (Target is EngineObject { IsDestroyed: true })
        {
            Stop();
            return;
        }
        var delta = UsesUnscaledTime ? unscaledDelta : scaledDelta;
        if (_delayLeft > 0f)
        {
            _delayLeft -= delta;
            if (_delayLeft > 0f) return;
            delta = -_delayLeft;
            _delayLeft = 0f;
        }
        if (!HasStarted && !TryStart()) return;
        Elapsed += delta;
        var last = Loops > 0 && (Duration <= 0f || Elapsed >= Duration * Loops);
        if (last)
        {
            CompletedLoops = Loops;
            if (!TryApplyFinal() || !Invoke(_updated, "update")) return;
            IsComplete = true;
            if (!Invoke(_completed, "completion")) return;
            Stop();
            return;
        }
        if (Duration <= 0f)
        {
            // A repeating tween of no length sits at its end.
            if (TryApply(1f)) Invoke(_updated, "update");
            return;
        }
        var loop = (int)MathF.Floor(Elapsed / Duration);
        CompletedLoops = loop;
        var share = (Elapsed - loop * Duration) / Duration;
        if (TryApply(IsForward(loop) ? share : 1f - share)) Invoke(_updated, "update");
    }

    private bool IsForward(int loop) => LoopKind == LoopKind.Restart || loop % 2 == 0;

    private bool TryStart()
    {
        if (HasStarted) return true;
        HasStarted = true;
        try { CaptureStart(); }
        catch (Exception e) { return Fail("start value", e); }
        return Invoke(_started, "start");
    }

    private bool TryApplyFinal()
    {
        // A yoyo with an even number of passes ends where it began.
        var forward = Loops < 0 || IsForward(Loops - 1);
        return TryApply(forward ? 1f : 0f);
    }

    private bool TryApply(float time)
    {
        try { Apply(Easing.Evaluate(Ease, time)); }
        catch (Exception e) { return Fail("value", e); }
        return true;
    }

    private bool Invoke(Action? callback, string what)
    {
        if (callback == null) return IsActive;
        try { callback(); }
        catch (Exception e) { return Fail(what + " callback", e); }
        return IsActive;
    }

    private bool Fail(string what, Exception e)
    {
        Log.Error($"Tween of {DescribeTarget()} failed in its {what}; it is killed: {e}");
        Stop();
        return false;
    }

    private void Stop()
    {
        if (!IsActive) return;
        IsActive = false;
        var killed = _killed;
        _started = _updated = _completed = _killed = null;
        if (killed == null) return;
        try { killed(); }
        catch (Exception e) { Log.Error($"Tween of {DescribeTarget()} failed in its kill callback: {e}"); }
    }

    private string DescribeTarget() => Target switch
    {
        null => "no target",
        EngineObject o => $"'{o.Name}' ({o.GetType().Name})",
        _ => Target.GetType().Name,
    };
}
