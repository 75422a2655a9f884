namespace Zund.Engine;

/// <summary>When a contact is reported: it began this step, goes on, or ended.</summary>
public enum ContactPhase { Enter, Stay, Exit }

/// <summary>
/// Tracks which pairs of colliders touch from one physics step to the next and reports each pair once per step as
/// entering, staying or leaving. Pairs are found by the owning scene; the tracker keeps no garbage per step.
/// </summary>
internal sealed class ContactTracker<TCollider> where TCollider : Component
{
    private readonly record struct Pair(TCollider A, TCollider B, bool Trigger);

    private Dictionary<long, Pair> _current = new();
    private Dictionary<long, Pair> _previous = new();
    private readonly Action<ContactPhase, TCollider, TCollider, bool> _deliver;

    public ContactTracker(Action<ContactPhase, TCollider, TCollider, bool> deliver) => _deliver = deliver;

    private void BeginStep()
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
    }

    private void Touching(TCollider a, TCollider b, bool trigger)
    {
        if (a.InstanceId > b.InstanceId) (a, b) = (b, a);
        _current[((long)a.InstanceId << 32) | (uint)b.InstanceId] = new Pair(a, b, trigger);
    }

    /// <summary>
    /// One step over <paramref name="colliders"/>: every pair with at least one moving body, not of the same body,
    /// whose shapes <paramref name="touch"/>, then the notices. A pair is a trigger contact when either is a trigger.
    /// </summary>
    public void Step<TBody>(List<TCollider> colliders, Func<TCollider, TBody?> bodyOf, Func<TBody, bool> isMoving,
        Func<TCollider, TCollider, bool> touch, Func<TCollider, bool> isTrigger) where TBody : class
    {
        if (colliders.Count == 0 && _current.Count == 0) return;
        BeginStep();
        for (var i = 0; i < colliders.Count; i++)
        {
            var a = colliders[i];
            var bodyA = bodyOf(a);
            if (bodyA == null || !isMoving(bodyA)) continue;
            for (var j = 0; j < colliders.Count; j++)
            {
                if (j == i) continue;
                var b = colliders[j];
                var bodyB = bodyOf(b);
                if (bodyB == bodyA) continue;
                // A pair of two moving bodies is found from the earlier of the two.
                if (bodyB != null && isMoving(bodyB) && j < i) continue;
                if (touch(a, b)) Touching(a, b, isTrigger(a) || isTrigger(b));
            }
        }
        EndStep();
    }

    /// <summary>Reports enters and stays in the order pairs were found, then exits.</summary>
    private void EndStep()
    {
        foreach (var (key, pair) in _current)
            _deliver(_previous.ContainsKey(key) ? ContactPhase.Stay : ContactPhase.Enter, pair.A, pair.B, pair.Trigger);
        foreach (var (key, pair) in _previous)
            if (!_current.ContainsKey(key)) _deliver(ContactPhase.Exit, pair.A, pair.B, pair.Trigger);
    }

    /// <summary>Calls <paramref name="notify"/> on each enabled component of the object implementing the listener.</summary>
    public static void Notify<TListener>(SceneObject target, List<Component> buffer, Action<TListener> notify) where TListener : class
    {
        if (target.IsDestroyed) return;
        buffer.Clear();
        buffer.AddRange(target.Components);
        foreach (var c in buffer)
        {
            if (c is not TListener listener || !c.IsActiveAndEnabled) continue;
            try { notify(listener); }
            catch (Exception e) { Log.Error($"{c} contact notice failed: {e}"); }
        }
        buffer.Clear();
    }
}
