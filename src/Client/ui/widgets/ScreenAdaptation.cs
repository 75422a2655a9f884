using Zund.Engine;
using Zund.Engine.UI;

namespace ZUND
{
    /// <summary>
    /// Base of the adapters of what was designed for a 1920 × 1080 screen: at start it compares the screen's
    /// aspect ratio with the one adapted to and, when it differs by more than 0.05, lets the adapter adapt.
    /// A screen without height has no ratio and is skipped.
    /// </summary>
    public abstract class ScreenAdaptation : Component
    {
        public const int ManualWidth = 1920;
        public const int ManualHeight = 1080;
        private const float ChangeThreshold = 0.05f;

        public float DefaultRatio;
        public float OldScreenRatio;

        protected ScreenAdaptation() => DefaultRatio = ManualWidth / (float)ManualHeight;

        protected float ScreenWidth => World.Screen.Width;
        protected float ScreenHeight => World.Screen.Height;
        public float CurScreenRatio => ScreenWidth / ScreenHeight;
        public float ScalerWidth => ScreenWidth / ManualWidth;
        public float ScalerHeight => ScreenHeight / ManualHeight;
        public float CanvasScaler => MathF.Min(ScalerWidth, ScalerHeight);

        public void CheckScreenChange()
        {
            if (ScreenHeight <= 0) return;
            var ratio = ScreenWidth / ScreenHeight;
            if (MathF.Abs(OldScreenRatio - ratio) <= ChangeThreshold) return;
            OnScreenRatioChange(ratio);
            OldScreenRatio = ratio;
        }

        protected virtual void OnScreenRatioChange(float screenRatio) { }

        /// <summary>The width a 1080-high view of this screen needs, rounded half to even.</summary>
        protected float DesignWidthAt1080() => MathF.Round(ManualHeight / ScreenHeight * ScreenWidth, MidpointRounding.ToEven);
    }

    /// <summary>Widens its camera's field of view on screens wider than 16:9.</summary>
    [Zund.Lua.ExportToLua]
    public sealed class CameraAdapter : ScreenAdaptation
    {
        public float m_DefaultFov;
        public Camera? m_Camera;

        protected override void Start()
        {
            m_Camera = GetComponent<Camera>();
            if (m_Camera != null) m_DefaultFov = m_Camera.FieldOfView;
            CheckScreenChange();
        }

        protected override void OnScreenRatioChange(float screenRatio)
        {
            if (m_Camera == null) return;
            m_Camera.FieldOfView = screenRatio > DefaultRatio ? DesignWidthAt1080() / ManualWidth * m_DefaultFov : m_DefaultFov;
        }
    }

    /// <summary>Computes the field-of-view scale a follow camera needs on this screen.</summary>
    [Zund.Lua.ExportToLua]
    public sealed class VirtualCameraAdapter : ScreenAdaptation
    {
        public float m_FovScale = 1;

        public float FovScale => m_FovScale;

        protected override void Start() => CheckScreenChange();

        protected override void OnScreenRatioChange(float screenRatio) =>
            m_FovScale = screenRatio > DefaultRatio
                ? 1 / (DesignWidthAt1080() / ManualWidth)
                : MathF.Round(ManualWidth / ScreenWidth * ScreenHeight, MidpointRounding.ToEven) / ManualHeight;
    }

    /// <summary>Resizes a background image, keeping its designed aspect, so that it covers the screen.</summary>
    [Zund.Lua.ExportToLua]
    public sealed class UiBgImageAdapter : ScreenAdaptation
    {
        public System.Numerics.Vector2 m_BaseRect;
        public Image? m_Image;

        protected override void Start()
        {
            m_Image = GetComponent<Image>();
            if (GetComponent<UiRect>() is { } rect) m_BaseRect = rect.Size;
            CheckScreenChange();
        }

        protected override void OnScreenRatioChange(float screenRatio)
        {
            if (GetComponent<UiRect>() is not { } rect || m_BaseRect.X <= 0 || m_BaseRect.Y <= 0) return;
            var s = CanvasScaler;
            var size = ScreenWidth / ManualWidth > ScreenHeight / ManualHeight
                ? new System.Numerics.Vector2(ScreenWidth / s, ScreenWidth / s / m_BaseRect.X * m_BaseRect.Y)
                : new System.Numerics.Vector2(ScreenHeight / s / m_BaseRect.Y * m_BaseRect.X, ScreenHeight / s);
            rect.SetSize(0, size.X);
            rect.SetSize(1, size.Y);
        }
    }
}
