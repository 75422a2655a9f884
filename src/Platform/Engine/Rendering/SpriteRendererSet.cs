using System.Numerics;
using System.Runtime.InteropServices;

namespace Zund.Engine;

/// <summary>
/// The enabled sprite renderers of a world, kept in drawing order in two flat arrays side by side: what drawing reads
/// (the sprite, colour, world place, size and turn, copied from the renderer and its transform when either changes)
/// and the sort keys. A frame in which nothing changed reads only the drawing array; one in which nothing that orders
/// the renderers changed (a renderer's or group's layer or order, the layer list, renderers coming or going, groups
/// or parents changing) sorts nothing. Otherwise, unless the keys are still in order, one sort brings them into order:
/// however many renderers appear or change at once, a frame costs O(n log n) at most. A renderer holds a slot that
/// finds its place, so leaving is O(1): the place is dead once its slot no longer names it, and closed up at the next
/// sort. Nothing is allocated once the arrays have grown.
/// </summary>
public sealed class SpriteRendererSet : WorldModule, ITransformListener
{
    private static long s_Sequence;

    /// <summary>What drawing reads, in world units (the camera turns them into pixels).</summary>
    internal struct DrawEntry
    {
        // From the renderer.
        public Sprite? Sprite;
        public Color Color;
        /// <summary>Size before the transform's scale: the sprite's, or the renderer's when sliced or tiled.</summary>
        public Vector2 BaseSize;
        public bool FlipX, FlipY, Sliced;
        // From the transform (world values).
        public Vector2 Position;
        public Vector2 Scale;
        /// <summary>Degrees, clockwise on screen.</summary>
        public float Rotation;
        /// <summary>The renderer's slot (the place is live while the slot names it).</summary>
        public int Slot;
    }

    /// <summary>A place in the drawing order: its unit's (its group's, or its own) key, then its own.</summary>
    internal struct SortKey : IComparable<SortKey>
    {
        public long UnitPlace, UnitSequence, OwnPlace, OwnSequence;

        public readonly int CompareTo(SortKey other)
        {
            var c = UnitPlace.CompareTo(other.UnitPlace);
            if (c != 0) return c;
            c = UnitSequence.CompareTo(other.UnitSequence);
            if (c != 0) return c;
            c = OwnPlace.CompareTo(other.OwnPlace);
            return c != 0 ? c : OwnSequence.CompareTo(other.OwnSequence);
        }
    }

    private DrawEntry[] _draws = new DrawEntry[64];
    private SortKey[] _keys = new SortKey[64];
    private DrawEntry[] _drawScratch = [];
    private SortKey[] _keyScratch = [];
    private int _count;
    // Slots: each enabled renderer holds one, which names its place in the arrays above.
    private SpriteRenderer?[] _rendererOfSlot = new SpriteRenderer?[64];
    private Transform?[] _transformOfSlot = new Transform?[64];
    private int[] _indexOfSlot = new int[64];
    private int[] _freeSlots = new int[64];
    private int _freeSlotCount;
    private int _slotsUsed;

    private readonly Dictionary<long, int> _placeStart = new();
    private long[] _places = new long[16];
    private SortingLayers _layers = null!;
    private bool _changed;
    private bool _keysStale;
    private int _layersVersion;
    private int _structureVersion;

    protected override void OnJoin()
    {
        _layers = World.Module<SortingLayers>();
        _layersVersion = _layers.Version;
        _structureVersion = World.StructureVersion;
    }

    /// <summary>One count for renderers and groups, so equal places break ties the same way.</summary>
    internal static long NextSequence() => Interlocked.Increment(ref s_Sequence);

    internal int Count => _count;

    /// <summary>The drawing values at a place of the drawing order; after <see cref="Sort"/> every place is live.</summary>
    internal ref readonly DrawEntry Entry(int index) => ref _draws[index];

    private bool IsLive(int index) => _indexOfSlot[_draws[index].Slot] == index;

    internal void Add(SpriteRenderer r)
    {
        r.EnableSequence = NextSequence();
        if (_count == _draws.Length)
        {
            Array.Resize(ref _draws, _count * 2);
            Array.Resize(ref _keys, _count * 2);
        }
        var slot = TakeSlot();
        _rendererOfSlot[slot] = r;
        _transformOfSlot[slot] = r.Transform;
        _indexOfSlot[slot] = _count;
        r.Set = this;
        r.Slot = slot;
        // Read now, while the renderer and its transform are at hand, so the sort and the drawing need neither.
        r.Group = SortingGroup.Enclosing(r.Transform);
        _keys[_count] = KeyOf(r);
        ref var e = ref _draws[_count++];
        e.Slot = slot;
        CopyLook(ref e, r);
        CopyPlace(ref e, r.Transform);
        r.Transform.AddListener(this, slot);
        _changed = true;
    }

    internal void Remove(SpriteRenderer r)
    {
        var slot = r.Slot;
        if (slot < 0 || _rendererOfSlot[slot] != r) return;
        // The place is left as it is (its sprite held until the place is reused): the slot no longer names it.
        _transformOfSlot[slot]!.RemoveListener(this, slot);
        _indexOfSlot[slot] = -1;
        _rendererOfSlot[slot] = null;
        _transformOfSlot[slot] = null;
        _freeSlots[_freeSlotCount++] = slot;
        r.Set = null;
        r.Slot = -1;
        _changed = true;
        // Places left at the end are dropped at once (every place, once all have left), not carried to the next sort.
        if (_freeSlotCount == _slotsUsed) _count = 0;
        else while (_count > 0 && !IsLive(_count - 1)) _count--;
    }

    /// <summary>A renderer's drawing values changed: they are copied now, while the renderer is at hand.</summary>
    internal void Refresh(SpriteRenderer r) => CopyLook(ref _draws[_indexOfSlot[r.Slot]], r);

    /// <summary>
    /// The transform of the renderer in <paramref name="slot"/>, or an ancestor, changed: its world values are copied
    /// now, while the transform is at hand; the renderer is not read, so moving many sprites costs what their transforms do.
    /// </summary>
    void ITransformListener.TransformChanged(int slot) => CopyPlace(ref _draws[_indexOfSlot[slot]], _transformOfSlot[slot]!);

    /// <summary>A renderer's layer or order changed: its key is read again.</summary>
    internal void OrderChanged(SpriteRenderer r)
    {
        _keys[_indexOfSlot[r.Slot]] = KeyOf(r);
        _changed = true;
    }

    /// <summary>A group's layer or order changed: every key is read again at the next sort.</summary>
    internal void GroupOrderChanged() => _keysStale = true;

    /// <summary>Brings the renderers into drawing order: sorting layer, then order, then enabling order; renderers of a group as one unit.</summary>
    internal void Sort()
    {
        var structureVersion = World.StructureVersion;
        var readKeys = _keysStale || _layers.Version != _layersVersion || structureVersion != _structureVersion;
        if (!_changed && !readKeys) return;
        _changed = false;
        _keysStale = false;
        _layersVersion = _layers.Version;
        _structureVersion = structureVersion;
        var n = 0;
        var inOrder = true;
        for (var i = 0; i < _count; i++)
        {
            var slot = _draws[i].Slot;
            if (_indexOfSlot[slot] != i) continue;
            if (n < i)
            {
                _draws[n] = _draws[i];
                _keys[n] = _keys[i];
                _indexOfSlot[slot] = n;
            }
            if (readKeys)
            {
                var r = _rendererOfSlot[slot]!;
                r.Group = SortingGroup.Enclosing(r.Transform);
                _keys[n] = KeyOf(r);
            }
            if (inOrder && n > 0 && _keys[n - 1].CompareTo(_keys[n]) > 0) inOrder = false;
            n++;
        }
        _count = n;
        if (inOrder) return;
        if (SortByPlaces(n)) return;
        Array.Sort(_keys, _draws, 0, n);
        Reindex(0, n);
    }

    private void Reindex(int start, int end)
    {
        for (var i = start; i < end; i++) _indexOfSlot[_draws[i].Slot] = i;
    }

    private int TakeSlot()
    {
        if (_freeSlotCount > 0) return _freeSlots[--_freeSlotCount];
        if (_slotsUsed == _rendererOfSlot.Length)
        {
            Array.Resize(ref _rendererOfSlot, _slotsUsed * 2);
            Array.Resize(ref _transformOfSlot, _slotsUsed * 2);
            Array.Resize(ref _indexOfSlot, _slotsUsed * 2);
            Array.Resize(ref _freeSlots, _slotsUsed * 2);
        }
        return _slotsUsed++;
    }

    private SortKey KeyOf(SpriteRenderer r)
    {
        var key = new SortKey { OwnPlace = Place(_layers.IndexOf(r.SortingLayerName), r.SortingOrder), OwnSequence = r.EnableSequence };
        if (r.Group is { } group)
        {
            key.UnitPlace = Place(_layers.IndexOf(group.SortingLayerName), group.SortingOrder);
            key.UnitSequence = group.EnableSequence;
        }
        else
        {
            key.UnitPlace = key.OwnPlace;
            key.UnitSequence = key.OwnSequence;
        }
        return key;
    }

    private static void CopyLook(ref DrawEntry e, SpriteRenderer r)
    {
        var sprite = r.Sprite;
        e.Sprite = sprite;
        e.Color = r.Color;
        e.Sliced = r.DrawMode != SpriteDrawMode.Simple;
        e.BaseSize = e.Sliced ? r.Size : sprite == null ? Vector2.Zero : new Vector2(sprite.Rect.Width, sprite.Rect.Height) / sprite.PixelsPerUnit;
        e.FlipX = r.FlipX;
        e.FlipY = r.FlipY;
    }

    private static void CopyPlace(ref DrawEntry e, Transform t)
    {
        var position = t.Position;
        var scale = t.LossyScale;
        var turn = t.Rotation;
        e.Position = new Vector2(position.X, position.Y);
        e.Scale = new Vector2(scale.X, scale.Y);
        e.Rotation = turn.IsIdentity ? 0f : -Transform.ToEuler(turn).Z;
    }

    /// <summary>
    /// Orders the entries when they fall in few places (layer and order of their unit): a stable pass puts each place's
    /// entries together, then only a place whose entries are out of order is sorted. Renderers appearing at once
    /// arrive in enabling order, so most places need no sort and the whole costs about a pass over the entries.
    /// False when there are too many places for that to pay.
    /// </summary>
    private bool SortByPlaces(int n)
    {
        _placeStart.Clear();
        for (var i = 0; i < n; i++)
        {
            ref var count = ref CollectionsMarshal.GetValueRefOrAddDefault(_placeStart, _keys[i].UnitPlace, out _);
            count++;
            if (_placeStart.Count > n / 8 + 16) return false;
        }
        if (_places.Length < _placeStart.Count) _places = new long[Math.Max(_placeStart.Count, _places.Length * 2)];
        var places = 0;
        foreach (var place in _placeStart.Keys) _places[places++] = place;
        Array.Sort(_places, 0, places);
        var start = 0;
        for (var p = 0; p < places; p++)
        {
            ref var slot = ref CollectionsMarshal.GetValueRefOrNullRef(_placeStart, _places[p]);
            var count = slot;
            slot = start;
            start += count;
        }
        if (_drawScratch.Length < _draws.Length)
        {
            _drawScratch = new DrawEntry[_draws.Length];
            _keyScratch = new SortKey[_keys.Length];
        }
        for (var i = 0; i < n; i++)
        {
            var to = CollectionsMarshal.GetValueRefOrNullRef(_placeStart, _keys[i].UnitPlace)++;
            _drawScratch[to] = _draws[i];
            _keyScratch[to] = _keys[i];
            _indexOfSlot[_draws[i].Slot] = to;
        }
        (_draws, _drawScratch) = (_drawScratch, _draws);
        (_keys, _keyScratch) = (_keyScratch, _keys);
        start = 0;
        for (var p = 0; p < places; p++)
        {
            var end = _placeStart[_places[p]];
            for (var i = start + 1; i < end; i++)
                if (_keys[i - 1].CompareTo(_keys[i]) > 0)
                {
                    Array.Sort(_keys, _draws, start, end - start);
                    Reindex(start, end);
                    break;
                }
            start = end;
        }
        return true;
    }

    // Layer index in the high half, the order (shifted to be unsigned) in the low half: one comparison for both.
    private static long Place(int layer, int order) => ((long)layer << 32) | (uint)(order ^ int.MinValue);
}
