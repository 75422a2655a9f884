/*
 * Turns each publisher operation into a web request and its answer into one line of JSON for the
 * matching callback of the services receiver. An operation calls With, which prepares the receiver
 * and fetches the client, then either starts the request or refuses at once. When an answer comes,
 * Result builds the code and data object, and Send logs it and passes it to the callback. No
 * request is tracked here: the receiver is a shared instance looked up only at delivery.
 */
using Newtonsoft.Json.Linq;
using Zund.Engine;

/// <summary>
/// The publisher services on desktop systems: each operation asks the server through <see cref="NebbetServices"/>
/// and hands the result to the services receiver as {"code": 200 or 4000, "data": ...}, as the device's SDK would.
/// Without a configured server every operation answers 4000 with <see cref="NebbetServices.NotConfiguredMessage"/>.
/// </summary>
public class TolvanMobileServicesEditor : TolvanMobileServicesBase
{
    private readonly World m_World;
    /// <summary>
    /// May be null; it goes as it is to NebbetServices.Init, whose null result is what With treats
    /// as no configured server.
    /// </summary>
    private readonly NebbetServicesConfig? m_Config;

    public TolvanMobileServicesEditor(World world, NebbetServicesConfig? config = null)
    {
        m_World = world;
        m_Config = config;
    }

    /// <summary>
    /// The callback is named twice: the first selector serves the immediate 4000 refusal, the
    /// second the server's answer. Both must pick the same callback, or a caller would wait on one
    /// that never fires.
    /// </summary>
    public override void _configSync(string appVer, int lastVer) => With(r => r.ConfigSync, c => c.ServerConfig(Deliver(r => r.ConfigSync)));
    public override void _channelPayOrder(int channel, string goodsid) =>
        With(r => r.ChannelpayOrder, c => c._channelPayOrder(channel, goodsid, Deliver(r => r.ChannelpayOrder)));
    public override void _channelPayGetAppVersion(int channel) =>
        With(r => r.ChannelpayGetAppVersion, c => c.GameServerVersion(channel, Deliver(r => r.ChannelpayGetAppVersion)));
    public override void _dedeemConsume(string redeemcode) => With(r => r.DedeemConsume, c => c.RedemptionCode(redeemcode, Deliver(r => r.DedeemConsume)));
    public override void _userLogin(string id, int type, string name, string icon) =>
        With(r => r.UserLogin, c => c.Login(id, type, name, icon, Deliver(r => r.UserLogin)));
    public override void _userSync(string archive, int archiveVersion) =>
        With(r => r.UserSync, c => c.CommitArchive(archive, archiveVersion, Deliver(r => r.UserSync)));
    public override void _userHeartbeat() => With(r => r.UserHeartbeat, c => c._userHeartbeat(Deliver(r => r.UserHeartbeat)));

    public override void _userOrder(string goodsid, string activityid) =>
        With(r => r.UserOrder, c => c.RequestOrder(goodsid, activityid, (code, data, link, orderId) =>
        {
            // Starts from the usual code and data, then adds two fields, so code 1 gives
            // {"code":200,"data":...,"returnAppLink":...,"orderid":...}. The refusal sent without
            // a server lacks both extra fields.
            var order = Result(code, data);
            order["returnAppLink"] = link;
            order["orderid"] = orderId;
            Send(r => r.UserOrder, order);
        }));

    public override void _userResumepurchase() =>
        With(r => r.UserResumepurchase, c => c.ResumeOrder((code, data) => Send(r => r.UserResumepurchase, Result(code, data))));
    public override void _userConsume(string goodsid, string orderId) =>
        With(r => r.UserConsume, c => c.ConsumeOrder(goodsid, orderId, Deliver(r => r.UserConsume)));
    public override void _userQueryOrder(string goodsid, string orderId) =>
        With(r => r.UserQueryOrder, c => c._userQueryOrder(goodsid, orderId, Deliver(r => r.UserQueryOrder)));

    /// <summary>
    /// The client reports only success or failure, so the object is built here and data is a JSON
    /// boolean: true with 200, false with 4000. In the refusal without a server, data is the
    /// message text instead.
    /// </summary>
    public override void _userUploadScore(int score, string info, string rankingid) =>
        With(r => r.UserUploadScore, c => c.UploadScore(rankingid, score, info, ok =>
            Send(r => r.UserUploadScore, new JObject { ["code"] = ok ? 200 : 4000, ["data"] = ok })));

    public override void _userGetUserRank(string rankingid) =>
        With(r => r.RaiseUserGetUserRank, c => c._userGetUserRank(rankingid, Deliver(r => r.RaiseUserGetUserRank)));
    public override void _getActivitiesWithChannel(string channel, string language) =>
        With(r => r.GetActivitiesWithChannel, c => c.ActivityBy(channel, language, Deliver(r => r.GetActivitiesWithChannel)));
    public override void _getGameAnoncementsWithChannel(string channel, string version, string language) =>
        With(r => r.GameAnoncementsWithChannel, c => c.AnnouncementBy(channel, version, language, Deliver(r => r.GameAnoncementsWithChannel)));
    public override void _redeemConsume(string redeemCode, string channel) =>
        With(r => r.RedeemConsume, c => c._redeemConsume(redeemCode, channel, Deliver(r => r.RedeemConsume)));
    public override void _redeemUserConsume(string redeemCode, string channel, string clientId) =>
        With(r => r.RedeemUserConsume, c => c._redeemUserConsume(redeemCode, channel, Deliver(r => r.RedeemUserConsume)));
    public override void _FeedBackSubmit(string msg, string connect, string docInfo) =>
        With(r => r.RaiseFeedbackSubmitted, c => c.Feedback(msg, connect, "", "", "", "", Deliver(r => r.RaiseFeedbackSubmitted)));

    /// <summary>The payment record request has no desktop form: nothing is sent.</summary>
    public void _PayrecordSubmit() { }

    /// <summary>Code 1 becomes 200, code 2 becomes 4000; the text is delivered and logged.</summary>
    public static string GETJsonString(int code, string? data) => Result(code, data).ToString(Newtonsoft.Json.Formatting.None);

    /// <summary>
    /// Codes other than 1 and 2 pass unchanged, so a 200 stays 200. A null text is written as JSON
    /// null, and the data key is still present.
    /// </summary>
    private static JObject Result(int code, string? data) => new() { ["code"] = code switch { 1 => 200, 2 => 4000, _ => code }, ["data"] = data };

    /// <summary>Runs the request on the client, or answers 4000 at once when there is no configured server.</summary>
    private void With(Func<TolvanMobileServicesManger, Action<string>> target, Action<NebbetServices> request)
    {
        // Comes first because the refusal below is sent at once and looks the receiver up; in that
        // case the callback runs before the operation returns to its caller.
        InitManager(m_World);
        var client = NebbetServices.Init(m_World, m_Config);
        if (client == null) Send(target, Result(2, NebbetServices.NotConfiguredMessage));
        else request(client);
    }

    /// <summary>
    /// The selector is kept unevaluated until the answer arrives, so a receiver replaced in the
    /// meantime gets the answer, not the one present when the request began.
    /// </summary>
    private static Action<int, string> Deliver(Func<TolvanMobileServicesManger, Action<string>> target) =>
        (code, data) => Send(target, Result(code, data));

    private static void Send(Func<TolvanMobileServicesManger, Action<string>> target, JObject result)
    {
        var text = result.ToString(Newtonsoft.Json.Formatting.None);
        Log.Info(text);
        var receiver = TolvanMobileServicesManger.Instance;
        // The selector must not run on a null receiver, so a late answer is dropped with a warning
        // and is not queued or retried.
        if (receiver == null) Log.Warning("A publisher services answer arrived after its receiver was gone: " + text);
        else target(receiver)(text);
    }
}
