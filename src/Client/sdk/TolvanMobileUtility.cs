/*
 * Gives scripts one static surface for ads, purchases, analytics, login, sharing, cloud saves and
 * leaderboards. Nearly every method passes its arguments straight to the same-named method of the
 * current publisher backend, so platform differences stay behind TolvanMobileBase. The exceptions
 * are _AppsflyerValidate, which does nothing, _NebbetGameInfo, which becomes a custom event, and
 * _InternalPay, which logs first. The class holds no state and catches nothing, so an exception
 * from the backend reaches the caller. Only the two _HasRewardedVideo forms return a value.
 */
using Zund.Lua;

namespace ZUND
{
    /// <summary>The scripts' way to the publisher SDK: forwards to the backend chosen for this platform.</summary>
    [ExportToLua]
    public static class TolvanMobileUtility
    {
        /// <summary>
        /// Looked up on each call, so no method here keeps hold of an old backend after SdkBackends
        /// switches to another.
        /// </summary>
        private static TolvanMobileBase Bridge => SdkBackends.Publisher;

        /// <summary>Purchase validation by the attribution service is not used.</summary>
        public static void _AppsflyerValidate(string skuId, string transactionId) { }

        /// <summary>
        /// Has no backend method of its own: the dictionary travels through _CustomEvent under the
        /// fixed key "nebbetgameinfo". Changing _CustomEvent therefore changes this report too.
        /// </summary>
        public static void _NebbetGameInfo(Dictionary<string, string> lable) => _CustomEvent("nebbetgameinfo", lable);

        /// <summary>
        /// Six of the seven arguments are ids or keys and all are strings, so the compiler cannot
        /// catch a wrong order. Compare a call with this parameter list position by position.
        /// </summary>
        public static void InitializeSdk(string jsonAds, string facebookid, string app_flyers_id, string umengId, string umengChannel, string pk, string pangleAppID) => Bridge.InitializeSdk(jsonAds, facebookid, app_flyers_id, umengId, umengChannel, pk, pangleAppID);
        /// <summary>
        /// A separate backend overload, not a call to the long form with defaults; the backend
        /// decides which values apply.
        /// </summary>
        public static void InitializeSdk() => Bridge.InitializeSdk();
        public static void withLogDebug(bool isDebug) => Bridge.withLogDebug(isDebug);
        public static void onPause() => Bridge.onPause();
        public static void onResume() => Bridge.onResume();
        public static void autoLoadAd() => Bridge.autoLoadAd();
        public static void _LoadInterstitialAd() => Bridge._LoadInterstitialAd();
        public static void _ShowInterstitialAd() => Bridge._ShowInterstitialAd();
        public static void _LoadRewardedVideoAd() => Bridge._LoadRewardedVideoAd();
        public static void _ShowRewardedVideoAd() => Bridge._ShowRewardedVideoAd();
        /// <summary>
        /// The ad id selects a different backend overload. A caller that names an ad here should
        /// ask _HasRewardedVideo with the same id, since the form without arguments is a separate
        /// question to the backend.
        /// </summary>
        public static void _ShowRewardedVideoAd(string adid) => Bridge._ShowRewardedVideoAd(adid);
        /// <summary>
        /// Answers at once with what the backend reports at the moment of the call, and starts no
        /// load from here.
        /// </summary>
        public static bool _HasRewardedVideo() => Bridge._HasRewardedVideo();
        public static bool _HasRewardedVideo(string adId) => Bridge._HasRewardedVideo(adId);
        public static void _LoadRewardedInterstitialAd() => Bridge._LoadRewardedInterstitialAd();
        public static void _ShowRewardedInterstitialAd() => Bridge._ShowRewardedInterstitialAd();
        public static void _LoadAppOpenAd() => Bridge._LoadAppOpenAd();
        public static void _ShowAppOpenAd() => Bridge._ShowAppOpenAd();
        /// <summary>
        /// AdPosition and AdSize are nested in TolvanMobileBase, so their members are shared by all
        /// backends. The overload below leaves the size to the backend.
        /// </summary>
        public static void _LoadAndShowBannerAd(TolvanMobileBase.AdPosition adPostion, TolvanMobileBase.AdSize adSize) => Bridge._LoadAndShowBannerAd(adPostion, adSize);
        public static void _LoadAndShowBannerAd(TolvanMobileBase.AdPosition adPostion) => Bridge._LoadAndShowBannerAd(adPostion);
        public static void _HideBannerAd() => Bridge._HideBannerAd();
        public static void _InternalPay(string productId, string actId, string accountId, string profileId)
        {
            // Logged before the backend is called, so the attempt leaves a trace even if the call
            // throws. A null actId is harmless to the text: joining it gives just "actId--". The
            // product, account and profile ids are not logged.
            Zund.Engine.Log.Info("actId--" + actId);
            Bridge._InternalPay(productId, actId, accountId, profileId);
        }

        /// <summary>
        /// Takes no account or profile id and writes no log line, unlike _InternalPay.
        /// </summary>
        public static void Subscription(string productId, string actId) => Bridge.Subscription(productId, actId);
        /// <summary>
        /// The type is passed as plain text and not checked here, as in the two query methods
        /// below; a misspelt value is noticed by the backend or not at all.
        /// </summary>
        public static void CheckPurchases(string skuType) => Bridge.CheckPurchases(skuType);
        public static void QueryPurchases(string skuType) => Bridge.QueryPurchases(skuType);
        public static void QueryHistoryPurchases(string skuType) => Bridge.QueryHistoryPurchases(skuType);
        /// <summary>
        /// The backend receives the caller's own list, not a copy, so avoid changing it while a
        /// query may still be reading it.
        /// </summary>
        public static void _querySkuDetail(List<string> skus) => Bridge._querySkuDetail(skus);
        public static void _Restore() => Bridge._Restore();
        public static void _InitApplePaySharedSecretKey(string sharedSecret) => Bridge._InitApplePaySharedSecretKey(sharedSecret);
        public static void _ValidateAndTrackInAppPurchase(string signature, string purchaseData, string price, string currency) => Bridge._ValidateAndTrackInAppPurchase(signature, purchaseData, price, currency);
        /// <summary>
        /// cash and coin are both doubles on either side of the source, so swapping them compiles.
        /// In _Pay(4.99, 1, 500), 4.99 is the cash, 1 the source and 500 the coins.
        /// </summary>
        public static void _Pay(double cash, int source, double coin) => Bridge._Pay(cash, source, coin);
        public static void _PayItem(double cash, int source, string itemName, int amount, double price) => Bridge._PayItem(cash, source, itemName, amount, price);
        public static void _buyProductEvent(double price, string productId) => Bridge._buyProductEvent(price, productId);
        public static void _Buy(string itemName, int amount, double price) => Bridge._Buy(itemName, amount, price);
        public static void _Use(string itemName, int amount, double price) => Bridge._Use(itemName, amount, price);
        public static void _Bonus(double coin, int source) => Bridge._Bonus(coin, source);
        /// <summary>
        /// The source comes last here but second in _PayItem, so an argument list cannot be carried
        /// over from one to the other.
        /// </summary>
        public static void _BonusItem(string itemName, int amount, double price, int source) => Bridge._BonusItem(itemName, amount, price, source);
        public static void _StartLevel(string levelName) => Bridge._StartLevel(levelName);
        public static void _FinishLevel(string levelName) => Bridge._FinishLevel(levelName);
        public static void _FailLevel(string levelName) => Bridge._FailLevel(levelName);
        /// <summary>
        /// Also carries the reports of _NebbetGameInfo. The variants below that name a service are
        /// separate backend methods, so calling one of them does not pass through here.
        /// </summary>
        public static void _CustomEvent(string key, Dictionary<string, string> lable) => Bridge._CustomEvent(key, lable);
        public static void _CustomEventFacebook(string key, Dictionary<string, string> lable) => Bridge._CustomEventFacebook(key, lable);
        /// <summary>
        /// The extra number sits between key and dictionary; the other event methods have no such
        /// value.
        /// </summary>
        public static void _CustomLogEventFacebook(string key, double valueToSum, Dictionary<string, string> lable) => Bridge._CustomLogEventFacebook(key, valueToSum, lable);
        public static void _CustomEventFirebase(string key, Dictionary<string, string> lable) => Bridge._CustomEventFirebase(key, lable);
        public static void _CustomEventAppsflyer(string key, Dictionary<string, string> lable) => Bridge._CustomEventAppsflyer(key, lable);
        public static void _CustomEventUmeng(string key, Dictionary<string, string> lable) => Bridge._CustomEventUmeng(key, lable);
        /// <summary>
        /// The caller chooses the id and must keep it, because _CancelLocalNotification has nothing
        /// else to identify the notification by. The unit of delayTime is not settled here but by
        /// the backend.
        /// </summary>
        public static void _SetLocalNotification(int id, string title, string content, int delayTime) => Bridge._SetLocalNotification(id, title, content, delayTime);
        public static void _CancelLocalNotification(int id) => Bridge._CancelLocalNotification(id);
        public static void _CancelAllLocalNotification() => Bridge._CancelAllLocalNotification();
        public static void _LoginUseGoogle() => Bridge._LoginUseGoogle();
        public static void _LoginUseFacebook() => Bridge._LoginUseFacebook();
        public static void _LoginUseGoogleInClient(string clientId) => Bridge._LoginUseGoogleInClient(clientId);
        public static void _ShareImgByFacebook(string path) => Bridge._ShareImgByFacebook(path);
        public static void _LogOutGoogle() => Bridge._LogOutGoogle();
        public static void _LogOutFacebook() => Bridge._LogOutFacebook();
        public static void _openFriendFinderDeepLink() => Bridge._openFriendFinderDeepLink();
        public static void _uploadPhoto(string path) => Bridge._uploadPhoto(path);
        public static void _uploadVideo(string path) => Bridge._uploadVideo(path);
        public static void _ShowWebView(string url) => Bridge._ShowWebView(url);
        public static void _ShareText(string extraText) => Bridge._ShareText(extraText);
        public static void launchReview() => Bridge.launchReview();
        /// <summary>
        /// Sends feedback through the publisher backend; the method of the same name in
        /// TolvanMobileServicesUtility uses the services backend instead.
        /// </summary>
        public static void _FeedBackSubmit(string msg, string connect, string docInfo) => Bridge._FeedBackSubmit(msg, connect, docInfo);
        public static void _showFeedBackHtml(Dictionary<string, string> lable) => Bridge._showFeedBackHtml(lable);
        public static void _Showbbs(string bbsId, string userId) => Bridge._Showbbs(bbsId, userId);
        /// <summary>
        /// The second argument is an e-mail address where _Showbbs takes a user id; both are
        /// strings, so the method name is the only guard against mixing them up.
        /// </summary>
        public static void _ShowBBSWithEmail(string bbsId, string emial) => Bridge._ShowBBSWithEmail(bbsId, emial);
        public static void _ShowGameRecommendView() => Bridge._ShowGameRecommendView();
        public static void _hideLoading() => Bridge._hideLoading();
        public static void _GameLogin() => Bridge._GameLogin();
        /// <summary>
        /// Returns nothing, as do the other save-game calls, so loaded data cannot be read from the
        /// call itself.
        /// </summary>
        public static void _LoadGame() => Bridge._LoadGame();
        public static void _LoadGame(string name) => Bridge._LoadGame(name);
        public static void _SavedGame(string data) => Bridge._SavedGame(data);
        /// <summary>
        /// The name comes first and the data second. With a single argument, the overload above
        /// takes that string as the data.
        /// </summary>
        public static void _SavedGame(string name, string data) => Bridge._SavedGame(name, data);
        public static void _DeleteGame(string name) => Bridge._DeleteGame(name);
        public static void _LoadAllGame() => Bridge._LoadAllGame();
        public static void _ResolveConflictGame(string name, string data) => Bridge._ResolveConflictGame(name, data);
        public static void _ShowLeaderBoard() => Bridge._ShowLeaderBoard();
        /// <summary>
        /// TimeSpan is the type nested in TolvanMobileBase, not System.TimeSpan; write it
        /// qualified, or the wrong type may be picked up.
        /// </summary>
        public static void _ShowLeaderBoard(string id, TolvanMobileBase.TimeSpan timeSpan) => Bridge._ShowLeaderBoard(id, timeSpan);
        public static void _LoadLeaderBoard(string id, TolvanMobileBase.TimeSpan timeSpan) => Bridge._LoadLeaderBoard(id, timeSpan);
        /// <summary>
        /// The score is a long, while _userUploadScore of the services takes an int, so a value
        /// above 2,147,483,647 fits only here.
        /// </summary>
        public static void _SubmitLeaderBoardScore(string id, long score) => Bridge._SubmitLeaderBoardScore(id, score);
    }
}
