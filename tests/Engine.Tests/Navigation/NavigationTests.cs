/*
 * Exercises grid navigation from end to end: box colliders are placed in a world, a surface is
 * built into a grid of walkable cells, and paths are searched on that grid. The tests place
 * colliders before Build, while a NavigationObstacle added later still counts at search time. A
 * search before a build, or after Clear, finds nothing. xUnit creates a new instance of the class
 * for each test, so no world is shared between them.
 */
using System.Numerics;
using Zund.Engine;

namespace Engine.Tests.Navigation;

public class NavigationTests
{
    private readonly World _world = new() { Time = { FixedDeltaTime = 0f } };

    private BoxCollider3D Wall(Vector3 centre, Vector3 size, bool trigger = false, int layer = 0)
    {
        var o = new SceneObject("Wall", _world) { Layer = layer };
        o.Transform.Position = centre;
        var box = o.AddComponent<BoxCollider3D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// With the default size the grid spans -5 to 5 on both axes around the object, so x falls in
    /// cell floor(x + 5): 0.5 lies in cell 5 and -3.5 in cell 1.
    /// </summary>
    private NavigationSurface Surface(int width = 10, int depth = 10, GridPlane plane = GridPlane.XZ)
    {
        var o = new SceneObject("Ground", _world);
        var s = o.AddComponent<NavigationSurface>();
        s.Width = width; s.Depth = depth; s.Plane = plane;
        return s;
    }

    [Fact]
    public void The_path_goes_around_a_wall_without_cutting_its_corner()
    {
        // A wall across x = 0.5 from z = -5 to z = 3 (cells 5, 0..7): the way round passes its end at z = 3.
        Wall(new Vector3(0.5f, 1, -1), new Vector3(1, 2, 8));
        var surface = Surface();
        surface.Build();
        var grid = surface.Grid!;
        Assert.False(grid.IsWalkable(5, 0));
        Assert.False(grid.IsWalkable(5, 7));
        Assert.True(grid.IsWalkable(5, 8));
        Assert.True(grid.IsWalkable(4, 7));
        var path = new List<Vector3>();
        Assert.True(surface.FindPath(new Vector3(-3.5f, 0, -3.5f), new Vector3(3.5f, 0, -3.5f), path));
        Assert.Equal(new Vector3(-3.5f, 0, -3.5f), path[0]);
        Assert.Equal(new Vector3(3.5f, 0, -3.5f), path[^1]);
        // Every step between corners stays on walkable cells, and the wall's end cell (5, 8) is passed.
        for (var i = 1; i < path.Count; i++)
            for (var t = 0f; t <= 1f; t += 0.02f)
            {
                // Fifty samples per leg put the points at most about 0.3 units apart even across
                // the grid's diagonal, too close to jump over a whole blocked cell.
                Assert.True(grid.TryGetCell(Vector3.Lerp(path[i - 1], path[i], t), out var x, out var z));
                Assert.True(grid.IsWalkable(x, z), $"leg {i} crosses blocked cell ({x}, {z})");
            }
        Assert.Contains(path, p => grid.TryGetCell(p, out var x, out var z) && z == 8);
    }

    [Fact]
    public void No_path_to_a_blocked_or_outside_point_nor_through_a_closed_wall_or_before_a_build()
    {
        var surface = Surface();
        // The list starts with a stale point, so finding it empty shows that a failed search
        // clears what the caller passed in.
        var path = new List<Vector3> { Vector3.One };
        Assert.False(surface.FindPath(Vector3.Zero, new Vector3(2, 0, 2), path));
        Assert.Empty(path);
        // The box spans z = -5 to 5 and blocks column 5 in all ten rows, leaving no gap between
        // the two halves.
        Wall(new Vector3(0.5f, 1, 0), new Vector3(1, 2, 10));
        surface.Build();
        Assert.False(surface.FindPath(new Vector3(-3, 0, 0), new Vector3(3, 0, 0), path));
        Assert.False(surface.FindPath(new Vector3(-3, 0, 0), new Vector3(0.5f, 0, 0), path));
        Assert.False(surface.FindPath(new Vector3(-3, 0, 0), new Vector3(30, 0, 0), path));
        // A target on the near side succeeds, so the three failures above come from their targets
        // and not from the start point or the grid.
        Assert.True(surface.FindPath(new Vector3(-3, 0, 0), new Vector3(-3, 0, 3), path));
        surface.Clear();
        Assert.False(surface.IsBuilt);
        Assert.False(surface.FindPath(new Vector3(-3, 0, 0), new Vector3(-3, 0, 3), path));
    }

    [Fact]
    public void Floors_triggers_and_other_layers_do_not_block()
    {
        // The floor's top is at y = -0.5 + 0.5 = 0, level with the surface, so it only touches the
        // walking height from below.
        Wall(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        Wall(new Vector3(0.5f, 1, 0.5f), Vector3.One, trigger: true);
        Wall(new Vector3(2.5f, 1, 2.5f), Vector3.One, layer: 4);
        var surface = Surface();
        surface.ObstacleLayers = ~LayerMasks.Of(4);
        surface.Build();
        for (var z = 0; z < 10; z++)
            for (var x = 0; x < 10; x++)
                Assert.True(surface.Grid!.IsWalkable(x, z));
    }

    [Fact]
    public void An_obstacle_blocks_where_it_is_at_search_time_and_the_xy_plane_works_for_2d_views()
    {
        var surface = Surface(plane: GridPlane.XY);
        Wall(new Vector3(0.5f, 0, 0), new Vector3(1, 10, 1));
        surface.Build();
        var path = new List<Vector3>();
        Assert.False(surface.FindPath(new Vector3(-3, 0, 0), new Vector3(3, 0, 0), path));

        var open = Surface(plane: GridPlane.XY);
        // Fifty units along z takes the second surface clear of the first wall, which is only 1
        // deep around z = 0.
        open.Transform.Position = new Vector3(0, 0, 50);
        open.Build();
        var gate = new SceneObject("Gate", _world);
        gate.Transform.Position = new Vector3(0.5f, 0, 50);
        // The gate appears after Build and yet closes the way; deactivating it opens the way again
        // without a rebuild.
        gate.AddComponent<NavigationObstacle>().Size = new Vector3(1, 10, 1);
        Assert.False(open.FindPath(new Vector3(-3, 0, 50), new Vector3(3, 0, 50), path));
        gate.SetActive(false);
        Assert.True(open.FindPath(new Vector3(-3, 0, 50), new Vector3(3, 0, 50), path));
        // With nothing in between, the path is just its start and its end.
        Assert.Equal(2, path.Count);
    }

    [Fact]
    public void An_agent_walks_the_path_at_its_speed_and_stops_at_the_destination()
    {
        Wall(new Vector3(0.5f, 1, -1), new Vector3(1, 2, 8));
        var surface = Surface();
        surface.Build();
        var walker = new SceneObject("Walker", _world);
        walker.Transform.Position = new Vector3(-3.5f, 0.5f, -3.5f);
        var agent = walker.AddComponent<NavigationAgent>();
        agent.Speed = 2f;
        Assert.True(agent.SetDestination(new Vector3(3.5f, 0, -3.5f)));
        var length = agent.RemainingDistance;
        // The straight distance is 7, so a longer path shows that the agent walks around the wall.
        Assert.True(length > 7f);
        _world.Step(0.5f);
        // Half a second at speed 2 uses up 1 unit of the path.
        Assert.Equal(length - 1f, agent.RemainingDistance, 3);
        Assert.Equal(0.5f, walker.Transform.Position.Y);
        // The cap of 40 steps makes an agent that never arrives fail the test instead of hanging
        // it.
        for (var i = 0; i < 40 && agent.HasPath; i++) _world.Step(0.5f);
        Assert.False(agent.HasPath);
        // The destination has y = 0, but the walker keeps its own height of 0.5 and ends on the
        // target without overshooting.
        Assert.Equal(new Vector3(3.5f, 0.5f, -3.5f), walker.Transform.Position);
        Assert.False(agent.SetDestination(new Vector3(0.5f, 0, 0)));
    }

    [Fact]
    public void Grid_sizes_and_cell_sizes_are_checked()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new NavigationGrid(0, 5, 1f, Vector3.Zero));
        // Both sides are positive here, so this checks an upper limit, not the lower one.
        Assert.Throws<ArgumentOutOfRangeException>(() => new NavigationGrid(5000, 5000, 1f, Vector3.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => new NavigationGrid(5, 5, 0f, Vector3.Zero));
    }
}
