using System.Numerics;

namespace Zund.Engine.UI;

/// <summary>Something a canvas draws and pointer raycasts can hit: a colour and whether it is a raycast target.</summary>
public abstract class UiGraphic : Component
{
    [Serialized] private Color color = Color.White;
    [Serialized] private bool raycastTarget = true;

    public Color Color { get => color; set => color = value; }
    /// <summary>
    /// Multiplies the colour when drawn; a control sets it to show hover, press and disabled states, so scripts that
    /// set <see cref="Color"/> keep their colour. Channels above 1 lighten (the result is clamped when drawn).
    /// </summary>
    public Color StateTint { get; set; } = Color.White;
    /// <summary>Hit by pointer raycasts (the object under the pointer receives its events).</summary>
    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }

    public UiRect Rect => GetComponent<UiRect>() ?? AddComponent<UiRect>();

    /// <summary>The nearest enabled canvas at or above the object.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c is { Enabled: true }) return c;
            }
            return null;
        }
    }

    protected override void Awake()
    {
        if (GetComponent<UiRect>() == null) AddComponent<UiRect>();
    }

    /// <summary>The colour with the state tint and the canvas-group alpha applied.</summary>
    protected Color Tint(in UiDrawContext context)
    {
        var tinted = color * StateTint;
        return tinted with { A = tinted.A * context.Alpha };
    }

    /// <summary>Draws the graphic; called by the canvas in draw order.</summary>
    public abstract void Draw(in UiDrawContext context);

    /// <summary>
    /// Whether the graphic can draw outside its rectangle (an input field's sliding value): such a graphic is not
    /// skipped for lying outside the clip, which cuts what it draws instead.
    /// </summary>
    internal virtual bool DrawsBeyondRect => false;

    /// <summary>Whether a hit at the screen point counts; graphics with holes override it.</summary>
    public virtual bool HitTest(Vector2 screenPoint) => true;
}
