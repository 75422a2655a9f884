namespace Zund.Engine;

/// <summary>Makes the sprite renderers on its object and below sort together, at the group's layer and order.</summary>
public class SortingGroup : Component
{
    [Serialized] private string sortingLayerName = SortingLayers.DefaultLayer;
    [Serialized] private int sortingOrder;

    internal long EnableSequence;

    public string SortingLayerName { get => sortingLayerName; set { sortingLayerName = value; OrderChanged(); } }
    public int SortingOrder { get => sortingOrder; set { sortingOrder = value; OrderChanged(); } }

    private void OrderChanged()
    {
        if (SceneObject != null) World.Module<SpriteRendererSet>().GroupOrderChanged();
    }

    // A group coming or going changes which renderers sort together, as a change of parent does.
    protected override void OnEnable()
    {
        EnableSequence = SpriteRendererSet.NextSequence();
        World.StructureChanged();
    }

    protected override void OnDisable() => World.StructureChanged();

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
