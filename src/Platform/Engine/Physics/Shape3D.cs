using System.Numerics;

namespace Zund.Engine;

/// <summary>
/// A collider's shape in world space: a core (a point, a segment or an oriented box) grown by a radius. A sphere is a
/// point with a radius, a capsule a segment with a radius, a box an oriented box with radius 0.
/// </summary>
public readonly struct Shape3D
{
    public enum CoreKind { Point, Segment, Box }

    private Shape3D(CoreKind kind, Vector3 a, Vector3 b, Quaternion rotation, Vector3 halfExtents, float radius)
    {
        Kind = kind; A = a; B = b; Rotation = rotation; HalfExtents = halfExtents; Radius = radius;
    }

    public CoreKind Kind { get; }
    /// <summary>The point, the segment's first end, or the box centre.</summary>
    public Vector3 A { get; }
    /// <summary>The segment's second end.</summary>
    public Vector3 B { get; }
    public Quaternion Rotation { get; }
    public Vector3 HalfExtents { get; }
    public float Radius { get; }

    public static Shape3D Sphere(Vector3 centre, float radius) => new(CoreKind.Point, centre, centre, Quaternion.Identity, Vector3.Zero, radius);
    public static Shape3D Capsule(Vector3 a, Vector3 b, float radius) => new(CoreKind.Segment, a, b, Quaternion.Identity, Vector3.Zero, radius);
    public static Shape3D Box(Vector3 centre, Quaternion rotation, Vector3 halfExtents) => new(CoreKind.Box, centre, centre, rotation, halfExtents, 0f);

    /// <summary>The same shape grown by <paramref name="extra"/> (a swept sphere's radius).</summary>
    public Shape3D Grown(float extra) => new(Kind, A, B, Rotation, HalfExtents, Radius + extra);

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var r = new Vector3(Radius);
        switch (Kind)
        {
            case CoreKind.Point: return (A - r, A + r);
            case CoreKind.Segment: return (Vector3.Min(A, B) - r, Vector3.Max(A, B) + r);
            default:
                var m = Matrix4x4.CreateFromQuaternion(Rotation);
                var e = new Vector3(
                    MathF.Abs(m.M11) * HalfExtents.X + MathF.Abs(m.M21) * HalfExtents.Y + MathF.Abs(m.M31) * HalfExtents.Z,
                    MathF.Abs(m.M12) * HalfExtents.X + MathF.Abs(m.M22) * HalfExtents.Y + MathF.Abs(m.M32) * HalfExtents.Z,
                    MathF.Abs(m.M13) * HalfExtents.X + MathF.Abs(m.M23) * HalfExtents.Y + MathF.Abs(m.M33) * HalfExtents.Z);
                return (A - e - r, A + e + r);
        }
    }

    /// <summary>The point of the core nearest to <paramref name="p"/>.</summary>
    public Vector3 ClosestCorePoint(Vector3 p) => Kind switch
    {
        CoreKind.Point => A,
        CoreKind.Segment => Geometry3D.ClosestOnSegment(p, A, B),
        _ => Geometry3D.ClosestOnBox(p, A, Rotation, HalfExtents),
    };

    public bool Contains(Vector3 p) => Vector3.DistanceSquared(p, ClosestCorePoint(p)) <= Radius * Radius;
}
