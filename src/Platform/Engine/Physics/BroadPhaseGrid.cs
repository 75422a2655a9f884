using System.Numerics;

namespace Zund.Engine;

/// <summary>
/// A uniform grid over axis-aligned bounds, kept from one physics step to the next: an entry is filed again only
/// when its bounds leave the cells it covers. Entries too large for the grid (or with bounds that are not finite)
/// are kept apart and offered to every query. The cell size follows the entries' typical size; it is chosen again
/// when their number has doubled or halved since. Bounds and cells live in flat arrays (a query reads few cache
/// lines), and nothing is allocated once the grid has grown to its scene.
/// </summary>
internal sealed class BroadPhaseGrid
{
    private const int MaxCellsPerEntry = 64;
    // Cell coordinates are packed into 21 bits each; entries reaching further out are kept apart.
    private const int CoordinateLimit = (1 << 20) - 1;

    /// <summary>What a query reads of an entry.</summary>
    private struct Bounds
    {
        public Vector3 Min, Max;
    }

    /// <summary>Where an entry is filed.</summary>
    private struct Filing
    {
        public int X0, Y0, Z0, X1, Y1, Z1;
        public bool Apart;
        public bool InUse;
    }

    private Bounds[] _bounds = new Bounds[16];
    private Filing[] _filing = new Filing[16];
    private readonly Stack<int> _freeIds = new();
    private int _idCount;
    private int _count;

    private readonly CellTable _cells = new();
    private readonly List<int> _apart = new();
    private float[] _sizes = new float[16];

    private float _cellSize = 1f;
    private float _inverseCellSize = 1f;
    private int _sizedFor;
    private readonly float _sizeFactor;

    /// <param name="flat">Every entry lies in the plane z = 0, so the cells are one layer deep.</param>
    public BroadPhaseGrid(bool flat) => _sizeFactor = flat ? 5f : 3f;

    public int Add(Vector3 min, Vector3 max)
    {
        var id = _freeIds.Count > 0 ? _freeIds.Pop() : _idCount++;
        if (id >= _bounds.Length)
        {
            Array.Resize(ref _bounds, _bounds.Length * 2);
            Array.Resize(ref _filing, _filing.Length * 2);
        }
        _bounds[id] = new Bounds { Min = min, Max = max };
        _filing[id] = new Filing { InUse = true };
        File(id);
        _count++;
        return id;
    }

    public void Remove(int id)
    {
        if (!_filing[id].InUse) return;
        Unfile(id);
        _filing[id].InUse = false;
        _freeIds.Push(id);
        _count--;
    }

    /// <summary>New bounds for an entry; its cells change only when the bounds reach other cells.</summary>
    public void Move(int id, Vector3 min, Vector3 max)
    {
        ref var b = ref _bounds[id];
        if (b.Min == min && b.Max == max) return;
        b.Min = min;
        b.Max = max;
        ref var f = ref _filing[id];
        if (!f.Apart && CellRange(min, max, out var x0, out var y0, out var z0, out var x1, out var y1, out var z1)
            && x0 == f.X0 && y0 == f.Y0 && z0 == f.Z0 && x1 == f.X1 && y1 == f.Y1 && z1 == f.Z1) return;
        Unfile(id);
        File(id);
    }

    /// <summary>The bounds an entry was last given.</summary>
    public void BoundsOf(int id, out Vector3 min, out Vector3 max)
    {
        ref var b = ref _bounds[id];
        min = b.Min;
        max = b.Max;
    }

    /// <summary>Chooses the cell size again when the number of entries has doubled or halved since it was chosen.</summary>
    public void Resize()
    {
        if (_count == 0 || (_count < 2 * _sizedFor + 8 && 2 * _count + 8 > _sizedFor)) return;
        _sizedFor = _count;
        if (_sizes.Length < _count) _sizes = new float[Math.Max(_count, _sizes.Length * 2)];
        var n = 0;
        for (var id = 0; id < _idCount; id++)
        {
            if (!_filing[id].InUse) continue;
            ref var b = ref _bounds[id];
            var extent = Vector3.Max(b.Max - b.Min, Vector3.Zero);
            var largest = MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z));
            if (float.IsFinite(largest)) _sizes[n++] = largest;
        }
        if (n == 0) return;
        Array.Sort(_sizes, 0, n);
        // A few times the median size: a query reads a few cells of several entries each rather than many nearly empty
        // ones, entries that move change cells less often, and the cells take less memory (at 10,000 entries, cells of
        // twice the median size outgrew the processor's cache). A cell one layer deep holds fewer entries, so flat
        // cells are made wider.
        var size = _sizeFactor * _sizes[n / 2];
        if (!(size > 1e-4f)) size = 1f;
        if (size == _cellSize) return;
        for (var id = 0; id < _idCount; id++) if (_filing[id].InUse) Unfile(id);
        _cellSize = size;
        _inverseCellSize = 1f / size;
        for (var id = 0; id < _idCount; id++) if (_filing[id].InUse) File(id);
    }

    /// <summary>
    /// Adds to <paramref name="results"/> (cleared first) every entry but <paramref name="self"/> whose bounds meet
    /// these (edges touching count), each once, in no particular order.
    /// </summary>
    public void Query(int self, Vector3 min, Vector3 max, List<int> results)
    {
        results.Clear();
        for (var i = 0; i < _apart.Count; i++)
        {
            var id = _apart[i];
            if (id != self && Meets(id, min, max)) results.Add(id);
        }
        if (!CellRange(min, max, out var x0, out var y0, out var z0, out var x1, out var y1, out var z1))
        {
            // The query itself is too large for cells: every entry is a candidate.
            for (var id = 0; id < _idCount; id++)
                if (id != self && _filing[id].InUse && !_filing[id].Apart && Meets(id, min, max)) results.Add(id);
            return;
        }
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
                for (var z = z0; z <= z1; z++)
                {
                    var members = _cells.Members(Key(x, y, z));
                    for (var i = 0; i < members.Length; i++)
                    {
                        var id = members[i];
                        if (id == self || !Meets(id, min, max)) continue;
                        // An entry filed in several of these cells is taken in one: the cell holding the lower corner
                        // of where its bounds and the query's overlap. A query writes nothing, so the bounds it reads
                        // stay clean in the cache.
                        ref var b = ref _bounds[id];
                        if (CellOf(MathF.Max(min.X, b.Min.X)) != x || CellOf(MathF.Max(min.Y, b.Min.Y)) != y || CellOf(MathF.Max(min.Z, b.Min.Z)) != z) continue;
                        results.Add(id);
                    }
                }
    }

    // The bounds are tested here, on the grid's own copy, so candidates far apart never reach the colliders.
    private bool Meets(int id, Vector3 min, Vector3 max)
    {
        ref var b = ref _bounds[id];
        return b.Min.X <= max.X && b.Max.X >= min.X && b.Min.Y <= max.Y && b.Max.Y >= min.Y && b.Min.Z <= max.Z && b.Max.Z >= min.Z;
    }

    private int CellOf(float coordinate) => (int)MathF.Floor(coordinate * _inverseCellSize);

    private bool CellRange(Vector3 min, Vector3 max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        x0 = y0 = z0 = x1 = y1 = z1 = 0;
        var lo = min * _inverseCellSize;
        var hi = max * _inverseCellSize;
        if (!(lo.X >= -CoordinateLimit && lo.Y >= -CoordinateLimit && lo.Z >= -CoordinateLimit
              && hi.X <= CoordinateLimit && hi.Y <= CoordinateLimit && hi.Z <= CoordinateLimit)) return false;
        x0 = CellOf(min.X); y0 = CellOf(min.Y); z0 = CellOf(min.Z);
        x1 = Math.Max(x0, CellOf(max.X)); y1 = Math.Max(y0, CellOf(max.Y)); z1 = Math.Max(z0, CellOf(max.Z));
        return (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1) <= MaxCellsPerEntry;
    }

    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (uint)(z & 0x1FFFFF);

    private void File(int id)
    {
        ref var b = ref _bounds[id];
        ref var f = ref _filing[id];
        if (!CellRange(b.Min, b.Max, out f.X0, out f.Y0, out f.Z0, out f.X1, out f.Y1, out f.Z1))
        {
            f.Apart = true;
            _apart.Add(id);
            return;
        }
        f.Apart = false;
        for (var x = f.X0; x <= f.X1; x++)
            for (var y = f.Y0; y <= f.Y1; y++)
                for (var z = f.Z0; z <= f.Z1; z++)
                    _cells.Add(Key(x, y, z), id);
    }

    private void Unfile(int id)
    {
        ref var f = ref _filing[id];
        if (f.Apart)
        {
            _apart.Remove(id);
            return;
        }
        for (var x = f.X0; x <= f.X1; x++)
            for (var y = f.Y0; y <= f.Y1; y++)
                for (var z = f.Z0; z <= f.Z1; z++)
                    _cells.Remove(Key(x, y, z), id);
    }
}

/// <summary>
/// The occupied cells by key, each slot holding its key, member list and count together, so a lookup reads one slot and
/// then the members: open addressing with linear probing, kept at most half full, with removal by shifting the
/// following slots back (no tombstones, so a scene that keeps moving never fills it). An emptied cell's member array is
/// kept for the next new cell.
/// </summary>
internal sealed class CellTable
{
    // Packed keys use 63 bits; the sign bit marks an empty slot.
    private const long Empty = long.MinValue;

    private struct Slot
    {
        public long Key;
        public int[] Members;
        public int Count;
    }

    private const int MinSlots = 64;
    private Slot[] _slots = NewSlots(MinSlots);
    private int _shift = 64 - 6;
    private int _count;
    private readonly Stack<int[]> _spareMembers = new();

    private static Slot[] NewSlots(int capacity)
    {
        var slots = new Slot[capacity];
        for (var i = 0; i < slots.Length; i++) slots[i].Key = Empty;
        return slots;
    }

    // The key is mixed before its top bits are taken: coordinates packed high in the key would otherwise meet a
    // multiplier whose low bits shifted out, and a dense table took three probes a lookup.
    private int Home(long key)
    {
        var h = (ulong)key * 0xFF51AFD7ED558CCDUL;
        h ^= h >> 32;
        return (int)(h * 0x9E3779B97F4A7C15UL >> _shift);
    }

    private int Find(long key)
    {
        var mask = _slots.Length - 1;
        for (var i = Home(key); ; i = (i + 1) & mask)
        {
            var k = _slots[i].Key;
            if (k == key) return i;
            if (k == Empty) return -1;
        }
    }

    /// <summary>The entries filed in the cell, empty when it has none.</summary>
    public ReadOnlySpan<int> Members(long key)
    {
        var i = Find(key);
        if (i < 0) return default;
        ref var slot = ref _slots[i];
        return slot.Members.AsSpan(0, slot.Count);
    }

    public void Add(long key, int id)
    {
        var i = Find(key);
        if (i < 0)
        {
            if (2 * (_count + 1) > _slots.Length) Grow();
            i = Insert(key, _spareMembers.Count > 0 ? _spareMembers.Pop() : new int[4], 0);
        }
        ref var slot = ref _slots[i];
        if (slot.Count == slot.Members.Length) Array.Resize(ref slot.Members, slot.Members.Length * 2);
        slot.Members[slot.Count++] = id;
    }

    public void Remove(long key, int id)
    {
        var i = Find(key);
        if (i < 0) return;
        ref var slot = ref _slots[i];
        var at = Array.IndexOf(slot.Members, id, 0, slot.Count);
        if (at < 0) return;
        slot.Members[at] = slot.Members[--slot.Count];
        if (slot.Count > 0) return;
        // Spares are kept for cells to come, no more of them than there are cells: a grid that once held many small
        // cells does not keep their arrays.
        if (_spareMembers.Count < Math.Max(MinSlots, _count)) _spareMembers.Push(slot.Members);
        RemoveSlot(i);
    }

    private int Insert(long key, int[] members, int count)
    {
        var mask = _slots.Length - 1;
        var i = Home(key);
        while (_slots[i].Key != Empty) i = (i + 1) & mask;
        _slots[i] = new Slot { Key = key, Members = members, Count = count };
        _count++;
        return i;
    }

    private void RemoveSlot(int i)
    {
        var mask = _slots.Length - 1;
        _count--;
        // Shift back the slots of the probe run that would no longer be found past the hole.
        var hole = i;
        for (var j = (hole + 1) & mask; _slots[j].Key != Empty; j = (j + 1) & mask)
        {
            var home = Home(_slots[j].Key);
            var reachable = hole <= j ? home > hole && home <= j : home > hole || home <= j;
            if (reachable) continue;
            _slots[hole] = _slots[j];
            hole = j;
        }
        _slots[hole] = new Slot { Key = Empty };
        // A table left mostly empty (the grid's cells grew wider, or its entries left) shrinks: its slots are what a
        // lookup reads, and a sparse table spreads a query's cells over far more cache lines.
        if (_slots.Length > MinSlots && 8 * _count < _slots.Length) Rehash(_slots.Length / 2);
    }

    private void Grow() => Rehash(_slots.Length * 2);

    private void Rehash(int capacity)
    {
        var slots = _slots;
        _slots = NewSlots(capacity);
        _shift = 64 - BitOperations.Log2((uint)capacity);
        _count = 0;
        foreach (var slot in slots)
            if (slot.Key != Empty) Insert(slot.Key, slot.Members, slot.Count);
    }
}

/// <summary>
/// Hashes packed keys (two instance ids, three cell coordinates) by multiplying them out: the default hash of a long
/// folds its halves together, which sends many pairs of nearby ids to the same bucket.
/// </summary>
internal sealed class PackedKeyComparer : IEqualityComparer<long>
{
    public static readonly PackedKeyComparer Instance = new();

    public bool Equals(long x, long y) => x == y;

    public int GetHashCode(long key) => (int)((ulong)key * 0x9E3779B97F4A7C15UL >> 32);
}
