using System.Numerics;

namespace Zund.Engine;

/// <summary>
/// The enabled 2D colliders of a world, its point queries and its contact tracking. Point queries use every layer
/// unless given a mask and hit triggers unless told to ignore them. Where colliders share the point, the one nearest
/// the camera (lowest world z) wins, and of equal z the one enabled last (drawn over the others).
/// </summary>
public sealed class Physics2DScene
{
    private readonly List<Collider2D> _colliders = new();
    private readonly ContactTracker<Collider2D, Contact2D, Shape2D> _contacts;
    private long _enableCounter;

    internal Physics2DScene() => _contacts = new ContactTracker<Collider2D, Contact2D, Shape2D>(flat: true, Deliver, static () => new Contact2D(), static (c, own, other) => c.Set(own, other));

    public IReadOnlyList<Collider2D> Colliders => _colliders;

    internal void Add(Collider2D c)
    {
        if (c.InScene) return;
        c.InScene = true;
        c.EnableOrder = ++_enableCounter;
        _colliders.Add(c);
        _contacts.Joined(c, c.EnableOrder);
        c.Transform.AddListener(c);
    }

    /// <summary>The collider moved or changed shape.</summary>
    internal void Changed(Collider2D c)
    {
        if (c.InScene) _contacts.Changed(c);
    }

    internal void Remove(Collider2D c)
    {
        if (!c.InScene) return;
        c.InScene = false;
        c.Transform.RemoveListener(c);
        _colliders.Remove(c);
        _contacts.Forget(c);
    }

    /// <summary>The collider at the point (see the class rule for several); none when the point is free.</summary>
    public Collider2D? ColliderAt(Vector2 point, int layerMask = LayerMasks.All, TriggerQuery triggers = TriggerQuery.Hit)
    {
        Collider2D? best = null;
        foreach (var c in _colliders)
        {
            if (!Accepts(c, layerMask, triggers) || !c.OverlapPoint(point)) continue;
            if (best == null || c.Depth < best.Depth || (c.Depth == best.Depth && c.EnableOrder > best.EnableOrder)) best = c;
        }
        return best;
    }

    /// <summary>The hit record of <see cref="ColliderAt"/>: an empty record when the point is free.</summary>
    public Hit2D HitAt(Vector2 point, int layerMask = LayerMasks.All, TriggerQuery triggers = TriggerQuery.Hit)
    {
        var c = ColliderAt(point, layerMask, triggers);
        return c == null ? default : new Hit2D(c, point, Vector2.Zero, 0f);
    }

    /// <summary>Every collider at the point into <paramref name="results"/> (cleared first), the winner first.</summary>
    public int CollidersAt(Vector2 point, List<Collider2D> results, int layerMask = LayerMasks.All, TriggerQuery triggers = TriggerQuery.Hit)
    {
        results.Clear();
        foreach (var c in _colliders)
            if (Accepts(c, layerMask, triggers) && c.OverlapPoint(point)) results.Add(c);
        if (results.Count > 1) results.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : b.EnableOrder.CompareTo(a.EnableOrder));
        return results.Count;
    }

    private static bool Accepts(Collider2D c, int layerMask, TriggerQuery triggers) =>
        LayerMasks.Contains(layerMask, c.Layer) && (triggers == TriggerQuery.Hit || !c.IsTrigger);

    internal void Step(int structureVersion) => _contacts.Step(_colliders, structureVersion, static c => c.Body, static b => b.IsMoving,
        static (Collider2D c, out Shape2D shape, out Vector3 min, out Vector3 max) =>
        {
            shape = c.WorldShape;
            var (min2, max2) = c.WorldBounds;
            min = new Vector3(min2, 0f);
            max = new Vector3(max2, 0f);
        }, Shape2D.Overlap, static c => c.IsTrigger);

    private void Deliver(ContactTracker<Collider2D, Contact2D, Shape2D>.Pair pair)
    {
        DeliverTo(pair.Phase, pair.ObjectA, pair.B, pair.Trigger, pair.ForA!);
        DeliverTo(pair.Phase, pair.ObjectB, pair.A, pair.Trigger, pair.ForB!);
    }

    private void DeliverTo(ContactPhase phase, SceneObject own, Collider2D other, bool trigger, Contact2D contact)
    {
        if (trigger)
            ContactTracker<Collider2D, Contact2D, Shape2D>.Notify<IContactListener2D, (ContactPhase, Collider2D)>(own, (phase, other), static (l, s) =>
            {
                switch (s.Item1)
                {
                    case ContactPhase.Enter: l.OnTriggerEnter2D(s.Item2); break;
                    case ContactPhase.Stay: l.OnTriggerStay2D(s.Item2); break;
                    default: l.OnTriggerExit2D(s.Item2); break;
                }
            });
        else
            ContactTracker<Collider2D, Contact2D, Shape2D>.Notify<IContactListener2D, (ContactPhase, Contact2D)>(own, (phase, contact), static (l, s) =>
            {
                switch (s.Item1)
                {
                    case ContactPhase.Enter: l.OnCollisionEnter2D(s.Item2); break;
                    case ContactPhase.Stay: l.OnCollisionStay2D(s.Item2); break;
                    default: l.OnCollisionExit2D(s.Item2); break;
                }
            });
    }
}
