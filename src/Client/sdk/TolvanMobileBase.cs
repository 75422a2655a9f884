/*
 * Declares the SDK operations as virtual methods with empty bodies, so that a caller can hold one
 * TolvanMobileBase and a platform class overrides only what it supports. An operation that is not
 * overridden is silent: nothing happens, or the answer is false or 0. The static part is shared by
 * the platform classes: TolvanLog with its isDebug switch, and InitManager, which
 * TolvanMobileAndroid calls from Init and TolvanMobileEditor calls before each simulated
 * advertisement, so that a receiver exists when answers arrive.
 */
using Zund.Engine;

/// <summary>
/// The publisher SDK's operations (advertisements, purchases, analytics, sign-in, cloud saves, leaderboards). This
/// base does nothing and answers no; the device bridge calls Java and the desktop simulator plays the SDK's part.
/// </summary>
public class TolvanMobileBase
{
    /// <summary>Whether <see cref="TolvanLog"/> writes; set by <c>withLogDebug</c>, cleared by the backends' reset.</summary>
    public static bool isDebug;

    /// <summary>
    /// TolvanMobileAndroid casts these to numbers for Java, BottomCenter to 5 for example, so
    /// changing a value moves the banner on the device without a compile error.
    /// </summary>
    public enum AdPosition { TopLeft = 0, TopCenter = 1, TopRight = 2, Centered = 3, BottomLeft = 4, BottomCenter = 5, BottomRight = 6 }

    /// <summary>Banner heights.</summary>
    public enum AdSize { H_50 = 50, H_90 = 90, H_250 = 250, H_280 = 280 }

    /// <summary>Leaderboard spans.</summary>
    public enum TimeSpan { TIME_SPAN_DAILY = 0, TIME_SPAN_WEEKLY = 1, TIME_SPAN_ALL_TIME = 2 }

    public static void TolvanLog(object? message)
    {
        // The flag is tested here so that callers can log without asking, but their text is built
        // even when nothing is written. A null message gives the bare prefix Tolvan->.
        if (isDebug) Log.Info("Tolvan->" + (message?.ToString() ?? ""));
    }

    /// <summary>Creates the two receivers of the SDKs' answers, each only when none exists yet.</summary>
    public static void InitManager(World world)
    {
        // Instance has to be set once AddComponent returns, since TolvanMobileEditor.Simulate
        // reads it right after this method with no null check. The two tests are separate, so if
        // one receiver is gone only that one is made again.
        if (TolvanMobileManger.Instance == null) new SceneObject(TolvanMobileManger.ObjectName, world).AddComponent<TolvanMobileManger>();
        if (TolvanMobileServicesManger.Instance == null) new SceneObject(TolvanMobileServicesManger.ObjectName, world).AddComponent<TolvanMobileServicesManger>();
    }

    /// <summary>
    /// The caller supplies the ids here; in TolvanMobileAndroid the overload without parameters
    /// fills them in from the settings and ends in this one.
    /// </summary>
    public virtual void InitializeSdk(string jsonAds, string facebookid, string app_flyers_id, string umengId, string umengChannel, string pk, string pangleAppID) { }
    public virtual void InitializeSdk() { }
    /// <summary>
    /// The empty body leaves the static isDebug alone; TolvanMobileAndroid's override sets it. The
    /// parameter hides the field, so an override must write TolvanMobileBase.isDebug.
    /// </summary>
    public virtual void withLogDebug(bool isDebug) { }
    public virtual void onPause() { }
    public virtual void onResume() { }
    public virtual void autoLoadAd() { }
    public virtual void _GetADID() { }
    public virtual void _consentInformationReset() { }
    public virtual void _LoadInterstitialAd() { }
    public virtual void _ShowInterstitialAd() { }
    public virtual void _LoadRewardedVideoAd() { }
    public virtual void _ShowRewardedVideoAd() { }
    public virtual void _ShowRewardedVideoAd(string adid) { }
    /// <summary>
    /// False means that no video is ready, so without an override a caller that asks first does not
    /// go on to show one. TolvanMobileEditor answers true for both overloads.
    /// </summary>
    public virtual bool _HasRewardedVideo() => false;
    public virtual bool _HasRewardedVideo(string adId) => false;
    public virtual void _LoadRewardedInterstitialAd() { }
    public virtual void _ShowRewardedInterstitialAd() { }
    public virtual void _LoadAppOpenAd() { }
    public virtual void _ShowAppOpenAd() { }
    public virtual void _LoadAndShowBannerAd(AdPosition adPostion, AdSize adSize) { }
    public virtual void _LoadAndShowBannerAd(AdPosition adPostion) { }
    public virtual void _HideBannerAd() { }
    public virtual void _InternalPay(string productId, string actId, string accountId, string profileId) { }
    public virtual void Subscription(string productId, string actId) { }
    public virtual void CheckPurchases(string skuType) { }
    public virtual void QueryPurchases(string skuType) { }
    public virtual void QueryHistoryPurchases(string skuType) { }
    public virtual void _querySkuDetail(List<string> skus) { }
    /// <summary>
    /// Neither TolvanMobileAndroid nor TolvanMobileEditor overrides this or the next method, so
    /// both do nothing there.
    /// </summary>
    public virtual void _Restore() { }
    public virtual void _InitApplePaySharedSecretKey(string sharedSecret) { }
    public virtual void _ValidateAndTrackInAppPurchase(string signature, string purchaseData, string price, string currency) { }
    public virtual void _Pay(double cash, int source, double coin) { }
    public virtual void _PayItem(double cash, int source, string itemName, int amount, double price) { }
    public virtual void _buyProductEvent(double price, string productId) { }
    public virtual void _Buy(string itemName, int amount, double price) { }
    public virtual void _Use(string itemName, int amount, double price) { }
    public virtual void _Bonus(double coin, int source) { }
    public virtual void _BonusItem(string itemName, int amount, double price, int source) { }
    public virtual void _StartLevel(string levelName) { }
    public virtual void _FinishLevel(string levelName) { }
    public virtual void _FailLevel(string levelName) { }
    /// <summary>
    /// Here and in the other event methods below lable may be null on Android, where it is sent as
    /// {}.
    /// </summary>
    public virtual void _CustomEvent(string key, Dictionary<string, string> lable) { }
    public virtual void _CustomEventFacebook(string key, Dictionary<string, string> lable) { }
    public virtual void _CustomLogEventFacebook(string key, double valueToSum, Dictionary<string, string> lable) { }
    public virtual void _CustomEventFirebase(string key, Dictionary<string, string> lable) { }
    public virtual void _CustomEventAppsflyer(string key, Dictionary<string, string> lable) { }
    public virtual void _CustomEventUmeng(string key, Dictionary<string, string> lable) { }
    public virtual void _SetLocalNotification(int id, string title, string content, int delayTime) { }
    public virtual void _CancelLocalNotification(int id) { }
    public virtual void _CancelAllLocalNotification() { }
    public virtual void _LoginUseGoogle() { }
    public virtual void _LoginUseFacebook() { }
    public virtual void _LoginUseGoogleInClient(string clientId) { }
    public virtual void _ShareImgByFacebook(string path) { }
    public virtual void _LogOutGoogle() { }
    public virtual void _LogOutFacebook() { }
    public virtual void _openFriendFinderDeepLink() { }
    public virtual void _uploadPhoto(string path) { }
    public virtual void _uploadVideo(string path) { }
    public virtual void _ShowWebView(string url) { }
    public virtual void _ShareText(string extraText) { }
    public virtual void launchReview() { }
    public virtual void _FeedBackSubmit(string msg, string connect, string docInfo) { }
    public virtual void _showFeedBackHtml(Dictionary<string, string> lable) { }
    public virtual void _Showbbs(string bbsId, string userId) { }
    public virtual void _ShowBBSWithEmail(string bbsId, string emial) { }
    public virtual void _ShowGameRecommendView() { }
    public virtual void _hideLoading() { }
    public virtual void _GameLogin() { }
    /// <summary>
    /// On Android the forms without a name use the slot gamesave, so _LoadGame() and
    /// _LoadGame("gamesave") ask for the same save.
    /// </summary>
    public virtual void _LoadGame() { }
    public virtual void _LoadGame(string name) { }
    public virtual void _SavedGame(string data) { }
    public virtual void _SavedGame(string name, string data) { }
    /// <summary>
    /// This and the next two methods have no override in TolvanMobileAndroid or TolvanMobileEditor,
    /// so calling them there has no effect.
    /// </summary>
    public virtual void _DeleteGame(string name) { }
    public virtual void _LoadAllGame() { }
    public virtual void _ResolveConflictGame(string name, string data) { }
    public virtual void _ShowLeaderBoard() { }
    public virtual void _ShowLeaderBoard(string id, TimeSpan timeSpan) { }
    public virtual void _LoadLeaderBoard(string id, TimeSpan timeSpan) { }
    public virtual void _SubmitLeaderBoardScore(string id, long score) { }
    public virtual int _isGooglePlayServicesAvailable() => 0;
    /// <summary>
    /// Overridden by neither TolvanMobileAndroid nor TolvanMobileEditor, so a call there starts no
    /// login and brings no answer.
    /// </summary>
    public virtual void _LoginUseAppleSign() { }
}
