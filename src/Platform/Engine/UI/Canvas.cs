using System.Numerics;

namespace Zund.Engine.UI;

/// <summary>
/// A surface that UI objects under it are drawn on. A canvas with no canvas above it covers the screen (screen-space
/// overlay, scaled by a <see cref="ReferenceResolutionScaler"/> on the same object when there is one). A nested
/// canvas draws with its parent unless it overrides sorting: then it draws by its own sorting order.
/// Canvases draw in ascending sorting order; equal orders keep hierarchy order.
/// </summary>
public sealed class Canvas : Component
{
    [Serialized] private int sortingOrder;
    [Serialized] private bool overrideSorting;

    private int _laidOutVersion = -1;
    private int _laidOutWorldVersion = -1;
    private Vector2 _laidOutScreen;
    private bool _laidOutAsRoot;

    public Canvas() => LayoutQueue = new LayoutQueue(this);

    /// <summary>What changed under this canvas since its last layout pass.</summary>
    internal LayoutQueue LayoutQueue { get; }

    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    /// <summary>The camera a canvas in camera or world space is seen through; kept for the scripts, drawing ignores it.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>A nested canvas that overrides sorting draws separately, by its own order. Root canvases always do.</summary>
    public bool OverrideSorting { get => overrideSorting; set => overrideSorting = value; }

    /// <summary>The nearest canvas above this one, or none.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c is { Enabled: true }) return c;
            }
            return null;
        }
    }

    public bool IsRootCanvas => ParentCanvas == null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.ParentCanvas; p != null; p = p.ParentCanvas) c = p;
            return c;
        }
    }

    /// <summary>Whether this canvas draws as its own layer (root, or overriding sorting).</summary>
    public bool IsSortingRoot => overrideSorting || IsRootCanvas;

    /// <summary>The order this canvas's contents draw by: its own when it sorts on its own, else its parent's.</summary>
    public int EffectiveSortingOrder
    {
        get
        {
            var c = this;
            while (!c.overrideSorting)
            {
                var p = c.ParentCanvas;
                if (p == null) break;
                c = p;
            }
            return c.sortingOrder;
        }
    }

    /// <summary>Screen pixels per canvas unit of the root canvas.</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            var scaler = root.GetComponent<ReferenceResolutionScaler>();
            var screen = World.Screen;
            return scaler is { Enabled: true } ? scaler.ScaleFor(screen.Width, screen.Height) : 1f;
        }
    }

    public UiRect Rect => GetComponent<UiRect>()!;

    protected override void Awake()
    {
        if (GetComponent<UiRect>() == null) AddComponent<UiRect>();
    }

    protected override void OnEnable()
    {
        _laidOutAsRoot = false;
        World.Module<UiRegistry>().Add(this);
    }

    protected override void OnDisable() => World.Module<UiRegistry>().Remove(this);

    /// <summary>
    /// For a root canvas: covers the screen and lays out what changed. Drawing and the event system call it before
    /// they read rectangles; calling it again in the same state does nothing.
    /// </summary>
    public void UpdateLayout()
    {
        if (!IsRootCanvas)
        {
            _laidOutAsRoot = false;
            return;
        }
        var screen = new Vector2(World.Screen.Width, World.Screen.Height);
        var scale = ScaleFactor;
        var rect = Rect;
        var t = Transform;
        var position = new Vector3(screen.X / 2f, screen.Y / 2f, 0f);
        if (t.LocalPosition != position) t.LocalPosition = position;
        var scaleVector = new Vector3(scale, scale, 1f);
        if (t.LocalScale != scaleVector) t.LocalScale = scaleVector;
        rect.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = screen / scale;
        rect.AnchoredPosition = new Vector2(position.X, position.Y);
        // A new screen, a canvas that was not a root, or a change of everything: the whole tree; else what was marked.
        var registry = World.Module<UiRegistry>();
        var whole = !_laidOutAsRoot || _laidOutScreen != screen || _laidOutVersion != UiLayout.Version
            || _laidOutWorldVersion != registry.WholeLayoutVersion;
        _laidOutAsRoot = true;
        _laidOutScreen = screen;
        // A pass can change sizes that others depend on; passes repeat until nothing changes (a few at most per
        // frame, so a layout that keeps changing costs a bounded amount and settles over the next frames).
        for (var pass = 0; pass < 4; pass++)
        {
            if (whole)
            {
                _laidOutVersion = UiLayout.Version;
                _laidOutWorldVersion = registry.WholeLayoutVersion;
                UiLayout.Rebuild(rect);
            }
            else if (!LayoutQueue.LayOut(rect)) break;
            whole = _laidOutVersion != UiLayout.Version || _laidOutWorldVersion != registry.WholeLayoutVersion;
        }
    }
}

/// <summary>How a <see cref="ReferenceResolutionScaler"/> turns the screen size into a scale.</summary>
public enum ReferenceScaleMode
{
    /// <summary>A blend of the width's and the height's scale (<see cref="ReferenceResolutionScaler.MatchWidthOrHeight"/>).</summary>
    MatchWidthOrHeight,
    /// <summary>The smaller of the two scales: the whole design resolution stays on screen, and the canvas grows along the other axis.</summary>
    Fit,
}

/// <summary>Scales a root canvas so that a design resolution fits the screen.</summary>
public sealed class ReferenceResolutionScaler : Component
{
    [Serialized] private Vector2 referenceResolution = new(1920f, 1080f);
    [Serialized] private float matchWidthOrHeight;
    [Serialized] private ReferenceScaleMode mode;

    public Vector2 ReferenceResolution { get => referenceResolution; set { referenceResolution = value; UiLayout.ControllerChanged(this); } }

    public ReferenceScaleMode Mode { get => mode; set { mode = value; UiLayout.ControllerChanged(this); } }

    /// <summary>0 follows the width, 1 the height, between them a blend (in log space, so halving either counts alike).</summary>
    public float MatchWidthOrHeight { get => matchWidthOrHeight; set { matchWidthOrHeight = Math.Clamp(value, 0f, 1f); UiLayout.ControllerChanged(this); } }

    public float ScaleFor(int screenWidth, int screenHeight)
    {
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        if (mode == ReferenceScaleMode.Fit) return MathF.Min(screenWidth / referenceResolution.X, screenHeight / referenceResolution.Y);
        var logWidth = MathF.Log2(screenWidth / referenceResolution.X);
        var logHeight = MathF.Log2(screenHeight / referenceResolution.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * Math.Clamp(matchWidthOrHeight, 0f, 1f));
    }
}
