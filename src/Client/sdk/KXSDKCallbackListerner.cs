/*
 * Turns the JSON texts the SDK sends into script signals and, for three callback types, into local
 * actions. OnKXSdkCallback is the way in: Read checks the text and extracts type and code,
 * GameEntry.Channel passes the text on, and the switch then reacts. A successful init sets the
 * shared ChannelComponent.isInit flag, while exit and quit both ask the world to quit.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Zund.Engine;

/// <summary>
/// Receives the China edition SDK's callbacks (JSON texts sent as engine messages to its object) and forwards each,
/// unchanged, to the scripts as "EVENT_CHANNEL_MSG"; it handles initialisation and quitting itself.
/// </summary>
public class KXSDKCallbackListerner : Component
{
    /// <summary>The scene object the SDK sends its callbacks to.</summary>
    public const string ObjectName = "KXSDKCallback";

    public const int StatusCode_Success = 0;
    /// <summary>
    /// The switch matches these names exactly, case included: "Init" would reach the scripts but
    /// start nothing here.
    /// </summary>
    public const string CALLBACKTYPE_INIT = "init";
    public const string CALLBACKTYPE_PAY = "pay";
    public const string CALLBACKTYPE_SDKTYPE = "sdkType";
    public const string CALLBACKTYPE_CHANNELID = "channelId";
    public const string CALLBACKTYPE_FINGERPRINT = "fingerprint";
    public const string CALLBACKTYPE_ISLOGIN = "isLogin";
    public const string CALLBACKTYPE_LOGIN = "login";
    public const string CALLBACKTYPE_LOGOUT = "logout";
    public const string CALLBACKTYPE_GETUSERINFO = "getUserInfo";
    public const string CALLBACKTYPE_ACCOUNTPROTECT = "accountProtect";
    public const string CALLBACKTYPE_AGREEMENTWITHLICENCE = "agreementWithLicence";
    public const string CALLBACKTYPE_AGREEMENTWITHPRIVACY = "agreementWithPrivacy";
    public const string CALLBACKTYPE_GEETESTVIEW = "geetestView";
    public const string CALLBACKTYPE_ACCOUNTINVALID = "AccountInvalid";
    public const string CALLBACKTYPE_ISREALNAMEAUTH = "isRealNameAuth";
    public const string CALLBACKTYPE_EXIT = "exit";
    public const string CALLBACKTYPE_QUIT = "quit";

    public void OnKXSdkCallback(string jsonstr)
    {
        Log.Info("OnKXSdkCallback message: jsonstr=" + jsonstr);
        var (callbackType, code) = Read(jsonstr);
        // Runs before the switch, so the scripts get the init signal while isInit still has its
        // earlier value. With no channel component the signal is dropped, but the local handling
        // still runs.
        ZUND.GameEntry.Channel?.ChannelDispatchSignal2Lua(jsonstr);
        switch (callbackType)
        {
            case CALLBACKTYPE_INIT:
                OnInitCallback(code);
                break;
            case CALLBACKTYPE_QUIT:
                Log.Info("OnQuitCallback");
                World.RequestQuit();
                break;
            case CALLBACKTYPE_EXIT:
                OnExitCallback();
                break;
        }
    }

    public virtual void OnInitCallback(int code)
    {
        // A failed initialisation leaves isInit as it was and is only logged, because showToast
        // writes to the log.
        if (code == StatusCode_Success) ZUND.ChannelComponent.isInit = true;
        else KXSdkInterface.showToast("OnInitCallbackError  code: " + code);
    }

    public virtual void OnExitCallback()
    {
        Log.Info("OnExitCallback");
        World.RequestQuit();
    }

    /// <summary>The callback's type and code; a text without them is refused before anything is forwarded.</summary>
    private static (string Type, int Code) Read(string jsonstr)
    {
        JObject message;
        // A null text is parsed as an empty one, and parser errors become FormatException, the
        // type the checks below throw too.
        try { message = SafeJson.ParseObject(jsonstr ?? ""); }
        catch (JsonException e) { throw new FormatException($"The China edition SDK's callback is not a JSON object: {e.Message}", e); }
        if (message["callbackType"] is not JValue { Type: JTokenType.String } type) throw new FormatException("The China edition SDK's callback has no text \"callbackType\".");
        // A JSON integer can exceed an int: 3000000000 is above 2147483647 and is refused, so the
        // conversion below stays in range.
        if (message["code"] is not JValue { Type: JTokenType.Integer } code || code.Value<long>() is < int.MinValue or > int.MaxValue)
            throw new FormatException("The China edition SDK's callback has no integer \"code\".");
        return ((string)type!, code.Value<int>());
    }
}
