namespace Zund.Engine.UI;

/// <summary>
/// Makes the graphics of its canvas (and of nested canvases without a raycaster of their own) hittable by the
/// pointer. Hits go to raycast-target graphics in reverse draw order, subject to every raycast filter (canvas
/// groups that block raycasts, masks, components that veto) on the graphic's object and above it.
/// </summary>
public sealed class UiRaycaster : Component
{
    protected override void Awake()
    {
        if (GetComponent<Canvas>() == null) AddComponent<Canvas>();
    }
}
