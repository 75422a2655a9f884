namespace Zund.Engine;

/// <summary>
/// The renderer of a particle effect: its sorting layer and order (the UI moves them with a form's depth). There is no
/// particle simulation, so it draws nothing.
/// </summary>
public class ParticleSystemRenderer : Renderer
{
    [Serialized] private string sortingLayerName = SortingLayers.DefaultLayer;
    [Serialized] private int sortingOrder;

    public override string SortingLayerName { get => sortingLayerName; set => sortingLayerName = value; }
    public override int SortingOrder { get => sortingOrder; set => sortingOrder = value; }
}
