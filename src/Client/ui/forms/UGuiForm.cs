using System.Collections;
using Zund.Engine;
using Zund.Engine.UI;
using Zund.Framework;

namespace ZUND
{
    /// <summary>
    /// Base of every form of the game: its own canvas, sorted by group and depth with everything nested inside it;
    /// a fade in on open and out on close; its texts translated once at init; aspect-ratio fitters given the
    /// process-wide screen ratio.
    /// </summary>
    [Zund.Lua.ExportToLua]
    public abstract class UGuiForm : UIFormLogic
    {
        public const int DepthFactor = 300;
        public const float FadeTime = 0.3f;

        private const string NoLocalizationMark = "_NL";
        private const string VerbatimMark = "#";

        private static readonly OrderedDictionary<string, Font> s_Fonts = new(StringComparer.Ordinal);

        private Canvas? m_CachedCanvas;
        private CanvasGroup? m_CanvasGroup;
        private readonly List<Canvas> m_CachedCanvasContainer = new();
        private readonly List<ParticleSystemRenderer> m_CachedParticleSRsContainer = new();
        private readonly List<SpriteMask> m_CachedSpriteMasksContainer = new();
        private readonly List<SpriteRenderer> m_CachedSpriteRendererContainer = new();
        private readonly List<SortingGroup> m_CachedSortingGroupsContainer = new();
        [Serialized] private bool m_IgnoreLocalization = false;
        private bool m_FadingOut;

        public static float ScreenAspectRatio = -1f;
        public static readonly float DefaultRatio = 16f / 9f;

        public static OrderedDictionary<string, Font> Fonts => s_Fonts;

        /// <summary>The form canvas's sorting order as designed in the form asset.</summary>
        public int OriginalDepth { get; private set; }

        /// <summary>The current sorting order of the form's canvas.</summary>
        public int Depth => m_CachedCanvas?.SortingOrder ?? 0;

        /// <summary>The form's canvas group (it drives the fades); set at init.</summary>
        public CanvasGroup? CanvasGroup => m_CanvasGroup;

        /// <summary>Fading out before it closes.</summary>
        internal bool IsFadingOut => m_FadingOut;

        public void Close() => Close(false);

        /// <summary>Closes at once when asked or when the form is not shown, else after a fade-out from the current alpha.</summary>
        public void Close(bool ignoreFade)
        {
            StopAllRoutines();
            m_FadingOut = false;
            if (ignoreFade || !SceneObject.ActiveInHierarchy || m_CanvasGroup == null)
            {
                UIExtension.CloseUIForm(GameEntry.UI, this);
                return;
            }
            m_FadingOut = true;
            StartRoutine(CloseCo(FadeTime));
        }

        /// <summary>Registers a font for texts whose object carries the tag; a tag registered before is refused.</summary>
        public static void AddFont(string fontTag, Font fontObj) => s_Fonts.Add(fontTag, fontObj);

        /// <summary>Forgets the registered fonts: they belong to the window of the run that loaded them.</summary>
        internal static void ResetFonts() => s_Fonts.Clear();

        /// <summary>Gives the text the font of the first registered tag its object carries.</summary>
        public static bool SetTextFont(Text text)
        {
            foreach (var (tag, font) in s_Fonts)
            {
                if (text.SceneObject.Tag != tag) continue;
                text.Font = font;
                return true;
            }
            return false;
        }

        /// <summary>Computed once per process: a wide screen gets 92.3 % of its ratio, never less than 16:9.</summary>
        public static float GetScreenAspectRatio()
        {
            if (ScreenAspectRatio > 0f) return ScreenAspectRatio;
            var screen = (World.Current ?? throw new InvalidOperationException("The screen aspect ratio needs a running world.")).Screen;
            var r = (float)screen.Width / screen.Height;
            if (r > DefaultRatio)
            {
                var a = screen.Width * 0.923f / screen.Height;
                ScreenAspectRatio = a >= DefaultRatio ? a : DefaultRatio;
            }
            else ScreenAspectRatio = r;
            return ScreenAspectRatio;
        }

        protected override void OnInit(object? userData)
        {
            base.OnInit(userData);
            m_CachedCanvas = GetComponent<Canvas>() ?? AddComponent<Canvas>();
            m_CachedCanvas.OverrideSorting = true;
            OriginalDepth = m_CachedCanvas.SortingOrder;
            m_CanvasGroup = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
            (GetComponent<UiRect>() ?? AddComponent<UiRect>()).Stretch();
            if (GetComponent<UiRaycaster>() == null) AddComponent<UiRaycaster>();

            if (!m_IgnoreLocalization) LocalizeTexts();

            foreach (var fitter in GetComponentsInChildren<AspectRatioFitter>(includeInactive: true))
                if (fitter.AspectMode != AspectMode.EnvelopeParent) fitter.AspectRatio = GetScreenAspectRatio();
        }

        private void LocalizeTexts()
        {
            var localization = GameEntry.Localization;
            foreach (var text in GetComponentsInChildren<Text>(includeInactive: true))
            {
                var value = text.Value;
                if (text.SceneObject.Name.Contains(NoLocalizationMark, StringComparison.Ordinal) || text.GetComponent<TranslatedText>() != null
                    || string.IsNullOrEmpty(value)) continue;
                if (value.StartsWith(VerbatimMark, StringComparison.Ordinal))
                {
                    text.Value = value.Replace(VerbatimMark, "", StringComparison.Ordinal);
                    continue;
                }
                if (localization != null) text.Value = localization.GetString(value);
            }
        }

        protected override void OnRecycle() => base.OnRecycle();

        protected override void OnOpen(object? userData)
        {
            base.OnOpen(userData);
            if (m_CanvasGroup != null) m_CanvasGroup.Alpha = 0f;
            StopAllRoutines();
            m_FadingOut = false;
            if (SceneObject.ActiveInHierarchy && m_CanvasGroup != null) StartRoutine(UIExtension.FadeToAlpha(m_CanvasGroup, 1f, FadeTime));
        }

        protected override void OnClose(bool isShutdown, object? userData) => base.OnClose(isShutdown, userData);

        /// <summary>A pause hides the form and stops its routines: a fade-out that was under way closes the form now instead.</summary>
        protected override void OnPause()
        {
            base.OnPause();
            if (!m_FadingOut) return;
            m_FadingOut = false;
            UIExtension.CloseUIForm(GameEntry.UI, this);
        }

        protected override void OnResume()
        {
            base.OnResume();
            if (m_CanvasGroup != null) m_CanvasGroup.Alpha = 1f;
            StopAllRoutines();
            m_FadingOut = false;
        }

        protected override void OnCover() => base.OnCover();

        protected override void OnReveal() => base.OnReveal();

        protected override void OnRefocus(object? userData) => base.OnRefocus(userData);

        protected override void OnUpdate(float elapseSeconds, float realElapseSeconds) => base.OnUpdate(elapseSeconds, realElapseSeconds);

        /// <summary>Moves every canvas and sorted renderer of the form by the same amount, so nested ones keep their offsets.</summary>
        protected override void OnDepthChanged(int uiGroupDepth, int depthInUIGroup)
        {
            var oldDepth = Depth;
            base.OnDepthChanged(uiGroupDepth, depthInUIGroup);
            var delta = OriginalDepth + UGuiGroupHelper.DepthFactor * uiGroupDepth + DepthFactor * depthInUIGroup - oldDepth;

            Collect(Transform, m_CachedCanvasContainer);
            foreach (var c in m_CachedCanvasContainer) c.SortingOrder += delta;
            m_CachedCanvasContainer.Clear();

            Collect(Transform, m_CachedParticleSRsContainer);
            foreach (var p in m_CachedParticleSRsContainer) p.SortingOrder += delta;
            m_CachedParticleSRsContainer.Clear();

            Collect(Transform, m_CachedSpriteMasksContainer);
            foreach (var m in m_CachedSpriteMasksContainer)
            {
                m.FrontSortingOrder += delta;
                m.BackSortingOrder += delta;
            }
            m_CachedSpriteMasksContainer.Clear();

            Collect(Transform, m_CachedSpriteRendererContainer);
            foreach (var s in m_CachedSpriteRendererContainer) s.SortingOrder += delta;
            m_CachedSpriteRendererContainer.Clear();

            Collect(Transform, m_CachedSortingGroupsContainer);
            foreach (var g in m_CachedSortingGroupsContainer) g.SortingOrder += delta;
            m_CachedSortingGroupsContainer.Clear();
        }

        /// <summary>Every component of the kind under the object, inactive ones included, in hierarchy order, into a reused list.</summary>
        private static void Collect<T>(Transform transform, List<T> into) where T : class
        {
            var components = transform.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T found && !components[i].IsDestroyed) into.Add(found);
            var children = transform.Children;
            for (var i = 0; i < children.Count; i++) Collect(children[i], into);
        }

        private IEnumerator CloseCo(float duration)
        {
            yield return UIExtension.FadeToAlpha(m_CanvasGroup!, 0f, duration);
            m_FadingOut = false;
            UIExtension.CloseUIForm(GameEntry.UI, this);
        }
    }
}
