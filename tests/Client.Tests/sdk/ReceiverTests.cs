/*
 * Tests how messages posted by name from Java turn into C# events on TolvanMobileManger. A message
 * goes through the fake runtime's PostMessage, waits for the next Step, and then runs the receiver
 * method of that name, which logs a line and raises an event. The JSON callbacks are called
 * directly, to check how good and bad text is parsed. NewReceiver subscribes to a set of events
 * and writes each one as text, so that tests can compare plain strings.
 */
using Zund.Engine;

namespace Client.Tests.sdk;

public class ReceiverTests
{
    /// <summary>
    /// Some callbacks pass on the received text and others replace it: bannerDidLoadAd raises "b",
    /// while onBannerLoaded drops "anything" for its own name with a prefix. Log and event may
    /// differ too, as onRewardedVideoLoadSuccess has the prefix only in its log line. An empty log
    /// line means that no log is checked. The last two rows lead to the same event.
    /// </summary>
    public static TheoryData<string, string, string, string> Callbacks => new()
    {
        // callback, received text, log line, event as raised
        { "onBannerLoaded", "anything", "Android_onBannerLoaded", "MOnAdLoadedEvent(Android_onBannerLoaded, 0)" },
        { "bannerDidLoadAd", "b", "_bannerDidLoadAd", "MOnAdLoadedEvent(b, 0)" },
        { "onRewardedVideoLoadSuccess", "x", "Android_onRewardedVideoLoadSuccess", "MOnRewardedVideoLoadedEvent(onRewardedVideoLoadSuccess)" },
        { "rewardedVideoAdShouldReward", "r", "_rewardedVideoAdShouldReward", "MOnRewardedVideoReceivedRewardEvent(r, , 1)" },
        { "onRewardedVideoCompleted", "r", "Android_onRewardedVideoCompleted", "MOnRewardedVideoReceivedRewardEvent(Android_onRewardedVideoCompleted, , 1)" },
        { "onRewardedVideoLoadFailure", "no fill", "Android_onRewardedVideoLoadFailure", "MOnRewardedVideoFailedEvent(no fill, )" },
        { "interstitialDidDisappear", "i", "_interstitialDidDisappear", "MOnInterstitialDismissedEvent(i)" },
        { "Purchase", "{}", "json--{}", "MOnPurchaseEvent({})" },
        { "downLoadHighScore", "9", "", "MPlayerLeaderboardScoreEvent(9)" },
        { "PlayerLeaderboardScore", "9", "", "MPlayerLeaderboardScoreEvent(9)" },
    };

    [Theory]
    [MemberData(nameof(Callbacks))]
    public void Engine_messages_become_events_with_their_fixed_texts(string callback, string text, string logLine, string raised)
    {
        using var sdk = new SdkWorld();
        var receiver = NewReceiver(sdk, out var got);
        sdk.Java.PostMessage(TolvanMobileManger.ObjectName, callback, text);
        // Nothing may be raised while the message is being posted; handlers run during the world's
        // step, not inside the caller.
        Assert.Empty(got);
        sdk.Step();
        Assert.Equal([raised], got);
        if (logLine != "") Assert.Contains(logLine, sdk.Infos);
        Assert.Same(receiver, TolvanMobileManger.Instance);
    }

    [Fact]
    public void Has_rewarded_video_passes_a_JSON_object_as_a_map_and_anything_else_as_nothing()
    {
        using var sdk = new SdkWorld();
        var receiver = NewReceiver(sdk, out _);
        var maps = new List<Dictionary<string, object?>?>();
        // The event is raised for unusable text as well, with null as the map, so the four calls
        // below give four entries.
        receiver.MhasRewardedVideoEvent += maps.Add;
        receiver.hasRewardedVideo("""{"ready":true,"units":["a",{"n":2}]}""");
        receiver.hasRewardedVideo("[1,2]");
        receiver.hasRewardedVideo("not json");
        receiver.hasRewardedVideo(null!);

        Assert.Equal(true, maps[0]!["ready"]);
        // Nested values are converted all the way down: arrays become lists, objects become
        // dictionaries and whole numbers become long, hence 2L.
        var units = Assert.IsType<List<object?>>(maps[0]!["units"]);
        Assert.Equal(2L, Assert.IsType<Dictionary<string, object?>>(units[1])["n"]);
        Assert.Equal([null, null, null], maps.Skip(1));
    }

    [Fact]
    public void Restore_results_are_orders_or_nothing_at_all()
    {
        using var sdk = new SdkWorld();
        var receiver = NewReceiver(sdk, out _);
        var lists = new List<List<OrderiOS>>();
        receiver.RestoreResultEvent += lists.Add;

        receiver.restoreResult("""[{"orderId":"o1","purchaseTime":"t1","productId":"p1"}]""");
        // An empty array is a valid result and still raises the event, with an empty list.
        receiver.restoreResult("[]");
        Assert.Equal([new OrderiOS("o1", "t1", "p1")], lists[0]);
        Assert.Empty(lists[1]);

        // In turn: an object instead of an array, an order without productId, an orderId that is a
        // number, an element that is not an object, and text that is not JSON. One bad order
        // rejects the whole text.
        foreach (var bad in new[] { "{}", """[{"orderId":"o1","purchaseTime":"t1"}]""", """[{"orderId":1,"purchaseTime":"t","productId":"p"}]""", "[1]", "x" })
            Assert.Throws<FormatException>(() => receiver.restoreResult(bad));
        // Still the two lists from the valid texts: parsing finishes before the event is raised,
        // so a handler never sees part of a bad result.
        Assert.Equal(2, lists.Count);
    }

    [Fact]
    public void App_open_callbacks_log_the_event_name_only_with_a_handler()
    {
        using var sdk = new SdkWorld();
        var receiver = TolvanMobileManger.Instance!;
        receiver.appOpenAdDidLoad("a");
        // Without a subscriber there is just the callback's own line; the event name joins it once
        // a handler has been added.
        Assert.Equal(["_appOpenAdDidLoad--a"], sdk.Infos);
        receiver.MOnAppOpenAdLoadedEvent += _ => { };
        receiver.appOpenAdDidLoad("b");
        Assert.Equal(["_appOpenAdDidLoad--a", "_appOpenAdDidLoad--b", "MOnAppOpenAdLoadedEvent"], sdk.Infos);
    }

    [Fact]
    public void The_first_receiver_stays_the_instance_and_survives_scene_changes()
    {
        using var sdk = new SdkWorld();
        // Called twice to show that repeating it adds no second root object under either name, as
        // the two root checks at the end confirm.
        TolvanMobileBase.InitManager(sdk.World);
        TolvanMobileBase.InitManager(sdk.World);
        var first = TolvanMobileManger.Instance!;
        // A second component on another object must not take over Instance, because subscribers
        // are attached to the first one.
        new SceneObject("Another", sdk.World).AddComponent<TolvanMobileManger>();
        Assert.Same(first, TolvanMobileManger.Instance);
        Assert.True(first.SceneObject.PersistsAcrossScenes);
        Assert.Single(sdk.World.Roots, r => r.Name == TolvanMobileManger.ObjectName);
        Assert.Single(sdk.World.Roots, r => r.Name == TolvanMobileServicesManger.ObjectName);
    }

    /// <summary>
    /// Subscribes to the events named in Callbacks and returns the receiver. A row that raises a
    /// different event needs a subscription here, or its list stays empty and the test fails.
    /// </summary>
    private static TolvanMobileManger NewReceiver(SdkWorld sdk, out List<string> got)
    {
        var receiver = TolvanMobileManger.Instance!;
        // The handlers use this local because a lambda cannot capture an out parameter. got refers
        // to the same list, so it fills up as events arrive later.
        var events = new List<string>();
        got = events;
        // The invariant culture keeps the number text the same on every machine, as it is compared
        // literally.
        receiver.MOnAdLoadedEvent += (m, f) => events.Add($"MOnAdLoadedEvent({m}, {f.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
        receiver.MOnRewardedVideoLoadedEvent += m => events.Add($"MOnRewardedVideoLoadedEvent({m})");
        receiver.MOnRewardedVideoReceivedRewardEvent += (m, s, f) => events.Add($"MOnRewardedVideoReceivedRewardEvent({m}, {s}, {f.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
        receiver.MOnRewardedVideoFailedEvent += (m, s) => events.Add($"MOnRewardedVideoFailedEvent({m}, {s})");
        receiver.MOnInterstitialDismissedEvent += m => events.Add($"MOnInterstitialDismissedEvent({m})");
        receiver.MOnPurchaseEvent += m => events.Add($"MOnPurchaseEvent({m})");
        receiver.MPlayerLeaderboardScoreEvent += m => events.Add($"MPlayerLeaderboardScoreEvent({m})");
        return receiver;
    }
}
