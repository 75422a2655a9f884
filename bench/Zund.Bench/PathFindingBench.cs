using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zund.Engine;

namespace Zund.Bench;

/// <summary>
/// A path query across a square grid of N cells with walls that leave one gap each, from one corner to the far one,
/// so the search visits most of the grid. The query should cost near N log N (the large size at most 1.2 times the
/// size ratio of the medium one, with the log's share) and allocate nothing once its buffers fit the grid.
/// </summary>
[MemoryDiagnoser]
public class PathFindingBench
{
    private NavigationGrid _grid = null!;
    private readonly GridPathFinder _finder = new();
    private readonly List<Vector3> _path = new();
    private Vector3 _start, _end;

    [Params(1_024, 10_000, 99_856)]
    public int Cells;

    [GlobalSetup]
    public void Setup()
    {
        var side = (int)MathF.Round(MathF.Sqrt(Cells));
        _grid = new NavigationGrid(side, side, 1f, Vector3.Zero, GridPlane.XY);
        // A wall every eighth row, its gap at alternate ends: the path zigzags up the grid.
        for (var z = 4; z < side - 1; z += 8)
            for (var x = 0; x < side; x++)
                if (z / 8 % 2 == 0 ? x != side - 2 : x != 1) _grid.SetBlocked(x, z, true);
        _start = _grid.CellCentre(0, 0);
        _end = _grid.CellCentre(side - 1, side - 1);
        if (!Query()) throw new InvalidOperationException("The bench grid has no path.");
    }

    [Benchmark]
    public bool Query() => _finder.FindPath(_grid, _start, _end, _path);
}
