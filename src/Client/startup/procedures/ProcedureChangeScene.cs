using Zund.Framework;

namespace ZUND
{
    /// <summary>Unloads every loaded scene and loads the scene of the DRScene row "NextSceneId".</summary>
    public class ProcedureChangeScene : ProcedureBase
    {
        private bool m_IsChangeSceneComplete;
        private bool m_WaitingForLua;
        private int m_NextSceneId;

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

            m_NextSceneId = machine.GetValue<int>("NextSceneId");
            // Objects of the scene may be bound to Lua controllers: they need the Lua environment to exist first.
            m_WaitingForLua = true;
            LoadWhenLuaRuns();
        }

        private void LoadWhenLuaRuns()
        {
            if (!m_WaitingForLua || GameEntry.Mondel?.LuaManager?.HasGameStart != true) return;
            m_WaitingForLua = false;
            LoadNextScene();
        }

        private void LoadNextScene()
        {
            var table = GameEntry.DataTable!.GetDataTable<DRScene>();
            var row = table?.GetRow(m_NextSceneId);
            if (row == null)
            {
                StartupFailure.Report(table == null
                    ? "the scene table DRScene is not loaded"
                    : $"the scene table DRScene has no row {m_NextSceneId}", LoadNextScene);
                return;
            }
            GameEntry.Scene!.LoadScene(AssetUtility.GetSceneAsset(row.AssetName), Constant.AssetPriority.SceneAsset, this);
        }

        protected override void OnUpdate(StateMachine<ProcedureComponent> machine, float elapseSeconds, float realElapseSeconds)
        {
            base.OnUpdate(machine, elapseSeconds, realElapseSeconds);
            LoadWhenLuaRuns();
            if (!m_IsChangeSceneComplete) return;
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
            StartupFailure.Report($"the scene '{a.SceneAssetName}' did not load: {a.ErrorMessage}", LoadNextScene);
        }

        private void OnLoadSceneUpdate(object? sender, FrameworkEventArgs e)
        {
            var a = (SceneLoadUpdateEventArgs)e;
            if (a.UserData == this) EventUtil.SendMessage(ConstEvent.UiRefreshLoadingProgress, a.Progress * 0.2f);
        }

        private void OnLoadSceneDependencyAsset(object? sender, FrameworkEventArgs e) { }
    }
}
