namespace Zund.Engine.UI;

/// <summary>A component that tells layouts how big its object would like to be.</summary>
public interface ILayoutElement
{
    bool IsActiveAndEnabled { get; }
    float MinWidth { get; }
    float PreferredWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
}

/// <summary>Reads the sizes the layout elements of an object ask for.</summary>
public static class LayoutSizes
{
    /// <summary>The largest preferred size (axis 0 = width, 1 = height) among the object's layout elements; 0 without any.</summary>
    public static float Preferred(SceneObject obj, int axis) => Largest(obj, axis, preferred: true);

    public static float Min(SceneObject obj, int axis) => Largest(obj, axis, preferred: false);

    private static float Largest(SceneObject obj, int axis, bool preferred)
    {
        var result = 0f;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement { IsActiveAndEnabled: true } e) continue;
            var v = preferred ? (axis == 0 ? e.PreferredWidth : e.PreferredHeight) : (axis == 0 ? e.MinWidth : e.MinHeight);
            result = MathF.Max(result, v);
        }
        return result;
    }
}

/// <summary>Space kept free inside a layout group's rectangle.</summary>
public readonly record struct UiPadding(float Left, float Right, float Top, float Bottom)
{
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}
