using System.Collections;
using Zund.Framework;

namespace ZUND
{
    /// <summary>Loads the splash scene on request of the splash procedure; the splash screen reports when it is ready.</summary>
    [Zund.Lua.ExportToLua]
    public class SplashComponent : FrameworkComponent
    {
        public bool ShowSplash = true;

        private bool isSceneReady;

        /// <summary>Set by the splash screen, read and cleared by the splash procedure.</summary>
        public bool SceneReady { get => isSceneReady; set => isSceneReady = value; }

        public void StartSplash() => StartRoutine(LoadSplashScene());

        private IEnumerator LoadSplashScene()
        {
            var scene = GameEntry.Scene;
            var assetName = AssetUtility.GetSceneAsset(SplashScreen.SplashScene);
            try
            {
                if (scene == null) throw new InvalidOperationException("there is no scene component");
                scene.LoadScene(assetName, Constant.AssetPriority.SceneAsset, this);
            }
            catch (Exception e) when (e is InvalidOperationException or NotSupportedException or FrameworkException)
            {
                // Start-up goes on without the splash rather than waiting for a screen that cannot come.
                Logger.Error($"The splash scene {assetName} cannot be loaded: {e.Message}");
                isSceneReady = true;
                yield break;
            }
            while (scene.SceneIsLoading(assetName)) yield return null;
        }

        protected override void OnDestroy()
        {
            isSceneReady = false;
            base.OnDestroy();
        }
    }
}
