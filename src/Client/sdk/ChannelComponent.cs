using Zund.Engine;
using Zund.Framework;
using Zund.Lua;

namespace ZUND
{
    /// <summary>The component through which the scripts use the China edition's SDK and receive its signals.</summary>
    [ExportToLua]
    public class ChannelComponent : FrameworkComponent
    {
        public static bool isInit;
        public static int uid;
        public static string username = "";

        /// <summary>Forgets the signed-in user; a restart of the game and tests call it.</summary>
        public static void ResetState()
        {
            isInit = false;
            uid = 0;
            username = "";
        }

        public SceneObject? go;

        private LuaUtility.LuaFuncWithStr2Delegate? LuaMainDispatchSignal;
        private LuaEnvironment? m_SignalEnvironment;

        protected override void Start() => go = SceneObject;

        /// <summary>Sends an SDK signal to LuaMain.DoDispatchSignal; dropped while LuaMain is not loaded.</summary>
        public void ChannelDispatchSignal2Lua(string data)
        {
            var manager = GameEntry.Mondel?.LuaManager;
            var env = manager?.GetLuaEnv();
            // A restarted environment has new functions: never call into the discarded one.
            if (env != m_SignalEnvironment)
            {
                LuaMainDispatchSignal = null;
                m_SignalEnvironment = env;
            }
            LuaMainDispatchSignal ??= manager?.GetLuaMainFun<LuaUtility.LuaFuncWithStr2Delegate>("DoDispatchSignal");
            LuaMainDispatchSignal?.Invoke("EVENT_CHANNEL_MSG", data);
        }

        public void ChannelInit() => KXSdkInterface.init();
        public void ChannelLogin() => KXSdkInterface.login();
        public void ChannelLogout() => KXSdkInterface.logout();
        public void ShowRewardedVideoAd() => KXSdkInterface.showRewardedVideoAd();
        public void ChannelDoConsumeOwnedPurchase() => KXSdkInterface.doConsumeOwnedPurchase();

        public void ChannelNotifyZone(string roleId, string roleName, string serviceAreaId, string serviceAreaName, string roleLevel, string roleHead) =>
            KXSdkInterface.setRoleInfo(roleId, roleName, serviceAreaId, serviceAreaName, roleLevel, roleHead);

        public void Pay(string orderJsonStr, string payType) => KXSdkInterface.showPayView(orderJsonStr, payType);

        /// <summary>One static call of a named Java class's method, with the one text as its only argument.</summary>
        public static void callAndroidClassApi(string className, string apiName, string args) => KXSdkInterface.callAndroidClassApi(className, apiName, args);

        public static void doConsumeOwnedPurchase() => KXSdkInterface.doConsumeOwnedPurchase();

        public void ChannelCreateRole(string role_name, string role_id) { }
        public void ChannelStartHeartbeat() { }
        public void ChannelStopHeartbeat() { }
        public void ChannelAppOnline() { }
        public void ChannelAppOffline() { }
        public void ChannelAppDestroy() { }
    }
}
