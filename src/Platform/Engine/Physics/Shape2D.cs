using System.Numerics;

namespace Zund.Engine;

/// <summary>
/// A 2D collider's shape in world space: an oriented rectangle core (possibly a segment or a point) grown by a
/// radius. A box has radius 0, a circle a point core, a capsule a segment core.
/// </summary>
public readonly struct Shape2D
{
    public Shape2D(Vector2 centre, Vector2 axisX, Vector2 halfExtents, float radius)
    {
        Centre = centre; AxisX = axisX; HalfExtents = halfExtents; Radius = radius;
    }

    public Vector2 Centre { get; }
    /// <summary>Unit direction of the core's local x axis; y is x turned a quarter anticlockwise.</summary>
    public Vector2 AxisX { get; }
    public Vector2 AxisY => new(-AxisX.Y, AxisX.X);
    public Vector2 HalfExtents { get; }
    public float Radius { get; }

    public (Vector2 Min, Vector2 Max) Bounds()
    {
        var ex = MathF.Abs(AxisX.X) * HalfExtents.X + MathF.Abs(AxisY.X) * HalfExtents.Y + Radius;
        var ey = MathF.Abs(AxisX.Y) * HalfExtents.X + MathF.Abs(AxisY.Y) * HalfExtents.Y + Radius;
        return (Centre - new Vector2(ex, ey), Centre + new Vector2(ex, ey));
    }

    public Vector2 ClosestCorePoint(Vector2 p)
    {
        var d = p - Centre;
        var x = Math.Clamp(Vector2.Dot(d, AxisX), -HalfExtents.X, HalfExtents.X);
        var y = Math.Clamp(Vector2.Dot(d, AxisY), -HalfExtents.Y, HalfExtents.Y);
        return Centre + AxisX * x + AxisY * y;
    }

    public bool Contains(Vector2 p) => Vector2.DistanceSquared(p, ClosestCorePoint(p)) <= Radius * Radius;

    /// <summary>True when the two shapes share at least one point.</summary>
    public static bool Overlap(in Shape2D a, in Shape2D b)
    {
        if (CoresOverlap(a, b)) return true;
        var reach = a.Radius + b.Radius;
        if (reach <= 0f) return false;
        // Separate convex cores: their nearest points include a corner of one of them.
        return MathF.Min(CornersTo(a, b), CornersTo(b, a)) <= reach * reach;

        static float CornersTo(in Shape2D from, in Shape2D to)
        {
            var best = float.PositiveInfinity;
            for (var i = 0; i < 4; i++)
            {
                var corner = from.Centre + from.AxisX * ((i & 1) == 0 ? -from.HalfExtents.X : from.HalfExtents.X)
                                         + from.AxisY * ((i & 2) == 0 ? -from.HalfExtents.Y : from.HalfExtents.Y);
                best = MathF.Min(best, Vector2.DistanceSquared(corner, to.ClosestCorePoint(corner)));
            }
            return best;
        }
    }

    private static bool CoresOverlap(in Shape2D a, in Shape2D b)
    {
        return Separates(a.AxisX, a, b) && Separates(a.AxisY, a, b) && Separates(b.AxisX, a, b) && Separates(b.AxisY, a, b);

        static bool Separates(Vector2 axis, in Shape2D a, in Shape2D b)
        {
            var distance = MathF.Abs(Vector2.Dot(b.Centre - a.Centre, axis));
            return distance <= Extent(a, axis) + Extent(b, axis) + 1e-6f;
        }

        static float Extent(in Shape2D s, Vector2 axis) =>
            MathF.Abs(Vector2.Dot(s.AxisX, axis)) * s.HalfExtents.X + MathF.Abs(Vector2.Dot(s.AxisY, axis)) * s.HalfExtents.Y;
    }
}
