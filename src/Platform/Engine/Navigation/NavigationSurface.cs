using System.Numerics;

namespace Zund.Engine;

/// <summary>
/// A walkable area of <see cref="Width"/> x <see cref="Depth"/> cells centred on its object. <see cref="Build"/> scans
/// the world's solid 3D colliders on <see cref="ObstacleLayers"/> into a grid; agents on the area walk its paths.
/// </summary>
public class NavigationSurface : Component
{
    [Serialized] private int width = 20;
    [Serialized] private int depth = 20;
    [Serialized] private float cellSize = 1f;
    [Serialized] private GridPlane plane = GridPlane.XZ;
    [Serialized] private float height = 2f;
    [Serialized] private int obstacleLayers = LayerMasks.All;
    private readonly GridPathFinder _finder = new();

    public int Width { get => width; set => width = value; }
    public int Depth { get => depth; set => depth = value; }
    public float CellSize { get => cellSize; set => cellSize = value; }
    public GridPlane Plane { get => this.plane; set => this.plane = value; }
    /// <summary>Height of the space above a cell (or, on plane XY, around it) that a collider must reach to block it.</summary>
    public float Height { get => height; set => height = value; }
    public int ObstacleLayers { get => obstacleLayers; set => obstacleLayers = value; }

    /// <summary>The built grid; none before <see cref="Build"/> and after <see cref="Clear"/>.</summary>
    public NavigationGrid? Grid { get; private set; }
    public bool IsBuilt => Grid != null;

    /// <summary>Builds the grid from the colliders as they are now, replacing an earlier build.</summary>
    public void Build()
    {
        var grid = new NavigationGrid(width, depth, cellSize, Transform.Position, this.plane, height);
        grid.Scan(World.Physics3D, obstacleLayers);
        Grid = grid;
    }

    /// <summary>Drops the built grid; agents on it lose their paths at their next destination.</summary>
    public void Clear() => Grid = null;

    /// <summary>
    /// A path over the built grid, around the enabled navigation obstacles as they are now; see
    /// <see cref="GridPathFinder.FindPath"/>. False when the surface is not built.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 end, List<Vector3> path)
    {
        path.Clear();
        var grid = Grid;
        if (grid == null) return false;
        grid.ClearObstacles();
        foreach (var obstacle in World.Module<NavigationSet>().Obstacles)
            grid.AddObstacle(obstacle.WorldShape);
        return _finder.FindPath(grid, start, end, path);
    }

    public bool Contains(Vector3 point) => Grid != null && Grid.TryGetCell(point, out _, out _);

    protected override void OnEnable() => World.Module<NavigationSet>().Surfaces.Add(this);
    protected override void OnDisable() => World.Module<NavigationSet>().Surfaces.Remove(this);
}

/// <summary>The enabled navigation surfaces and obstacles of a world.</summary>
public sealed class NavigationSet : WorldModule
{
    internal List<NavigationSurface> Surfaces { get; } = new();
    internal List<NavigationObstacle> Obstacles { get; } = new();

    /// <summary>The first enabled, built surface whose grid holds the point.</summary>
    public NavigationSurface? SurfaceAt(Vector3 point)
    {
        foreach (var s in Surfaces)
            if (s.Contains(point)) return s;
        return null;
    }
}

/// <summary>A box that blocks the cells it reaches into while enabled, wherever it moves, without a rebuild.</summary>
public class NavigationObstacle : Component
{
    [Serialized] private Vector3 center;
    [Serialized] private Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set => center = value; }
    public Vector3 Size { get => size; set => size = value; }

    public Shape3D WorldShape =>
        Shape3D.Box(Vector3.Transform(center, Transform.LocalToWorld), Transform.Rotation, Vector3.Abs(size * Transform.LossyScale) / 2f);

    protected override void OnEnable() => World.Module<NavigationSet>().Obstacles.Add(this);
    protected override void OnDisable() => World.Module<NavigationSet>().Obstacles.Remove(this);
}
