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
    /// <summary>The world's set while enabled, and the slot held in it (-1 while not in it).</summary>
    internal SpriteRendererSet? Set;
    internal int Slot = -1;
    private SpriteRendererSet? _worldSet;

    public Sprite? Sprite { get => this.sprite; set { this.sprite = value; Set?.Refresh(this); } }
    public Color Color { get => color; set { color = value; Set?.Refresh(this); } }
    public override string SortingLayerName { get => sortingLayerName; set { sortingLayerName = value; Set?.OrderChanged(this); } }
    public override int SortingOrder { get => sortingOrder; set { sortingOrder = value; Set?.OrderChanged(this); } }
    public bool FlipX { get => flipX; set { flipX = value; Set?.Refresh(this); } }
    public bool FlipY { get => flipY; set { flipY = value; Set?.Refresh(this); } }
    public SpriteDrawMode DrawMode { get => drawMode; set { drawMode = value; Set?.Refresh(this); } }
    /// <summary>Size in world units when sliced or tiled.</summary>
    public Vector2 Size { get => size; set { size = value; Set?.Refresh(this); } }

    protected override void OnEnable() => (_worldSet ??= World.Module<SpriteRendererSet>()).Add(this);
    protected override void OnDisable() => Set?.Remove(this);
}
