namespace Zund.Engine;

/// <summary>
/// A sprite mask with the range of sorting orders it applies to. It carries its values (the UI moves them with a
/// form's depth); masking itself is not drawn.
/// </summary>
public class SpriteMask : Component
{
    [Serialized] private Sprite? sprite;
    [Serialized] private string frontSortingLayerName = SortingLayers.DefaultLayer;
    [Serialized] private int frontSortingOrder;
    [Serialized] private string backSortingLayerName = SortingLayers.DefaultLayer;
    [Serialized] private int backSortingOrder;

    public Sprite? Sprite { get => this.sprite; set => this.sprite = value; }
    public string FrontSortingLayerName { get => frontSortingLayerName; set => frontSortingLayerName = value; }
    public int FrontSortingOrder { get => frontSortingOrder; set => frontSortingOrder = value; }
    public string BackSortingLayerName { get => backSortingLayerName; set => backSortingLayerName = value; }
    public int BackSortingOrder { get => backSortingOrder; set => backSortingOrder = value; }
}
