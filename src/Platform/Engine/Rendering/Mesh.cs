using System.Numerics;

namespace Zund.Engine;

/// <summary>
/// Triangles to draw: vertex positions, per-vertex colours and texture coordinates (uv0, and uv1 for effects that
/// mark vertices), and indices, three per triangle. Texture coordinates have (0, 0) at the texture's lower-left
/// corner: a pixel row y counted from the top has v = 1 − y / height. Triangles are drawn whichever way they wind.
/// Changing a mesh keeps the same object, so a regenerated mesh reuses its storage instead of piling up new ones.
/// </summary>
public sealed class Mesh
{
    public Vector3[] Vertices { get; set; } = [];
    public Color[] Colors { get; set; } = [];
    public Vector2[] Uv { get; set; } = [];
    public Vector2[] Uv1 { get; set; } = [];
    public int[] Triangles { get; set; } = [];

    public int VertexCount => Vertices.Length;

    public void Clear()
    {
        Vertices = [];
        Colors = [];
        Uv = [];
        Uv1 = [];
        Triangles = [];
    }

    /// <summary>An index or array length that does not match the vertices; none when the mesh can be drawn.</summary>
    public string? Problem()
    {
        var n = Vertices.Length;
        if (Colors.Length != 0 && Colors.Length != n) return $"{Colors.Length} colours for {n} vertices";
        if (Uv.Length != 0 && Uv.Length != n) return $"{Uv.Length} texture coordinates for {n} vertices";
        if (Triangles.Length % 3 != 0) return $"{Triangles.Length} triangle indices, not a multiple of three";
        foreach (var index in Triangles)
            if ((uint)index >= (uint)n) return $"triangle index {index} outside {n} vertices";
        return null;
    }
}

/// <summary>Holds the mesh its object's mesh renderer draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }
}

/// <summary>Draws its object's mesh in the world through each camera, textured and tinted by its material.</summary>
public sealed class MeshRenderer : Component
{
    [Serialized] private Material? material;
    [Serialized] private int sortingOrder;

    public Material? Material { get => material; set => material = value; }
    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    /// <summary>When the renderer was last enabled, among the renderers of its world: equal orders draw in that order.</summary>
    internal long EnableSequence { get; set; }

    /// <summary>Its place in its world's set while enabled, else -1.</summary>
    internal int SetIndex { get; set; } = -1;

    protected override void OnEnable() => World.Module<MeshRendererSet>().Add(this);
    protected override void OnDisable() => World.Module<MeshRendererSet>().Remove(this);
}

/// <summary>
/// The enabled mesh renderers of a world, brought into drawing order (sorting order, then the order they were enabled
/// in) by one sort in a frame when they are not in it: however many come, go or change order at once, that costs
/// O(n log n). A renderer knows its place, so leaving is O(1) (the last one takes it).
/// </summary>
public sealed class MeshRendererSet : WorldModule
{
    private readonly List<MeshRenderer> _items = new();
    private long _nextSequence;

    internal IReadOnlyList<MeshRenderer> Items => _items;

    internal void Add(MeshRenderer r)
    {
        r.EnableSequence = ++_nextSequence;
        r.SetIndex = _items.Count;
        _items.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        var index = r.SetIndex;
        if (index < 0 || index >= _items.Count || _items[index] != r) return;
        var last = _items[^1];
        _items[index] = last;
        last.SetIndex = index;
        _items.RemoveAt(_items.Count - 1);
        r.SetIndex = -1;
    }

    /// <summary>Puts the renderers in drawing order, unless they are in it.</summary>
    internal void Sort()
    {
        if (IsInOrder()) return;
        _items.Sort(static (a, b) => Compare(a, b));
        for (var i = 0; i < _items.Count; i++) _items[i].SetIndex = i;
    }

    private bool IsInOrder()
    {
        for (var i = 1; i < _items.Count; i++)
            if (Compare(_items[i - 1], _items[i]) > 0) return false;
        return true;
    }

    private static int Compare(MeshRenderer a, MeshRenderer b)
    {
        var c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.EnableSequence.CompareTo(b.EnableSequence);
    }
}
