using System.Numerics;
using Zund.Engine;
using Zund.Engine.UI;
using Zund.Framework;

namespace ZUND
{
    /// <summary>Gives a UI group its canvas, sorted by the group's depth times 10000.</summary>
    public class UGuiGroupHelper : UIGroupHelper
    {
        public const int DepthFactor = 10000;

        /// <summary>
        /// The screen size the forms are designed for; the group canvases scale it to fit the window whole (the smaller
        /// of the width's and the height's scale), so a narrower or taller window gives the forms' anchors more room
        /// instead of cutting them off.
        /// </summary>
        public static readonly Vector2 DesignResolution = new(1280f, 720f);

        private int m_Depth;
        private Canvas? m_CachedCanvas;

        /// <summary>Makes a group's root object under <paramref name="parent"/>; the UI manager's group helper factory.</summary>
        public static UIGroupHelper Create(string groupName, Transform parent)
        {
            var root = new SceneObject("UI Group - " + groupName, parent.SceneObject.World);
            root.Transform.SetParent(parent);
            var scaler = root.AddComponent<ReferenceResolutionScaler>();
            scaler.ReferenceResolution = DesignResolution;
            scaler.Mode = ReferenceScaleMode.Fit;
            return root.AddComponent<UGuiGroupHelper>();
        }

        private Canvas CachedCanvas => m_CachedCanvas ??= GetComponent<Canvas>() ?? AddComponent<Canvas>();

        protected override void Awake()
        {
            _ = CachedCanvas;
            if (GetComponent<UiRaycaster>() == null) AddComponent<UiRaycaster>();
        }

        protected override void Start()
        {
            CachedCanvas.OverrideSorting = true;
            CachedCanvas.SortingOrder = DepthFactor * m_Depth;
            (GetComponent<UiRect>() ?? AddComponent<UiRect>()).Stretch();
        }

        public override void SetDepth(int depth)
        {
            m_Depth = depth;
            CachedCanvas.OverrideSorting = true;
            CachedCanvas.SortingOrder = DepthFactor * depth;
        }
    }
}
