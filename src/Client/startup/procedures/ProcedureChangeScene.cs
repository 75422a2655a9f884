/*
 * Clears out the running scene and brings in the next one. Entering stops sounds, hides entities,
 * unloads the loaded scenes and reads the id that the previous procedure left in the state machine
 * under "NextSceneId". The load request then waits, retried from OnUpdate, until the Lua host has
 * started. The outcome comes back through events: success sets a flag that OnUpdate acts on, while
 * a failure opens the retry dialog.
 */
using Zund.Framework;

namespace ZUND
{
    /// <summary>Unloads every loaded scene and loads the scene of the DRScene row "NextSceneId".</summary>
    public class ProcedureChangeScene : ProcedureBase
    {
        private bool m_IsChangeSceneComplete;
        private int m_NextSceneId;
        private bool m_SceneRequested;

        public override bool UseNativeDialog => false;

        protected override void OnEnter(StateMachine<ProcedureComponent> machine)
        {
            base.OnEnter(machine);
            m_IsChangeSceneComplete = false;
            var events = GameEntry.Event!;
            events.Subscribe(SceneLoadSuccessEventArgs.EventId, OnLoadSceneSuccess);
            events.Subscribe(SceneLoadFailureEventArgs.EventId, OnLoadSceneFailure);
            events.Subscribe(SceneLoadUpdateEventArgs.EventId, OnLoadSceneUpdate);
            events.Subscribe(SceneLoadDependencyEventArgs.EventId, OnLoadSceneDependencyAsset);

            GameEntry.Sound!.StopAllLoadingSounds();
            GameEntry.Sound.StopAllLoadedSounds();
            GameEntry.Entity!.HideAllLoadingEntities();
            GameEntry.Entity.HideAllLoadedEntities();
            foreach (var sceneAssetName in GameEntry.Scene!.GetLoadedSceneAssetNames()) GameEntry.Scene.UnloadScene(sceneAssetName);
            GameEntry.Base!.ResetNormalGameSpeed();

            // The caller must store this value before changing to this procedure;
            // ProcedureGameLogin, for instance, takes it from the config entry "Scene.GameMain".
            m_NextSceneId = machine.GetValue<int>("NextSceneId");
            m_SceneRequested = false;
            LoadNextSceneOnceLuaRuns();
        }

        /// <summary>
        /// Lua-bound objects of the next scene need the Lua environment; outside editor mode the script bundle is
        /// still being read when preload is left, so the load waits until the host has started.
        /// </summary>
        private void LoadNextSceneOnceLuaRuns()
        {
            // The pattern also fails when Mondel or LuaManager is null, so a host that does not
            // exist yet counts as not started and OnUpdate asks again.
            if (GameEntry.Mondel?.LuaManager is not { HasGameStart: true }) return;
            // Set before the load, so that a missing row opens its dialog once and OnUpdate does
            // not raise it again on each update; from here on only the retry button repeats the
            // attempt.
            m_SceneRequested = true;
            LoadNextScene();
        }

        private void LoadNextScene()
        {
            // The table and row are looked up afresh on each call, so a retry sees a table that
            // has been loaded in the meantime.
            var table = GameEntry.DataTable!.GetDataTable<DRScene>();
            var row = table?.GetRow(m_NextSceneId);
            if (row == null)
            {
                StartupFailure.Report(table == null
                    ? "the scene table DRScene is not loaded"
                    : $"the scene table DRScene has no row {m_NextSceneId}", LoadNextScene);
                return;
            }
            // Passing this procedure as user data lets the event handlers tell this load from
            // scene loads started elsewhere.
            GameEntry.Scene!.LoadScene(AssetUtility.GetSceneAsset(row.AssetName), Constant.AssetPriority.SceneAsset, this);
        }

        protected override void OnUpdate(StateMachine<ProcedureComponent> machine, float elapseSeconds, float realElapseSeconds)
        {
            base.OnUpdate(machine, elapseSeconds, realElapseSeconds);
            if (!m_SceneRequested) LoadNextSceneOnceLuaRuns();
            if (!m_IsChangeSceneComplete) return;
            // Only the login scene has a following procedure here; after loading a scene with
            // another id, this procedure stays current.
            if (m_NextSceneId == GameEntry.Config!.GetInt("Scene.GameLogin")) ChangeState<ProcedureGameLogin>(machine);
        }

        protected override void OnLeave(StateMachine<ProcedureComponent> machine, bool isShutdown)
        {
            var events = GameEntry.Event!;
            events.Unsubscribe(SceneLoadSuccessEventArgs.EventId, OnLoadSceneSuccess);
            events.Unsubscribe(SceneLoadFailureEventArgs.EventId, OnLoadSceneFailure);
            events.Unsubscribe(SceneLoadUpdateEventArgs.EventId, OnLoadSceneUpdate);
            events.Unsubscribe(SceneLoadDependencyEventArgs.EventId, OnLoadSceneDependencyAsset);
            base.OnLeave(machine, isShutdown);
        }

        private void OnLoadSceneSuccess(object? sender, FrameworkEventArgs e)
        {
            if (((SceneLoadSuccessEventArgs)e).UserData == this) m_IsChangeSceneComplete = true;
        }

        private void OnLoadSceneFailure(object? sender, FrameworkEventArgs e)
        {
            var a = (SceneLoadFailureEventArgs)e;
            if (a.UserData != this) return;
            // The retry calls LoadNextScene directly, as the wait for Lua was already over when
            // the failed load was requested.
            StartupFailure.Report($"the scene '{a.SceneAssetName}' did not load: {a.ErrorMessage}", LoadNextScene);
        }

        private void OnLoadSceneUpdate(object? sender, FrameworkEventArgs e)
        {
            var a = (SceneLoadUpdateEventArgs)e;
            // Scales the scene's progress to the first fifth of the loading bar: a progress of 0.5
            // is sent as 0.1, and 1 as 0.2.
            if (a.UserData == this) EventUtil.SendMessage(ConstEvent.UiRefreshLoadingProgress, a.Progress * 0.2f);
        }

        private void OnLoadSceneDependencyAsset(object? sender, FrameworkEventArgs e) { }
    }
}
