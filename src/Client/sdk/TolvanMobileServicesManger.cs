/*
 * Hands each answer's text unchanged from a receiving method to the matching event, so game code
 * can subscribe without knowing which platform produced it. Nothing is parsed, queued or stored: a
 * payload arriving while an event has no subscriber is dropped. The public methods serve incoming
 * messages, while two internal Raise methods feed events that public methods also raise. The only
 * shared state is the static Instance, set in Awake, so subscribers that go through it have to
 * wait until that has run.
 */
using Zund.Engine;
using Zund.Lua;

/// <summary>
/// Receives the publisher services' answers as engine messages to the object "TolvanMobileServices" (or, on
/// desktop systems, from the server API client) and raises one event per kind of answer.
/// </summary>
[ExportToLua]
public class TolvanMobileServicesManger : Component
{
    /// <summary>
    /// Nothing in this class applies or checks the name; whoever creates the scene object has to
    /// give it this one, or messages addressed to it find no receiver.
    /// </summary>
    public const string ObjectName = "TolvanMobileServices";

    /// <summary>The first receiver created; empty until then and after <see cref="ZUND.SdkBackends.Reset"/>.</summary>
    public static TolvanMobileServicesManger? Instance { get; internal set; }

    /// <summary>
    /// Handlers run synchronously, in the order they subscribed, and one that throws stops those
    /// after it. Each event also holds a reference to its subscribers, so a short-lived object
    /// should unsubscribe when it goes.
    /// </summary>
    public event Action<string>? ServerinfoEvent;
    /// <summary>
    /// Raised for both GoogleValidate and OverseaPayAppleValidate; a handler can tell the two apart
    /// only by the payload.
    /// </summary>
    public event Action<string>? PayValidateEvent;
    public event Action<string>? GetActivitiesWithChannelkEvent;
    public event Action<string>? GameAnoncementsWithChannelEvent;
    public event Action<string>? RedeemConsumeEvent;
    public event Action<string>? MfeedBackSubmitEvent;
    public event Action<string>? PurchaseCallBackEvent;
    public event Action<string>? UserGetUserRankResponsesEvent;
    public event Action<string>? UserUploadScoreResponsesEvent;
    public event Action<string>? UserQueryOrderResponsesEvent;
    public event Action<string>? UserConsumeResponsesEvent;
    public event Action<string>? UserResumepurchaseResponsesEvent;
    public event Action<string>? UserOrderResponsesEvent;
    public event Action<string>? UserHeartbeatResponsesEvent;
    public event Action<string>? UserSyncResponsesEvent;
    public event Action<string>? UserLoginResponsesEvent;
    /// <summary>
    /// Separate from RedeemConsumeEvent and RedeemUserConsumeEvent: each of the three has its own
    /// receiving method, so a handler on one does not hear the others.
    /// </summary>
    public event Action<string>? DedeemConsumeResponsesEvent;
    public event Action<string>? ChannelpayGetAppVersionResponsesEvent;
    public event Action<string>? ChannelpayOrderResponsesEvent;
    public event Action<string>? LoginStatusEvent;
    public event Action<string>? ConfigSyncResponsesEvent;
    public event Action<string>? RedeemUserConsumeEvent;
    public event Action<string>? GamekeyinfoUploadEvent;

    protected override void Awake()
    {
        // A second receiver leaves Instance alone but still raises its own events, which handlers
        // attached through Instance do not hear.
        Instance ??= this;
        // Only a root object is marked here; one placed under a parent is left to whatever
        // lifetime that parent has.
        if (SceneObject.Transform.Parent == null) SceneObject.DontDestroyOnLoad();
    }

    /// <summary>
    /// Logs before raising, so the line appears even when nobody subscribes or a handler throws. It
    /// carries the name only, which keeps the payload out of the log; the other logging methods
    /// follow the same pattern.
    /// </summary>
    public void ConfigSync(string msg)
    {
        Log.Info("ConfigSync");
        ConfigSyncResponsesEvent?.Invoke(msg);
    }

    public void ChannelpayOrder(string msg)
    {
        Log.Info("ChannelpayOrder");
        ChannelpayOrderResponsesEvent?.Invoke(msg);
    }

    public void ChannelpayGetAppVersion(string msg)
    {
        Log.Info("ChannelpayGetAppVersion");
        ChannelpayGetAppVersionResponsesEvent?.Invoke(msg);
    }

    public void DedeemConsume(string msg)
    {
        Log.Info("DedeemConsume");
        DedeemConsumeResponsesEvent?.Invoke(msg);
    }

    public void UserLogin(string msg)
    {
        Log.Info("UserLogin");
        UserLoginResponsesEvent?.Invoke(msg);
    }

    /// <summary>
    /// The logged text starts with a small letter, "userSync", which matters for a case-sensitive
    /// log search.
    /// </summary>
    public void UserSync(string msg)
    {
        Log.Info("userSync");
        UserSyncResponsesEvent?.Invoke(msg);
    }

    public void UserHeartbeat(string msg)
    {
        Log.Info("UserHeartbeat");
        UserHeartbeatResponsesEvent?.Invoke(msg);
    }

    public void UserOrder(string msg)
    {
        Log.Info("UserOrder");
        UserOrderResponsesEvent?.Invoke(msg);
    }

    public void UserResumepurchase(string msg)
    {
        Log.Info("UserResumepurchase");
        UserResumepurchaseResponsesEvent?.Invoke(msg);
    }

    public void UserConsume(string msg)
    {
        Log.Info("UserConsume");
        UserConsumeResponsesEvent?.Invoke(msg);
    }

    public void UserQueryOrder(string msg)
    {
        Log.Info("UserQueryOrder");
        UserQueryOrderResponsesEvent?.Invoke(msg);
    }

    public void UserUploadScore(string msg)
    {
        Log.Info("UserUploadScore");
        UserUploadScoreResponsesEvent?.Invoke(msg);
    }

    public void UserGetUserRank(string msg)
    {
        Log.Info("UserGetUserRank");
        UserGetUserRankResponsesEvent?.Invoke(msg);
    }

    public void LoginStatus(string msg)
    {
        Log.Info("LoginStatus");
        LoginStatusEvent?.Invoke(msg);
    }

    public void PurchaseCallBack(string msg)
    {
        Log.Info("PurchaseCallBack");
        PurchaseCallBackEvent?.Invoke(msg);
    }

    public void GetActivitiesWithChannel(string msg) => GetActivitiesWithChannelkEvent?.Invoke(msg);
    public void GameAnoncementsWithChannel(string msg) => GameAnoncementsWithChannelEvent?.Invoke(msg);
    public void RedeemConsume(string msg) => RedeemConsumeEvent?.Invoke(msg);
    public void RedeemUserConsume(string msg) => RedeemUserConsumeEvent?.Invoke(msg);
    /// <summary>
    /// The event's name differs from the method's; RaiseFeedbackSubmitted reaches the same
    /// subscribers.
    /// </summary>
    public void feedBackSubmitComplected(string msg) => MfeedBackSubmitEvent?.Invoke(msg);
    public void GoogleValidate(string msg) => PayValidateEvent?.Invoke(msg);
    public void OverseaPayAppleValidate(string msg) => PayValidateEvent?.Invoke(msg);
    public void GamekeyinfoUpload(string msg) => GamekeyinfoUploadEvent?.Invoke(msg);
    public void Serverinfo(string msg) => ServerinfoEvent?.Invoke(msg);

    // The desktop client raises these directly, without a callback's log line.
    internal void RaiseUserGetUserRank(string msg) => UserGetUserRankResponsesEvent?.Invoke(msg);
    internal void RaiseFeedbackSubmitted(string msg) => MfeedBackSubmitEvent?.Invoke(msg);
}
