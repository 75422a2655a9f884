namespace Zund.Engine;

/// <summary>Makes the sprite renderers on its object and below sort together, at the group's layer and order.</summary>
public class SortingGroup : Component
{
    [Serialized] private string sortingLayerName = SortingLayers.DefaultLayer;
    [Serialized] private int sortingOrder;

    internal long EnableSequence;

    public string SortingLayerName { get => sortingLayerName; set => sortingLayerName = value; }
    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    protected override void OnEnable() => EnableSequence = SpriteRendererSet.NextSequence();

    /// <summary>The nearest enabled group on the transform's object or above it.</summary>
    internal static SortingGroup? Enclosing(Transform transform)
    {
        for (var t = transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is SortingGroup { IsActiveAndEnabled: true } group) return group;
        }
        return null;
    }
}
