using System.Numerics;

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

    public Sprite? Sprite { get => this.sprite; set => this.sprite = value; }
    public Color Color { get => color; set => color = value; }
    public override string SortingLayerName { get => sortingLayerName; set => sortingLayerName = value; }
    public override int SortingOrder { get => sortingOrder; set => sortingOrder = value; }
    public bool FlipX { get => flipX; set => flipX = value; }
    public bool FlipY { get => flipY; set => flipY = value; }
    public SpriteDrawMode DrawMode { get => drawMode; set => drawMode = value; }
    /// <summary>Size in world units when sliced or tiled.</summary>
    public Vector2 Size { get => size; set => size = value; }

    protected override void OnEnable() => World.Module<SpriteRendererSet>().Add(this);
    protected override void OnDisable() => World.Module<SpriteRendererSet>().Remove(this);
}

/// <summary>The enabled sprite renderers of a world, kept in drawing order.</summary>
public sealed class SpriteRendererSet : WorldModule
{
    private static long s_Sequence;
    private readonly List<SpriteRenderer> _items = new();

    /// <summary>One count for renderers and groups, so equal places break ties the same way.</summary>
    internal static long NextSequence() => Interlocked.Increment(ref s_Sequence);

    public IReadOnlyList<SpriteRenderer> Items => _items;

    internal void Add(SpriteRenderer r)
    {
        r.EnableSequence = NextSequence();
        _items.Add(r);
    }

    internal void Remove(SpriteRenderer r) => _items.Remove(r);

    internal SpriteRenderer this[int index] => _items[index];
    internal int Count => _items.Count;

    /// <summary>
    /// Brings the renderers into drawing order. Orders may change any frame; an insertion sort over the order of the
    /// last frame costs little when little changed and allocates nothing.
    /// </summary>
    internal void Sort(SortingLayers layers)
    {
        foreach (var r in _items) r.Group = SortingGroup.Enclosing(r.Transform);
        for (var i = 1; i < _items.Count; i++)
        {
            var item = _items[i];
            var j = i - 1;
            while (j >= 0 && Compare(_items[j], item, layers) > 0)
            {
                _items[j + 1] = _items[j];
                j--;
            }
            _items[j + 1] = item;
        }
    }

    private static int Compare(SpriteRenderer a, SpriteRenderer b, SortingLayers layers)
    {
        var ga = a.Group;
        var gb = b.Group;
        if (ga != gb)
        {
            // Different units: compare the units' places (a group's, or the renderer's own).
            var byLayer = layers.IndexOf(ga?.SortingLayerName ?? a.SortingLayerName).CompareTo(layers.IndexOf(gb?.SortingLayerName ?? b.SortingLayerName));
            if (byLayer != 0) return byLayer;
            var byOrder = (ga?.SortingOrder ?? a.SortingOrder).CompareTo(gb?.SortingOrder ?? b.SortingOrder);
            if (byOrder != 0) return byOrder;
            return (ga?.EnableSequence ?? a.EnableSequence).CompareTo(gb?.EnableSequence ?? b.EnableSequence);
        }
        var layer = layers.IndexOf(a.SortingLayerName).CompareTo(layers.IndexOf(b.SortingLayerName));
        if (layer != 0) return layer;
        var order = a.SortingOrder.CompareTo(b.SortingOrder);
        return order != 0 ? order : a.EnableSequence.CompareTo(b.EnableSequence);
    }
}
