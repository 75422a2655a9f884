/*
 * Gives scripts static entry points for server requests such as login, orders, scores and redeem
 * codes, and passes the arguments on unchanged. Each call looks up the current backend through one
 * private property and invokes the method of the same name on it. No method returns a result;
 * answers are raised as events by TolvanMobileServicesManger, so a script should subscribe before
 * it sends a request.
 */
using Zund.Lua;

namespace ZUND
{
    /// <summary>The scripts' way to the publisher services: forwards to the backend chosen for this platform.</summary>
    [ExportToLua]
    public static class TolvanMobileServicesUtility
    {
        /// <summary>
        /// Read again on each call instead of being cached, so a backend replaced in SdkBackends
        /// takes effect from the next call.
        /// </summary>
        private static TolvanMobileServicesBase Services => SdkBackends.Services;

        public static void _channelPayOrder(int channel, string goodsid) => Services._channelPayOrder(channel, goodsid);
        public static void _channelPayGetAppVersion(int channel) => Services._channelPayGetAppVersion(channel);
        public static void _configSync(string appVer, int lastVer) => Services._configSync(appVer, lastVer);
        /// <summary>
        /// Takes the code alone; _redeemConsume adds a channel and _redeemUserConsume also a client
        /// id. They are three distinct backend requests, not overloads.
        /// </summary>
        public static void _dedeemConsume(string redeemcode) => Services._dedeemConsume(redeemcode);
        public static void _userLogin(string id, int type, string name, string icon) => Services._userLogin(id, type, name, icon);
        public static void _userSync(string archive, int archiveVersion) => Services._userSync(archive, archiveVersion);
        public static void _userHeartbeat() => Services._userHeartbeat();
        public static void _userResumepurchase() => Services._userResumepurchase();
        /// <summary>
        /// Both arguments are strings, so swapping them still compiles; the goods id comes first,
        /// as in _userQueryOrder.
        /// </summary>
        public static void _userConsume(string goodsid, string orderId) => Services._userConsume(goodsid, orderId);
        public static void _userQueryOrder(string goodsid, string orderId) => Services._userQueryOrder(goodsid, orderId);
        public static void _userUploadScore(int score, string info, string rankingid) => Services._userUploadScore(score, info, rankingid);
        public static void _userGetUserRank(string rankingid) => Services._userGetUserRank(rankingid);
        public static void _getActivitiesWithChannel(string channel, string language) => Services._getActivitiesWithChannel(channel, language);
        public static void _getGameAnoncementsWithChannel(string channel, string version, string language) => Services._getGameAnoncementsWithChannel(channel, version, language);
        public static void _redeemConsume(string redeemCode, string channel) => Services._redeemConsume(redeemCode, channel);
        public static void _redeemUserConsume(string redeemCode, string channel, string clientId) => Services._redeemUserConsume(redeemCode, channel, clientId);
        /// <summary>
        /// TolvanMobileUtility has a method with this same signature, but that one goes to the
        /// publisher backend and not to this one.
        /// </summary>
        public static void _FeedBackSubmit(string msg, string connect, string docInfo) => Services._FeedBackSubmit(msg, connect, docInfo);
        public static void _PayValidate(string payToken, string gporderId, string sku, string price, int skuType, string actId) => Services._PayValidate(payToken, gporderId, sku, price, skuType, actId);
        public static void _GameInfoUpload(Dictionary<string, string> lable) => Services._GameInfoUpload(lable);
        public static void _Serverinfo() => Services._Serverinfo();
        public static void _userOrder(string goodsid, string activityid) => Services._userOrder(goodsid, activityid);
    }
}
