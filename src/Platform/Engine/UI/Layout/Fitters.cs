/*
 * Two components set the size of their own rectangle whenever a layout pass calls ApplyLayout. One
 * takes each axis from the minimum or preferred size that LayoutSizes reports for the object; the
 * other derives a side from the other side or from the parent's size. Changing a setting or
 * enabling the component only reports to UiLayout, so the rectangle itself changes in ApplyLayout.
 * Without a UiRect both do nothing.
 */
using System.Numerics;

namespace Zund.Engine.UI;

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rectangle to what the object's layout elements (a layout group, a text, an image) ask for.</summary>
public sealed class ContentSizeFitter : Component, ILayoutController
{
    [Serialized] private FitMode horizontalFit;
    [Serialized] private FitMode verticalFit;

    public FitMode HorizontalFit { get => horizontalFit; set { horizontalFit = value; UiLayout.ControllerChanged(this); } }
    public FitMode VerticalFit { get => verticalFit; set { verticalFit = value; UiLayout.ControllerChanged(this); } }

    public bool ControlsOwnSize => true;

    public void ApplyLayout()
    {
        var rect = GetComponent<UiRect>();
        if (rect == null) return;
        // Width goes first because a preferred height can depend on it: a wrapped text counts its
        // lines at the rectangle's current width.
        Fit(rect, 0, horizontalFit);
        Fit(rect, 1, verticalFit);
    }

    private void Fit(UiRect rect, int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var size = mode == FitMode.MinSize ? LayoutSizes.Min(SceneObject, axis) : LayoutSizes.Preferred(SceneObject, axis);
        rect.SetSize(axis, size);
    }

    protected override void OnEnable() => UiLayout.ControllerChanged(this);
}

public enum AspectMode { None, WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent }

/// <summary>Keeps its rectangle at a width-to-height ratio: one side follows the other, or it fits inside or covers the parent.</summary>
public sealed class AspectRatioFitter : Component, ILayoutController
{
    [Serialized] private AspectMode aspectMode;
    [Serialized] private float aspectRatio = 1f;

    public AspectMode AspectMode { get => aspectMode; set { aspectMode = value; UiLayout.ControllerChanged(this); } }
    /// <summary>Width divided by height.</summary>
    public float AspectRatio { get => aspectRatio; set { aspectRatio = value; UiLayout.ControllerChanged(this); } }

    public bool ControlsOwnSize => true;

    public void ApplyLayout()
    {
        var rect = GetComponent<UiRect>();
        // The ratio is a divisor below, so zero or less leaves the rectangle as it is.
        if (rect == null || aspectRatio <= 0f) return;
        switch (aspectMode)
        {
            case AspectMode.WidthControlsHeight:
                rect.SetSize(1, rect.Size.X / aspectRatio);
                break;
            case AspectMode.HeightControlsWidth:
                rect.SetSize(0, rect.Size.Y * aspectRatio);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
                var parent = rect.ParentRect?.Size ?? Vector2.Zero;
                if (parent.X <= 0 || parent.Y <= 0) return;
                // True when the parent is narrower than the ratio, so width is the limit for
                // fitting inside. A 200 by 100 parent with ratio 1 gives false and a size of 100
                // by 100; covering flips the choice and gives 200 by 200.
                var widthLimited = parent.X / parent.Y < aspectRatio;
                if (aspectMode == AspectMode.EnvelopeParent) widthLimited = !widthLimited;
                var size = widthLimited ? new Vector2(parent.X, parent.X / aspectRatio) : new Vector2(parent.Y * aspectRatio, parent.Y);
                rect.SetAnchors(Vector2.Zero, Vector2.One);
                rect.AnchoredPosition = Vector2.Zero;
                // With anchors on the parent's corners, SizeDelta is the difference from the
                // parent's size: 100 by 100 in 200 by 100 is stored as (-100, 0).
                rect.SizeDelta = size - parent;
                break;
        }
    }

    protected override void OnEnable() => UiLayout.ControllerChanged(this);
}
