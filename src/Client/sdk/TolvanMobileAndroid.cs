/*
 * Carries out the SDK operations on Android by turning each override into a Java call through a
 * few private helpers. Ad calls the kept ad object, Core and Statistics call static methods on
 * kept class handles, GameServices calls a kept games object, and NewStatic, NewInstance and
 * ClassStatic open a class for one call. WithActivity wraps these when the Java method also wants
 * the current activity. Whichever operation comes first runs Init, except _LogOutFacebook and
 * _isGooglePlayServicesAvailable, which use no kept state.
 */
using Newtonsoft.Json;
using Zund.Engine;

/// <summary>
/// The device bridge to the publisher's Java SDK: each operation is one call of a fixed Java class or object. Java
/// failures are not caught: they reach the caller as <see cref="JavaException"/>. The class handles and the ad object
/// are made by the first operation and kept; the activity is read afresh for each call that sends it.
/// </summary>
public class TolvanMobileAndroid : TolvanMobileBase
{
    /// <summary>
    /// Java classes are looked up by these texts at run time, so a misspelt or renamed one still
    /// compiles. This one is opened twice, for m_PluginClass and m_NebbetAdManagerClass.
    /// </summary>
    public const string AdManagerClassName = "com.nebbet.advert.NebbetAdManager";
    public const string CoreClassName = "com.nebbet.core.NebbetSdk";
    public const string StatisticsClassName = "com.nebbet.statistics.StatisticsManager";
    public const string NotificationClassName = "com.nebbet.notification.local.NotificationUtil";
    public const string GoogleGameManagerClassName = "com.nebbet.google.GoogleGameManager";
    public const string PayUtilClassName = "com.nebbet.googlepay.PayUtil";
    public const string LoginActivityClassName = "com.nebbet.login.LoginActivity";
    public const string LoginUtilsClassName = "com.nebbet.login.LoginUtils";

    private readonly IJavaRuntime m_Java;
    private readonly World m_World;
    private JavaClass? m_PluginClass;
    private JavaClass? m_NebbetClass;
    private JavaClass? m_StatisticsClass;
    private JavaClass? m_NotificationClass;
    private JavaClass? m_NebbetAdManagerClass;
    /// <summary>
    /// Doubles as the mark that Init has done its Java lookups: it is set after the five class
    /// handles above, so a non-null value means that they are set too and may be used with !.
    /// </summary>
    private JavaObject? m_AdClass;
    /// <summary>
    /// An object rather than a class, fetched by the first GameServices call and not by Init, so a
    /// session without game services does not ask for it.
    /// </summary>
    private JavaObject? m_GoogleGameManagerClass;

    public TolvanMobileAndroid(IJavaRuntime java, World world)
    {
        m_Java = java;
        m_World = world;
    }

    /// <summary>
    /// Sends the repeat time, then initApi, then the ad SDK's ids, in that order. A Java failure in
    /// one step stops the later ones. A second call sends all three again, since only Init is
    /// guarded against repeats.
    /// </summary>
    public override void InitializeSdk(string jsonAds, string facebookid, string app_flyers_id, string umengId, string umengChannel, string pk, string pangleAppID)
    {
        Init();
        // Checked before the first SDK call because TolvanMobileContent does not fail on a missing
        // asset: GameId, for one, would quietly become an empty text.
        var settings = AdManagerSettings.Instance ?? throw new InvalidOperationException($"InitializeSdk needs the advertisement settings {AdManagerSettings.AssetPath}.");
        m_PluginClass!.CallStatic("setRepeatTime", settings.RepeatTime);
        // The attribution key always comes from the settings; app_flyers_id is not sent.
        WithActivity(act => Core("initApi", TolvanMobileContent.GameId, TolvanMobileContent.GameSecret, act));
        WithActivity(act => Core("initTranzelAdSdk", act, jsonAds, facebookid, TolvanMobileContent.APPSFLYER_DEV_KEY, umengId, umengChannel, pk, pangleAppID));
    }

    public override void InitializeSdk()
    {
        var settings = AdManagerSettings.Instance ?? throw new InvalidOperationException($"InitializeSdk needs the advertisement settings {AdManagerSettings.AssetPath}.");
        // Reading AdJsonString also logs the JSON when isDebug is set, so withLogDebug(true) has
        // to come before this call for the ad unit ids to show in the log.
        InitializeSdk(TolvanMobileContent.AdJsonString, settings.AndroidFacebookID, TolvanMobileContent.AppsFlyerAppid, TolvanMobileContent.UmengAppid,
            TolvanMobileContent.umengChannel, "", TolvanMobileContent.PangleAppID);
    }

    /// <summary>
    /// Java goes first, so if that call throws, the C# flag keeps its old value. The parameter
    /// hides the static field of the same name, hence the class name in the assignment.
    /// </summary>
    public override void withLogDebug(bool isDebug)
    {
        Core("setDebug", isDebug);
        TolvanMobileBase.isDebug = isDebug;
    }

    public override void onPause()
    {
        Init();
        m_NebbetAdManagerClass!.CallStatic("onMopubPause");
    }

    public override void onResume()
    {
        Init();
        m_NebbetAdManagerClass!.CallStatic("onMopubResume");
    }

    public override void autoLoadAd()
    {
        Ad("autoLoad");
        TolvanLog("andorid_autoLoadAd");
    }

    public override void _GetADID()
    {
        WithActivity(act => Ad("getADID", act));
        TolvanLog("andorid_GetADID");
    }

    public override void _consentInformationReset()
    {
        Ad("consentInformationReset");
        TolvanLog("_consentInformationReset");
    }

    public override void _LoadInterstitialAd()
    {
        Ad("loadInterstitialAd");
        TolvanLog("TolvanMobileAndroid:_LoadInterstitialAd");
    }

    public override void _ShowInterstitialAd()
    {
        Ad("showInterstitialAd");
        TolvanLog("_ShowInterstitialAd");
    }

    public override void _LoadRewardedVideoAd()
    {
        Ad("loadRewardedVideoAd");
        TolvanLog("TolvanMobileAndroid:_LoadRewardedVideoAd");
    }

    public override void _ShowRewardedVideoAd()
    {
        Ad("showRewardedVideoAd");
        TolvanLog("TolvanMobileAndroid:_ShowRewardedVideoAd");
    }

    /// <summary>
    /// The ad id makes this a one-argument Java call, while the overload above sends none; the
    /// arguments pick the Java overload of showRewardedVideoAd.
    /// </summary>
    public override void _ShowRewardedVideoAd(string adid)
    {
        Ad("showRewardedVideoAd", adid);
        TolvanLog("TolvanMobileAndroid:_ShowRewardedVideoAd");
    }

    /// <summary>
    /// Asks Java and waits for the answer. Ad discards results, so Init and the typed call are
    /// written out here.
    /// </summary>
    public override bool _HasRewardedVideo()
    {
        Init();
        return m_AdClass!.Call<bool>("hasRewardedVideo");
    }

    public override bool _HasRewardedVideo(string adId)
    {
        Init();
        return m_AdClass!.Call<bool>("hasRewardedVideo", adId);
    }

    public override void _LoadRewardedInterstitialAd()
    {
        Ad("loadRewardedInterstitialAd");
        TolvanLog("andorid_LoadRewardedInterstitialAd");
    }

    public override void _ShowRewardedInterstitialAd()
    {
        Ad("showRewardedInterstitialAd");
        TolvanLog("andorid_ShowRewardedInterstitialAd");
    }

    public override void _LoadAppOpenAd()
    {
        Ad("fetchAd");
        TolvanLog("andorid_LoadAppOpenAd");
    }

    public override void _ShowAppOpenAd()
    {
        Ad("showAdIfAvailable");
        TolvanLog("andorid_ShowAppOpenAd");
    }

    /// <summary>
    /// Both enums cross as plain numbers: BottomCenter with H_90 arrives in Java as 5 and 90, while
    /// the log line shows the name. It is logged before the call, so it appears even if Java
    /// throws.
    /// </summary>
    public override void _LoadAndShowBannerAd(AdPosition adPostion, AdSize adSize)
    {
        TolvanLog("_LoadAndShowBannerAd--" + adPostion);
        Ad("loadAndShowBannerAd", (int)adPostion, (int)adSize);
    }

    public override void _LoadAndShowBannerAd(AdPosition adPostion)
    {
        TolvanLog("_LoadAndShowBannerAd--" + adPostion);
        _LoadAndShowBannerAd(adPostion, AdSize.H_50);
    }

    public override void _HideBannerAd()
    {
        Ad("hideBannerAd");
    }

    /// <summary>
    /// Sends "inapp", Google Play Billing's type for a one-time product. Subscription calls the
    /// same Java method name; this call has six arguments, including the account and profile ids.
    /// No purchase result is returned here.
    /// </summary>
    public override void _InternalPay(string productId, string actId, string accountId, string profileId)
    {
        WithActivity(act => NewInstance(PayUtilClassName, "InternalPay", act, productId, "inapp", actId, accountId, profileId));
    }

    /// <summary>
    /// Sends "subs", the billing type for subscriptions, with four arguments: activity, product,
    /// type and actId. No account or profile id goes along.
    /// </summary>
    public override void Subscription(string productId, string actId)
    {
        WithActivity(act => NewInstance(PayUtilClassName, "InternalPay", act, productId, "subs", actId));
    }

    public override void CheckPurchases(string skuType)
    {
        WithActivity(act => NewInstance(PayUtilClassName, "checkPurchases", act, skuType));
    }

    public override void QueryPurchases(string skuType)
    {
        WithActivity(act => NewInstance(PayUtilClassName, "queryPurchases", act, skuType));
    }

    public override void QueryHistoryPurchases(string skuType)
    {
        WithActivity(act => NewInstance(PayUtilClassName, "queryHistoryPurchases", act, skuType));
    }

    public override void _querySkuDetail(List<string> skus)
    {
        WithActivity(act => NewInstance(PayUtilClassName, "querySkuDetail", act, JsonConvert.SerializeObject(skus)));
    }

    public override void _ValidateAndTrackInAppPurchase(string signature, string purchaseData, string price, string currency)
    {
        WithActivity(act => Statistics("validateAndTrackInAppPurchase", act, "", signature, purchaseData, price, currency));
    }

    /// <summary>
    /// The order changes on the way: source moves to the end, so _Pay(0.99, 2, 100) calls pay(0.99,
    /// 100, 2). cash and coin are both double, so the compiler would not catch a swap.
    /// </summary>
    public override void _Pay(double cash, int source, double coin)
    {
        Statistics("pay", cash, coin, source);
        TolvanLog("payEvent");
    }

    /// <summary>
    /// Uses the Java name pay as well; five arguments, again with source last, tell it from the
    /// three of _Pay. _PayItem(4.99, 1, "gem", 5, 0.5) calls pay(4.99, "gem", 5, 0.5, 1).
    /// </summary>
    public override void _PayItem(double cash, int source, string itemName, int amount, double price)
    {
        Statistics("pay", cash, itemName, amount, price, source);
        TolvanLog("_PayItem");
    }

    public override void _buyProductEvent(double price, string productId)
    {
        Statistics("buyProduct", price, productId);
        TolvanLog("_buyProductEvent");
    }

    public override void _Buy(string itemName, int amount, double price)
    {
        Statistics("buy", itemName, amount, price);
        TolvanLog("_Buy");
    }

    public override void _Use(string itemName, int amount, double price)
    {
        Statistics("use", itemName, amount, price);
        TolvanLog("_Use");
    }

    public override void _Bonus(double coin, int source)
    {
        Statistics("bonus", coin, source);
        TolvanLog("_Bonus");
    }

    public override void _BonusItem(string itemName, int amount, double price, int source)
    {
        Statistics("bonus", itemName, amount, price, source);
        TolvanLog("_BonusItem");
    }

    public override void _StartLevel(string levelName)
    {
        Statistics("startLevel", levelName);
        TolvanLog("_StartLevel");
    }

    public override void _FinishLevel(string levelName)
    {
        Statistics("finishLevel", levelName);
        TolvanLog("_FinishLevel");
    }

    public override void _FailLevel(string levelName)
    {
        Statistics("failLevel", levelName);
        TolvanLog("_FailLevel");
    }

    /// <summary>
    /// Sends the labels as a JSON text, with null sent as {}. The Facebook, Firebase, AppsFlyer and
    /// Umeng variants log the same words, so the log gives the key but not which of them ran.
    /// </summary>
    public override void _CustomEvent(string key, Dictionary<string, string> lable)
    {
        Statistics("customEvent", key, Json(lable));
        TolvanLog("_CustomEvent--" + key);
    }

    public override void _CustomEventFacebook(string key, Dictionary<string, string> lable)
    {
        Statistics("customEventFacebook", key, Json(lable));
        TolvanLog("_CustomEvent--" + key);
    }

    public override void _CustomLogEventFacebook(string key, double valueToSum, Dictionary<string, string> lable)
    {
        Statistics("faceBookLogEvent", key, valueToSum, Json(lable));
        TolvanLog("_CustomLogEventFacebook");
    }

    public override void _CustomEventFirebase(string key, Dictionary<string, string> lable)
    {
        Statistics("customEventFirebase", key, Json(lable));
        TolvanLog("_CustomEvent--" + key);
    }

    public override void _CustomEventAppsflyer(string key, Dictionary<string, string> lable)
    {
        Statistics("customEventAf", key, Json(lable));
        TolvanLog("_CustomEvent--" + key);
    }

    public override void _CustomEventUmeng(string key, Dictionary<string, string> lable)
    {
        Statistics("customEventUm", key, Json(lable));
        TolvanLog("_CustomEvent--" + key);
    }

    /// <summary>
    /// The id is what _CancelLocalNotification later takes, so a caller that may cancel has to keep
    /// it. delayTime is passed on unconverted. These Java names begin with a capital, and Java
    /// names are case-sensitive.
    /// </summary>
    public override void _SetLocalNotification(int id, string title, string content, int delayTime)
    {
        Init();
        m_NotificationClass!.CallStatic("SetLocalNotification", id, title, content, delayTime);
    }

    public override void _CancelLocalNotification(int id)
    {
        Init();
        m_NotificationClass!.CallStatic("CancelLocalNotification", id);
    }

    public override void _CancelAllLocalNotification()
    {
        Init();
        m_NotificationClass!.CallStatic("CancelAllLocalNotification");
    }

    /// <summary>
    /// The Java method jump serves both logins and its number picks one: 1 for Google, 0 for
    /// Facebook.
    /// </summary>
    public override void _LoginUseGoogle()
    {
        WithActivity(act => NewStatic(LoginActivityClassName, "jump", act, 1));
    }

    public override void _LoginUseFacebook()
    {
        WithActivity(act => NewStatic(LoginActivityClassName, "jump", act, 0));
    }

    public override void _LoginUseGoogleInClient(string clientId)
    {
        WithActivity(act => NewStatic(LoginActivityClassName, "jumpGoogle", act, clientId));
    }

    public override void _ShareImgByFacebook(string path)
    {
        WithActivity(act => NewStatic(LoginActivityClassName, "jumpShare", act, path));
    }

    public override void _LogOutGoogle()
    {
        WithActivity(act => NewStatic(LoginUtilsClassName, "loginOutToGoogle", act));
    }

    /// <summary>
    /// Needs no activity and so skips WithActivity, which means that Init does not run: this call
    /// alone creates no receiver.
    /// </summary>
    public override void _LogOutFacebook()
    {
        NewStatic(LoginUtilsClassName, "loginOutToFacebook");
    }

    public override void _openFriendFinderDeepLink()
    {
        WithActivity(act => NewStatic(LoginUtilsClassName, "openFriendFinderDeepLink", act));
    }

    public override void _uploadPhoto(string path)
    {
        WithActivity(act => NewStatic(LoginUtilsClassName, "uploadPhoto", act, path));
    }

    public override void _uploadVideo(string path)
    {
        WithActivity(act => NewStatic(LoginUtilsClassName, "uploadVideo", act, path));
    }

    public override void _ShowWebView(string url)
    {
        WithActivity(act => NewStatic("com.nebbet.webview.WebViewUtil", "openHtml", act, url));
    }

    public override void _ShareText(string extraText)
    {
        WithActivity(act => ClassStatic("com.nebbet.core.utils.ShareUtil", "shareText", act, extraText));
    }

    public override void launchReview()
    {
        WithActivity(act => ClassStatic("com.nebbet.google.GoogleReviewManager", "launchReview", act));
    }

    public override void _FeedBackSubmit(string msg, string connect, string docInfo)
    {
        Core("feedback", msg, connect, docInfo);
    }

    public override void _showFeedBackHtml(Dictionary<string, string> lable)
    {
        WithActivity(act => Core("showFeedBackHtml", act, Json(lable)));
    }

    public override void _Showbbs(string bbsId, string userId)
    {
        WithActivity(act => Core("showbbs", act, bbsId, userId));
    }

    public override void _ShowBBSWithEmail(string bbsId, string emial)
    {
        WithActivity(act => Core("showbbsEmail", act, bbsId, emial));
    }

    public override void _ShowGameRecommendView()
    {
        WithActivity(act => Core("showGameRecommend", act));
    }

    /// <summary>
    /// Called on the activity itself, so the host activity's class must have a hideLoading method;
    /// the SDK classes play no part.
    /// </summary>
    public override void _hideLoading()
    {
        WithActivity(act => act.Call("hideLoading"));
    }

    public override void _GameLogin()
    {
        WithActivity(act => GameServices("loginGame", act));
    }

    /// <summary>
    /// The fixed name gamesave is the slot that _SavedGame(data) writes, so the two have to change
    /// together. The loaded save is not returned here.
    /// </summary>
    public override void _LoadGame()
    {
        WithActivity(act => GameServices("loadGame", act, "gamesave"));
    }

    public override void _LoadGame(string name)
    {
        WithActivity(act => GameServices("loadGame", act, name));
    }

    public override void _SavedGame(string data)
    {
        WithActivity(act => GameServices("saveGame", act, "gamesave", data));
    }

    public override void _SavedGame(string name, string data)
    {
        WithActivity(act => GameServices("saveGame", act, name, data));
    }

    public override void _ShowLeaderBoard()
    {
        GameServices("showLeaderBoard");
    }

    /// <summary>
    /// TimeSpan is the enum nested in TolvanMobileBase, not System.TimeSpan. It crosses as its
    /// number: TIME_SPAN_WEEKLY arrives as 1.
    /// </summary>
    public override void _ShowLeaderBoard(string id, TimeSpan timeSpan)
    {
        GameServices("showLeaderBoard", id, (int)timeSpan);
    }

    public override void _LoadLeaderBoard(string id, TimeSpan timeSpan)
    {
        GameServices("loadLeaderBoard", id, (int)timeSpan);
    }

    public override void _SubmitLeaderBoardScore(string id, long score)
    {
        GameServices("submitLeaderBoardScore", id, score);
    }

    /// <summary>
    /// Returns Java's number unchanged. The class is opened for this call alone, without Init or
    /// getInstance, so the question can be asked before the SDK is started.
    /// </summary>
    public override int _isGooglePlayServicesAvailable()
    {
        using var manager = new JavaClass(m_Java, GoogleGameManagerClassName);
        return manager.CallStatic<int>("isGooglePlayServicesAvailable");
    }

    /// <summary>The one-time initialisation: class handles, the ad object, the receivers.</summary>
    private void Init()
    {
        // Returns at once after the first success. If a step up to getInstance throws or gives
        // null, m_AdClass is still null and the next operation starts again from the first handle.
        if (m_AdClass != null) return;
        m_PluginClass = new JavaClass(m_Java, AdManagerClassName);
        m_NebbetClass = new JavaClass(m_Java, CoreClassName);
        m_StatisticsClass = new JavaClass(m_Java, StatisticsClassName);
        m_NotificationClass = new JavaClass(m_Java, NotificationClassName);
        m_NebbetAdManagerClass = new JavaClass(m_Java, AdManagerClassName);
        m_AdClass = m_PluginClass.CallStatic<JavaObject>("getInstance") ?? throw new JavaException($"{AdManagerClassName}.getInstance returned null.");
        InitManager(m_World);
    }

    private void Ad(string method, params object?[] args)
    {
        Init();
        m_AdClass!.Call(method, args);
    }

    private void Core(string method, params object?[] args)
    {
        Init();
        m_NebbetClass!.CallStatic(method, args);
    }

    private void Statistics(string method, params object?[] args)
    {
        Init();
        m_StatisticsClass!.CallStatic(method, args);
    }

    private void GameServices(string method, params object?[] args)
    {
        Init();
        if (m_GoogleGameManagerClass == null)
        {
            // Only the class handle is released at the end of this block; the object is kept for
            // later calls. When getInstance gives null the field stays null, so the next call
            // tries again.
            using var manager = new JavaClass(m_Java, GoogleGameManagerClassName);
            m_GoogleGameManagerClass = manager.CallStatic<JavaObject>("getInstance") ?? throw new JavaException($"{GoogleGameManagerClassName}.getInstance returned null.");
        }
        m_GoogleGameManagerClass.Call(method, args);
    }

    /// <summary>
    /// The activity is released as soon as the action returns, so the action must use it at once
    /// and not keep it. Running Init here also covers NewStatic, NewInstance and ClassStatic, which
    /// do not call it themselves.
    /// </summary>
    private void WithActivity(Action<JavaObject> call)
    {
        Init();
        using var activity = HostActivity.Read(m_Java);
        call(activity);
    }

    /// <summary>A static method called through a new object of the class, made for this call.</summary>
    private void NewStatic(string className, string method, params object?[] args)
    {
        using var type = new JavaClass(m_Java, className);
        // Constructs an object although the target is static, so the class needs a constructor
        // without arguments. The object is released before the class handle, also when the call
        // throws.
        using var instance = type.NewObject();
        instance.CallStatic(method, args);
    }

    /// <summary>
    /// The counterpart of NewStatic for instance methods. No object is kept, so nothing stored in
    /// one carries over to the next call.
    /// </summary>
    private void NewInstance(string className, string method, params object?[] args)
    {
        using var type = new JavaClass(m_Java, className);
        using var instance = type.NewObject();
        instance.Call(method, args);
    }

    private void ClassStatic(string className, string method, params object?[] args)
    {
        using var type = new JavaClass(m_Java, className);
        type.CallStatic(method, args);
    }

    /// <summary>
    /// Gives Java a JSON object even for null, which becomes {}; one label named level with the
    /// value 3 becomes {"level":"3"}.
    /// </summary>
    private static string Json(Dictionary<string, string>? map) => JsonConvert.SerializeObject(map ?? new Dictionary<string, string>());
}

/// <summary>The device build's bridge type.</summary>
public class TolvanMobile : TolvanMobileAndroid
{
    public TolvanMobile(IJavaRuntime java, World world) : base(java, world) { }
}
