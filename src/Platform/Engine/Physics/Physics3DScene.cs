using System.Numerics;

namespace Zund.Engine;

/// <summary>
/// The enabled 3D colliders of a world, its ray and sphere queries and its contact tracking.
/// Rules: queries reach any distance unless limited, use every layer unless given a mask, and hit triggers unless
/// told to ignore them; a shape that already contains the query's start (for a sphere: overlaps the sphere there)
/// is not hit; "all" queries list hits nearest first; a zero direction hits nothing.
/// </summary>
public sealed class Physics3DScene
{
    private readonly List<Collider3D> _colliders = new();
    private long _joinCounter;
    private readonly ContactTracker<Collider3D, Contact3D, Shape3D> _contacts;
    // A comparison delegate, not a comparer: sorting through a comparer makes a delegate of it on every sort.
    private static readonly Comparison<Hit3D> s_ByDistance = static (a, b) =>
    {
        var byDistance = a.Distance.CompareTo(b.Distance);
        return byDistance != 0 ? byDistance : a.Collider!.InstanceId.CompareTo(b.Collider!.InstanceId);
    };

    internal Physics3DScene() => _contacts = new ContactTracker<Collider3D, Contact3D, Shape3D>(flat: false, Deliver, static () => new Contact3D(), static (c, own, other) => c.Set(own, other));

    public IReadOnlyList<Collider3D> Colliders => _colliders;

    internal void Add(Collider3D c)
    {
        if (c.InScene) return;
        c.InScene = true;
        _colliders.Add(c);
        _contacts.Joined(c, ++_joinCounter);
        c.Transform.AddListener(c);
    }

    /// <summary>The collider moved or changed shape.</summary>
    internal void Changed(Collider3D c)
    {
        if (c.InScene) _contacts.Changed(c);
    }

    internal void Remove(Collider3D c)
    {
        if (!c.InScene) return;
        c.InScene = false;
        c.Transform.RemoveListener(c);
        _colliders.Remove(c);
        _contacts.Forget(c);
    }

    /// <summary>The nearest hit along the ray; false (and an empty record) when nothing is hit.</summary>
    public bool CastRay(Ray ray, out Hit3D hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMasks.All, TriggerQuery triggers = TriggerQuery.Hit) =>
        Cast(ray, 0f, maxDistance, layerMask, triggers, null, out hit);

    /// <summary>Every hit along the ray into <paramref name="results"/> (cleared first), nearest first; the count.</summary>
    public int CastRayAll(Ray ray, List<Hit3D> results, float maxDistance = float.PositiveInfinity, int layerMask = LayerMasks.All, TriggerQuery triggers = TriggerQuery.Hit)
    {
        Cast(ray, 0f, maxDistance, layerMask, triggers, results, out _);
        return results.Count;
    }

    /// <summary>The first collider met by a sphere of <paramref name="radius"/> swept along the ray.</summary>
    public bool CastSphere(Ray ray, float radius, out Hit3D hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMasks.All, TriggerQuery triggers = TriggerQuery.Hit) =>
        Cast(ray, CheckRadius(radius), maxDistance, layerMask, triggers, null, out hit);

    public int CastSphereAll(Ray ray, float radius, List<Hit3D> results, float maxDistance = float.PositiveInfinity, int layerMask = LayerMasks.All, TriggerQuery triggers = TriggerQuery.Hit)
    {
        Cast(ray, CheckRadius(radius), maxDistance, layerMask, triggers, results, out _);
        return results.Count;
    }

    /// <summary>The colliders that share a point with <paramref name="shape"/>, in the order they were enabled.</summary>
    public int Overlap(in Shape3D shape, List<Collider3D> results, int layerMask = LayerMasks.All, TriggerQuery triggers = TriggerQuery.Hit)
    {
        results.Clear();
        var (min, max) = shape.Bounds();
        foreach (var c in _colliders)
        {
            if (!Accepts(c, layerMask, triggers)) continue;
            var (cMin, cMax) = c.WorldBounds;
            if (!BoundsTouch(min, max, cMin, cMax)) continue;
            if (c.Overlaps(shape)) results.Add(c);
        }
        return results.Count;
    }

    private static float CheckRadius(float radius) =>
        radius >= 0f && float.IsFinite(radius) ? radius : throw new ArgumentOutOfRangeException(nameof(radius), radius, "A sphere radius must be a finite number of 0 or more.");

    private bool Cast(Ray ray, float radius, float maxDistance, int layerMask, TriggerQuery triggers, List<Hit3D>? all, out Hit3D nearest)
    {
        all?.Clear();
        nearest = default;
        var found = false;
        var bestDistance = maxDistance;
        var d = ray.Direction;
        if (d == Vector3.Zero) return false;
        var inverse = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
        foreach (var c in _colliders)
        {
            if (!Accepts(c, layerMask, triggers)) continue;
            var (min, max) = c.WorldBounds;
            var limit = all != null ? maxDistance : bestDistance;
            if (!RayMeetsBounds(ray.Origin, inverse, min - new Vector3(radius), max + new Vector3(radius), limit)) continue;
            var shape = c.WorldShape;
            if (!Geometry3D.RayEntry(radius > 0f ? shape.Grown(radius) : shape, ray.Origin, d, out var distance, out var normal)) continue;
            if (distance > limit) continue;
            var centre = ray.Origin + d * distance;
            var hit = new Hit3D(c, centre - normal * radius, normal, distance);
            if (all != null) all.Add(hit);
            if (!found || distance < bestDistance) { nearest = hit; bestDistance = distance; found = true; }
        }
        if (all is { Count: > 1 }) all.Sort(s_ByDistance);
        return found;
    }

    private static bool Accepts(Collider3D c, int layerMask, TriggerQuery triggers) =>
        LayerMasks.Contains(layerMask, c.Layer) && (triggers == TriggerQuery.Hit || !c.IsTrigger);

    private static bool BoundsTouch(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;

    private static bool RayMeetsBounds(Vector3 origin, Vector3 inverseDirection, Vector3 min, Vector3 max, float limit)
    {
        var t1 = (min - origin) * inverseDirection;
        var t2 = (max - origin) * inverseDirection;
        var tMin = Vector3.Min(t1, t2);
        var tMax = Vector3.Max(t1, t2);
        // NaN (0 × ∞ for an origin on a face) compares false, which keeps the box.
        var enter = MathF.Max(MathF.Max(tMin.X, tMin.Y), tMin.Z);
        var exit = MathF.Min(MathF.Min(tMax.X, tMax.Y), tMax.Z);
        return !(exit < 0f) && !(enter > exit) && !(enter > limit);
    }

    /// <summary>One physics step: finds touching pairs and sends the contact notices.</summary>
    internal void Step(int structureVersion) => _contacts.Step(_colliders, structureVersion, static c => c.Body, static b => b.IsMoving,
        static (Collider3D c, out Shape3D shape, out Vector3 min, out Vector3 max) =>
        {
            shape = c.WorldShape;
            (min, max) = c.WorldBounds;
        }, Geometry3D.Overlap, static c => c.IsTrigger);

    private void Deliver(ContactTracker<Collider3D, Contact3D, Shape3D>.Pair pair)
    {
        DeliverTo(pair.Phase, pair.ObjectA, pair.B, pair.Trigger, pair.ForA!);
        DeliverTo(pair.Phase, pair.ObjectB, pair.A, pair.Trigger, pair.ForB!);
    }

    private void DeliverTo(ContactPhase phase, SceneObject own, Collider3D other, bool trigger, Contact3D contact)
    {
        if (trigger)
            ContactTracker<Collider3D, Contact3D, Shape3D>.Notify<IContactListener3D, (ContactPhase, Collider3D)>(own, (phase, other), static (l, s) =>
            {
                switch (s.Item1)
                {
                    case ContactPhase.Enter: l.OnTriggerEnter(s.Item2); break;
                    case ContactPhase.Stay: l.OnTriggerStay(s.Item2); break;
                    default: l.OnTriggerExit(s.Item2); break;
                }
            });
        else
            ContactTracker<Collider3D, Contact3D, Shape3D>.Notify<IContactListener3D, (ContactPhase, Contact3D)>(own, (phase, contact), static (l, s) =>
            {
                switch (s.Item1)
                {
                    case ContactPhase.Enter: l.OnCollisionEnter(s.Item2); break;
                    case ContactPhase.Stay: l.OnCollisionStay(s.Item2); break;
                    default: l.OnCollisionExit(s.Item2); break;
                }
            });
    }
}
