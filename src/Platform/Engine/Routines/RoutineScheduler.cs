using System.Collections;

namespace Zund.Engine;

/// <summary>Steps the routines of a world once per frame and at the end of the frame.</summary>
public sealed class RoutineScheduler : WorldModule
{
    // Ended routines stay in the lists, skipped, until the next pass sweeps them, so an end costs the same at any count.
    private readonly List<Routine> _running = new();
    private int _endedInRunning;
    private bool _inFramePass;
    private readonly List<Routine> _endOfFrame = new();
    private readonly List<Routine> _batch = new();

    internal RoutineScheduler() { }

    public override FramePhase Phases => FramePhase.AfterUpdate | FramePhase.EndOfFrame;

    protected override void Run(FramePhase phase)
    {
        if (phase == FramePhase.AfterUpdate) StepFrame();
        else StepEndOfFrame();
    }

    /// <summary>Routines running (not ended).</summary>
    public int Count => _running.Count - _endedInRunning;

    internal Routine Start(Component owner, IEnumerator body)
    {
        if (!owner.IsActiveAndEnabled)
            throw new InvalidOperationException($"Routine cannot start on '{owner}': the component is inactive or destroyed.");
        var routine = new Routine(owner, body);
        _running.Add(routine);
        var owned = owner.OwnedRoutines ??= new List<Routine>();
        routine.OwnerIndex = owned.Count;
        owned.Add(routine);
        // A routine runs to its first yield at once.
        Advance(routine);
        return routine;
    }

    internal void Stop(Routine routine) => End(routine);

    internal void StopAll(Component owner)
    {
        var owned = owner.OwnedRoutines;
        if (owned == null) return;
        while (owned.Count > 0) End(owned[^1]);
    }

    private void End(Routine routine)
    {
        if (routine.IsDone) return;
        routine.IsDone = true;
        routine.Top = null;
        routine.Outer = null;
        routine.Waiting = null;
        LeaveOwner(routine);
        _endedInRunning++;
        // Between passes too, ended routines never hold more than half of the list.
        if (!_inFramePass && _endedInRunning > 32 && _endedInRunning > _running.Count / 2) SweepEnded();
    }

    /// <summary>Takes the routine out of its owner's list; the order there does not matter, so the last one fills its place.</summary>
    private static void LeaveOwner(Routine routine)
    {
        var owned = routine.Owner.OwnedRoutines!;
        var last = owned[^1];
        owned[routine.OwnerIndex] = last;
        last.OwnerIndex = routine.OwnerIndex;
        owned.RemoveAt(owned.Count - 1);
    }

    private void SweepEnded()
    {
        if (_endedInRunning == 0) return;
        _running.RemoveAll(static r => r.IsDone);
        _endedInRunning = 0;
    }

    internal void StepFrame()
    {
        if (_running.Count == 0) return;
        var frame = World.Time.FrameCount;
        // Routines started during the pass are added past the count and wait for the next frame; nothing leaves
        // the list before the sweep at the end.
        _inFramePass = true;
        try
        {
            for (int i = 0, count = _running.Count; i < count; i++)
            {
                var r = _running[i];
                // A routine that already ran this frame (started in an update, say) waits for the next one.
                if (r.IsDone || r.LastAdvancedFrame == frame || r.Waiting is WaitEndOfFrame) continue;
                if (IsReady(r)) Advance(r);
            }
        }
        finally { _inFramePass = false; }
        SweepEnded();
    }

    internal void StepEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        _batch.AddRange(_endOfFrame);
        // Emptied before advancing, so a routine that yields WaitEndOfFrame again waits for the
        // next frame's end.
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
            while (r.Top is { } top)
            {
                if (r.IsDone) return;
                if (!top.MoveNext())
                {
                    if (r.IsDone) return;
                    r.Top = r.Outer is { Count: > 0 } outer ? outer.Pop() : null;
                    continue;
                }
                if (r.IsDone) return;
                var current = top.Current;
                switch (current)
                {
                    case IEnumerator nested:
                        (r.Outer ??= new Stack<IEnumerator>()).Push(top);
                        r.Top = nested;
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
        End(r);
    }
}
