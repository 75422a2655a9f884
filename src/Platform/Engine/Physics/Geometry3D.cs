/*
 * Answers ray and overlap questions about shapes made of a core (point, segment or box) grown by a
 * radius. RayEntry picks a ray test by the core's kind and then derives the normal from the
 * nearest core point. Overlap compares the distance between two cores with the sum of their radii,
 * except that two plain boxes go straight to a separating-axis test. The class keeps no state, so
 * calls do not depend on order. Ray directions must be unit length and rotations unit quaternions,
 * because the formulas drop the terms that would correct for other lengths.
 */
using System.Numerics;

namespace Zund.Engine;

/// <summary>Closest points, ray entry and overlap tests of <see cref="Shape3D"/> shapes.</summary>
public static class Geometry3D
{
    /// <summary>
    /// Compared with squared lengths in the segment distance, so a segment shorter than about
    /// 0.0003 counts as a point there. RayCapsule scales it by the axis length squared, and RayBox
    /// compares it with a direction component.
    /// </summary>
    private const float Epsilon = 1e-7f;

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        // A segment of no length has no direction to project on; returning its start avoids
        // dividing zero by zero.
        if (lengthSquared <= 0f) return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>
    /// Turns the point into the box's own axes, clamps it there and turns it back. A point inside
    /// is unchanged by the clamp, so its distance to the box is zero. The conjugate undoes the
    /// rotation only for a unit quaternion.
    /// </summary>
    public static Vector3 ClosestOnBox(Vector3 p, Vector3 centre, Quaternion rotation, Vector3 halfExtents)
    {
        var inverse = Quaternion.Conjugate(rotation);
        var local = Vector3.Transform(p - centre, inverse);
        var clamped = Vector3.Clamp(local, -halfExtents, halfExtents);
        return centre + Vector3.Transform(clamped, rotation);
    }

    /// <summary>
    /// Where a ray first enters the shape: the distance along <paramref name="direction"/> (unit length) and the
    /// surface normal there. A shape that already contains the origin is not entered.
    /// </summary>
    public static bool RayEntry(in Shape3D shape, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        // Callers can rely on these values after a miss: each ray helper also leaves its distance
        // infinite when it returns false.
        distance = float.PositiveInfinity;
        normal = Vector3.Zero;
        if (shape.Contains(origin)) return false;
        bool hit;
        switch (shape.Kind)
        {
            case Shape3D.CoreKind.Point:
                hit = RaySphere(origin, direction, shape.A, shape.Radius, out distance);
                break;
            case Shape3D.CoreKind.Segment:
                hit = RayCapsule(origin, direction, shape.A, shape.B, shape.Radius, out distance);
                break;
            default:
                // With no radius the hit lies on the core itself, so the outward vector used
                // further down would be about zero. RayBox therefore supplies the normal of the
                // face it entered, in box axes.
                if (shape.Radius <= 0f)
                {
                    if (!RayBox(origin, direction, shape.A, shape.Rotation, shape.HalfExtents, out distance, out var localNormal)) return false;
                    normal = Vector3.Transform(localNormal, shape.Rotation);
                    return true;
                }
                hit = RayRoundedBox(origin, direction, shape, out distance);
                break;
        }
        if (!hit) return false;
        var p = origin + direction * distance;
        var outward = p - shape.ClosestCorePoint(p);
        // A sphere or capsule of zero radius is hit on its core, which leaves no outward
        // direction; facing back along the ray avoids normalizing a zero vector.
        normal = outward.LengthSquared() > 0f ? Vector3.Normalize(outward) : -direction;
        return true;
    }

    /// <summary>
    /// Solves t² + 2bt + cc = 0 and takes the smaller root. From z = -5 along +z to a unit sphere
    /// at the origin, b = -5, cc = 24 and disc = 1, so t = 5 - 1 = 4. An origin inside the sphere
    /// gives 0.
    /// </summary>
    private static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        t = float.PositiveInfinity;
        var m = o - c;
        var b = Vector3.Dot(m, d);
        var cc = Vector3.Dot(m, m) - r * r;
        // The origin is outside and the centre lies behind it, so both roots would be negative.
        if (cc > 0f && b > 0f) return false;
        var disc = b * b - cc;
        if (disc < 0f) return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }

    private static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t)
    {
        // A capsule is a finite cylinder's side and two end spheres; its first entry is the earliest of theirs.
        var found = false;
        t = float.PositiveInfinity;
        var ba = b - a;
        var oa = o - a;
        var baba = Vector3.Dot(ba, ba);
        if (baba > 0f)
        {
            var bard = Vector3.Dot(ba, d);
            var baoa = Vector3.Dot(ba, oa);
            var rdoa = Vector3.Dot(d, oa);
            var oaoa = Vector3.Dot(oa, oa);
            var qa = baba - bard * bard;
            // A ray nearly parallel to the axis would divide by almost zero here; it can enter
            // only through an end, which the spheres cover.
            if (qa > Epsilon * baba)
            {
                var qb = baba * rdoa - baoa * bard;
                var qc = baba * oaoa - baoa * baoa - r * r * baba;
                var h = qb * qb - qa * qc;
                if (h >= 0f)
                {
                    var side = (-qb - MathF.Sqrt(h)) / qa;
                    var y = baoa + side * bard;
                    // y is the hit's place along the axis times its squared length, so 0 to baba
                    // spans the finite side. For an axis from (0,0,0) to (0,2,0), r = 0.5 and a
                    // ray from (-3,1,0) along +x, side = (12 - 2) / 4 = 2.5 and y = 2, within 0 to
                    // 4.
                    if (side >= 0f && y >= 0f && y <= baba) { t = side; found = true; }
                }
            }
        }
        if (RaySphere(o, d, a, r, out var ta) && ta < t) { t = ta; found = true; }
        if (RaySphere(o, d, b, r, out var tb) && tb < t) { t = tb; found = true; }
        return found;
    }

    /// <summary>
    /// Intersects the ray's spans between the three pairs of faces: it is inside the box from the
    /// latest entry to the earliest exit. For half extents of 1 and a ray from x = -3 along +x, the
    /// x span is 2 to 4, so t = 2 with normal -X. An origin inside gives 0.
    /// </summary>
    private static bool RayBox(Vector3 o, Vector3 d, Vector3 centre, Quaternion rotation, Vector3 half, out float t, out Vector3 localNormal)
    {
        var inverse = Quaternion.Conjugate(rotation);
        var lo = Vector3.Transform(o - centre, inverse);
        var ld = Vector3.Transform(d, inverse);
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        localNormal = Vector3.Zero;
        t = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var oi = Component(lo, axis);
            var di = Component(ld, axis);
            var hi = Component(half, axis);
            if (MathF.Abs(di) < Epsilon)
            {
                // A ray parallel to these faces never crosses them, so it either misses outright
                // or this axis sets no limit.
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin)
            {
                tMin = t1;
                // The entry face looks against the ray. On an exact tie between axes the earlier
                // axis keeps the normal.
                localNormal = Axis(axis) * (di > 0f ? -1f : 1f);
            }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (tMax < 0f) return false;
        t = MathF.Max(0f, tMin);
        return true;
    }

    private static bool RayRoundedBox(Vector3 o, Vector3 d, in Shape3D box, out float t)
    {
        // The box grown by r is the union of three boxes grown along one axis each and twelve edge capsules.
        var r = box.Radius;
        var h = box.HalfExtents;
        var found = false;
        t = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var grown = h + Axis(axis) * r;
            if (RayBox(o, d, box.A, box.Rotation, grown, out var tb, out _) && tb < t) { t = tb; found = true; }
        }
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of the index choose the sign on x, y and z, so two corners joined by
            // an edge differ in one bit.
            var local = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            corners[i] = box.A + Vector3.Transform(local, box.Rotation);
        }
        for (var i = 0; i < 8; i++)
            for (var bit = 1; bit < 8; bit <<= 1)
            {
                // Starting only from the corner whose bit is clear visits each of the twelve edges
                // once; corner 5, for example, starts just the y edge to corner 7.
                if ((i & bit) != 0) continue;
                if (RayCapsule(o, d, corners[i], corners[i | bit], r, out var tc) && tc < t) { t = tc; found = true; }
            }
        return found;
    }

    /// <summary>True when the two shapes share at least one point.</summary>
    public static bool Overlap(in Shape3D a, in Shape3D b)
    {
        if (a.Kind == Shape3D.CoreKind.Box && b.Kind == Shape3D.CoreKind.Box && a.Radius <= 0f && b.Radius <= 0f)
            return BoxesOverlap(a, b);
        var reach = a.Radius + b.Radius;
        // Shapes that only touch count as overlapping: spheres of radius 1 and 0.5 with centres
        // 1.5 apart give 2.25 <= 2.25.
        return CoreDistanceSquared(a, b) <= reach * reach;
    }

    private static float CoreDistanceSquared(in Shape3D a, in Shape3D b)
    {
        // The cases below list a pair in one order only, so they depend on CoreKind being declared
        // as point, segment, box.
        if (a.Kind > b.Kind) return CoreDistanceSquared(b, a);
        switch (a.Kind, b.Kind)
        {
            case (Shape3D.CoreKind.Point, _):
                return Vector3.DistanceSquared(a.A, b.ClosestCorePoint(a.A));
            case (Shape3D.CoreKind.Segment, Shape3D.CoreKind.Segment):
                return SegmentSegmentDistanceSquared(a.A, a.B, b.A, b.B);
            case (Shape3D.CoreKind.Segment, Shape3D.CoreKind.Box):
                return SegmentBoxDistanceSquared(a.A, a.B, b);
            default:
                // The edge search runs 24 segment searches, so intersecting cores are settled
                // first with a distance of zero.
                return BoxesOverlap(a, b) ? 0f : BoxBoxDistanceSquared(a, b);
        }
    }

    private static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon) return Vector3.DistanceSquared(p1, p2);
        if (a <= Epsilon) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Epsilon) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // Parallel segments have no single nearest pair, so any s will do to start; t is
                // then fitted to it.
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is clamped to an end, the earlier s no longer belongs to it and must be
                // found again for that end point.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    private static float SegmentBoxDistanceSquared(Vector3 a, Vector3 b, in Shape3D box)
    {
        // The distance from a point moving along the segment to a convex box is convex in the segment parameter.
        float lo = 0f, hi = 1f;
        // Each pass drops the third that cannot hold the minimum, which convexity guarantees.
        // After 48 passes the interval is (2/3)^48, about 3.5e-9, finer than a float can resolve
        // near 1.
        for (var i = 0; i < 48; i++)
        {
            var m1 = lo + (hi - lo) / 3f;
            var m2 = hi - (hi - lo) / 3f;
            if (PointBoxDistanceSquared(Vector3.Lerp(a, b, m1), box) <= PointBoxDistanceSquared(Vector3.Lerp(a, b, m2), box)) hi = m2;
            else lo = m1;
        }
        return PointBoxDistanceSquared(Vector3.Lerp(a, b, (lo + hi) / 2f), box);
    }

    private static float PointBoxDistanceSquared(Vector3 p, in Shape3D box) =>
        Vector3.DistanceSquared(p, ClosestOnBox(p, box.A, box.Rotation, box.HalfExtents));

    private static float BoxBoxDistanceSquared(in Shape3D a, in Shape3D b)
    {
        // Only rounded boxes reach here (plain boxes use the separating-axis test alone): the nearest points of two
        // separate boxes lie on edges or corners, so the edges of each against the other box give the distance.
        return MathF.Min(EdgesToBox(a, b), EdgesToBox(b, a));

        static float EdgesToBox(in Shape3D from, in Shape3D to)
        {
            var best = float.PositiveInfinity;
            var h = from.HalfExtents;
            Span<Vector3> corners = stackalloc Vector3[8];
            for (var i = 0; i < 8; i++)
                corners[i] = from.A + Vector3.Transform(new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z), from.Rotation);
            // Corners are edge ends, so a corner nearest to a face is covered too, provided both
            // boxes take a turn as the source.
            for (var i = 0; i < 8; i++)
                for (var bit = 1; bit < 8; bit <<= 1)
                    if ((i & bit) == 0) best = MathF.Min(best, SegmentBoxDistanceSquared(corners[i], corners[i | bit], to));
            return best;
        }
    }

    /// <summary>
    /// Separating-axis test: the boxes are apart exactly when their projections are apart on one of
    /// 15 axes, namely three face normals of each and nine cross products of their edges.
    /// </summary>
    private static bool BoxesOverlap(in Shape3D a, in Shape3D b)
    {
        var ma = Matrix4x4.CreateFromQuaternion(a.Rotation);
        var mb = Matrix4x4.CreateFromQuaternion(b.Rotation);
        // With row vectors, row i of the matrix is the box's local axis i in world space.
        Span<Vector3> ua = [new(ma.M11, ma.M12, ma.M13), new(ma.M21, ma.M22, ma.M23), new(ma.M31, ma.M32, ma.M33)];
        Span<Vector3> ub = [new(mb.M11, mb.M12, mb.M13), new(mb.M21, mb.M22, mb.M23), new(mb.M31, mb.M32, mb.M33)];
        Span<float> ea = [a.HalfExtents.X, a.HalfExtents.Y, a.HalfExtents.Z];
        Span<float> eb = [b.HalfExtents.X, b.HalfExtents.Y, b.HalfExtents.Z];
        var d = b.A - a.A;
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(ua[i], ub[j]);
                // Nearly parallel edges have a cross product near zero, where rounding could fake
                // a gap. The small padding tips such cases towards overlap.
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + 1e-6f;
            }
        Span<float> t = [Vector3.Dot(d, ua[0]), Vector3.Dot(d, ua[1]), Vector3.Dot(d, ua[2])];
        for (var i = 0; i < 3; i++)
        {
            var rb = eb[0] * absR[i * 3] + eb[1] * absR[i * 3 + 1] + eb[2] * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb) return false;
        }
        for (var j = 0; j < 3; j++)
        {
            var ra = ea[0] * absR[j] + ea[1] * absR[3 + j] + ea[2] * absR[6 + j];
            // The centre offset is already in a's axes, so r carries it over to b's axis j.
            var tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + eb[j]) return false;
        }
        for (var i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                var ra = ea[i1] * absR[i2 * 3 + j] + ea[i2] * absR[i1 * 3 + j];
                var rb = eb[j1] * absR[i * 3 + j2] + eb[j2] * absR[i * 3 + j1];
                var tl = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                // The cross-product axis is not normalized; both sides carry the same scale, so
                // the comparison still holds.
                if (MathF.Abs(tl) > ra + rb) return false;
            }
        }
        return true;
    }

    private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };
    private static Vector3 Axis(int axis) => axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
}
