/*
 * Turns the publisher SDK's answers, which arrive as messages to one named object, into events
 * that scripts subscribe to. A message calls the public method for its kind; that method usually
 * logs, then passes the text on, and only the rewarded video availability and restored orders are
 * parsed from JSON first. Two sets of advertisement callbacks, one passing the SDK's text and one
 * mostly fixed texts, lead to the same events. The Emit methods raise these events without an SDK
 * message, which is how TolvanMobileEditor simulates advertisements on desktop. SdkBackends.Start
 * clears the shared Instance before calling InitManager, and subscribers must attach before an
 * answer arrives because nothing is queued.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Zund.Engine;
using Zund.Lua;

/// <summary>An order restored by the store: built from the restore result.</summary>
[ExportToLua]
public sealed record OrderiOS(string orderId, string purchaseTime, string productId);

/// <summary>A store order on Android: the SDK keeps its own; nothing here.</summary>
public class OrderAndroid : Component { }

/// <summary>
/// Receives the publisher SDK's answers as engine messages to the object "TolvanMobile" and raises one event per kind
/// of answer for the scripts. It also tells the SDK when the application pauses and resumes.
/// </summary>
[ExportToLua]
public class TolvanMobileManger : Component
{
    /// <summary>
    /// The SDK addresses its messages to this object name, so changing it on this side alone would
    /// leave the answers without a receiver.
    /// </summary>
    public const string ObjectName = "TolvanMobile";

    /// <summary>The first receiver created; empty until then and after <see cref="ZUND.SdkBackends.Reset"/>.</summary>
    public static TolvanMobileManger? Instance { get; internal set; }

    /// <summary>
    /// Each event is raised with a null check: with no subscriber the answer is dropped, not kept
    /// for a later one. Subscriptions belong to this instance, so after SdkBackends.Reset they do
    /// not carry over to a newly created receiver. Handlers run one after another inside the
    /// callback, and one that throws keeps those after it from running.
    /// </summary>
    public event Action<string>? MFacebookLoginDeleteResultEvent;
    public event Action<string>? MGetADIDEvent;
    public event Action<string>? MFacebookFriendFinderResultEvent;
    public event Action<string>? MFacebookUploadCompleteEvent;
    public event Action<string>? MShareCompleteEvent;
    public event Action<string>? MValidateEvent;
    public event Action<string>? MacknowledgePurchaseEvent;
    /// <summary>
    /// Raised by two callbacks, PlayerLeaderboardScore and downLoadHighScore; a handler can tell
    /// them apart only by what the text holds.
    /// </summary>
    public event Action<string>? MPlayerLeaderboardScoreEvent;
    public event Action<string>? MsaveGameEvent;
    public event Action<string>? MloadGameEvent;
    public event Action<string>? MdeleteGameEvent;
    public event Action<string>? MloadAllGameEvent;
    public event Action<string>? MresolveConflictGameEvent;
    public event Action<string>? MloginGameEvent;
    public event Action<string>? MWebviewOpenEvent;
    public event Action<string>? MWebviewCloseEvent;
    public event Action<string>? MfeedBackSubmitEvent;
    public event Action<string>? MloginUseFacebookEvent;
    public event Action<string>? MloginUseGoogleEvent;
    public event Action<string>? MOnConversionDataEvent;
    public event Action<string>? MOnImpressionDataEvent;
    public event Action<string>? MOnSkuDetailEvent;
    public event Action<string>? MloginDidCompleteEvent;
    /// <summary>
    /// The map is null when the SDK's message was not a JSON object, so handlers must check it
    /// before reading.
    /// </summary>
    public event Action<Dictionary<string, object?>?>? MhasRewardedVideoEvent;
    /// <summary>
    /// Carries orders that are already checked, from ParseOrders or straight from
    /// EmitRestoreResultEvent. The list may be empty, and all handlers receive the same list
    /// object, so a change made by one is seen by the next.
    /// </summary>
    public event Action<List<OrderiOS>>? RestoreResultEvent;
    public event Action<string>? MOnPurchaseEvent;
    public event Action<string>? MOnPHistoryPurchaseEvent;
    public event Action<string>? MOnPayResultEvent;
    /// <summary>
    /// The number is 0 at every place that raises this event, so it tells a handler nothing about
    /// the advertisement.
    /// </summary>
    public event Action<string, float>? MOnAdLoadedEvent;
    /// <summary>
    /// The first text is the SDK's failure message and the second is empty at every place that
    /// raises this event. The other events with two texts follow the same pattern.
    /// </summary>
    public event Action<string, string>? MOnAdFailedEvent;
    public event Action<string>? MOnAdClickedEvent;
    public event Action<string>? MOnInterstitialLoadedEvent;
    public event Action<string, string>? MOnInterstitialFailedEvent;
    public event Action<string>? MOnInterstitialDismissedEvent;
    public event Action<string>? MOnInterstitialShownEvent;
    public event Action<string>? MOnInterstitialClickedEvent;
    public event Action<string>? MOnRewardedVideoLoadedEvent;
    /// <summary>
    /// None of the SDK callbacks below raises this event; it fires only through
    /// EmitRewardedVideoLoadedCacheEvent.
    /// </summary>
    public event Action<string>? MOnRewardedVideoLoadedCacheEvent;
    public event Action<string, string>? MOnRewardedVideoFailedEvent;
    public event Action<string>? MOnRewardedVideoShownEvent;
    public event Action<string>? MOnRewardedVideoClickedEvent;
    /// <summary>
    /// This event and the failed-to-play event after it have no SDK callback here either; they fire
    /// only through their Emit methods.
    /// </summary>
    public event Action<string>? MOnRewardedVideoExpiredEvent;
    public event Action<string, string>? MOnRewardedVideoFailedToPlayEvent;
    /// <summary>
    /// The arguments are the message, an empty text and the amount 1.0, whichever callback or
    /// emitter raises the event. The closed event is separate and says nothing about whether a
    /// reward was given, so a handler that needs both must remember this one.
    /// </summary>
    public event Action<string, string, float>? MOnRewardedVideoReceivedRewardEvent;
    public event Action<string>? MOnRewardedVideoClosedEvent;
    public event Action<string>? MOnRewardedInterstitialLoadedEvent;
    // Declared for the scripts' contract; the SDK never sends it.
#pragma warning disable CS0067
    public event Action<string>? MOnRewardedInterstitialLoadedCacheEvent;
#pragma warning restore CS0067
    public event Action<string, string>? MOnRewardedInterstitialFailedEvent;
    public event Action<string>? MOnRewardedInterstitialShownEvent;
    public event Action<string, string>? MOnRewardedInterstitialFailedToPlayEvent;
    /// <summary>
    /// Raised in one place, EmitRewardedInterstitialAdShouldReward, which the SDK callback also
    /// goes through.
    /// </summary>
    public event Action<string, string, float>? MOnRewardedInterstitialReceivedRewardEvent;
    public event Action<string>? MOnRewardedInterstitialClosedEvent;
    public event Action<string>? MOnAppOpenAdLoadedEvent;
    public event Action<string, string>? MOnAppOpenAdFailedEvent;
    public event Action<string>? MOnAppOpenAdShownEvent;
    public event Action<string>? MOnAppOpenAdClosedEvent;
    public event Action<string>? MOnGoogleSignOutEvent;

    /// <summary>
    /// The first receiver to wake keeps Instance; a second one leaves it unchanged. Only a receiver
    /// without a parent asks to survive scene loads, since one placed under another object shares
    /// that object's life.
    /// </summary>
    protected override void Awake()
    {
        Instance ??= this;
        if (SceneObject.Transform.Parent == null) SceneObject.DontDestroyOnLoad();
    }

    // Only the device has an SDK to tell, and only once: by the receiver in use.
    protected override void OnApplicationPause(bool paused)
    {
        // The Instance test must come first. Reading Publisher builds the backend on first use and
        // throws when no world has been started; after SdkBackends.Reset Instance is null, so this
        // returns before reaching it. On desktop Publisher is a TolvanMobileEditor and the pause
        // is ignored.
        if (Instance != this || ZUND.SdkBackends.Publisher is not TolvanMobileAndroid android) return;
        if (paused) android.onPause();
        else android.onResume();
    }

    // Advertisement callbacks of the SDK.
    public void bannerDidLoadAd(string msg)
    {
        Log.Info("_bannerDidLoadAd");
        MOnAdLoadedEvent?.Invoke(msg, 0f);
    }

    public void bannerDidFailToLoadWithMsg(string msg)
    {
        Log.Info("_bannerDidFailToLoadWithMsg");
        MOnAdFailedEvent?.Invoke(msg, "");
    }

    public void bannerDidReceiveTapEvent(string msg)
    {
        Log.Info("_bannerDidReceiveTapEvent");
        MOnAdClickedEvent?.Invoke(msg);
    }

    public void interstitialDidLoadAd(string msg)
    {
        Log.Info("_interstitialDidLoadAd");
        MOnInterstitialLoadedEvent?.Invoke(msg);
    }

    public void interstitialDidFailToLoadWithMsg(string msg)
    {
        Log.Info("_interstitialDidFailToLoadWithMsg");
        MOnInterstitialFailedEvent?.Invoke(msg, "");
    }

    public void interstitialDidReceiveTapEvent(string msg)
    {
        Log.Info("_interstitialDidReceiveTapEvent");
        MOnInterstitialClickedEvent?.Invoke(msg);
    }

    public void interstitialDidAppear(string msg)
    {
        Log.Info("_interstitialDidAppear");
        MOnInterstitialShownEvent?.Invoke(msg);
    }

    public void interstitialDidDisappear(string msg)
    {
        Log.Info("_interstitialDidDisappear");
        MOnInterstitialDismissedEvent?.Invoke(msg);
    }

    public void rewardedVideoDidLoadAd(string msg)
    {
        Log.Info("_rewardedVideoDidLoadAd");
        MOnRewardedVideoLoadedEvent?.Invoke(msg);
    }

    public void rewardedVideoDidFailToLoadWithMsg(string msg)
    {
        Log.Info("_rewardedVideoDidFailToLoadWithMsg");
        MOnRewardedVideoFailedEvent?.Invoke(msg, "");
    }

    public void rewardedVideoDidReceiveTapEvent(string msg)
    {
        Log.Info("_rewardedVideoDidReceiveTapEvent");
        MOnRewardedVideoClickedEvent?.Invoke(msg);
    }

    public void rewardedVideoDidAppear(string msg)
    {
        Log.Info("_rewardedVideoDidAppear");
        MOnRewardedVideoShownEvent?.Invoke(msg);
    }

    public void rewardedVideoDidDisappear(string msg)
    {
        Log.Info("_rewardedVideoDidDisappear");
        MOnRewardedVideoClosedEvent?.Invoke(msg);
    }

    public void rewardedVideoAdShouldReward(string msg)
    {
        Log.Info("_rewardedVideoAdShouldReward");
        // Raises the reward only; the closing comes as its own message through
        // rewardedVideoDidDisappear. No state here links the two, so handlers see them in the
        // order in which the messages arrive.
        MOnRewardedVideoReceivedRewardEvent?.Invoke(msg, "", 1.0f);
    }

    public void rewardedInterstitialDidLoadAd(string msg)
    {
        Log.Info("_rewardedInterstitialDidLoadAd");
        MOnRewardedInterstitialLoadedEvent?.Invoke(msg);
    }

    public void rewardedInterstitialDidFailToLoadWithMsg(string msg)
    {
        Log.Info("_rewardedInterstitialDidFailToLoadWithMsg");
        MOnRewardedInterstitialFailedEvent?.Invoke(msg, "");
    }

    public void rewardedInterstitialDidAppear(string msg)
    {
        Log.Info("_rewardedInterstitialDidAppear");
        MOnRewardedInterstitialShownEvent?.Invoke(msg);
    }

    public void rewardedInterstitialDidDisappear(string msg)
    {
        Log.Info("_rewardedInterstitialDidDisappear");
        MOnRewardedInterstitialClosedEvent?.Invoke(msg);
    }

    public void rewardedInterstitialAdDidFailToPlayWithMsg(string msg)
    {
        Log.Info("_rewardedInterstitialAdDidFailToPlayWithMsg");
        MOnRewardedInterstitialFailedToPlayEvent?.Invoke(msg, "");
    }

    public void rewardedInterstitialAdShouldReward(string msg)
    {
        Log.Info("_rewardedInterstitialAdShouldReward--" + msg);
        // Goes through the emitter so that the SDK's path and the direct path share the same
        // arguments and the same log line.
        EmitRewardedInterstitialAdShouldReward(msg);
    }

    public void appOpenAdDidLoad(string msg)
    {
        Log.Info("_appOpenAdDidLoad--" + msg);
        // The second log line appears only when someone is subscribed, so the log separates an
        // answer that arrived from one that was also delivered. The three callbacks after this one
        // do the same.
        if (MOnAppOpenAdLoadedEvent != null) Log.Info("MOnAppOpenAdLoadedEvent");
        MOnAppOpenAdLoadedEvent?.Invoke(msg);
    }

    public void appOpenAdDidFailToLoad(string msg)
    {
        Log.Info("_appOpenAdDidFailToLoad--" + msg);
        if (MOnAppOpenAdFailedEvent != null) Log.Info("MOnAppOpenAdFailedEvent");
        MOnAppOpenAdFailedEvent?.Invoke(msg, "");
    }

    public void appOpenAdDidAppear(string msg)
    {
        Log.Info("_appOpenAdDidAppear--" + msg);
        if (MOnAppOpenAdShownEvent != null) Log.Info("MOnAppOpenAdShownEvent");
        MOnAppOpenAdShownEvent?.Invoke(msg);
    }

    public void appOpenAdDidDisappear(string msg)
    {
        Log.Info("_appOpenAdDidDisappear--" + msg);
        if (MOnAppOpenAdClosedEvent != null) Log.Info("MOnAppOpenAdClosedEvent");
        MOnAppOpenAdClosedEvent?.Invoke(msg);
    }

    // The Android SDK's own callbacks pass fixed texts, except its failures.
    public void onBannerLoaded(string msg)
    {
        Log.Info("Android_onBannerLoaded");
        MOnAdLoadedEvent?.Invoke("Android_onBannerLoaded", 0f);
    }

    public void onBannerFailed(string msg)
    {
        Log.Info("Android_onBannerFailed");
        // A failure passes the SDK's own text on, because a fixed one would lose the reason.
        MOnAdFailedEvent?.Invoke(msg, "");
    }

    public void onBannerClicked(string msg)
    {
        Log.Info("Android_onBannerClicked");
        MOnAdClickedEvent?.Invoke("Android_onBannerClicked");
    }

    public void onInterstitialLoaded(string msg)
    {
        Log.Info("Android_onInterstitialLoaded");
        MOnInterstitialLoadedEvent?.Invoke("Android_onInterstitialLoaded");
    }

    public void onInterstitialFailed(string msg)
    {
        Log.Info("Android_onInterstitialFailed");
        MOnInterstitialFailedEvent?.Invoke(msg, "");
    }

    public void onInterstitialShown(string msg)
    {
        Log.Info("Android_onInterstitialShown");
        MOnInterstitialShownEvent?.Invoke("Android_onInterstitialShown");
    }

    public void onInterstitialClicked(string msg)
    {
        Log.Info("Android_onInterstitialClicked");
        MOnInterstitialClickedEvent?.Invoke("Android_onInterstitialClicked");
    }

    public void onInterstitialDismissed(string msg)
    {
        Log.Info("Android_onInterstitialDismissed");
        MOnInterstitialDismissedEvent?.Invoke("Android_onInterstitialDismissed");
    }

    public void onRewardedVideoLoadSuccess(string msg)
    {
        Log.Info("Android_onRewardedVideoLoadSuccess");
        // This text has no "Android_" prefix, unlike the other fixed texts in this group, so a
        // handler that compares it must use exactly this spelling.
        MOnRewardedVideoLoadedEvent?.Invoke("onRewardedVideoLoadSuccess");
    }

    public void onRewardedVideoLoadFailure(string msg)
    {
        Log.Info("Android_onRewardedVideoLoadFailure");
        MOnRewardedVideoFailedEvent?.Invoke(msg, "");
    }

    public void onRewardedVideoClicked(string msg)
    {
        Log.Info("Android_onRewardedVideoClicked");
        MOnRewardedVideoClickedEvent?.Invoke("Android_onRewardedVideoClicked");
    }

    public void onRewardedVideoStarted(string msg)
    {
        Log.Info("Android_onRewardedVideoStarted");
        // The SDK's "started" becomes the same shown event that rewardedVideoDidAppear raises, so
        // scripts need not know which callback set is in use.
        MOnRewardedVideoShownEvent?.Invoke("Android_onRewardedVideoStarted");
    }

    public void onRewardedVideoClosed(string msg)
    {
        Log.Info("Android_onRewardedVideoClosed");
        MOnRewardedVideoClosedEvent?.Invoke("Android_onRewardedVideoClosed");
    }

    /// <summary>
    /// Completion is what grants the reward on this path: it raises the same event, with the same
    /// empty text and amount 1.0, as rewardedVideoAdShouldReward.
    /// </summary>
    public void onRewardedVideoCompleted(string msg)
    {
        Log.Info("Android_onRewardedVideoCompleted");
        MOnRewardedVideoReceivedRewardEvent?.Invoke("Android_onRewardedVideoCompleted", "", 1.0f);
    }

    /// <summary>
    /// The message is parsed only when there is a subscriber. Text that is not valid JSON does not
    /// throw here: the event is still raised, with null.
    /// </summary>
    public void hasRewardedVideo(string msg) => MhasRewardedVideoEvent?.Invoke(ParseObject(msg));

    // Purchases, accounts, social network, web and game services.
    public void internalPayResult(string msg)
    {
        Log.Info("internalPayResult");
        MOnPayResultEvent?.Invoke(msg);
    }

    public void Purchase(string msg)
    {
        Log.Info("android_Purchase");
        Log.Info("json--" + msg);
        // Handlers receive the raw text and must parse it themselves; nothing here checks that it
        // is JSON. The product detail and purchase history callbacks below work the same way.
        MOnPurchaseEvent?.Invoke(msg);
    }

    public void SkuDetail(string msg)
    {
        Log.Info("SkuDetail");
        Log.Info("json--" + msg);
        MOnSkuDetailEvent?.Invoke(msg);
    }

    public void HistoryPurchase(string msg)
    {
        Log.Info("android_HistoryPurchase");
        Log.Info("json--" + msg);
        MOnPHistoryPurchaseEvent?.Invoke(msg);
    }

    public void restoreResult(string msg)
    {
        Log.Info("_restoreResult");
        // The null check covers the argument too, so ParseOrders runs only when someone is
        // subscribed. If it refuses the message, its FormatException leaves this method and the
        // event is not raised.
        RestoreResultEvent?.Invoke(ParseOrders(msg));
    }

    public void acknowledgePurchase(string msg) => MacknowledgePurchaseEvent?.Invoke(msg);
    public void Validate(string msg) => MValidateEvent?.Invoke(msg);
    public void loginDidComplete(string msg) => MloginDidCompleteEvent?.Invoke(msg);
    public void loginUseGoogleDidComplete(string msg) => MloginUseGoogleEvent?.Invoke(msg);
    public void loginUseFacebookDidComplete(string msg) => MloginUseFacebookEvent?.Invoke(msg);
    public void signOut(string msg) => MOnGoogleSignOutEvent?.Invoke(msg);
    public void onGetADID(string msg) => MGetADIDEvent?.Invoke(msg);
    public void facebookShareComplete(string msg) => MShareCompleteEvent?.Invoke(msg);
    public void facebookUploadComplete(string msg) => MFacebookUploadCompleteEvent?.Invoke(msg);
    public void facebookFriendFinderResult(string msg) => MFacebookFriendFinderResultEvent?.Invoke(msg);
    public void facebookLoginDeleteResult(string msg) => MFacebookLoginDeleteResultEvent?.Invoke(msg);
    public void ConversionData(string msg) => MOnConversionDataEvent?.Invoke(msg);
    public void ImpressionData(string msg) => MOnImpressionDataEvent?.Invoke(msg);
    public void webviewDidOpen(string msg) => MWebviewOpenEvent?.Invoke(msg);
    public void webviewDidClose(string msg) => MWebviewCloseEvent?.Invoke(msg);
    public void feedBackSubmitComplected(string msg) => MfeedBackSubmitEvent?.Invoke(msg);
    public void loginGame(string msg) => MloginGameEvent?.Invoke(msg);
    public void loadGame(string msg) => MloadGameEvent?.Invoke(msg);
    public void saveGame(string msg) => MsaveGameEvent?.Invoke(msg);
    public void deleteGame(string msg) => MdeleteGameEvent?.Invoke(msg);
    public void loadAllGame(string msg) => MloadAllGameEvent?.Invoke(msg);
    public void resolveConflictGame(string msg) => MresolveConflictGameEvent?.Invoke(msg);
    public void PlayerLeaderboardScore(string msg) => MPlayerLeaderboardScoreEvent?.Invoke(msg);
    /// <summary>
    /// Shares its event with PlayerLeaderboardScore above, so a subscriber to that event receives
    /// both answers.
    /// </summary>
    public void downLoadHighScore(string msg) => MPlayerLeaderboardScoreEvent?.Invoke(msg);

    // Emitters: raise one event directly.
    public void EmitAdLoadedEvent(string msg) => MOnAdLoadedEvent?.Invoke(msg, 0f);
    /// <summary>
    /// The emitters fill in the same extra arguments as the SDK callbacks, here the empty second
    /// text, so a handler cannot tell a simulated answer by its shape. Keep both sides alike when
    /// changing one.
    /// </summary>
    public void EmitAdFailedEvent(string msg) => MOnAdFailedEvent?.Invoke(msg, "");
    public void EmitInterstitialFailedEvent(string msg) => MOnInterstitialFailedEvent?.Invoke(msg, "");
    public void EmitRewardedVideoFailedEvent(string msg) => MOnRewardedVideoFailedEvent?.Invoke(msg, "");
    public void EmitRewardedVideoFailedToPlayEvent(string msg) => MOnRewardedVideoFailedToPlayEvent?.Invoke(msg, "");
    /// <summary>
    /// TolvanMobileEditor calls this just before EmitRewardedVideoClosedEvent within one step, so
    /// on desktop the reward reaches the handlers before the closing, in the same frame.
    /// </summary>
    public void EmitRewardedVideoReceivedRewardEvent(string msg) => MOnRewardedVideoReceivedRewardEvent?.Invoke(msg, "", 1.0f);
    public void EmitAdClickedEvent(string msg) => MOnAdClickedEvent?.Invoke(msg);
    public void EmitInterstitialLoadedEvent(string msg) => MOnInterstitialLoadedEvent?.Invoke(msg);
    public void EmitInterstitialShownEvent(string msg) => MOnInterstitialShownEvent?.Invoke(msg);
    public void EmitInterstitialClickedEvent(string msg) => MOnInterstitialClickedEvent?.Invoke(msg);
    public void EmitInterstitialDismissedEvent(string msg) => MOnInterstitialDismissedEvent?.Invoke(msg);
    public void EmitRewardedVideoLoadedEvent(string msg) => MOnRewardedVideoLoadedEvent?.Invoke(msg);
    public void EmitRewardedVideoLoadedCacheEvent(string msg) => MOnRewardedVideoLoadedCacheEvent?.Invoke(msg);
    public void EmitRewardedVideoShownEvent(string msg) => MOnRewardedVideoShownEvent?.Invoke(msg);
    public void EmitRewardedVideoClickedEvent(string msg) => MOnRewardedVideoClickedEvent?.Invoke(msg);
    public void EmitRewardedVideoExpiredEvent(string msg) => MOnRewardedVideoExpiredEvent?.Invoke(msg);
    public void EmitRewardedVideoClosedEvent(string msg) => MOnRewardedVideoClosedEvent?.Invoke(msg);
    public void EmitPayResultEvent(string msg) => MOnPayResultEvent?.Invoke(msg);
    public void EmitPurchaseEvent(string msg) => MOnPurchaseEvent?.Invoke(msg);
    public void EmitSkuDetailEvent(string msg) => MOnSkuDetailEvent?.Invoke(msg);
    public void EmitHistoryPurchaseEvent(string msg) => MOnPHistoryPurchaseEvent?.Invoke(msg);
    public void EmitRewardedInterstitialDidLoadAd(string msg) => MOnRewardedInterstitialLoadedEvent?.Invoke(msg);
    public void EmitRewardedInterstitialDidFailToLoadWithMsg(string msg) => MOnRewardedInterstitialFailedEvent?.Invoke(msg, "");
    public void EmitRewardedInterstitialDidAppear(string msg) => MOnRewardedInterstitialShownEvent?.Invoke(msg);
    public void EmitRewardedInterstitialDidDisappear(string msg) => MOnRewardedInterstitialClosedEvent?.Invoke(msg);
    public void EmitRewardedInterstitialAdShouldReward(string msg)
    {
        // Logs only when there is a subscriber; the SDK callback has already logged the arrival.
        if (MOnRewardedInterstitialReceivedRewardEvent != null) Log.Info("EmitRewardedInterstitialAdShouldReward");
        MOnRewardedInterstitialReceivedRewardEvent?.Invoke(msg, "", 1.0f);
    }

    public void EmitRewardedInterstitialAdDidFailToPlayWithMsg(string msg) => MOnRewardedInterstitialFailedToPlayEvent?.Invoke(msg, "");
    /// <summary>
    /// Hands the list on as given, without the member checks that ParseOrders makes; the caller
    /// answers for its content.
    /// </summary>
    public void EmitRestoreResultEvent(List<OrderiOS> list) => RestoreResultEvent?.Invoke(list);
    public void EmithasRewardedVideoEvent(Dictionary<string, object?>? map) => MhasRewardedVideoEvent?.Invoke(map);

    /// <summary>A JSON object as a map of plain values (nested lists and maps included); null for anything else.</summary>
    internal static Dictionary<string, object?>? ParseObject(string? msg)
    {
        if (msg == null) return null;
        JToken token;
        // Only JSON errors become null; an exception of another kind from the parser would reach
        // the caller.
        try { token = SafeJson.ParseDocument(msg); }
        catch (JsonException) { return null; }
        // A JSON array or a bare value is valid JSON but still gives null: {"ready":true} becomes
        // a map with one entry, while [true] gives null. The cast relies on ToPlain building
        // exactly a Dictionary<string, object?> for an object, so the two must change together.
        return token is JObject obj ? (Dictionary<string, object?>)ToPlain(obj)! : null;
    }

    /// <summary>
    /// Works down through the nesting: an object becomes a dictionary, an array a
    /// List&lt;object?&gt;, and a value its plain .NET content, with JSON null as null. For example
    /// {"a":["x",{"b":null}]} gives a map whose "a" is a list holding "x" and a map with "b" set to
    /// null.
    /// </summary>
    private static object? ToPlain(JToken token) => token switch
    {
        JObject obj => obj.Properties().ToDictionary(p => p.Name, p => ToPlain(p.Value)),
        JArray array => array.Select(ToPlain).ToList(),
        JValue value => value.Value,
        _ => null,
    };

    /// <summary>The restored orders: a JSON array of objects with three string members; anything else is refused whole.</summary>
    internal static List<OrderiOS> ParseOrders(string? msg)
    {
        JToken token;
        // A null message is parsed as empty text. Parser errors are rethrown as FormatException,
        // the type used for every other refusal in this method, with the parser's exception kept
        // as the inner one.
        try { token = SafeJson.ParseDocument(msg ?? ""); }
        catch (JsonException e) { throw new FormatException($"The restore result is not JSON: {e.Message}", e); }
        // An empty array passes this test and gives an empty list, so "nothing to restore" still
        // reaches the subscribers as an event.
        if (token is not JArray array) throw new FormatException("The restore result is not a JSON array.");
        var orders = new List<OrderiOS>(array.Count);
        for (var i = 0; i < array.Count; i++)
        {
            // One bad element throws away the orders already read, so callers get either the full
            // list or none. The index in the message counts from zero.
            if (array[i] is not JObject order) throw new FormatException($"Restore result element {i} is not an object.");
            // The members are read in this order, so when several are missing the error names the
            // first of them.
            orders.Add(new OrderiOS(Member(order, i, "orderId"), Member(order, i, "purchaseTime"), Member(order, i, "productId")));
        }
        return orders;
    }

    /// <summary>
    /// Accepts only a JSON string: a missing member, a null or a number is refused, while an empty
    /// string passes. The name must match exactly, including case. For
    /// [{"orderId":"A1","purchaseTime":5,"productId":"p"}] the error names element 0 and
    /// "purchaseTime", because 5 is a number and not text.
    /// </summary>
    private static string Member(JObject order, int index, string name) =>
        order[name] is JValue { Type: JTokenType.String } value ? (string)value.Value! :
        throw new FormatException($"Restore result element {index} has no text member \"{name}\".");
}
