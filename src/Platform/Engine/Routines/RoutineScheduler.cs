using System.Collections;

namespace Zund.Engine;

/// <summary>Steps the routines of a world once per frame and at the end of the frame.</summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _endOfFrame = new();

    internal RoutineScheduler(World world) => _world = world;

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
        _endOfFrame.RemoveAll(r => r.Owner == owner);
    }

    internal void StepFrame()
    {
        if (_running.Count == 0) return;
        foreach (var r in _running.ToArray())
        {
            if (r.IsDone || r.Waiting is WaitEndOfFrame) continue;
            if (IsReady(r)) Advance(r);
        }
    }

    internal void StepEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        var batch = _endOfFrame.ToArray();
        _endOfFrame.Clear();
        foreach (var r in batch)
        {
            if (r.IsDone) continue;
            r.Waiting = null;
            Advance(r);
        }
    }

    private bool IsReady(Routine r)
    {
        var t = _world.Time;
        switch (r.Waiting)
        {
            case null: return true;
            case WaitSeconds w:
                if (float.IsNaN(w.Until)) w.Until = t.Time - t.DeltaTime + w.Seconds;
                return t.Time >= w.Until;
            case WaitRealSeconds w:
                if (float.IsNaN(w.Until)) w.Until = t.UnscaledTime - t.UnscaledDeltaTime + w.Seconds;
                return t.UnscaledTime >= w.Until;
            case WaitUntil w: return w.Condition();
            case Routine other: return other.IsDone;
            default: return true;
        }
    }

    private void Advance(Routine r)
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
                case WaitSeconds ws: ws.Until = _world.Time.Time + ws.Seconds; r.Waiting = ws; return;
                case WaitRealSeconds wr: wr.Until = _world.Time.UnscaledTime + wr.Seconds; r.Waiting = wr; return;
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
        r.IsDone = true;
        _running.Remove(r);
    }
}
