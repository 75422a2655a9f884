using System.Numerics;

namespace Zund.Engine;

/// <summary>A graph that paths are searched on; <see cref="Scan"/> rebuilds it from the world as it is now.</summary>
public abstract class PathGraph
{
    public abstract void Scan(World world);

    /// <summary>Writes a path from <paramref name="start"/> to <paramref name="end"/> into <paramref name="path"/>; false when none joins them.</summary>
    public abstract bool FindPath(Vector3 start, Vector3 end, List<Vector3> path);
}

/// <summary>
/// A grid of square nodes centred on <see cref="Center"/>, scanned from the world's solid 3D colliders on
/// <see cref="ObstacleLayers"/> and searched with A*. Changed dimensions or centre take effect at the next scan.
/// </summary>
public sealed class GridGraph : PathGraph
{
    private readonly GridPathFinder _finder = new();

    public int Width { get; private set; } = 20;
    public int Depth { get; private set; } = 20;
    public float NodeSize { get; private set; } = 1f;
    public Vector3 Center { get; set; }
    public GridPlane Plane { get; set; } = GridPlane.XY;
    public int ObstacleLayers { get; set; } = LayerMasks.All;
    /// <summary>The grid of the last scan; none before the first.</summary>
    public NavigationGrid? Grid { get; private set; }
    /// <summary>Centre of the grid as of the last <see cref="UpdateTransform"/>.</summary>
    public Vector3 PlacedCenter { get; private set; }

    public void SetDimensions(int width, int depth, float nodeSize)
    {
        if (width <= 0 || depth <= 0 || !(nodeSize > 0))
            throw new ArgumentOutOfRangeException(nameof(width), $"A grid graph needs positive dimensions and node size, not {width} x {depth} of {nodeSize}.");
        if ((long)width * depth > NavigationGrid.MaxCells)
            throw new ArgumentOutOfRangeException(nameof(width), $"A grid graph of {width} x {depth} nodes is more than {NavigationGrid.MaxCells}.");
        Width = width;
        Depth = depth;
        NodeSize = nodeSize;
    }

    /// <summary>Places the grid at <see cref="Center"/>.</summary>
    public void UpdateTransform() => PlacedCenter = Center;

    public override void Scan(World world)
    {
        var grid = new NavigationGrid(Width, Depth, NodeSize, PlacedCenter, Plane);
        grid.Scan(world.Physics3D, ObstacleLayers);
        Grid = grid;
    }

    public override bool FindPath(Vector3 start, Vector3 end, List<Vector3> path)
    {
        path.Clear();
        return Grid != null && _finder.FindPath(Grid, start, end, path);
    }
}

/// <summary>
/// The path-finding component of a scene: its graphs (by default one grid graph set up with the object) and their
/// scan. Seekers search its first graph that has a path.
/// </summary>
public class PathGraphs : Component
{
    [Serialized] private int gridWidth = 20;
    [Serialized] private int gridDepth = 20;
    [Serialized] private float nodeSize = 1f;
    [Serialized] private Vector3 center = Vector3.Zero;
    [Serialized] private GridPlane plane = GridPlane.XY;
    [Serialized] private int obstacleLayers = LayerMasks.All;
    [Serialized] private bool scanOnStart = true;

    public List<PathGraph> Graphs { get; } = new();

    /// <summary>How many times every graph was scanned.</summary>
    public int ScanCount { get; private set; }

    protected override void Awake()
    {
        var grid = new GridGraph { Center = center, Plane = plane, ObstacleLayers = obstacleLayers };
        grid.SetDimensions(gridWidth, gridDepth, nodeSize);
        grid.UpdateTransform();
        Graphs.Add(grid);
    }

    protected override void Start()
    {
        if (scanOnStart) Scan();
    }

    /// <summary>Rescans every graph.</summary>
    public void Scan()
    {
        foreach (var graph in Graphs) graph.Scan(World);
        ScanCount++;
    }

    protected override void OnEnable() => World.Module<PathGraphsSet>().Items.Add(this);
    protected override void OnDisable() => World.Module<PathGraphsSet>().Items.Remove(this);
}

/// <summary>The enabled path-finding components of a world.</summary>
public sealed class PathGraphsSet : WorldModule
{
    internal List<PathGraphs> Items { get; } = new();
    public PathGraphs? First => Items.Count > 0 ? Items[0] : null;
}

/// <summary>A search result: the corner points from start to end, or an error saying why there is none.</summary>
public sealed class FoundPath
{
    internal FoundPath(Vector3 start, Vector3 end, IReadOnlyList<Vector3> points, string error)
    {
        Start = start;
        End = end;
        Points = points;
        Error = error;
    }

    public Vector3 Start { get; }
    public Vector3 End { get; }
    public IReadOnlyList<Vector3> Points { get; }
    public int Count => Points.Count;
    /// <summary>Empty when a path was found.</summary>
    public string Error { get; }
    public bool HasError => Error.Length > 0;

    /// <summary>The point at a 0-based index.</summary>
    public Vector3 Point(int index) => Points[index];
}

/// <summary>
/// Asks the world's path-finding component for a path on an agent's behalf. The search runs in the seeker's next
/// update; a new request replaces one that has not run yet, whose callback is then not called.
/// </summary>
public class PathSeeker : Component
{
    private (Vector3 Start, Vector3 End, Action<FoundPath> Done)? _pending;

    public FoundPath? LastPath { get; private set; }

    public void StartPath(Vector3 start, Vector3 end, Action<FoundPath> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        _pending = (start, end, onComplete);
    }

    public bool IsDone => _pending == null;

    protected override void Update()
    {
        if (_pending is not { } request) return;
        _pending = null;
        LastPath = Search(request.Start, request.End);
        request.Done(LastPath);
    }

    private FoundPath Search(Vector3 start, Vector3 end)
    {
        var graphs = World.Module<PathGraphsSet>().First;
        if (graphs == null) return new FoundPath(start, end, [], "No path-finding component is enabled in the scene.");
        var points = new List<Vector3>();
        foreach (var graph in graphs.Graphs)
            if (graph.FindPath(start, end, points)) return new FoundPath(start, end, points.ToArray(), "");
        return new FoundPath(start, end, [], $"No path from {start} to {end}.");
    }
}
