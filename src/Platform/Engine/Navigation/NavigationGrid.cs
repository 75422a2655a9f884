using System.Numerics;

namespace Zund.Engine;

/// <summary>The world plane a navigation grid lies in: XZ for a 3D ground, XY for a 2D view.</summary>
public enum GridPlane { XZ, XY }

/// <summary>
/// A rectangle of square cells around a centre, each walkable or blocked. Cell (x, z) counts along world x and along
/// world z (plane XZ) or world y (plane XY). A cell is blocked by a collider that reaches into its column: on plane XZ
/// the space above the grid up to <see cref="Height"/> (a floor under the grid does not block), on plane XY the
/// space within <see cref="Height"/>/2 of the grid's z.
/// </summary>
public sealed class NavigationGrid
{
    public const int MaxCells = 1 << 20;
    private readonly bool[] _scanned;
    private readonly int[] _obstacles;

    public NavigationGrid(int width, int depth, float cellSize, Vector3 centre, GridPlane plane = GridPlane.XZ, float height = 2f)
    {
        if (width < 1 || depth < 1 || (long)width * depth > MaxCells)
            throw new ArgumentOutOfRangeException(nameof(width), $"A navigation grid needs 1 to {MaxCells} cells; {width} x {depth} asked.");
        if (!(cellSize > 0f) || !float.IsFinite(cellSize))
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "A navigation cell size must be a positive number.");
        Width = width; Depth = depth; CellSize = cellSize; Centre = centre; Plane = plane; Height = height;
        _scanned = new bool[width * depth];
        _obstacles = new int[width * depth];
    }

    public int Width { get; }
    public int Depth { get; }
    public float CellSize { get; }
    public Vector3 Centre { get; }
    public GridPlane Plane { get; }
    public float Height { get; }
    public int CellCount => Width * Depth;

    public bool IsWalkable(int x, int z) => InRange(x, z) && !_scanned[z * Width + x] && _obstacles[z * Width + x] == 0;
    internal bool IsWalkable(int index) => !_scanned[index] && _obstacles[index] == 0;

    /// <summary>Sets a cell by hand; the next <see cref="Scan"/> recomputes it.</summary>
    public void SetBlocked(int x, int z, bool blocked)
    {
        if (!InRange(x, z)) throw new ArgumentOutOfRangeException(nameof(x), $"Cell ({x}, {z}) is outside the {Width} x {Depth} grid.");
        _scanned[z * Width + x] = blocked;
    }

    public bool InRange(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth;

    public Vector3 CellCentre(int x, int z)
    {
        var u = Centre.X + (x + 0.5f - Width / 2f) * CellSize;
        var v = (Plane == GridPlane.XZ ? Centre.Z : Centre.Y) + (z + 0.5f - Depth / 2f) * CellSize;
        return Plane == GridPlane.XZ ? new Vector3(u, Centre.Y, v) : new Vector3(u, v, Centre.Z);
    }

    /// <summary>The cell that holds the point (its height is ignored); false outside the grid.</summary>
    public bool TryGetCell(Vector3 point, out int x, out int z)
    {
        var (u, v) = PlaneCoordinates(point);
        x = (int)MathF.Floor((u - Centre.X) / CellSize + Width / 2f);
        z = (int)MathF.Floor((v - (Plane == GridPlane.XZ ? Centre.Z : Centre.Y)) / CellSize + Depth / 2f);
        return InRange(x, z);
    }

    /// <summary>The point's coordinates along the grid's two axes.</summary>
    public (float U, float V) PlaneCoordinates(Vector3 p) => Plane == GridPlane.XZ ? (p.X, p.Z) : (p.X, p.Y);

    /// <summary>The point moved onto the grid's level, keeping its place in the plane.</summary>
    public Vector3 WithLevelOf(Vector3 point, Vector3 level) =>
        Plane == GridPlane.XZ ? point with { Y = level.Y } : point with { Z = level.Z };

    /// <summary>The blocking column of a cell as a shape.</summary>
    public Shape3D CellColumn(int x, int z)
    {
        var c = CellCentre(x, z);
        // A collider that only touches the cell's edge leaves it walkable.
        var half = CellSize * 0.4999f;
        return Plane == GridPlane.XZ
            ? Shape3D.Box(c + new Vector3(0f, Height / 2f + 1e-3f, 0f), Quaternion.Identity, new Vector3(half, Height / 2f, half))
            : Shape3D.Box(c, Quaternion.Identity, new Vector3(half, half, Height / 2f));
    }

    /// <summary>Recomputes every cell from the solid (non-trigger) colliders on <paramref name="obstacleLayers"/>.</summary>
    public void Scan(Physics3DScene physics, int obstacleLayers = LayerMasks.All)
    {
        Array.Clear(_scanned);
        foreach (var c in physics.Colliders)
        {
            if (c.IsTrigger || !LayerMasks.Contains(obstacleLayers, c.Layer)) continue;
            var (min, max) = c.WorldBounds;
            ForCellsIn(min, max, (x, z) => { if (!_scanned[z * Width + x] && c.Overlaps(CellColumn(x, z))) _scanned[z * Width + x] = true; });
        }
    }

    internal void ClearObstacles() => Array.Clear(_obstacles);

    internal void AddObstacle(in Shape3D shape)
    {
        var (min, max) = shape.Bounds();
        var s = shape;
        ForCellsIn(min, max, (x, z) => { if (Geometry3D.Overlap(CellColumn(x, z), s)) _obstacles[z * Width + x]++; });
    }

    private void ForCellsIn(Vector3 min, Vector3 max, Action<int, int> visit)
    {
        var (u0, v0) = PlaneCoordinates(min);
        var (u1, v1) = PlaneCoordinates(max);
        var x0 = Math.Max(0, (int)MathF.Floor((u0 - Centre.X) / CellSize + Width / 2f));
        var x1 = Math.Min(Width - 1, (int)MathF.Floor((u1 - Centre.X) / CellSize + Width / 2f));
        var vc = Plane == GridPlane.XZ ? Centre.Z : Centre.Y;
        var z0 = Math.Max(0, (int)MathF.Floor((v0 - vc) / CellSize + Depth / 2f));
        var z1 = Math.Min(Depth - 1, (int)MathF.Floor((v1 - vc) / CellSize + Depth / 2f));
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
                visit(x, z);
    }
}
