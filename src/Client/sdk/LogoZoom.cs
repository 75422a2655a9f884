using System.Collections;
using System.Numerics;
using Zund.Engine;
using Zund.Engine.UI;

namespace ZUND
{
    /// <summary>
    /// The publisher's logo splash: sizes the logo to the screen (a third of the width in portrait, a fifth in
    /// landscape, at the logo's aspect ratio), follows orientation changes, and after three seconds loads the
    /// publisher scene in place of the current one.
    /// </summary>
    public class LogoZoom : Component
    {
        public const string LogoObjectName = "TolvanLogo";
        public const string BackgroundObjectName = "TolvanBg";
        public const string NextScene = "TolvanMobScene";
        public const float LogoAspect = 1.4238f;
        public const float SecondsShown = 3f;

        public bool isDark = true;
        public SceneObject? logo;
        public Sprite? darkSp;
        public ScreenOrientation orientation;
        /// <summary>The width the logo is sized from; negative until set, then the screen width.</summary>
        public int width = -1;

        /// <summary>The logo's size for a width: w/3 or w/5 by integer division, the rest in floats.</summary>
        public static Vector2 LogoSize(int width, ScreenOrientation orientation)
        {
            if (orientation is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown)
            {
                var third = width / 3;
                return new Vector2(third, third / LogoAspect);
            }
            var fifth = width / 5;
            return new Vector2(fifth * LogoAspect, fifth);
        }

        protected override void Awake()
        {
            if (width < 0) width = World.Screen.Width;
        }

        protected override void Start()
        {
            orientation = World.Screen.Orientation;
            logo = World.Find(LogoObjectName);
            if (isDark)
            {
                var background = World.Find(BackgroundObjectName);
                var logoImage = logo?.GetComponent<Image>();
                if (logoImage != null) logoImage.Sprite = darkSp;
                var backgroundImage = background?.GetComponent<Image>();
                if (backgroundImage != null) backgroundImage.Color = new Color(18 / 255f, 18 / 255f, 18 / 255f, 1f);
            }
            if (orientation == ScreenOrientation.LandscapeLeft) width = World.Screen.Height;
            SizeLogo();
            StartRoutine(LoadNextScene());
        }

        protected override void Update()
        {
            if (World.Screen.Orientation == orientation) return;
            orientation = World.Screen.Orientation;
            SizeLogo();
        }

        private void SizeLogo()
        {
            var rect = logo?.GetComponent<UiRect>();
            if (rect != null) rect.SizeDelta = LogoSize(width, orientation);
        }

        private IEnumerator LoadNextScene()
        {
            yield return new WaitSeconds(SecondsShown);
            var scenes = GameEntry.Scene;
            if (scenes == null) yield break;
            foreach (var loaded in scenes.GetLoadedSceneAssetNames()) scenes.UnloadScene(loaded);
            scenes.LoadScene(AssetUtility.GetSceneAsset(NextScene));
        }
    }
}
