/*
 * Checks the bridge that turns publisher operations into Java calls, and the settings asset that
 * supplies its ids. Most tests open an SdkWorld, with or without settings JSON, register the Java
 * class names through RegisterSdk, run operations and compare the calls the fake runtime recorded.
 * The recorded signatures hold Java type, value and order, because the Java side is found by
 * exactly these. Other tests cover handle lifetime, defaults for missing settings, keeping keys
 * out of the log, and pause events.
 */
using System.Text.Json;
using Zund.Engine;

namespace Client.Tests.sdk;

public class PublisherBridgeTests
{
    /// <summary>
    /// Shared asset for most tests. The empty lists must survive as empty arrays, and the blank
    /// umengChannel exercises the fallback to "GooglePlay".
    /// </summary>
    private const string Settings = """
        { "AndroidBannerID": ["b1", "b2"], "AndroidInterstitialID": [], "AndroidVideoID": ["v1"], "AndroidOpenID": ["o1"],
          "AndroidRewardedInterstitialID": [], "RepeatTime": 90, "AndroidFacebookID": "fb-id", "AndroidUmengAppid": "um-id",
          "AndroidPangleAppID": "pangle", "AndroidGameId": "g7", "umengChannel": "   " }
        """;

    /// <summary>
    /// Each row gives the Java method to look for, the operation and the full expected signature.
    /// C# and Java order can differ: _Pay(9.99, 3, 100) is sent as 9.99, 100.0, 3, with 100 widened
    /// to Double and the Integer moved last. Enums travel as Integers, lists and dictionaries as
    /// JSON text, and the score as a Long because 12345678901 does not fit an int. Subscription and
    /// _InternalPay share one Java method and differ by "subs" and "inapp" and by argument count.
    /// </summary>
    public static TheoryData<string, Action<TolvanMobileAndroid>, string> ArgumentTypes => new()
    {
        { "pay", b => b._Pay(9.99, 3, 100), "pay(Double 9.99, Double 100.0, Integer 3)" },
        { "pay", b => b._PayItem(9.99, 3, "gem", 10, 0.5), "pay(Double 9.99, String \"gem\", Integer 10, Double 0.5, Integer 3)" },
        { "bonus", b => b._BonusItem("gem", 2, 1.5, 4), "bonus(String \"gem\", Integer 2, Double 1.5, Integer 4)" },
        { "submitLeaderBoardScore", b => b._SubmitLeaderBoardScore("board", 12345678901), "submitLeaderBoardScore(String \"board\", Long 12345678901)" },
        { "showLeaderBoard", b => b._ShowLeaderBoard("board", TolvanMobileBase.TimeSpan.TIME_SPAN_WEEKLY), "showLeaderBoard(String \"board\", Integer 1)" },
        { "InternalPay", b => b.Subscription("vip", "act9"), "InternalPay(Object android.app.Activity#1, String \"vip\", String \"subs\", String \"act9\")" },
        { "InternalPay", b => b._InternalPay("gems", "act1", "acc", "prof"),
            "InternalPay(Object android.app.Activity#1, String \"gems\", String \"inapp\", String \"act1\", String \"acc\", String \"prof\")" },
        { "querySkuDetail", b => b._querySkuDetail(["a", "b"]), "querySkuDetail(Object android.app.Activity#1, String \"[\"a\",\"b\"]\")" },
        { "customEvent", b => b._CustomEvent("level", new() { ["n"] = "3", ["m"] = "x" }), "customEvent(String \"level\", String \"{\"n\":\"3\",\"m\":\"x\"}\")" },
        { "loadAndShowBannerAd", b => b._LoadAndShowBannerAd(TolvanMobileBase.AdPosition.BottomCenter), "loadAndShowBannerAd(Integer 5, Integer 50)" },
        { "showRewardedVideoAd", b => b._ShowRewardedVideoAd("unit-1"), "showRewardedVideoAd(String \"unit-1\")" },
        { "SetLocalNotification", b => b._SetLocalNotification(4, "t", "c", 60), "SetLocalNotification(Integer 4, String \"t\", String \"c\", Integer 60)" },
        { "jump", b => b._LoginUseFacebook(), "jump(Object android.app.Activity#1, Integer 0)" },
        { "loginOutToFacebook", b => b._LogOutFacebook(), "loginOutToFacebook()" },
        { "feedback", b => b._FeedBackSubmit("m", "c", "d"), "feedback(String \"m\", String \"c\", String \"d\")" },
        { "loadGame", b => b._LoadGame(), "loadGame(Object android.app.Activity#1, String \"gamesave\")" },
    };

    [Theory]
    [MemberData(nameof(ArgumentTypes))]
    public void Operations_send_their_arguments_as_the_Java_types_in_order(string method, Action<TolvanMobileAndroid> operation, string expected)
    {
        using var sdk = new SdkWorld(Settings);
        RegisterSdk(sdk.Java);
        operation(new TolvanMobileAndroid(sdk.Java, sdk.World));
        // Filtering by name skips setup calls such as getInstance, and Single also fails if the
        // operation reached Java twice.
        Assert.Equal(expected, sdk.Java.CallsOf(method).Single().Signature);
    }

    [Fact]
    public void The_first_operation_makes_the_handles_in_order_and_one_ad_object_and_the_receivers()
    {
        using var sdk = new SdkWorld(Settings);
        RegisterSdk(sdk.Java);
        var bridge = new TolvanMobileAndroid(sdk.Java, sdk.World);

        bridge._LoadInterstitialAd();
        bridge._ShowInterstitialAd();
        bridge._HideBannerAd();

        // Three operations but one getInstance, ahead of them: the ad object is fetched on first
        // use and then shared.
        Assert.Equal(["getInstance", "loadInterstitialAd", "showInterstitialAd", "hideBannerAd"], sdk.Java.Calls.Select(c => c.Method));
        Assert.Equal(2, sdk.Java.ClassLookups[TolvanMobileAndroid.AdManagerClassName]);
        Assert.Equal(6, sdk.Java.LiveHandles); // five class handles and the ad object, kept
        // Creating the two receiver objects is a side effect of the first operation; nothing in
        // this test makes them directly.
        Assert.NotNull(TolvanMobileManger.Instance);
        Assert.NotNull(TolvanMobileServicesManger.Instance);
    }

    [Fact]
    public void Each_call_reads_the_activity_afresh_and_releases_what_it_made()
    {
        using var sdk = new SdkWorld(Settings);
        RegisterSdk(sdk.Java);
        var bridge = new TolvanMobileAndroid(sdk.Java, sdk.World);
        bridge._ShowGameRecommendView();
        // Taken after the first call, so the handles the bridge creates once and keeps are already
        // counted. The later calls must return to this number, or they leak.
        var kept = sdk.Java.LiveHandles;
        // Swaps the current activity between calls. The second call must pass the new object, so
        // the bridge may not cache the activity it saw first.
        sdk.Java.Activity = sdk.Java.NewInstance("android.app.Activity");
        bridge._ShowGameRecommendView();
        bridge._ShowWebView("https://example.com/");

        Assert.Equal(["Object android.app.Activity#1", "Object android.app.Activity#3"],
            sdk.Java.CallsOf("showGameRecommend").Select(c => c.Args[0].ToString()));
        // Two recommendation calls and one web view call, each reading the activity once.
        Assert.Equal(3, sdk.Java.ActivityReads);
        Assert.Equal(kept, sdk.Java.LiveHandles);
    }

    [Fact]
    public void Game_services_fetch_their_object_once_on_first_use()
    {
        using var sdk = new SdkWorld(Settings);
        RegisterSdk(sdk.Java);
        var bridge = new TolvanMobileAndroid(sdk.Java, sdk.World);
        // No answer is registered for this method, so the fake's default of 0 comes back.
        Assert.Equal(0, bridge._isGooglePlayServicesAvailable());
        bridge._ShowLeaderBoard();
        bridge._GameLogin();
        // The leader board and the login share one fetched object. The next check counts calls
        // made on that instance, recognised by the class name followed by "#", which leaves out
        // the static getInstance.
        Assert.Single(sdk.Java.Calls, c => c is { ClassName: TolvanMobileAndroid.GoogleGameManagerClassName, Method: "getInstance" });
        Assert.Equal(2, sdk.Java.Calls.Count(c => c.Target?.StartsWith(TolvanMobileAndroid.GoogleGameManagerClassName + "#") == true && !c.IsStatic));
    }

    [Fact]
    public void InitializeSdk_sends_the_settings_and_the_developer_key_and_drops_the_attribution_id()
    {
        using var sdk = new SdkWorld(Settings);
        RegisterSdk(sdk.Java);
        // The third argument must not reach Java: its place between "fb" and "um" is taken by the
        // developer key from the settings. The repeat time 90 and the game id g7 come from the
        // asset, not from the arguments.
        new TolvanMobileAndroid(sdk.Java, sdk.World).InitializeSdk("ads", "fb", "dropped", "um", "chan", "pk", "pangle");

        Assert.Equal("setRepeatTime(Integer 90)", sdk.Java.CallsOf("setRepeatTime").Single().Signature);
        Assert.Equal("initApi(String \"g7\", String \"\", Object android.app.Activity#1)", sdk.Java.CallsOf("initApi").Single().Signature);
        Assert.Equal($"initTranzelAdSdk(Object android.app.Activity#1, String \"ads\", String \"fb\", String \"{ZUND.SdkSettings.PlaceholderAppsFlyerDevKey}\", " +
                     "String \"um\", String \"chan\", String \"pk\", String \"pangle\")", sdk.Java.CallsOf("initTranzelAdSdk").Single().Signature);
    }

    [Fact]
    public void InitializeSdk_without_settings_fails_before_any_Java_call()
    {
        using var sdk = new SdkWorld();
        RegisterSdk(sdk.Java);
        Assert.Throws<InvalidOperationException>(() => new TolvanMobileAndroid(sdk.Java, sdk.World).InitializeSdk());
        // Only the initialising calls are ruled out, since creating handles may already have made
        // others, such as getInstance. The order matters: settings are needed before the SDK is
        // told anything.
        Assert.DoesNotContain(sdk.Java.Calls, c => c.Method.StartsWith("init") || c.Method == "setRepeatTime");
        Assert.Contains(sdk.Errors, e => e.StartsWith("AdManagerSettings not found"));
    }

    [Fact]
    public void The_ad_ids_are_one_compact_JSON_object_in_a_fixed_order()
    {
        using var sdk = new SdkWorld(Settings);
        var json = TolvanMobileContent.AdJsonString;
        // The exact text fixes the missing whitespace and the key order. Names are spelled as the
        // text shows, "interstIds" and "rewardedInterstitiaIds" included, so correcting the
        // spelling would change the output.
        Assert.Equal("""{"bannerIds":["b1","b2"],"interstIds":[],"videoIds":["v1"],"rewardedInterstitiaIds":[],"openIds":["o1"]}""", json);
        // A second JSON parser confirms that the text is well formed and that the names come in
        // this order.
        using var independent = JsonDocument.Parse(json);
        Assert.Equal(["bannerIds", "interstIds", "videoIds", "rewardedInterstitiaIds", "openIds"],
            independent.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal("GooglePlay", TolvanMobileContent.umengChannel);
    }

    [Fact]
    public void A_missing_settings_asset_gives_empty_values_and_one_error_line_per_try()
    {
        using var sdk = new SdkWorld();
        // Reading values without an asset falls back to an empty text, empty arrays and the
        // default channel and does not throw, unlike InitializeSdk, which refuses to run.
        Assert.Equal("", TolvanMobileContent.GameId);
        Assert.Equal("""{"bannerIds":[],"interstIds":[],"videoIds":[],"rewardedInterstitiaIds":[],"openIds":[]}""", TolvanMobileContent.AdJsonString);
        Assert.Equal("GooglePlay", TolvanMobileContent.umengChannel);
        Assert.All(sdk.Errors, e => Assert.StartsWith("AdManagerSettings not found", e));
    }

    [Fact]
    public void The_settings_asset_is_loaded_once()
    {
        using var sdk = new SdkWorld(Settings);
        _ = TolvanMobileContent.GameId;
        _ = TolvanMobileContent.UmengAppid;
        // Two different properties are read, but the load message appears once, so the second read
        // uses the cached asset.
        Assert.Single(sdk.Infos, l => l == "AdManagerSettings Loaded");
    }

    [Fact]
    public void An_asset_with_every_field_and_an_unknown_one_loads_and_keeps_its_secrets_out()
    {
        // Holds known fields, two unknown ones at the end, and values for both signing keys that
        // must be ignored.
        const string everyField = """
            { "iOSBannerID": ["ib"], "iOSInterstitialID": [], "iOSVideoID": [], "iOSOpenID": [], "iOSRewardedInterstitialID": [],
              "AndroidBannerID": ["b1"], "AndroidInterstitialID": ["i1"], "AndroidVideoID": ["v1"], "AndroidOpenID": [],
              "AndroidRewardedInterstitialID": [], "RepeatTime": 60, "iOSAdmobId": "", "AppleID": "", "iOSUmengAppid": "",
              "iOSPangleAppID": "", "iOSFacebookID": "", "iOSFacebookDisplayname": "ios", "iOSFacebookClientToken": "",
              "iOSGameId": "ig", "iOSGameSecret": "ios-secret-in-asset", "AndroidAdmobId": "admob", "AndroidUmengAppid": "",
              "AndroidPangleAppID": "", "AndroidFacebookID": "", "AndroidFacebookClientToken": "", "AndroidFacebookDisplayname": "Android",
              "AndroidGameId": "g7", "AndroidGameSecret": "android-secret-in-asset", "GoogleGamesAppID": "2024-01-01",
              "umengChannel": "GooglePlay", "m_EditorClassIdentifier": "", "FutureField": 1 }
            """;
        using var sdk = new SdkWorld(everyField);

        Assert.Equal("g7", TolvanMobileContent.GameId);
        Assert.Equal("admob", TolvanMobileContent.Admob_appid);
        Assert.Equal("""{"bannerIds":["b1"],"interstIds":["i1"],"videoIds":["v1"],"rewardedInterstitiaIds":[],"openIds":[]}""", TolvanMobileContent.AdJsonString);
        var settings = AdManagerSettings.Instance!;
        Assert.Equal(60, settings.RepeatTime);
        // A text shaped like a date has to stay the same text; a JSON reader that converts such
        // strings would alter this id.
        Assert.Equal("2024-01-01", settings.GoogleGamesAppID);
        // The keys are settings (empty here), whatever the asset holds.
        Assert.Equal("", settings.iOSGameSecret);
        Assert.Equal("", settings.AndroidGameSecret);
        Assert.Equal("", TolvanMobileContent.GameSecret);

        Assert.Empty(sdk.Errors);
        // Unknown fields cause one warning that names them in asset order, and no error, so an
        // asset with additional fields still loads.
        Assert.Single(sdk.Warnings, w => w.Contains("unknown fields ignored: m_EditorClassIdentifier, FutureField"));
        // Tells the reader which field was ignored and which setting to use instead; the check
        // below ensures that the value itself appears in no log line.
        Assert.Single(sdk.Warnings, w => w.Contains("AndroidGameSecret") && w.Contains(ZUND.SdkSettings.IosGameSecretKey));
        Assert.DoesNotContain(sdk.Lines, l => l.Contains("secret-in-asset"));
    }

    [Fact]
    public void The_iOS_signing_key_is_a_setting_like_the_other_secrets()
    {
        using var sdk = new SdkWorld(Settings);
        Environment.SetEnvironmentVariable(ZUND.SdkSettings.IosGameSecretVariable, "ios-key");
        // The key is read from the environment variable, which belongs to the whole process. It is
        // therefore cleared in finally, so that a failed assertion can't leave it set for later
        // tests.
        try { Assert.Equal("ios-key", AdManagerSettings.Instance!.iOSGameSecret); }
        finally { Environment.SetEnvironmentVariable(ZUND.SdkSettings.IosGameSecretVariable, null); }
        Assert.DoesNotContain(sdk.Lines, l => l.Contains("ios-key"));
    }

    [Fact]
    public void Debug_lines_are_written_only_after_withLogDebug_true()
    {
        using var sdk = new SdkWorld(Settings);
        RegisterSdk(sdk.Java);
        ZUND.SdkBackends.Start(sdk.World, sdk.Java, RuntimePlatform.Android);
        var bridge = ZUND.SdkBackends.Publisher;
        bridge._LoadAndShowBannerAd(TolvanMobileBase.AdPosition.BottomCenter);
        Assert.DoesNotContain(sdk.Lines, l => l.StartsWith("Tolvan->"));

        bridge.withLogDebug(true);
        bridge._LoadAndShowBannerAd(TolvanMobileBase.AdPosition.BottomCenter);
        // A single call with debugging on writes this line twice. The call made before debugging
        // was on added nothing, as the check above shows.
        Assert.Equal(2, sdk.Lines.Count(l => l == "Tolvan->_LoadAndShowBannerAd--BottomCenter"));
        Assert.Equal("setDebug(Boolean true)", sdk.Java.CallsOf("setDebug").Single().Signature);

        bridge.withLogDebug(false);
        // The debug lines from above would otherwise fail the next check, which searches the whole
        // log.
        sdk.ClearLog();
        ZUND.TolvanMobileUtility._InternalPay("gems", "act1", "acc", "prof");
        Assert.DoesNotContain(sdk.Lines, l => l.StartsWith("Tolvan->"));
        // The "actId" line does not depend on the debug switch and is still written when it is
        // off.
        Assert.Contains("actId--act1", sdk.Infos);
    }

    [Fact]
    public void Pause_and_resume_reach_the_SDK_only_on_Android()
    {
        using var sdk = new SdkWorld(Settings);
        RegisterSdk(sdk.Java);
        ZUND.SdkBackends.Start(sdk.World, sdk.Java, RuntimePlatform.Android);
        sdk.World.NotifyApplicationPause(true);
        // Repeated notifications are not merged: two pauses give two onMopubPause calls.
        sdk.World.NotifyApplicationPause(true);
        sdk.World.NotifyApplicationPause(false);
        Assert.Equal(2, sdk.Java.CallsOf("onMopubPause").Count());
        Assert.Single(sdk.Java.CallsOf("onMopubResume"));

        // Starting again for Linux must also detach the Android listener from the same world. The
        // count is taken after Start, so any calls made while switching don't affect the
        // comparison.
        ZUND.SdkBackends.Start(sdk.World, sdk.Java, RuntimePlatform.Linux);
        var before = sdk.Java.Calls.Count;
        sdk.World.NotifyApplicationPause(true);
        Assert.Equal(before, sdk.Java.Calls.Count);
    }

    /// <summary>
    /// Registers the class names without answers, so methods return the fake's defaults and the
    /// tests judge the recorded calls. A bridge operation that uses a further Java class needs its
    /// name added here.
    /// </summary>
    internal static void RegisterSdk(FakeJavaRuntime java)
    {
        foreach (var name in new[]
                 {
                     TolvanMobileAndroid.AdManagerClassName, TolvanMobileAndroid.CoreClassName, TolvanMobileAndroid.StatisticsClassName,
                     TolvanMobileAndroid.NotificationClassName, TolvanMobileAndroid.GoogleGameManagerClassName, TolvanMobileAndroid.PayUtilClassName,
                     TolvanMobileAndroid.LoginActivityClassName, TolvanMobileAndroid.LoginUtilsClassName, "com.nebbet.webview.WebViewUtil",
                     "com.nebbet.core.utils.ShareUtil", "com.nebbet.google.GoogleReviewManager", "android.app.Activity",
                 })
            java.Register(name);
    }
}
