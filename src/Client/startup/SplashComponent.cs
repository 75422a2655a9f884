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
                if (!scene.ComponentTypes.TryResolve(nameof(SplashScreen), out _)) scene.ComponentTypes.Register(typeof(SplashScreen));
                GameEntry.Event?.Subscribe(SceneLoadFailureEventArgs.EventId, OnSplashSceneFailed);
                scene.LoadScene(assetName, Constant.AssetPriority.SceneAsset, this);
            }
            catch (Exception e) when (e is InvalidOperationException or NotSupportedException or FrameworkException)
            {
                SplashUnavailable(assetName, e.Message);
                yield break;
            }
            while (scene.SceneIsLoading(assetName)) yield return null;
        }

        private void OnSplashSceneFailed(object? sender, FrameworkEventArgs e)
        {
            var args = (SceneLoadFailureEventArgs)e;
            if (args.UserData != this) return;
            SplashUnavailable(args.SceneAssetName, args.ErrorMessage);
        }

        /// <summary>Start-up goes on without the splash rather than waiting for a screen that cannot come.</summary>
        private void SplashUnavailable(string assetName, string reason)
        {
            Logger.Error($"The splash scene {assetName} cannot be loaded: {reason}");
            isSceneReady = true;
        }

        protected override void OnDestroy()
        {
            isSceneReady = false;
            try { GameEntry.Event?.Unsubscribe(SceneLoadFailureEventArgs.EventId, OnSplashSceneFailed); }
            catch (FrameworkException) { /* the event pool may be gone at shutdown */ }
            base.OnDestroy();
        }
    }
}
