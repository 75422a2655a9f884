namespace Client.Tests.sdk;

public class SimulatorTests
{
    [Fact]
    public void A_rewarded_video_is_shown_next_frame_then_rewarded_and_closed()
    {
        using var sdk = new SdkWorld();
        var simulator = new TolvanMobileEditor(sdk.World);
        var got = Record(sdk, simulator);

        Assert.True(simulator._HasRewardedVideo());
        simulator._ShowRewardedVideoAd();
        simulator._ShowRewardedVideoAd("unit");
        // Nothing is raised inside the call, so a caller may still subscribe after asking for the
        // ad.
        Assert.Empty(got);
        sdk.Step();
        Assert.Equal(["shown", "shown"], got);
        sdk.Step();
        // Each video gives its reward and then closes before the next one does. The three spaces
        // come from an empty first and second argument: "reward " + "" + " " + "" + " " + 1.
        Assert.Equal(["shown", "shown", "reward   1", "closed", "reward   1", "closed"], got);
        sdk.Step(3);
        Assert.Equal(6, got.Count);
        Assert.Equal(2, sdk.Infos.Count(l => l == "_ShowRewardedVideoAd"));
    }

    [Fact]
    public void An_interstitial_is_dismissed_two_frames_later_even_with_no_one_watching_it_shown()
    {
        using var sdk = new SdkWorld();
        var simulator = new TolvanMobileEditor(sdk.World);
        simulator._LoadInterstitialAd();
        var got = new List<string>();
        // Subscribed after the load call and still notified, because the loaded event waits for
        // the next frame. The shown event is left without a handler on purpose; the dismissal must
        // not depend on one.
        TolvanMobileManger.Instance!.MOnInterstitialDismissedEvent += m => got.Add("dismissed " + m);
        TolvanMobileManger.Instance.MOnInterstitialLoadedEvent += m => got.Add("loaded " + m);
        simulator._ShowInterstitialAd();
        sdk.Step();
        Assert.Equal(["loaded _LoadInterstitialAd"], got);
        sdk.Step();
        Assert.Equal(["loaded _LoadInterstitialAd", "dismissed "], got);
    }

    [Fact]
    public void Start_up_and_debug_do_nothing_on_desktop_and_the_seven_argument_start_is_accepted()
    {
        using var sdk = new SdkWorld();
        var simulator = new TolvanMobileEditor(sdk.World);
        simulator.InitializeSdk("ads", "fb", "af", "um", "chan", "pk", "pangle");
        simulator.InitializeSdk();
        simulator.withLogDebug(true);
        // Turning debug logging on leaves the flag false on desktop.
        Assert.False(TolvanMobileBase.isDebug);
        simulator._querySkuDetail(["a", "b"]);
        simulator._showFeedBackHtml(new() { ["k"] = "v" });
        simulator._LoadAndShowBannerAd(TolvanMobileBase.AdPosition.TopLeft);
        // Lines starting with "AdManager" are filtered out, so the list holds just the text of the
        // three calls above, in call order.
        Assert.Equal(["[\"a\",\"b\"]", "{\"k\":\"v\"}###", "_LoadAndShowBannerAd--TopLeft"], sdk.Infos.Where(l => !l.StartsWith("AdManager")));
    }

    /// <summary>
    /// Creates the manager before reading its instance. Events are written as text, so an empty
    /// argument shows up as nothing after the name.
    /// </summary>
    private static List<string> Record(SdkWorld sdk, TolvanMobileEditor simulator)
    {
        TolvanMobileBase.InitManager(sdk.World);
        var receiver = TolvanMobileManger.Instance!;
        var got = new List<string>();
        receiver.MOnRewardedVideoShownEvent += m => got.Add("shown" + m);
        receiver.MOnRewardedVideoReceivedRewardEvent += (m, s, f) => got.Add($"reward {m} {s} {f}");
        receiver.MOnRewardedVideoClosedEvent += m => got.Add("closed" + m);
        return got;
    }
}
