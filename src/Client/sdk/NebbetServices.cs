/*
 * Offers one method per server operation and runs each as a routine that ends in the caller's
 * callback. A request method builds its JSON with Members or Base, Post signs, logs and sends it,
 * and Complete waits for the transfer, checks the reply's code and hands the reply to that
 * request's read function. Init must come first, because it supplies the configuration. Login
 * stores tokenid and userid, which Base puts into later requests and TokenKeyData uses as half of
 * a decryption key, so the requests that use them need a sign-in first.
 */
using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Zund.Engine;
using Zund.Framework;

/// <summary>
/// The publisher's account and payment server, called directly on desktop systems. Each request is a signed JSON
/// object posted to the API root; the reply's "code" is checked and its "data" decrypted where the request needs
/// it. Every request ends in exactly one callback: code 1 with the result, or code 2 with a message (a transport
/// error, a timeout, an error code, or <see cref="BadReplyMessage"/> for a reply that cannot be read).
/// </summary>
public class NebbetServices : Component
{
    public const string ObjectName = "NebbetServices";
    public const string NotConfiguredLog = "没有配置NebbetService配置";
    public const string NotConfiguredMessage = "The publisher services are not configured: set " + ZUND.SdkSettings.ServicesApiUrlKey + ", " +
        ZUND.SdkSettings.GameSecretKey + " and the advertisement settings' AndroidGameId.";
    public const string BadReplyMessage = "The publisher server's reply could not be read.";
    /// <summary>
    /// 1,048,576 characters, compared with the length of the decoded text and not with its bytes.
    /// </summary>
    public const int MaxReplyChars = 1 << 20;
    /// <summary>Stands for the server's address in messages and the log.</summary>
    public const string ServerName = "the publisher server";

    /// <summary>
    /// These paths are appended to ApiUrl as they stand, hence the leading slash, and Post logs the
    /// path alone.
    /// </summary>
    public const string ChannelpayOrder = "/api/Channelpay/Order";
    public const string ChannelpayGetAppVersion = "/api/Channelpay/GetAppVersion";
    public const string ConfigSync = "/api/Config/Sync";
    public const string DedeemConsume = "/api/Dedeem/Consume";
    public const string UserLogin = "/api/User/Login";
    public const string UserSync = "/api/User/Sync";
    public const string UserSyncStream = "/api/User/SyncStream";
    public const string UserHeartbeat = "/api/User/Heartbeat";
    public const string UserOrder = "/api/User/Order";
    public const string UserResumepurchase = "/api/User/Resumepurchase";
    public const string UserConsume = "/api/User/Consume";
    public const string UserQueryOrder = "/api/User/QueryOrder";
    public const string UserLeaderboard = "/api/User/Leaderboard";
    public const string UserUploadScore = "/api/User/UploadScore";
    public const string UserGetUserRank = "/api/User/GetUserRank";
    public const string feedback = "/api/Feedback/Submit";
    public const string getActivitiesWithChannel = "/api/Activity/GetActivitiesWithChannel";
    public const string gameAnoncementsWithChannel = "/api/Anoncement/GameAnoncementsWithChannel";
    public const string RedeemConsume = "/api/Redeem/Consume";
    public const string RedeemUserConsume = "/api/Redeem/UserConsume";
    public const string PayrecordSubmit = "/api/Payrecord/Submit";

    /// <summary>An order as the server describes it.</summary>
    public sealed record OrderInfo(string orderID, int orderStatus, string goodsID, string goodsInfo);

    /// <summary>
    /// Keyed by the code as Reply.Parse normalises it; CheckError uses "其他" for a code that is not
    /// listed.
    /// </summary>
    private static readonly Dictionary<string, string> s_ErrorMessages = new()
    {
        ["4001"] = "错误的随机数", ["4002"] = "错误的时间", ["4003"] = "错误的签名", ["4004"] = "错误的游戏", ["4005"] = "错误的授权",
        ["4006"] = "错误的订单", ["4007"] = "错误的标识", ["4008"] = "用户登录异常", ["4009"] = "服务器维护中",
    };
    /// <summary>
    /// Compared as text after normalising, so 200, "200" and "200.0" all match the first entry. The
    /// server's "-1" counts as success, unlike the -1 that Complete logs for a failed transfer.
    /// </summary>
    private static readonly HashSet<string> s_SuccessCodes = ["200", "2000", "2100", "2200", "-1"];

    /// <summary>
    /// Assigned by Init just after AddComponent, so it is still null while the component is being
    /// added.
    /// </summary>
    private NebbetServicesConfig m_Config = null!;
    /// <summary>
    /// Post adds a transfer before sending it and Complete removes it when it ends; OnDestroy
    /// disposes whatever is left.
    /// </summary>
    private readonly HashSet<HttpTransfer> m_InFlight = new();

    /// <summary>The client made by <see cref="Init"/>; empty when the configuration is incomplete or after a reset.</summary>
    public static NebbetServices? instance { get; internal set; }

    /// <summary>
    /// Empty until a Login reply has been read in full; a failed later Login keeps the earlier
    /// values.
    /// </summary>
    public string tokenid { get; private set; } = "";
    public string userid { get; private set; } = "";
    /// <summary>
    /// Holds 0 until a CommitArchive reply brings a version.
    /// </summary>
    public int GameServerArchiveversion { get; private set; }
    public int InFlightCount => m_InFlight.Count;

    /// <summary>The clock the timestamps come from (tests fix it).</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;
    /// <summary>The nonce source: 0 to 99,999,999 inclusive (tests fix it).</summary>
    public Func<int> NextNonce { get; set; } = () => Random.Shared.Next(0, 100_000_000);

    /// <summary>Makes the client once; logs why and returns null when the configuration is incomplete.</summary>
    public static NebbetServices? Init(World world, NebbetServicesConfig? config = null)
    {
        // A live client is returned as it is and the config argument is then ignored; a destroyed
        // one is replaced.
        if (instance is { IsDestroyed: false }) return instance;
        config ??= NebbetServicesConfig.FromSettings();
        if (!config.IsComplete)
        {
            Log.Error(NotConfiguredLog);
            return null;
        }
        // The server address is a setting kept out of the log, as the keys are.
        Log.Info("NebbetService: " + config.GameId);
        var host = new SceneObject(ObjectName, world);
        // The client holds the sign-in and the running requests, so its object has to outlive
        // scene changes.
        host.DontDestroyOnLoad();
        instance = host.AddComponent<NebbetServices>();
        instance.m_Config = config;
        return instance;
    }

    /// <summary>
    /// Only builds text and sends nothing. Escaping keeps a character such as &amp; inside its own
    /// query value; before Login the userid value is empty.
    /// </summary>
    public string GetLeaderboardLink(string rankid) =>
        $"{m_Config.WebRoot}/ranking/index?gameid={Uri.EscapeDataString(m_Config.GameId)}&userid={Uri.EscapeDataString(userid)}&rankid={Uri.EscapeDataString(rankid)}";

    // Requests. Members are sent in the order written; "sign" is added last.

    public void ServerConfig(Action<int, string> callback) =>
        Post(ConfigSync, Members(("appVer", "0"), ("lastVer", 0)).Common(), GameKeyData, callback);

    /// <summary>
    /// The callback gets the whole reply text, undecrypted, so the caller has to parse it.
    /// </summary>
    public void _channelPayOrder(int channel, string goodsid, Action<int, string> callback) =>
        Post(ChannelpayOrder, Base().With(("channel", channel), ("goodsid", goodsid)), ReplyText, callback);

    /// <summary>
    /// Needs no sign-in: the request carries no token and the reply is decrypted with the game key
    /// alone.
    /// </summary>
    public void GameServerVersion(int channel, Action<int, string> callback) =>
        Post(ChannelpayGetAppVersion, Members(("channel", channel)).Common(), reply =>
        {
            var plain = GameKeyData(reply);
            Log.Info("GameServerVersion:" + plain);
            return plain;
        }, callback);

    public void RedemptionCode(string redeemcode, Action<int, string> callback) =>
        Post(DedeemConsume, Members(("redeemcode", redeemcode)).Common(), GameKeyData, callback);

    public void Login(string markid, int type, string name, string icon, Action<int, string> callback) =>
        Post(UserLogin, Members(("markid", markid), ("type", type), ("name", name), ("icon", icon)).Common(), reply =>
        {
            // The sign-in data is read as a plain JSON object; it cannot be encrypted with a token
            // key, as the token only arrives here.
            var data = reply.Json["data"] as JObject ?? throw new FormatException("\"data\" is not an object.");
            var token = Text(data, "tokenid");
            var user = Text(data, "userid");
            // Both texts are read before either is stored, so a reply lacking "userid" throws
            // above and cannot leave a new token beside an old user.
            tokenid = token;
            userid = user;
            return user;
        }, callback);

    /// <summary>
    /// Needs a completed Login, because the reply is decrypted with a key made partly from the
    /// token.
    /// </summary>
    public void CommitArchive(string archive, long archiveVersion, Action<int, string> callback)
    {
        Log.Info("CommitArchive_version = " + archiveVersion.ToString(CultureInfo.InvariantCulture));
        Post(UserSync, Base().With(("archive", archive), ("archiveVersion", archiveVersion)), reply =>
        {
            var data = SafeJson.ParseObject(TokenKeyData(reply));
            // The version is optional: if it is absent, not an integer or outside the int range it
            // becomes 0, and the request can still succeed.
            GameServerArchiveversion = data["Archiveversion"] is JValue { Type: JTokenType.Integer } v && v.Value<long>() is >= int.MinValue and <= int.MaxValue
                ? v.Value<int>() : 0;
            // The archive is required, but any simple value will do: 12 gives "12" and a JSON null
            // gives the empty text. An absent member, an object or an array makes the request
            // fail.
            return data["Archive"] is JValue archiveValue ? Convert.ToString(archiveValue.Value, CultureInfo.InvariantCulture) ?? "" : Missing<string>("Archive");
        }, callback);
    }

    public void _userHeartbeat(Action<int, string> callback) => Post(UserHeartbeat, Base().With(), ReplyText, callback);

    /// <summary>An order: (1, data, returnAppLink, orderid) or (2, message, message, message).</summary>
    public void RequestOrder(string goodsid, string activityid, Action<int, string, string, string> callback) =>
        Post(UserOrder, Base().With(("goodsid", goodsid), ("activityid", activityid)),
            reply => (Data: Text(reply.Json, "data"), Link: Text(reply.Json, "returnAppLink"), Order: Text(reply.Json, "orderid")),
            result => callback(1, result.Data, result.Link, result.Order), message => callback(2, message, message, message));

    /// <summary>
    /// The callback can tell two cases apart: an empty text means the reply was read but held no
    /// JSON string, while null means the request failed. The failure message goes to the log only.
    /// </summary>
    public void ResumeOrder(Action<int, string?> callback) =>
        Post(UserResumepurchase, Base().With(), reply =>
        {
            // The decrypted data may be any JSON value, not just an object, so it is parsed as a
            // document.
            var token = SafeJson.ParseDocument(TokenKeyData(reply));
            var text = token.Type == JTokenType.String ? (string)token! : "";
            Log.Info("Resumepurchase data : " + text);
            return text;
        }, result => callback(1, result), _ => callback(2, null));

    /// <summary>
    /// A readable reply can still end in code 2, because the order status decides the outcome as
    /// well.
    /// </summary>
    public void ConsumeOrder(string goodsid, string orderid, Action<int, string> callback) =>
        Post(UserConsume, Base().With(("goodsid", goodsid), ("orderid", orderid)), reply =>
        {
            var data = SafeJson.ParseObject(TokenKeyData(reply));
            // The status may come as a number or as text: 2 and "2" both become "2" and parse to
            // 2. An absent status gives null, which fails the parse and is reported as an
            // unreadable reply.
            var statusText = data["Orderstatus"] is JValue status ? Convert.ToString(status.Value, CultureInfo.InvariantCulture) : null;
            if (!int.TryParse(statusText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var code)) throw new FormatException("\"Orderstatus\" is not an integer.");
            Log.Info(string.Format(CultureInfo.InvariantCulture, "订单状态数据:{0},{1}", data.ToString(Formatting.None), code));
            // Status 2 gives (1, orderid); status 3, for example, gives (2, "错误:订单状态=3").
            return code;
        }, status => callback(status == 2 ? 1 : 2, status == 2 ? orderid : "错误:订单状态=" + status.ToString(CultureInfo.InvariantCulture)),
            message => callback(2, message));

    public void _userQueryOrder(string goodsid, string orderid, Action<int, string> callback) =>
        Post(UserQueryOrder, Base().With(("goodsid", goodsid), ("orderid", orderid)), ReplyText, callback);

    /// <summary>
    /// Success and failure are reduced to a bool, so the reason for a failure is found only in the
    /// log.
    /// </summary>
    public void UploadScore(string rankingid, int score, string info, Action<bool> callback) =>
        Post(UserUploadScore, Base().With(("rankingid", rankingid), ("score", score), ("info", info)), ReplyText, _ => callback(true), _ => callback(false));

    public void _userGetUserRank(string rankingid, Action<int, string> callback) =>
        Post(UserGetUserRank, Base().With(("rankingid", rankingid)), ReplyText, callback);

    public void ActivityBy(string channel, string language, Action<int, string> callback) =>
        Post(getActivitiesWithChannel, Members(("channel", channel), ("language", language)).Common(), GameKeyData, callback);

    public void AnnouncementBy(string channel, string version, string language, Action<int, string> callback) =>
        Post(gameAnoncementsWithChannel, Members(("channel", channel), ("version", version), ("language", language)).Common(), GameKeyData, callback);

    public void _redeemConsume(string redeemcode, string channel, Action<int, string> callback) =>
        Post(RedeemConsume, Members(("redeemcode", redeemcode), ("channel", channel)).Common(), GameKeyData, callback);

    /// <summary>
    /// Sends the user id as "clientid" without a token; before Login that value is empty.
    /// </summary>
    public void _redeemUserConsume(string redeemcode, string channel, Action<int, string> callback) =>
        Post(RedeemUserConsume, Members(("redeemcode", redeemcode), ("channel", channel), ("clientid", userid)).Common(), GameKeyData, callback);

    public void Feedback(string msg, string contact, string documentinfo, string appVer, string device, string countryCode, Action<int, string> callback) =>
        Post(feedback, Members(("msg", msg), ("contact", contact), ("documentinfo", documentinfo), ("appVer", appVer), ("device", device),
            ("countryCode", countryCode)).Common(), ReplyText, callback);

    protected override void OnDestroy()
    {
        foreach (var transfer in m_InFlight) transfer.Dispose();
        m_InFlight.Clear();
        // Cleared only when it still points here, so destroying an older client does not drop a
        // newer one.
        if (instance == this) instance = null;
    }

    /// <summary>"nonce" (as text), "timestamp" (a number) and "gameid", after a request's own members.</summary>
    private RequestMembers Members(params (string Name, object Value)[] members) => new(this, new JObject(members.Select(m => new JProperty(m.Name, m.Value))));

    /// <summary>The signed-in members first: "userid", "token", "gameid", "nonce", "timestamp".</summary>
    private RequestMembers Base() => new(this, new JObject(
        new JProperty("userid", userid), new JProperty("token", tokenid), new JProperty("gameid", m_Config.GameId),
        new JProperty("nonce", Nonce()), new JProperty("timestamp", Timestamp())));

    /// <summary>
    /// Not padded: 42 is sent as "42".
    /// </summary>
    private string Nonce() => NextNonce().ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Whole seconds since 1970, with halves going to the even second: 10.5 gives 10 and 11.5 gives
    /// 12. The subtraction ignores the DateTime's kind, so the clock must return UTC.
    /// </summary>
    private long Timestamp() => (long)Math.Round((UtcNow() - DateTime.UnixEpoch).TotalSeconds, MidpointRounding.ToEven);

    /// <summary>The MD5 of every member's value and the game key, sorted by ordinal text order and joined by "&amp;".</summary>
    public static string Sign(JObject request, string gameKey)
    {
        // Only values are signed, not names; numbers are written as compact JSON. With
        // {"b":"x","a":5} and the key "K" the texts are x, 5 and K, which sort to "5&K&x". Member
        // order therefore has no effect on the signature.
        var texts = request.Properties().Select(p => p.Value.Type == JTokenType.String ? (string)p.Value! : p.Value.ToString(Formatting.None)).ToList();
        // The key is sorted in with the values and has no fixed place at the end.
        texts.Add(gameKey);
        texts.Sort(StringComparer.Ordinal);
        // The result is 32 upper-case hexadecimal digits.
        return Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(string.Join("&", texts))));
    }

    /// <summary>DES-CBC with PKCS#7 padding of Base64 text, with an 8-character key text.</summary>
    public static string Decrypt(string base64, string keyText, byte[] iv)
    {
        var key = Encoding.UTF8.GetBytes(keyText);
        // Counts UTF-8 bytes, not characters, so eight characters outside ASCII are too long and
        // are refused.
        if (key.Length != 8) throw new CryptographicException("The decryption key is not 8 bytes.");
        using var des = DES.Create();
        des.Key = key;
        // Text that is not Base64 throws FormatException and bad padding throws
        // CryptographicException; Complete turns both into BadReplyMessage.
        return Encoding.UTF8.GetString(des.DecryptCbc(Convert.FromBase64String(base64), iv, PaddingMode.PKCS7));
    }

    private void Post(string path, JObject request, Func<Reply, string> read, Action<int, string> callback) =>
        Post(path, request, read, result => callback(1, result), message => callback(2, message));

    private void Post<T>(string path, JObject request, Func<Reply, T> read, Action<T> onSuccess, Action<string> onFailure)
    {
        // Signed before "sign" exists, so the signature does not cover itself. Members added or
        // changed after this line would not match it.
        request["sign"] = Sign(request, m_Config.GameKey);
        // The token is removed from a deep copy, so the request that is sent keeps it.
        var logged = (JObject)request.DeepClone();
        logged.Remove("token");
        Log.Info("PostJson:Url=" + path + ",data=" + logged.ToString(Formatting.None));
        var transfer = HttpTransfer.PostJson(m_Config.ApiUrl + path, request.ToString(Formatting.None));
        transfer.TimeoutSeconds = m_Config.TimeoutSeconds;
        // Registered before sending, so that OnDestroy can dispose the transfer from the moment it
        // starts.
        m_InFlight.Add(transfer);
        transfer.Send();
        StartRoutine(Complete(transfer, read, onSuccess, onFailure));
    }

    private IEnumerator Complete<T>(HttpTransfer transfer, Func<Reply, T> read, Action<T> onSuccess, Action<string> onFailure)
    {
        while (!transfer.IsDone) yield return null;
        string? failure;
        T result = default!;
        try
        {
            // Without an error text the status stands in, as in "HTTP 503". The server's address
            // is replaced because this message goes to both the log and the caller.
            failure = transfer.Result == HttpTransferResult.Success ? null
                : (transfer.Error ?? "HTTP " + transfer.ResponseCode.ToString(CultureInfo.InvariantCulture)).Replace(m_Config.ApiUrl, ServerName);
            if (failure != null) Log.Error(string.Format(CultureInfo.InvariantCulture, "CheckErrcode : code = {0}, Msg = {1}", -1, failure));
            else
            {
                var reply = Reply.Parse(transfer.ResponseText);
                // An empty reply parses to null and CheckError makes that a failure, so the value
                // read on the next line exists.
                failure = CheckError(reply);
                if (failure == null) result = read(reply!.Value);
            }
        }
        catch (CryptographicException e)
        {
            Log.Error("DES解密字符串错误 : " + e.Message);
            failure = BadReplyMessage;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or ArgumentException)
        {
            // A read function reports an unusable reply by throwing one of the types caught here
            // or above. The details are logged and the caller gets only the general message.
            Log.Error($"The reply to {transfer.Url.Replace(m_Config.ApiUrl, ServerName)} could not be read: {e.Message}");
            failure = BadReplyMessage;
        }
        finally
        {
            // Runs on success and failure alike, and before the callback, so InFlightCount no
            // longer includes this request when the caller hears of it.
            m_InFlight.Remove(transfer);
            transfer.Dispose();
        }
        // The callbacks run outside the try, so an exception thrown by a caller's code is not
        // mistaken for an unreadable reply.
        if (failure != null) onFailure(failure);
        else onSuccess(result);
    }

    /// <summary>The reply check: null for success, else the message for the code.</summary>
    private static string? CheckError(Reply? reply)
    {
        if (reply == null) return Fail("", "其他");
        var code = reply.Value.Code;
        if (s_SuccessCodes.Contains(code)) return null;
        // "4003" gives "错误的签名", while an unlisted "9999" gives "其他".
        return Fail(code, s_ErrorMessages.GetValueOrDefault(code, "其他"));
    }

    private static string Fail(string code, string message)
    {
        Log.Error(string.Format(CultureInfo.InvariantCulture, "CheckErrcode : code = {0}, Msg = {1}", code, message));
        return message;
    }

    private static string ReplyText(Reply reply) => reply.Text;

    private string GameKeyData(Reply reply)
    {
        // Checked before slicing, so that a short key is logged with a clear reason. Only the
        // first 8 characters are used: "ABCDEFGHIJ" gives "ABCDEFGH".
        if (m_Config.GameKey.Length < 8) throw new CryptographicException("The game key is shorter than 8 characters.");
        return Decrypt(Text(reply.Json, "data"), m_Config.GameKey[..8], m_Config.DesIv);
    }

    private string TokenKeyData(Reply reply)
    {
        // Hyphens are dropped before the first four characters are taken: "ab-cd12" gives "abcd",
        // and four characters of the game key complete the 8. The token is the one held when the
        // reply is read.
        var token = tokenid.Replace("-", "");
        if (token.Length < 4) throw new CryptographicException("The sign-in token is too short for a key: sign in first.");
        if (m_Config.GameKey.Length < 4) throw new CryptographicException("The game key is shorter than 4 characters.");
        return Decrypt(Text(reply.Json, "data"), token[..4] + m_Config.GameKey[..4], m_Config.DesIv);
    }

    /// <summary>
    /// Accepts text and integers, so 15 is returned as "15"; null, booleans, fractions, objects and
    /// arrays count as missing.
    /// </summary>
    private static string Text(JObject json, string member) =>
        json[member] is JValue { Type: JTokenType.String or JTokenType.Integer } value
            ? Convert.ToString(value.Value, CultureInfo.InvariantCulture)! : Missing<string>(member);

    /// <summary>
    /// Never returns; the type parameter only lets the call stand as a value inside a conditional
    /// expression.
    /// </summary>
    private static T Missing<T>(string member) => throw new FormatException($"The reply has no text member \"{member}\".");

    /// <summary>A reply: its text, its JSON object and its "code" as decimal text.</summary>
    private readonly record struct Reply(string Text, JObject Json, string Code)
    {
        public static Reply? Parse(string? text)
        {
            if (string.IsNullOrEmpty(text)) return null;
            // Checked before parsing, so an oversized reply costs no parsing work.
            if (text.Length > MaxReplyChars) throw new FormatException($"The reply has {text.Length} characters; at most {MaxReplyChars} are read.");
            var json = SafeJson.ParseObject(text);
            // The code may be a number or text. " 200.0 " is trimmed and becomes "200", while
            // "200.5" stays as it is and matches no success code.
            var code = json["code"] is JValue { Type: JTokenType.Integer or JTokenType.Float or JTokenType.String } value
                ? CodeText(Convert.ToString(value.Value, CultureInfo.InvariantCulture)!.Trim())
                : throw new FormatException("The reply has no \"code\".");
            return new Reply(text, json, code);
        }

        // A server that writes its numbers as floats sends 200.0 for 200: a whole number is that integer.
        private static string CodeText(string text) =>
            text.Contains('.') && decimal.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var number)
                && number == decimal.Truncate(number)
                ? decimal.Truncate(number).ToString(CultureInfo.InvariantCulture)
                : text;
    }

    /// <summary>A request being built: its own members, then the common ones.</summary>
    private readonly struct RequestMembers(NebbetServices owner, JObject members)
    {
        /// <summary>
        /// Adds to the same object it returns, so call it once per request: JObject refuses a
        /// second member of the same name.
        /// </summary>
        public JObject Common()
        {
            members.Add("nonce", owner.Nonce());
            members.Add("timestamp", owner.Timestamp());
            members.Add("gameid", owner.m_Config.GameId);
            return members;
        }

        public JObject With(params (string Name, object Value)[] more)
        {
            // For requests begun with Base, which already hold the common members. Values must not
            // be null: FromObject throws on null, and the exception reaches the caller before
            // anything is sent.
            foreach (var (name, value) in more) members.Add(name, JToken.FromObject(value));
            return members;
        }
    }
}
