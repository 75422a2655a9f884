/*
 * Has the resource component read the list of packaged resources and moves on to preload once its
 * callback has raised the flag that OnUpdate polls.
 */
using Zund.Framework;

namespace ZUND
{
    /// <summary>Package mode: every resource ships with the application; read its list, then preload.</summary>
    public class ProcedureInitResources : ProcedureBase
    {
        private bool m_InitResourcesComplete;

        public override bool UseNativeDialog => true;

        protected override void OnEnter(StateMachine<ProcedureComponent> machine)
        {
            base.OnEnter(machine);
            // Cleared before Init, so a callback that arrives during the call still counts.
            m_InitResourcesComplete = false;
            Init();
        }

        private void Init()
        {
            try
            {
                GameEntry.Resource!.InitResources(() => m_InitResourcesComplete = true);
            }
            catch (FrameworkException e)
            {
                // Only framework errors lead to the dialog; its retry button runs Init again,
                // while OnUpdate keeps waiting on the unset flag.
                StartupFailure.Report(e.Message, Init);
            }
        }

        protected override void OnUpdate(StateMachine<ProcedureComponent> machine, float elapseSeconds, float realElapseSeconds)
        {
            base.OnUpdate(machine, elapseSeconds, realElapseSeconds);
            if (m_InitResourcesComplete) ChangeState<ProcedurePreload>(machine);
        }
    }
}
