namespace Zund.Engine;

/// <summary>
/// The renderer of a particle effect: its sorting layer and order (the UI moves them with a form's depth). There is no
/// particle simulation, so it draws nothing.
/// </summary>
public class ParticleSystemRenderer : Renderer
{
    [Serialized] private string m_SortingLayerName = SortingLayers.DefaultLayer;
    [Serialized] private int m_SortingOrder;

    public override string SortingLayerName { get => m_SortingLayerName; set => m_SortingLayerName = value; }
    public override int SortingOrder { get => m_SortingOrder; set => m_SortingOrder = value; }
}
