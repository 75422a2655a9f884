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
    private readonly List<Component> _notifyBuffer = new();
    private readonly ContactTracker<Collider2D> _contacts;
    private long _enableCounter;

    internal Physics2DScene() => _contacts = new ContactTracker<Collider2D>(Deliver);

    public IReadOnlyList<Collider2D> Colliders => _colliders;

    internal void Add(Collider2D c)
    {
        if (_colliders.Contains(c)) return;
        c.EnableOrder = ++_enableCounter;
        _colliders.Add(c);
    }

    internal void Remove(Collider2D c) => _colliders.Remove(c);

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

    internal void Step() => _contacts.Step(_colliders, static c => c.Body, static b => b.IsMoving, static (a, b) =>
    {
        var (aMin, aMax) = a.WorldBounds;
        var (bMin, bMax) = b.WorldBounds;
        return aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && Shape2D.Overlap(a.WorldShape, b.WorldShape);
    }, static c => c.IsTrigger);

    private void Deliver(ContactPhase phase, Collider2D a, Collider2D b, bool trigger)
    {
        DeliverTo(phase, a, b, trigger);
        DeliverTo(phase, b, a, trigger);
    }

    private void DeliverTo(ContactPhase phase, Collider2D own, Collider2D other, bool trigger)
    {
        if (trigger)
            ContactTracker<Collider2D>.Notify<IContactListener2D>(own.SceneObject, _notifyBuffer, l =>
            {
                switch (phase)
                {
                    case ContactPhase.Enter: l.OnTriggerEnter2D(other); break;
                    case ContactPhase.Stay: l.OnTriggerStay2D(other); break;
                    default: l.OnTriggerExit2D(other); break;
                }
            });
        else
        {
            var contact = new Contact2D(own, other);
            ContactTracker<Collider2D>.Notify<IContactListener2D>(own.SceneObject, _notifyBuffer, l =>
            {
                switch (phase)
                {
                    case ContactPhase.Enter: l.OnCollisionEnter2D(contact); break;
                    case ContactPhase.Stay: l.OnCollisionStay2D(contact); break;
                    default: l.OnCollisionExit2D(contact); break;
                }
            });
        }
    }
}
