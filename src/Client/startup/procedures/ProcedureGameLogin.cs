using Zund.Framework;

namespace ZUND
{
    /// <summary>Follows the login scene; the scripts call <see cref="StartGame"/> to go on to the main scene.</summary>
    public class ProcedureGameLogin : ProcedureBase
    {
        private bool m_GotoNextProcedure;
        private string m_NextSceneName = "";

        public override bool UseNativeDialog => false;

        /// <summary>Asks for the main scene on the next update.</summary>
        public void StartGame()
        {
            m_GotoNextProcedure = true;
            m_NextSceneName = "Scene.GameMain";
        }

        protected override void OnEnter(StateMachine<ProcedureComponent> machine)
        {
            base.OnEnter(machine);
            EventUtil.SendMessage(ConstEvent.UIUpdateCheckInfoProcessBar, new CheckInfoProcessParam(ProcessState.Finished, 1f));
        }

        protected override void OnUpdate(StateMachine<ProcedureComponent> machine, float elapseSeconds, float realElapseSeconds)
        {
            base.OnUpdate(machine, elapseSeconds, realElapseSeconds);
            if (!m_GotoNextProcedure) return;
            m_GotoNextProcedure = false;
            machine.SetValue("NextSceneId", GameEntry.Config!.GetInt(m_NextSceneName));
            ChangeState<ProcedureChangeScene>(machine);
        }
    }
}
