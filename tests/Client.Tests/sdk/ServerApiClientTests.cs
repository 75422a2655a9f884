/*
 * Drives the desktop publisher client over real HTTP on the local machine and checks the requests
 * it sends, the answers it raises and the log it leaves. A test creates an SdkWorld, lets Start or
 * its own setup build the manager, configuration and services, and records the answers as "Name
 * json" texts. Requests finish in real time while answers are seen by stepping frames, so WaitFor
 * does both until enough have arrived. Sign-in has to come before operations whose replies are
 * encrypted with the token key, because that key depends on the login reply.
 */
using System.Text.Json;
using Client.Tests.Net;
using Newtonsoft.Json.Linq;

namespace Client.Tests.sdk;

/// <summary>The desktop server API client against a fake publisher server on 127.0.0.1.</summary>
public class ServerApiClientTests
{
    // Made with OpenSSL (des-cbc, IV 0102030405060708): the game-key prefix "12345678" and the token key "toke1234".
    private const string AbcWithKey12345678 = "U+H0s6Ybcig=";
    private const string ArchiveWithTokenKey = "AvNTUdIwHi7wyGKgSSQP5Nn8vEJ9YDW3JdkelSYiTcyB5p7OB+NYNEvnYCXAv65R"; // {"Archiveversion":7,"Archive":"saved-archive"}
    private const string OrderStatus2WithTokenKey = "wcwdU5ChXriDU3gQvXYgS6bXKDSNP32W"; // {"Orderstatus":2}
    private const string OrderStatus1WithTokenKey = "wcwdU5ChXri82/udtGSL3UlpAjd7hVgc"; // {"Orderstatus":1}
    private const string ConfigTextWithKey12345678 = "RH/poVMPb2k7lq1mo3BVNg=="; // config-text
    private const string GameKey = "12345678secret";
    private const string Token = "to-ken-0001";
    /// <summary>
    /// These bytes must equal the IV named above, since the prepared ciphertexts decrypt only with
    /// the same key and IV.
    /// </summary>
    private static readonly byte[] Iv = [1, 2, 3, 4, 5, 6, 7, 8];

    [Fact]
    public void The_signature_is_the_MD5_of_the_sorted_values_and_the_key()
    {
        // The values are compared as texts, so they are signed in the order "1600000000", "42",
        // "g7", whatever order the fields were added in.
        var request = new JObject { ["nonce"] = "42", ["timestamp"] = 1600000000, ["gameid"] = "g7" };
        Assert.Equal("322DCF4C95B5E2BC43FF23C0C894B907", NebbetServices.Sign(request, "key"));
        // Text order, not numeric: "1600000000" sorts before "7".
        var seven = new JObject { ["nonce"] = "7", ["timestamp"] = 1600000000 };
        // The two objects differ in field names, field order and in whether the timestamp is a
        // number or a text, yet they sign alike: only the sorted value texts and the key count.
        Assert.Equal(NebbetServices.Sign(new JObject { ["a"] = "1600000000", ["b"] = "7" }, "k"), NebbetServices.Sign(seven, "k"));
    }

    [Fact]
    public void Replies_decrypt_with_DES_CBC()
    {
        Assert.Equal("abc", NebbetServices.Decrypt(AbcWithKey12345678, "12345678", Iv));
    }

    [Fact]
    public void Sign_in_then_archive_sync_and_orders_work_and_neither_token_nor_secret_is_logged()
    {
        // One session runs through all the operations here, so later calls depend on the token and
        // user id stored by the earlier login.
        using var server = new LoopbackHttpServer(PublisherServer);
        using var sdk = new SdkWorld();
        var (services, events) = Start(sdk, server.Url);

        services._userLogin("mark-1", 2, "Player", "icon.png");
        // Waiting matters: the sync request must carry the token from the login reply, and its own
        // reply can be read only with the key made from it.
        WaitFor(sdk, events, 1);
        services._userSync("my-archive", 6);
        WaitFor(sdk, events, 2);
        services._userOrder("gems", "act");
        // The order and consume requests are in flight together and may finish in either order, so
        // their answers are looked up with Contains below, not by position.
        services._userConsume("gems", "o-77");
        WaitFor(sdk, events, 4);
        services._configSync("9.9", 5);
        WaitFor(sdk, events, 5);

        Assert.Equal("UserLogin {\"code\":200,\"data\":\"u42\"}", events[0]);
        Assert.Equal("UserSync {\"code\":200,\"data\":\"saved-archive\"}", events[1]);
        // The version is 7 from the decrypted reply, not the 6 that was sent, so the server's
        // number wins.
        Assert.Equal(7, NebbetServices.instance!.GameServerArchiveversion);
        // The server answered this order with code 2000, but receivers get 200: the client maps
        // its success codes to one.
        Assert.Contains("UserOrder {\"code\":200,\"data\":\"d\",\"returnAppLink\":\"link\",\"orderid\":\"o9\"}", events);
        // The decrypted reply holds only an order status, so the data delivered is the order id
        // given in the call.
        Assert.Contains("UserConsume {\"code\":200,\"data\":\"o-77\"}", events);
        Assert.Equal("ConfigSync {\"code\":200,\"data\":\"config-text\"}", events[4]);

        // ToDictionary throws on a repeated key, so this also proves that no path was requested
        // twice.
        var requests = server.Requests.ToDictionary(r => r.Target, r => r);
        var login = JsonDocument.Parse(requests["/api/User/Login"].BodyText).RootElement;
        // The exact field order is checked. The signature is added last, after the values it
        // covers.
        Assert.Equal(["markid", "type", "name", "icon", "nonce", "timestamp", "gameid", "sign"], login.EnumerateObject().Select(p => p.Name));
        Assert.Equal(JsonValueKind.String, login.GetProperty("nonce").ValueKind);
        Assert.Equal(JsonValueKind.Number, login.GetProperty("type").ValueKind);
        // The test clock stands at 1600000000.4 seconds, so the fraction is dropped and the
        // timestamp stays a whole JSON number.
        Assert.Equal(1600000000, login.GetProperty("timestamp").GetInt64());
        Assert.Equal("application/json;charset=utf-8", requests["/api/User/Login"].Headers["Content-Type"]);
        var sync = JsonDocument.Parse(requests["/api/User/Sync"].BodyText).RootElement;
        Assert.Equal(["userid", "token", "gameid", "nonce", "timestamp", "archive", "archiveVersion", "sign"], sync.EnumerateObject().Select(p => p.Name));
        Assert.Equal(Token, sync.GetProperty("token").GetString());
        Assert.Equal(JsonValueKind.Number, sync.GetProperty("archiveVersion").ValueKind);
        var config = JsonDocument.Parse(requests["/api/Config/Sync"].BodyText).RootElement;
        // The call passed "9.9" and 5, but the request carries "0" and 0; the types still matter,
        // a text for appVer and a number for lastVer.
        Assert.Equal("0", config.GetProperty("appVer").GetString());
        Assert.Equal(0, config.GetProperty("lastVer").GetInt32());

        // The request body is logged with its archive but must not show the token, and the address
        // appears only as a path.
        Assert.Contains(sdk.Infos, l => l.StartsWith("PostJson:Url=/api/User/Sync,data=") && l.Contains("\"archive\":\"my-archive\""));
        // This searches the whole log, not just the info lines, for the token, both keys and the
        // server address.
        Assert.DoesNotContain(sdk.Lines, l => l.Contains(Token) || l.Contains(GameKey) || l.Contains("toke1234") || l.Contains(server.Url.TrimEnd('/')));
        Assert.Equal(0, NebbetServices.instance.InFlightCount);
    }

    [Fact]
    public void A_publisher_server_written_apart_accepts_the_signatures_and_its_DES_replies_decrypt()
    {
        // The peer checks signatures and encrypts replies with code of its own, so a mistake
        // shared by the client and the prepared texts above would show here.
        using var server = new PythonPeer("", script: "publisher_server.py");
        using var sdk = new SdkWorld();
        TolvanMobileServicesBase.InitManager(sdk.World);
        // Start is not used, so the client keeps its own clock and nonce, and the timeout is 10
        // seconds instead of 1.
        var config = new NebbetServicesConfig(server.Url.TrimEnd('/'), "", "g7", GameKey, Iv, TimeoutSeconds: 10);
        var services = new TolvanMobileServicesEditor(sdk.World, config);
        var events = Record();
        var orderId = "";
        // The order id is chosen by the server, so it is caught here for the consume call. This
        // handler runs in the same raise as the recording one, so the id is set once WaitFor sees
        // the third answer.
        TolvanMobileServicesManger.Instance!.UserOrderResponsesEvent += m => orderId = (string)JObject.Parse(m)["orderid"]!;

        services._userLogin("mark", 1, "Player", "");
        WaitFor(sdk, events, 1);
        services._userSync("{\"gold\":5}", 3);
        WaitFor(sdk, events, 2);
        services._userOrder("gems", "home");
        WaitFor(sdk, events, 3);
        services._userConsume("gems", orderId);
        WaitFor(sdk, events, 4);
        services._configSync("1", 1);
        WaitFor(sdk, events, 5);

        Assert.Equal([
            "UserLogin {\"code\":200,\"data\":\"u-mark\"}",
            "UserSync {\"code\":200,\"data\":\"{\\\"gold\\\":5}\"}",
            $"UserOrder {{\"code\":200,\"data\":\"ordered gems\",\"returnAppLink\":\"\",\"orderid\":\"{orderId}\"}}",
            $"UserConsume {{\"code\":200,\"data\":\"{orderId}\"}}",
            "ConfigSync {\"code\":200,\"data\":\"config of g7\"}",
        ], events);
        // Version 3 was sent and 4 is stored, again taken from the server's reply.
        Assert.Equal(4, NebbetServices.instance!.GameServerArchiveversion);
    }

    /// <summary>
    /// Each row holds a label, the server's reply, a part of the message the receiver must get and
    /// a part of the error log. Transport failures such as HTTP 500 and the timeout are logged with
    /// code -1. A 200 reply that cannot be used gives BadReplyMessage, and a refused code gives its
    /// own text or 其他 when unknown or empty. The last row waits 20 seconds against a timeout of 1.
    /// </summary>
    public static TheoryData<string, Func<LoopbackHttpServer.Request, LoopbackHttpServer.Reply>, string, string> Failures => new()
    {
        { "HTTP 500", _ => LoopbackHttpServer.Reply.Text(500, "oops"), "500", "CheckErrcode : code = -1" },
        { "bad ciphertext", _ => Json("""{"code":200,"data":"AAAAAAAAAAA="}"""), NebbetServices.BadReplyMessage, "DES解密字符串错误 : " },
        { "not Base64", _ => Json("""{"code":200,"data":"%%%"}"""), NebbetServices.BadReplyMessage, "could not be read" },
        { "not JSON", _ => Json("<html>"), NebbetServices.BadReplyMessage, "could not be read" },
        { "no data", _ => Json("""{"code":200}"""), NebbetServices.BadReplyMessage, "could not be read" },
        { "empty reply", _ => Json(""), "其他", "CheckErrcode : code = , Msg = 其他" },
        { "wrong signature", _ => Json("""{"code":4003,"data":""}"""), "错误的签名", "CheckErrcode : code = 4003, Msg = 错误的签名" },
        { "unknown code", _ => Json("""{"code":"4100","data":""}"""), "其他", "CheckErrcode : code = 4100, Msg = 其他" },
        { "never answers", _ => LoopbackHttpServer.Reply.Text(200, "{}") with { DelayMs = 20_000 }, "timeout", "CheckErrcode : code = -1" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Every_failure_ends_in_one_4000_callback(string what, Func<LoopbackHttpServer.Request, LoopbackHttpServer.Reply> reply, string message, string logLine)
    {
        using var server = new LoopbackHttpServer(reply);
        using var sdk = new SdkWorld();
        var (services, events) = Start(sdk, server.Url);

        services._configSync("1", 1);
        WaitFor(sdk, events, 1);
        // Three more frames give a wrongly repeated callback the chance to appear before
        // Assert.Single counts the answers.
        sdk.Step(3);

        // The recorded text starts with the event name, so that prefix is cut off to leave the
        // JSON.
        var answer = JObject.Parse(Assert.Single(events)["ConfigSync ".Length..]);
        Assert.Equal(4000, (int)answer["code"]!);
        Assert.Contains(message, (string)answer["data"]!);
        Assert.Contains(sdk.Errors, e => e.Contains(logLine));
        Assert.DoesNotContain(sdk.Lines, l => l.Contains(server.Url.TrimEnd('/')));
        Assert.Equal(0, NebbetServices.instance!.InFlightCount);
        // The label only names the case in the test output; this line keeps the parameter in use.
        Assert.NotNull(what);
    }

    // A reply's code as the server may write it, and what the receiver gets.
    [Theory]
    [InlineData("200.0", "{\"code\":200,\"data\":\"config-text\"}", null)]
    [InlineData("\"200.0\"", "{\"code\":200,\"data\":\"config-text\"}", null)]
    [InlineData("2100.00", "{\"code\":200,\"data\":\"config-text\"}", null)]
    [InlineData("-1.0", "{\"code\":200,\"data\":\"config-text\"}", null)]
    [InlineData("4003.0", "{\"code\":4000,\"data\":\"错误的签名\"}", "CheckErrcode : code = 4003, Msg = 错误的签名")]
    [InlineData("200.5", "{\"code\":4000,\"data\":\"其他\"}", "CheckErrcode : code = 200.5, Msg = 其他")]
    public void A_whole_number_code_written_as_a_float_is_that_code(string code, string delivered, string? logLine)
    {
        // The code goes into the JSON unquoted, so a case with its own quotes arrives as a text
        // and the others as numbers. 2100.00 and -1.0 are accepted and delivered as 200, 4003.0 is
        // matched as 4003, and 200.5 is not whole, so it stays as written and counts as unknown.
        using var server = new LoopbackHttpServer(_ => Json($$"""{"code":{{code}},"data":"{{ConfigTextWithKey12345678}}"}"""));
        using var sdk = new SdkWorld();
        var (services, events) = Start(sdk, server.Url);

        services._configSync("1", 1);
        WaitFor(sdk, events, 1);

        Assert.Equal("ConfigSync " + delivered, Assert.Single(events));
        // A null log line stands for an accepted code, which must leave no error at all.
        if (logLine == null) Assert.Empty(sdk.Errors);
        else Assert.Contains(logLine, sdk.Errors);
    }

    [Fact]
    public void The_unused_paths_and_the_order_record_are_there_and_payment_records_send_nothing()
    {
        Assert.Equal(["/api/User/SyncStream", "/api/User/Leaderboard", "/api/Payrecord/Submit"],
            [NebbetServices.UserSyncStream, NebbetServices.UserLeaderboard, NebbetServices.PayrecordSubmit]);
        // Two separately built records are equal because records compare by value.
        Assert.Equal(new NebbetServices.OrderInfo("o1", 2, "gems", "100 gems"), new NebbetServices.OrderInfo("o1", 2, "gems", "100 gems"));

        using var server = new LoopbackHttpServer(PublisherServer);
        using var sdk = new SdkWorld();
        var (services, _) = Start(sdk, server.Url);
        services._PayrecordSubmit();
        // The frames give a request time to go out, so the empty list below is a real check.
        sdk.Step(3);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void A_consumed_order_that_is_not_done_is_an_error_and_a_missing_token_key_fails_cleanly()
    {
        using var server = new LoopbackHttpServer(PublisherServer);
        using var sdk = new SdkWorld();
        var (services, events) = Start(sdk, server.Url);

        // The server does answer this request, but without a token key the reply cannot be
        // decrypted, so the receiver gets the bad-reply message instead of an exception.
        services._userConsume("gems", "o-77"); // no sign-in yet: no token key
        WaitFor(sdk, events, 1);
        services._userLogin("mark-1", 2, "Player", "icon.png");
        WaitFor(sdk, events, 2);
        // The fake server sends status 2 only when the body contains "o-77". For "o-1" it sends
        // status 1, which the client turns into a 4000 answer naming that status.
        services._userConsume("gems", "o-1");
        WaitFor(sdk, events, 3);
        services._redeemUserConsume("code", "chan", "ignored-client");
        WaitFor(sdk, events, 4);

        Assert.Equal($"UserConsume {{\"code\":4000,\"data\":\"{NebbetServices.BadReplyMessage}\"}}", events[0]);
        Assert.Equal("UserConsume {\"code\":4000,\"data\":\"错误:订单状态=1\"}", events[2]);
        var redeem = JsonDocument.Parse(server.Requests.Last(r => r.Target == "/api/Redeem/UserConsume").BodyText).RootElement;
        // The client id sent is the user id from the login, "u42", not the "ignored-client"
        // argument.
        Assert.Equal("u42", redeem.GetProperty("clientid").GetString());
    }

    [Fact]
    public void Without_a_configured_server_every_operation_answers_4000_at_once()
    {
        using var sdk = new SdkWorld();
        TolvanMobileServicesBase.InitManager(sdk.World);
        var events = Record();
        // The empty first argument is the server address, which is what makes the client
        // unconfigured.
        var services = new TolvanMobileServicesEditor(sdk.World, new NebbetServicesConfig("", "", "g7", GameKey, Iv, 5));
        services._userLogin("m", 1, "n", "i");
        // No frame is stepped before this check, so the answer must be raised inside the call
        // itself.
        Assert.Equal($"UserLogin {{\"code\":4000,\"data\":\"{NebbetServices.NotConfiguredMessage}\"}}", Assert.Single(events));
        Assert.Contains(NebbetServices.NotConfiguredLog, sdk.Errors);
    }

    /// <summary>
    /// InitManager comes first because Record needs the manager's instance. The client is then
    /// created by Init so that its clock and nonce can be fixed, and the services object built
    /// afterwards works with that same client, as the timestamp in the sign-in test shows.
    /// </summary>
    private static (TolvanMobileServicesEditor, List<string>) Start(SdkWorld sdk, string url)
    {
        TolvanMobileServicesBase.InitManager(sdk.World);
        var config = new NebbetServicesConfig(url.TrimEnd('/'), "", "g7", GameKey, Iv, TimeoutSeconds: 1);
        var client = NebbetServices.Init(sdk.World, config)!;
        client.UtcNow = () => DateTime.UnixEpoch.AddSeconds(1600000000.4);
        client.NextNonce = () => 42;
        return (new TolvanMobileServicesEditor(sdk.World, config), Record());
    }

    /// <summary>
    /// Each answer is stored with its event name in order of arrival. The handlers are added before
    /// an operation starts, so an immediate answer is recorded too.
    /// </summary>
    private static List<string> Record()
    {
        var receiver = TolvanMobileServicesManger.Instance!;
        var events = new List<string>();
        receiver.UserLoginResponsesEvent += m => events.Add("UserLogin " + m);
        receiver.UserSyncResponsesEvent += m => events.Add("UserSync " + m);
        receiver.UserOrderResponsesEvent += m => events.Add("UserOrder " + m);
        receiver.UserConsumeResponsesEvent += m => events.Add("UserConsume " + m);
        receiver.ConfigSyncResponsesEvent += m => events.Add("ConfigSync " + m);
        receiver.RedeemUserConsumeEvent += m => events.Add("RedeemUserConsume " + m);
        return events;
    }

    private static void WaitFor(SdkWorld sdk, List<string> events, int count)
    {
        // The limit is real time, well above the one-second client timeout, so an expected timeout
        // still arrives as an answer. On expiry the logged errors go into the exception.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (events.Count < count)
        {
            if (DateTime.UtcNow > until) throw new TimeoutException($"Only {events.Count} of {count} answers arrived. Errors: {string.Join(" | ", sdk.Errors)}");
            sdk.Step();
            // The short sleep lets the network work proceed between frames instead of spinning.
            Thread.Sleep(2);
        }
    }

    private static LoopbackHttpServer.Reply Json(string text) => LoopbackHttpServer.Reply.Text(200, text);

    /// <summary>
    /// Plays the publisher by path. The success codes vary on purpose between the number 200, the
    /// text "200" and 2000, so the client has to accept all three. Login replies are plain JSON,
    /// sync and consume use the token key, and config and redeem use the game-key prefix.
    /// </summary>
    private static LoopbackHttpServer.Reply PublisherServer(LoopbackHttpServer.Request request) => request.Target switch
    {
        "/api/User/Login" => Json($$$"""{"code":200,"data":{"tokenid":"{{{Token}}}","userid":"u42"}}"""),
        "/api/User/Sync" => Json($$"""{"code":"200","data":"{{ArchiveWithTokenKey}}"}"""),
        "/api/User/Order" => Json("""{"code":2000,"data":"d","returnAppLink":"link","orderid":"o9"}"""),
        "/api/User/Consume" => Json($$"""{"code":200,"data":"{{(request.BodyText.Contains("o-77") ? OrderStatus2WithTokenKey : OrderStatus1WithTokenKey)}}"}"""),
        "/api/Config/Sync" => Json($$"""{"code":200,"data":"{{ConfigTextWithKey12345678}}"}"""),
        "/api/Redeem/UserConsume" => Json($$"""{"code":200,"data":"{{ConfigTextWithKey12345678}}"}"""),
        _ => LoopbackHttpServer.Reply.Text(404, "no such path"),
    };
}
