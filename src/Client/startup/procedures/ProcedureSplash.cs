using Zund.Framework;

namespace ZUND
{
    /// <summary>Shows the splash scene, then picks the resource path: project folder, shipped package or update.</summary>
    public class ProcedureSplash : ProcedureBase
    {
        public override bool UseNativeDialog => true;

        protected override void OnEnter(StateMachine<ProcedureComponent> machine)
        {
            base.OnEnter(machine);
            var splash = GameEntry.Splash!;
            if (splash.ShowSplash) splash.StartSplash();
            // Without a splash scene nothing would ever report it ready.
            else splash.SceneReady = true;
        }

        protected override void OnUpdate(StateMachine<ProcedureComponent> machine, float elapseSeconds, float realElapseSeconds)
        {
            base.OnUpdate(machine, elapseSeconds, realElapseSeconds);
            var splash = GameEntry.Splash!;
            if (!splash.SceneReady) return;
            splash.SceneReady = false;

            if (GameEntry.Base!.EditorResourceMode) ChangeState<ProcedurePreload>(machine);
            else if (GameEntry.Resource!.ResourceMode == ResourceMode.Package) ChangeState<ProcedureInitResources>(machine);
            else ChangeState<ProcedureCheckVersion>(machine);
        }
    }
}
