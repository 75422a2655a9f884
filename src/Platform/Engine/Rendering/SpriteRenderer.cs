using System.Numerics;

namespace Zund.Engine;

public enum SpriteDrawMode { Simple, Sliced, Tiled }

/// <summary>
/// Draws a sprite at its object's place in the world, ordered by sorting layer, then sorting order, then the order
/// in which renderers were enabled. Sliced (and, drawn the same way, tiled) sprites take <see cref="Size"/> in world units.
/// </summary>
public class SpriteRenderer : Component
{
    [Serialized] private Sprite? m_Sprite;
    [Serialized] private Color m_Color = Color.White;
    [Serialized] private string m_SortingLayerName = SortingLayers.DefaultLayer;
    [Serialized] private int m_SortingOrder;
    [Serialized] private bool m_FlipX;
    [Serialized] private bool m_FlipY;
    [Serialized] private SpriteDrawMode m_DrawMode;
    [Serialized] private Vector2 m_Size = Vector2.One;

    internal long EnableSequence;

    public Sprite? Sprite { get => m_Sprite; set => m_Sprite = value; }
    public Color Color { get => m_Color; set => m_Color = value; }
    public string SortingLayerName { get => m_SortingLayerName; set => m_SortingLayerName = value; }
    public int SortingOrder { get => m_SortingOrder; set => m_SortingOrder = value; }
    public bool FlipX { get => m_FlipX; set => m_FlipX = value; }
    public bool FlipY { get => m_FlipY; set => m_FlipY = value; }
    public SpriteDrawMode DrawMode { get => m_DrawMode; set => m_DrawMode = value; }
    /// <summary>Size in world units when sliced or tiled.</summary>
    public Vector2 Size { get => m_Size; set => m_Size = value; }

    protected override void OnEnable() => World.Service<SpriteRendererSet>().Add(this);
    protected override void OnDisable() => World.Service<SpriteRendererSet>().Remove(this);
}

/// <summary>The enabled sprite renderers of a world.</summary>
public sealed class SpriteRendererSet
{
    private readonly List<SpriteRenderer> _items = new();
    private long _sequence;

    public IReadOnlyList<SpriteRenderer> Items => _items;

    internal void Add(SpriteRenderer r)
    {
        r.EnableSequence = ++_sequence;
        _items.Add(r);
    }

    internal void Remove(SpriteRenderer r) => _items.Remove(r);

    /// <summary>Sorts in place into drawing order.</summary>
    internal void Sort(SortingLayers layers)
    {
        _order.Layers = layers;
        _items.Sort(_order);
    }

    private readonly DrawOrder _order = new();

    private sealed class DrawOrder : IComparer<SpriteRenderer>
    {
        public SortingLayers Layers = null!;

        public int Compare(SpriteRenderer? a, SpriteRenderer? b)
        {
            var byLayer = Layers.IndexOf(a!.SortingLayerName).CompareTo(Layers.IndexOf(b!.SortingLayerName));
            if (byLayer != 0) return byLayer;
            var byOrder = a.SortingOrder.CompareTo(b.SortingOrder);
            return byOrder != 0 ? byOrder : a.EnableSequence.CompareTo(b.EnableSequence);
        }
    }
}
