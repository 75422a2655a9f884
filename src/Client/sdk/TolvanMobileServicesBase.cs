/*
 * Defines the operations of the publisher services as virtual methods without effect, and an
 * Android bridge that forwards them to static methods of a Java class. An override names the Java
 * method and passes its arguments to Call, which on first use wraps the Java class and sees to it
 * that the receiver object exists. The operations return nothing; a caller learns the outcome only
 * from the receiver, which is why that object is set up before the first request goes out.
 */
using System.Globalization;
using Newtonsoft.Json;
using Zund.Engine;

/// <summary>
/// The publisher's services API (sign-in, cloud archive, orders, redeem codes, leaderboards, activities, feedback).
/// This base does nothing; the device bridge calls Java, the desktop client calls the server itself. Answers come back
/// through <see cref="TolvanMobileServicesManger"/>.
/// </summary>
public class TolvanMobileServicesBase
{
    /// <summary>
    /// The numbers are written out, so reordering the names does not change them. The middle row
    /// has a single position, so the bottom row starts at 4.
    /// </summary>
    public enum AdPosition { TopLeft = 0, TopCenter = 1, TopRight = 2, Centered = 3, BottomLeft = 4, BottomCenter = 5, BottomRight = 6 }

    /// <summary>Creates the services receiver when none exists yet.</summary>
    public static void InitManager(World world)
    {
        // Can be called before each request: while a receiver is registered nothing is created.
        // The new object is not returned, because users reach the component through Instance.
        if (TolvanMobileServicesManger.Instance == null) new SceneObject(TolvanMobileServicesManger.ObjectName, world).AddComponent<TolvanMobileServicesManger>();
    }

    public virtual void InitializeServices() { }

    /// <summary>
    /// The empty bodies let callers hold the base type and start an operation without asking for
    /// the platform. An operation that the concrete class does not override does nothing, and no
    /// answer follows, so callers must not wait for one without limit.
    /// </summary>
    public virtual void _channelPayOrder(int channel, string goodsid) { }
    public virtual void _channelPayGetAppVersion(int channel) { }
    public virtual void _configSync(string appVer, int lastVer) { }
    public virtual void _dedeemConsume(string redeemcode) { }
    public virtual void _userLogin(string id, int type, string name, string icon) { }
    public virtual void _userSync(string archive, int archiveVersion) { }
    public virtual void _userHeartbeat() { }
    public virtual void _userResumepurchase() { }
    public virtual void _userConsume(string goodsid, string orderId) { }
    public virtual void _userQueryOrder(string goodsid, string orderId) { }
    public virtual void _userUploadScore(int score, string info, string rankingid) { }
    public virtual void _userGetUserRank(string rankingid) { }
    public virtual void _getActivitiesWithChannel(string channel, string language) { }
    public virtual void _getGameAnoncementsWithChannel(string channel, string version, string language) { }
    public virtual void _redeemConsume(string redeemCode, string channel) { }
    public virtual void _redeemUserConsume(string redeemCode, string channel, string clientId) { }
    public virtual void _FeedBackSubmit(string msg, string connect, string docInfo) { }
    public virtual void _PayValidate(string payToken, string gporderId, string sku, string price, int skuType, string actId) { }
    public virtual void _GameInfoUpload(Dictionary<string, string> lable) { }
    public virtual void _Serverinfo() { }
    public virtual void _userOrder(string goodsid, string activityid) { }
}

/// <summary>The device bridge: each operation is one static call of the SDK's services class.</summary>
public class TolvanMobileServicesAndroid : TolvanMobileServicesBase
{
    /// <summary>
    /// The class is found by this text, so it has to match the Java package and class name exactly;
    /// the compiler can't check it.
    /// </summary>
    public const string ApiManagerClassName = "com.nebbet.api.ApiManager";

    private readonly IJavaRuntime m_Java;
    private readonly World m_World;
    /// <summary>
    /// Null until the first operation. It also serves as the mark that the receiver has been seen
    /// to, since Call does both steps under the same test.
    /// </summary>
    private JavaClass? m_PluginClass;

    /// <summary>
    /// Only stores its arguments, so creating the bridge neither touches Java nor adds anything to
    /// the world.
    /// </summary>
    public TolvanMobileServicesAndroid(IJavaRuntime java, World world)
    {
        m_Java = java;
        m_World = world;
    }

    public override void _channelPayOrder(int channel, string goodsid) => Call("channelPayOrder", channel, goodsid);
    /// <summary>
    /// Here the channel travels as text, while _channelPayOrder passes the int itself. The
    /// invariant culture keeps the text independent of the device's language settings: 7 becomes
    /// "7".
    /// </summary>
    public override void _channelPayGetAppVersion(int channel) => Call("channelPayGetAppVersion", channel.ToString(CultureInfo.InvariantCulture));
    public override void _configSync(string appVer, int lastVer) => Call("configSync", appVer, lastVer);
    /// <summary>
    /// The Java method is given two arguments, the second one null. The method name is spelled this
    /// way on purpose of matching: it is looked up as text, so it must equal the Java name, not an
    /// English word.
    /// </summary>
    public override void _dedeemConsume(string redeemcode) => Call("dedeemConsume", redeemcode, null);
    public override void _userLogin(string id, int type, string name, string icon) => Call("userLogin", id, type, name, icon);
    public override void _userSync(string archive, int archiveVersion) => Call("userSync", archive, archiveVersion);
    public override void _userHeartbeat() => Call("userHeartbeat");
    public override void _userResumepurchase() => Call("userResumepurchase");
    public override void _userConsume(string goodsid, string orderId) => Call("userConsume", goodsid, orderId);
    public override void _userQueryOrder(string goodsid, string orderId) => Call("userQueryOrder", goodsid, orderId);
    public override void _userUploadScore(int score, string info, string rankingid) => Call("userUploadScore", score, info, rankingid);
    public override void _userGetUserRank(string rankingid) => Call("userGetUserRank", rankingid);
    public override void _getActivitiesWithChannel(string channel, string language) => Call("getActivitiesWithChannel", channel, language);
    /// <summary>
    /// The Java name is not simply the C# name without the underscore: "get" is absent here, and
    /// _PayValidate calls googleValidate. Derive no Java name from the C# one.
    /// </summary>
    public override void _getGameAnoncementsWithChannel(string channel, string version, string language) => Call("gameAnoncementsWithChannel", channel, version, language);
    public override void _redeemConsume(string redeemCode, string channel) => Call("redeemConsume", redeemCode, channel);
    public override void _redeemUserConsume(string redeemCode, string channel, string clientId) => Call("redeemUserConsume", redeemCode, channel, clientId);
    public override void _FeedBackSubmit(string msg, string connect, string docInfo) => Call("feedbackSubmit", msg, connect, docInfo);
    public override void _PayValidate(string payToken, string gporderId, string sku, string price, int skuType, string actId) => Call("googleValidate", payToken, gporderId, sku, price, skuType, actId);
    /// <summary>
    /// A null map is sent as an empty JSON object, so Java receives valid JSON in either case. A
    /// map with level set to 3 goes over as {"level":"3"}.
    /// </summary>
    public override void _GameInfoUpload(Dictionary<string, string> lable) => Call("gameInfoUpload", JsonConvert.SerializeObject(lable ?? new Dictionary<string, string>()));
    public override void _Serverinfo() => Call("Serverinfo");

    private void Call(string method, params object?[] args)
    {
        // If wrapping the class throws, the field stays null and the next operation tries again.
        // After a success both steps are skipped for the life of this bridge.
        if (m_PluginClass == null)
        {
            m_PluginClass = new JavaClass(m_Java, ApiManagerClassName);
            InitManager(m_World);
        }
        m_PluginClass.CallStatic(method, args);
    }
}

/// <summary>The device build's services type.</summary>
public class TolvanMobileServices : TolvanMobileServicesAndroid
{
    /// <summary>
    /// Adds no behaviour, so changes to the device operations belong in the base class.
    /// </summary>
    public TolvanMobileServices(IJavaRuntime java, World world) : base(java, world) { }
}

public static class TolvanMobServicesVersion
{
    /// <summary>
    /// A constant is compiled into the assemblies that use it, so those have to be rebuilt when it
    /// changes.
    /// </summary>
    public const string Ad_Version = "1.6.0";
}
