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

    protected override void OnEnable() => World.Module<MeshRendererSet>().Items.Add(this);
    protected override void OnDisable() => World.Module<MeshRendererSet>().Items.Remove(this);
}

/// <summary>The enabled mesh renderers of a world.</summary>
public sealed class MeshRendererSet : WorldModule
{
    internal List<MeshRenderer> Items { get; } = new();
}
