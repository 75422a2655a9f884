using Zund.Engine;

/// <summary>
/// The China edition's SDK, behind the host application's Java bridge class. Each operation makes a class handle,
/// calls one static method and releases the handle, also when the call fails; failures reach the caller. On desktop
/// systems every call fails with the Java bridge's clear exception.
/// </summary>
public class KXSdkInterface : Component
{
    public const string BridgeClassName = "com.zund.mirefield.tranzel.KXTranzelSDK";

    private static IJavaRuntime Java => ZUND.SdkBackends.Java;

    public static void init()
    {
        Log.Info("init");
        callSdkApi("registerGame", "10001", "landscape");
    }

    public static void login() => callSdkApi("showLoginView");
    public static void logout() => callSdkApi("Logout");
    public static void showRewardedVideoAd() => callSdkApi("showRewardedVideoAd");
    public static void doConsumeOwnedPurchase() => callSdkApi("doConsumeOwnedPurchase");

    public static void setRoleInfo(string roleId, string roleName, string serviceAreaId, string serviceAreaName, string roleLevel, string roleHead) =>
        callSdkApi("setRoleInfo", roleId, roleName, serviceAreaId, serviceAreaName, roleLevel, roleHead);

    public static void showPayView(string orderJsonStr, string payType) => callSdkApi("showPayView", orderJsonStr, payType);
    public static void isRealNameAuth() => callSdkApi("isRealNameAuth");
    public static void androidFingerprint() => callSdkApi("getFingerprint");
    public static void androidCheckLogin() => callSdkApi("checkLogin");
    public static void androidExit() => callSdkApi("exit");

    public static void androidPay(long uid, string username, string role, string serverId, int total_fee, int game_money, string out_trade_no,
        string subject, string body, string extension_info, string notify_url, string order_sign) =>
        callSdkApi("pay", uid, username, role, serverId, total_fee, game_money, out_trade_no, subject, body, extension_info, notify_url, order_sign);

    public static void callSdkApi(string apiName, params object?[] args) => callAndroidClassApi(BridgeClassName, apiName, args);

    public static void callAndroidClassApi(string className, string apiName, params object?[] args)
    {
        using var bridge = new JavaClass(Java, className);
        bridge.CallStatic(apiName, args);
    }

    // The iOS build's payment and version calls: nothing on Android.
    public static void iOSPay(string orderJsonStr) { }
    public static void iOSSdkVersion() { }

    public static void showToast(string content) => Log.Info("showToast " + content);
}
