using Newtonsoft.Json;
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

        /// <summary>
        /// Sends a test login over a connected game-server channel; the account comes from the settings
        /// "Setting.TestAccount.Username" and "Setting.TestAccount.Password" only, never from the build.
        /// </summary>
        public void TestNetwork()
        {
            if (!NetworkHelper.IsConnected()) return;
            var setting = GameEntry.Setting!;
            var body = JsonConvert.SerializeObject(new Dictionary<string, string>
            {
                ["Username"] = setting.GetString(TestAccountUsername, "") ?? "",
                ["Password"] = setting.GetString(TestAccountPassword, "") ?? "",
            });
            var message = new CSMessage { type = 3, name = "login", uuid = "uuid", skey = "skey", head = "a=b", body = body };
            NetworkHelper.Send(message, reply => reply.Head.GetValue("a"), null);
        }

        public const string TestAccountUsername = "Setting.TestAccount.Username";
        public const string TestAccountPassword = "Setting.TestAccount.Password";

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
