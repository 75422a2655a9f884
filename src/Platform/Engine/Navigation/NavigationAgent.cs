using System.Numerics;

namespace Zund.Engine;

/// <summary>
/// Walks its object to a destination over the navigation surface under it, at <see cref="Speed"/> world units per
/// second of scaled time, corner by corner. It moves only along the surface's plane and keeps its own height.
/// </summary>
public class NavigationAgent : Component
{
    [Serialized] private float speed = 3.5f;
    [Serialized] private float stoppingDistance;
    private readonly List<Vector3> _path = new();
    private int _next;
    private NavigationSurface? _surface;

    public float Speed { get => speed; set => speed = value; }
    /// <summary>The agent stops this far from the destination.</summary>
    public float StoppingDistance { get => stoppingDistance; set => stoppingDistance = value; }
    /// <summary>Holds the agent where it is, keeping its path.</summary>
    public bool IsStopped { get; set; }
    public Vector3 Destination { get; private set; }
    public bool HasPath => _next < _path.Count;
    /// <summary>The corners of the current path, the start first; empty without a path.</summary>
    public IReadOnlyList<Vector3> Path => _path;
    /// <summary>The walking distance left along the path; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath || _surface?.Grid is not { } grid) return 0f;
            var total = PlaneDistance(grid, Transform.Position, _path[_next]);
            for (var i = _next + 1; i < _path.Count; i++) total += PlaneDistance(grid, _path[i - 1], _path[i]);
            return total;
        }
    }

    /// <summary>Finds a path to <paramref name="target"/> on the surface under the agent; false (and no path) when none.</summary>
    public bool SetDestination(Vector3 target)
    {
        ResetPath();
        Destination = target;
        var surface = World.Module<NavigationSet>().SurfaceAt(Transform.Position);
        if (surface == null || !surface.FindPath(Transform.Position, target, _path)) { _path.Clear(); return false; }
        _surface = surface;
        _next = 1;
        return true;
    }

    public void ResetPath()
    {
        _path.Clear();
        _next = 0;
        _surface = null;
    }

    protected override void Update()
    {
        if (!HasPath || IsStopped || _surface?.Grid is not { } grid) return;
        var budget = speed * World.Time.DeltaTime;
        var position = Transform.Position;
        while (budget > 0f && HasPath)
        {
            var corner = grid.WithLevelOf(_path[_next], position);
            var toCorner = corner - position;
            var length = toCorner.Length();
            var last = _next == _path.Count - 1;
            var stopAt = last ? MathF.Max(0f, stoppingDistance) : 0f;
            var walk = MathF.Max(0f, length - stopAt);
            if (walk <= budget)
            {
                if (length > 0f) position += toCorner / length * walk;
                budget -= walk;
                _next++;
            }
            else
            {
                position += toCorner / length * budget;
                budget = 0f;
            }
        }
        Transform.Position = position;
        if (!HasPath) ResetPath();
    }

    private static float PlaneDistance(NavigationGrid grid, Vector3 a, Vector3 b)
    {
        var (au, av) = grid.PlaneCoordinates(a);
        var (bu, bv) = grid.PlaneCoordinates(b);
        return MathF.Sqrt((au - bu) * (au - bu) + (av - bv) * (av - bv));
    }
}
