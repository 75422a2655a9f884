using System.Numerics;

namespace Zund.Engine.UI;

/// <summary>
/// Clips what is drawn under its object to its rectangle (by scissor, so a turned mask clips to its bounds) and lets
/// pointer hits through only inside it. Objects wholly outside a mask are not drawn at all.
/// </summary>
public sealed class Mask : Component, IRaycastFilter
{
    [Serialized] private bool showMaskGraphic = true;

    /// <summary>Whether the graphic on the mask's own object is drawn.</summary>
    public bool ShowMaskGraphic { get => showMaskGraphic; set => showMaskGraphic = value; }

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        var rect = GetComponent<UiRect>();
        return rect == null || rect.ContainsWorldPoint(screenPoint);
    }
}
