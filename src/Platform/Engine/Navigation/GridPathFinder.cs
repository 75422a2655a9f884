using System.Numerics;

namespace Zund.Engine;

/// <summary>
/// A* search over a <see cref="NavigationGrid"/>: eight neighbours, diagonals only where both side cells are
/// walkable (no cutting corners), costs in world units. Its buffers are kept between searches, so a search on a grid
/// of the same size allocates nothing.
/// </summary>
public sealed class GridPathFinder
{
    private static readonly float Diagonal = MathF.Sqrt(2f);
    private float[] _cost = [];
    private int[] _parent = [];
    private int[] _seen = [];
    private bool[] _closed = [];
    private int[] _heap = [];
    private float[] _heapKey = [];
    private int _heapCount;
    private int _generation;

    /// <summary>
    /// Finds a path from <paramref name="start"/> to <paramref name="end"/> and writes its corners into
    /// <paramref name="path"/> (cleared first): the start, each cell centre where the path turns, the end. False (and
    /// an empty path) when either point is outside the grid, the end cell is blocked, or no path joins them. A start
    /// inside a blocked cell may still walk out of it.
    /// </summary>
    public bool FindPath(NavigationGrid grid, Vector3 start, Vector3 end, List<Vector3> path)
    {
        path.Clear();
        if (!grid.TryGetCell(start, out var sx, out var sz) || !grid.TryGetCell(end, out var ex, out var ez)) return false;
        if (!grid.IsWalkable(ex, ez)) return false;
        var width = grid.Width;
        var startIndex = sz * width + sx;
        var endIndex = ez * width + ex;
        if (startIndex == endIndex)
        {
            path.Add(start);
            path.Add(end);
            return true;
        }
        Prepare(grid.CellCount);
        var cell = grid.CellSize;
        Open(startIndex, 0f, Heuristic(sx, sz, ex, ez, cell), -1);
        while (_heapCount > 0)
        {
            var current = Pop();
            if (current == endIndex) { WritePath(grid, start, end, endIndex, path); return true; }
            if (_closed[current]) continue;
            _closed[current] = true;
            var cx = current % width;
            var cz = current / width;
            var baseCost = _cost[current];
            for (var dz = -1; dz <= 1; dz++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (!grid.IsWalkable(nx, nz)) continue;
                    var diagonal = dx != 0 && dz != 0;
                    if (diagonal && (!grid.IsWalkable(cx + dx, cz) || !grid.IsWalkable(cx, cz + dz))) continue;
                    var next = nz * width + nx;
                    if (_seen[next] == _generation && _closed[next]) continue;
                    var cost = baseCost + (diagonal ? Diagonal : 1f) * cell;
                    if (_seen[next] == _generation && cost >= _cost[next]) continue;
                    Open(next, cost, cost + Heuristic(nx, nz, ex, ez, cell), current);
                }
        }
        return false;
    }

    private static float Heuristic(int x, int z, int ex, int ez, float cell)
    {
        var dx = Math.Abs(x - ex);
        var dz = Math.Abs(z - ez);
        return (Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz)) * cell;
    }

    private void Prepare(int cells)
    {
        if (_cost.Length != cells)
        {
            _cost = new float[cells];
            _parent = new int[cells];
            _seen = new int[cells];
            _closed = new bool[cells];
            _heap = new int[cells * 4];
            _heapKey = new float[cells * 4];
            _generation = 0;
        }
        if (++_generation == int.MaxValue) { Array.Clear(_seen); _generation = 1; }
        _heapCount = 0;
    }

    private void Open(int index, float cost, float key, int parent)
    {
        if (_seen[index] != _generation) { _seen[index] = _generation; _closed[index] = false; }
        _cost[index] = cost;
        _parent[index] = parent;
        // A cell may sit in the heap more than once; the stale entries are skipped when popped.
        if (_heapCount == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
            Array.Resize(ref _heapKey, _heapKey.Length * 2);
        }
        var i = _heapCount++;
        while (i > 0)
        {
            var up = (i - 1) / 2;
            if (_heapKey[up] <= key) break;
            _heap[i] = _heap[up];
            _heapKey[i] = _heapKey[up];
            i = up;
        }
        _heap[i] = index;
        _heapKey[i] = key;
    }

    private int Pop()
    {
        var top = _heap[0];
        var last = --_heapCount;
        var item = _heap[last];
        var key = _heapKey[last];
        var i = 0;
        while (true)
        {
            var child = i * 2 + 1;
            if (child >= last) break;
            if (child + 1 < last && _heapKey[child + 1] < _heapKey[child]) child++;
            if (_heapKey[child] >= key) break;
            _heap[i] = _heap[child];
            _heapKey[i] = _heapKey[child];
            i = child;
        }
        if (last > 0) { _heap[i] = item; _heapKey[i] = key; }
        return top;
    }

    private void WritePath(NavigationGrid grid, Vector3 start, Vector3 end, int endIndex, List<Vector3> path)
    {
        var width = grid.Width;
        path.Add(end);
        var previousStep = (0, 0);
        var index = endIndex;
        var parent = _parent[index];
        // Walk back from the end; keep a cell centre only where the direction changes.
        while (parent >= 0)
        {
            var step = (index % width - parent % width, index / width - parent / width);
            if (index != endIndex && step != previousStep) path.Add(grid.CellCentre(index % width, index / width));
            previousStep = step;
            index = parent;
            parent = _parent[index];
        }
        path.Add(start);
        path.Reverse();
    }
}
