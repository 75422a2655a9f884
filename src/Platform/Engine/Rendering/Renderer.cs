namespace Zund.Engine;

/// <summary>What draws in the world with a sorting layer and an order within it.</summary>
public abstract class Renderer : Component
{
    public abstract string SortingLayerName { get; set; }
    public abstract int SortingOrder { get; set; }
}
