using System.Collections;

namespace Zund.Engine;

/// <summary>Steps the routines of a world once per frame and at the end of the frame.</summary>
public sealed class RoutineScheduler : WorldModule
{
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _endOfFrame = new();
    private readonly List<Routine> _batch = new();

    internal RoutineScheduler() { }

    public override FramePhase Phases => FramePhase.AfterUpdate | FramePhase.EndOfFrame;

    protected override void Run(FramePhase phase)
    {
        if (phase == FramePhase.AfterUpdate) StepFrame();
        else StepEndOfFrame();
    }

    public int Count => _running.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        if (!owner.IsActiveAndEnabled)
            throw new InvalidOperationException($"Routine cannot start on '{owner}': the component is inactive or destroyed.");
        var routine = new Routine(owner, body);
        _running.Add(routine);
        // A routine runs to its first yield at once.
        Advance(routine);
        return routine;
    }

    internal void Stop(Routine routine)
    {
        routine.IsDone = true;
        _running.Remove(routine);
        _endOfFrame.Remove(routine);
    }

    internal void StopAll(Component owner)
    {
        for (var i = _running.Count - 1; i >= 0; i--)
            if (_running[i].Owner == owner) { _running[i].IsDone = true; _running.RemoveAt(i); }
        for (var i = _endOfFrame.Count - 1; i >= 0; i--)
            if (_endOfFrame[i].Owner == owner) _endOfFrame.RemoveAt(i);
    }

    internal void StepFrame()
    {
        if (_running.Count == 0) return;
        _batch.AddRange(_running);
        var frame = World.Time.FrameCount;
        foreach (var r in _batch)
        {
            // A routine that already ran this frame (started in an update, say) waits for the next one.
            if (r.IsDone || r.LastAdvancedFrame == frame || r.Waiting is WaitEndOfFrame) continue;
            if (IsReady(r)) Advance(r);
        }
        _batch.Clear();
    }

    internal void StepEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        _batch.AddRange(_endOfFrame);
        _endOfFrame.Clear();
        foreach (var r in _batch)
        {
            if (r.IsDone) continue;
            r.Waiting = null;
            Advance(r);
        }
        _batch.Clear();
    }

    private bool IsReady(Routine r)
    {
        var t = World.Time;
        switch (r.Waiting)
        {
            case null: return true;
            case WaitSeconds: return t.Time >= r.WakeAt;
            case WaitRealSeconds: return t.UnscaledTime >= r.WakeAt;
            case WaitUntil w: return w.Condition();
            case Routine other: return other.IsDone;
            default: return true;
        }
    }

    private void Advance(Routine r)
    {
        r.LastAdvancedFrame = World.Time.FrameCount;
        try
        {
            while (r.Stack.Count > 0)
            {
                if (r.IsDone) return;
                var top = r.Stack.Peek();
                if (!top.MoveNext())
                {
                    r.Stack.Pop();
                    continue;
                }
                var current = top.Current;
                switch (current)
                {
                    case IEnumerator nested:
                        r.Stack.Push(nested);
                        continue;
                    case WaitSeconds ws: r.WakeAt = World.Time.Time + ws.Seconds; r.Waiting = ws; return;
                    case WaitRealSeconds wr: r.WakeAt = World.Time.UnscaledTime + wr.Seconds; r.Waiting = wr; return;
                    case WaitEndOfFrame:
                        r.Waiting = current;
                        _endOfFrame.Add(r);
                        return;
                    case WaitUntil wu:
                        if (wu.Condition()) continue;
                        r.Waiting = wu;
                        return;
                    default:
                        r.Waiting = current;
                        return;
                }
            }
        }
        catch (Exception e)
        {
            // A failing routine ends; the frame and the other routines go on.
            World.ReportFailure(r.Owner, "routine", e);
        }
        r.IsDone = true;
        _running.Remove(r);
    }
}
