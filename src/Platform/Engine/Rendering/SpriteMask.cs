namespace Zund.Engine;

/// <summary>
/// A sprite mask with the range of sorting orders it applies to. It carries its values (the UI moves them with a
/// form's depth); masking itself is not drawn.
/// </summary>
public class SpriteMask : Component
{
    [Serialized] private Sprite? m_Sprite;
    [Serialized] private string m_FrontSortingLayerName = SortingLayers.DefaultLayer;
    [Serialized] private int m_FrontSortingOrder;
    [Serialized] private string m_BackSortingLayerName = SortingLayers.DefaultLayer;
    [Serialized] private int m_BackSortingOrder;

    public Sprite? Sprite { get => m_Sprite; set => m_Sprite = value; }
    public string FrontSortingLayerName { get => m_FrontSortingLayerName; set => m_FrontSortingLayerName = value; }
    public int FrontSortingOrder { get => m_FrontSortingOrder; set => m_FrontSortingOrder = value; }
    public string BackSortingLayerName { get => m_BackSortingLayerName; set => m_BackSortingLayerName = value; }
    public int BackSortingOrder { get => m_BackSortingOrder; set => m_BackSortingOrder = value; }
}
