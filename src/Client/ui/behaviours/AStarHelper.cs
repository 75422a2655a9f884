using System.Numerics;
using Zund.Engine;

/// <summary>The scripts' front to the scene's path finding: resize and rescan the grid, and ask a seeker for a path.</summary>
[Zund.Lua.ExportToLua]
public class AStarHelper : Component
{
    /// <summary>The last helper created; cleared when that one is destroyed.</summary>
    public static AStarHelper? Instance { get; private set; }

    /// <summary>The scene's path-finding component, set up with the object.</summary>
    public PathGraphs? astarPath;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>
    /// Makes the first graph, when it is a grid graph, <paramref name="width"/> x <paramref name="depth"/> nodes of size
    /// 1 around <paramref name="center"/> and rescans every graph. Sizes of 0 or less are refused with a warning.
    /// </summary>
    public void SetSize(int width, int depth, Vector3 center)
    {
        if (width <= 0 || depth <= 0)
        {
            ZUND.Logger.Warn($"AStarHelper.SetSize: {width} x {depth} is not a grid size; the grid stays as it was.");
            return;
        }
        if (EngineObject.IsNull(astarPath) || astarPath!.Graphs.Count == 0 || astarPath.Graphs[0] is not GridGraph grid) return;
        grid.SetDimensions(width, depth, 1);
        grid.Center = center;
        grid.UpdateTransform();
        astarPath.Scan();
    }

    /// <summary>Asks <paramref name="seeker"/> for a path; <paramref name="callback"/> gets it when the search completes.</summary>
    public void TestPath(PathSeeker seeker, Vector3 start, Vector3 end, Action<FoundPath>? callback) =>
        seeker.StartPath(start, end, path => callback?.Invoke(path));
}
