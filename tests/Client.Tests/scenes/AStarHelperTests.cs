/*
 * Covers AStarHelper, which resizes the first path graph, requests paths for a seeker and exposes
 * its latest instance. Setup puts the helper and its graphs on one object and steps the world
 * once, after which tests compare scan counts and grid sizes before and after a call. Paths are
 * answered in a later step, so path tests step the world before they look at the result.
 */
using System.Numerics;
using Zund.Engine;

namespace Client.Tests.Scenes;

public sealed class AStarHelperTests : IDisposable
{
    private readonly World _world = new();
    private readonly List<(LogLevel Level, string Text)> _log = new();

    public AStarHelperTests()
    {
        Log.WriteToConsole = false;
        Log.Written += OnLog;
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        _world.Dispose();
    }

    private void OnLog(LogLevel level, string text) => _log.Add((level, text));

    /// <summary>
    /// A graph that is not a GridGraph. It counts its scans and finds no path, so a test can tell
    /// whether SetSize touched it.
    /// </summary>
    private sealed class OtherGraph : PathGraph
    {
        public int Scans;
        public override void Scan(World world) => Scans++;
        public override bool FindPath(Vector3 start, Vector3 end, List<Vector3> path) => false;
    }

    private (AStarHelper Helper, PathGraphs Graphs) Setup()
    {
        var obj = new SceneObject("AStar", _world);
        var graphs = obj.AddComponent<PathGraphs>();
        var helper = obj.AddComponent<AStarHelper>();
        // The graphs are assigned before the first step, so start-up work done in that step
        // already finds them.
        helper.astarPath = graphs;
        _world.Step(0.02f);
        return (helper, graphs);
    }

    [Fact]
    public void SetSize_on_a_grid_graph_resizes_recentres_and_rescans()
    {
        var (helper, graphs) = Setup();
        var scans = graphs.ScanCount;
        helper.SetSize(8, 6, new Vector3(3, 4, 0));
        var grid = (GridGraph)graphs.Graphs[0];
        Assert.Equal((8, 6, 1f), (grid.Width, grid.Depth, grid.NodeSize));
        Assert.Equal(new Vector3(3, 4, 0), grid.Grid!.Centre);
        // Exactly one more scan: changing size and centre together must not scan once for each.
        Assert.Equal(scans + 1, graphs.ScanCount);
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(5, -1)]
    public void SetSize_ignores_sizes_of_zero_or_less_with_a_warning(int width, int depth)
    {
        var (helper, graphs) = Setup();
        var scans = graphs.ScanCount;
        helper.SetSize(width, depth, Vector3.Zero);
        Assert.Equal(scans, graphs.ScanCount);
        // Width 20 is what the grid had before the call. One bad dimension is enough to reject
        // both, as the cases (0, 5) and (5, -1) show.
        Assert.Equal(20, ((GridGraph)graphs.Graphs[0]).Width);
        Assert.Contains(_log, l => l.Level == LogLevel.Warning && l.Text.Contains("SetSize"));
    }

    [Fact]
    public void SetSize_when_the_first_graph_is_not_a_grid_changes_nothing_and_does_not_rescan()
    {
        var (helper, graphs) = Setup();
        var other = new OtherGraph();
        // Moves the grid to index 1. SetSize looks only at the first graph and does not search for
        // a grid further on.
        graphs.Graphs.Insert(0, other);
        var scans = graphs.ScanCount;
        helper.SetSize(8, 8, Vector3.Zero);
        Assert.Equal(scans, graphs.ScanCount);
        Assert.Equal(0, other.Scans);
        Assert.Equal(20, ((GridGraph)graphs.Graphs[1]).Width);
    }

    [Fact]
    public void TestPath_calls_back_with_a_path_around_obstacle_colliders()
    {
        var wall = new SceneObject("Wall", _world);
        wall.Transform.Position = new Vector3(0, 0, 0);
        // The wall is centred on the origin, so it spans -0.5 to 0.5 in x and -3 to 3 in y. It is
        // created before SetSize, whose rescan then takes it in as an obstacle. The 12 by 12 grid
        // reaches 6 units each way, which leaves room to pass.
        wall.AddComponent<BoxCollider3D>().Size = new Vector3(1, 6, 1);
        var (helper, _) = Setup();
        helper.SetSize(12, 12, Vector3.Zero);
        var seeker = new SceneObject("Agent", _world).AddComponent<PathSeeker>();
        FoundPath? found = null;
        helper.TestPath(seeker, new Vector3(-3.5f, 0.5f, 0), new Vector3(3.5f, 0.5f, 0), p => found = p);
        // The callback does not run inside TestPath; the answer comes with the next step.
        Assert.Null(found);
        _world.Step(0.02f);
        Assert.NotNull(found);
        Assert.False(found!.HasError);
        Assert.Equal(new Vector3(-3.5f, 0.5f, 0), found.Point(0));
        Assert.Equal(new Vector3(3.5f, 0.5f, 0), found.Point(found.Count - 1));
        // The straight line crosses the wall: the path goes round it, above or below.
        Assert.Contains(found.Points, p => MathF.Abs(p.Y) >= 3);

        // This target lies inside the wall, so the callback still runs but gets a path marked with
        // an error.
        helper.TestPath(seeker, new Vector3(-3.5f, 0.5f, 0), new Vector3(0, 0.5f, 0), p => found = p);
        _world.Step(0.02f);
        Assert.True(found.HasError);
        // A null callback is allowed; the step after it only has to finish without throwing.
        helper.TestPath(seeker, Vector3.Zero, Vector3.One, null);
        _world.Step(0.02f);
    }

    [Fact]
    public void The_instance_is_the_last_created_and_is_cleared_when_that_one_is_destroyed()
    {
        var (first, _) = Setup();
        var (second, _) = Setup();
        Assert.Same(second, AStarHelper.Instance);
        // Destroying the older helper must not clear the instance, which by now belongs to the
        // second one.
        SceneObject.DestroyImmediate(first.SceneObject);
        Assert.Same(second, AStarHelper.Instance);
        SceneObject.DestroyImmediate(second.SceneObject);
        Assert.Null(AStarHelper.Instance);
    }
}
