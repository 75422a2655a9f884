using Zund.Framework;

namespace ZUND
{
    /// <summary>The splash progress screen. Its scene and progress bar come with the forms; until then it shows nothing.</summary>
    public class SplashComponent : FrameworkComponent
    {
        public bool ShowSplash;
        public bool SceneReady { get; set; }
    }
}
