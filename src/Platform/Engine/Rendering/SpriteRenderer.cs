using System.Numerics;
using System.Runtime.InteropServices;

namespace Zund.Engine;

public enum SpriteDrawMode { Simple, Sliced, Tiled }

/// <summary>
/// Draws a sprite at its object's place in the world, ordered by sorting layer, then sorting order, then the order
/// in which renderers were enabled; renderers under a <see cref="SortingGroup"/> sort as one unit at the group's place.
/// Sliced (and, drawn the same way, tiled) sprites take <see cref="Size"/> in world units.
/// </summary>
public class SpriteRenderer : Renderer
{
    [Serialized] private Sprite? sprite;
    [Serialized] private Color color = Color.White;
    [Serialized] private string sortingLayerName = SortingLayers.DefaultLayer;
    [Serialized] private int sortingOrder;
    [Serialized] private bool flipX;
    [Serialized] private bool flipY;
    [Serialized] private SpriteDrawMode drawMode;
    [Serialized] private Vector2 size = Vector2.One;

    internal long EnableSequence;
    internal SortingGroup? Group;
    /// <summary>The world's set while enabled, and the place in it (-1 while not in it).</summary>
    internal SpriteRendererSet? Set;
    internal int SetIndex = -1;

    public Sprite? Sprite { get => this.sprite; set { this.sprite = value; Set?.Refresh(this); } }
    public Color Color { get => color; set { color = value; Set?.Refresh(this); } }
    public override string SortingLayerName { get => sortingLayerName; set { sortingLayerName = value; Set?.OrderChanged(); } }
    public override int SortingOrder { get => sortingOrder; set { sortingOrder = value; Set?.OrderChanged(); } }
    public bool FlipX { get => flipX; set { flipX = value; Set?.Refresh(this); } }
    public bool FlipY { get => flipY; set { flipY = value; Set?.Refresh(this); } }
    public SpriteDrawMode DrawMode { get => drawMode; set { drawMode = value; Set?.Refresh(this); } }
    /// <summary>Size in world units when sliced or tiled.</summary>
    public Vector2 Size { get => size; set { size = value; Set?.Refresh(this); } }

    protected override void OnEnable() => World.Module<SpriteRendererSet>().Add(this);
    protected override void OnDisable() => World.Module<SpriteRendererSet>().Remove(this);
}

/// <summary>
/// The enabled sprite renderers of a world, kept in drawing order. A frame in which nothing that orders them changed
/// (a renderer's or group's layer or order, the layer list, renderers coming or going, groups or parents changing)
/// costs nothing here. Otherwise every renderer's sort key is read into a flat array and, unless the keys are still
/// in order, one sort brings them into order: however many renderers appear or change at once, a frame costs
/// O(n log n) at most. Leaving is O(1): the place is emptied and closed up at the next sort. Nothing is allocated
/// once the array has grown.
/// </summary>
public sealed class SpriteRendererSet : WorldModule

{
    private static long s_Sequence;

    /// <summary>A renderer and its place in the drawing order: its unit's (its group's, or its own) key, then its own.</summary>
    internal struct Entry : IComparable<Entry>
    {
        public SpriteRenderer? Renderer;
        public Transform Transform;
        // What drawing reads, copied from the renderer when it changes, so a frame reads the flat array and the transforms.
        public Sprite? Sprite;
        public Color Color;
        public Vector2 Size;
        public SpriteDrawMode DrawMode;
        public bool FlipX, FlipY;
        public long UnitPlace, UnitSequence, OwnPlace, OwnSequence;

        public int CompareTo(Entry other)
        {
            var c = UnitPlace.CompareTo(other.UnitPlace);
            if (c != 0) return c;
            c = UnitSequence.CompareTo(other.UnitSequence);
            if (c != 0) return c;
            c = OwnPlace.CompareTo(other.OwnPlace);
            return c != 0 ? c : OwnSequence.CompareTo(other.OwnSequence);
        }
    }

    private Entry[] _entries = new Entry[64];
    private Entry[] _scratch = [];
    private readonly Dictionary<long, int> _placeStart = new();
    private long[] _places = new long[16];
    private int _count;
    private bool _changed;
    private int _layersVersion = -1;
    private int _structureVersion = -1;

    /// <summary>A renderer's or group's layer or order changed: the next sort reads the keys again.</summary>
    internal void OrderChanged() => _changed = true;

    /// <summary>One count for renderers and groups, so equal places break ties the same way.</summary>
    internal static long NextSequence() => Interlocked.Increment(ref s_Sequence);

    internal void Add(SpriteRenderer r)
    {
        r.EnableSequence = NextSequence();
        if (_count == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        r.Set = this;
        r.SetIndex = _count;
        _entries[_count] = new Entry { Renderer = r, Transform = r.Transform };
        Copy(ref _entries[_count++], r);
        _changed = true;
    }

    internal void Remove(SpriteRenderer r)
    {
        var i = r.SetIndex;
        if (i < 0 || i >= _count || _entries[i].Renderer != r) return;
        _entries[i].Renderer = null;
        r.Set = null;
        r.SetIndex = -1;
        _changed = true;
    }

    /// <summary>A renderer's drawing values changed.</summary>
    internal void Refresh(SpriteRenderer r) => Copy(ref _entries[r.SetIndex], r);

    private static void Copy(ref Entry e, SpriteRenderer r)
    {
        e.Sprite = r.Sprite;
        e.Color = r.Color;
        e.Size = r.Size;
        e.DrawMode = r.DrawMode;
        e.FlipX = r.FlipX;
        e.FlipY = r.FlipY;
    }

    /// <summary>The place of the drawing order (its renderer is none where one left since the last sort).</summary>
    internal ref readonly Entry this[int index] => ref _entries[index];
    internal int Count => _count;

    /// <summary>Brings the renderers into drawing order: sorting layer, then order, then enabling order; renderers of a group as one unit.</summary>
    internal void Sort(SortingLayers layers, int structureVersion)
    {
        if (!_changed && layers.Version == _layersVersion && structureVersion == _structureVersion) return;
        _changed = false;
        _layersVersion = layers.Version;
        _structureVersion = structureVersion;
        var n = 0;
        var inOrder = true;
        for (var i = 0; i < _count; i++)
        {
            var r = _entries[i].Renderer;
            if (r == null) continue;
            var group = SortingGroup.Enclosing(_entries[i].Transform);
            r.Group = group;
            r.SetIndex = n;
            if (n < i) _entries[n] = _entries[i];
            ref var e = ref _entries[n];
            Copy(ref e, r);
            e.OwnPlace = Place(layers.IndexOf(r.SortingLayerName), r.SortingOrder);
            e.OwnSequence = r.EnableSequence;
            if (group == null)
            {
                e.UnitPlace = e.OwnPlace;
                e.UnitSequence = e.OwnSequence;
            }
            else
            {
                e.UnitPlace = Place(layers.IndexOf(group.SortingLayerName), group.SortingOrder);
                e.UnitSequence = group.EnableSequence;
            }
            if (inOrder && n > 0 && _entries[n - 1].CompareTo(e) > 0) inOrder = false;
            n++;
        }
        if (n < _count) Array.Clear(_entries, n, _count - n);
        _count = n;
        if (inOrder) return;
        if (!SortByPlaces(n)) Array.Sort(_entries, 0, n);
        for (var i = 0; i < n; i++) _entries[i].Renderer!.SetIndex = i;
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
            ref var count = ref CollectionsMarshal.GetValueRefOrAddDefault(_placeStart, _entries[i].UnitPlace, out _);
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
        if (_scratch.Length < _entries.Length) _scratch = new Entry[_entries.Length];
        for (var i = 0; i < n; i++) _scratch[CollectionsMarshal.GetValueRefOrNullRef(_placeStart, _entries[i].UnitPlace)++] = _entries[i];
        Array.Clear(_entries, 0, n);
        (_entries, _scratch) = (_scratch, _entries);
        start = 0;
        for (var p = 0; p < places; p++)
        {
            var end = _placeStart[_places[p]];
            for (var i = start + 1; i < end; i++)
                if (_entries[i - 1].CompareTo(_entries[i]) > 0)
                {
                    Array.Sort(_entries, start, end - start);
                    break;
                }
            start = end;
        }
        return true;
    }

    // Layer index in the high half, the order (shifted to be unsigned) in the low half: one comparison for both.
    private static long Place(int layer, int order) => ((long)layer << 32) | (uint)(order ^ int.MinValue);
}
