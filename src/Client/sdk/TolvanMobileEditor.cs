using System.Collections;
using Newtonsoft.Json;
using Zund.Engine;

/// <summary>
/// The publisher SDK on desktop systems, where there is none: most operations do nothing, a rewarded video is always
/// ready, and the advertisements the game waits for raise the receiver's events on the following frames as on a
/// device (a rewarded video: shown on the next frame; reward, then closed, on the frame after).
/// </summary>
public class TolvanMobileEditor : TolvanMobileBase
{
    private readonly World m_World;

    public TolvanMobileEditor(World world) => m_World = world;

    public override bool _HasRewardedVideo() => true;
    public override bool _HasRewardedVideo(string adId) => true;

    public override void _LoadInterstitialAd()
    {
        Log.Info("_LoadInterstitialAd");
        Simulate(r => r.EmitInterstitialLoadedEvent("_LoadInterstitialAd"));
    }

    public override void _ShowInterstitialAd()
    {
        Log.Info("_ShowInterstitialAd");
        Simulate(r => r.EmitInterstitialShownEvent(""), r => r.EmitInterstitialDismissedEvent(""));
    }

    public override void _LoadRewardedVideoAd()
    {
        Log.Info("_LoadRewardedVideoAd");
        Simulate(r => r.EmitRewardedVideoLoadedEvent("_LoadRewardedVideoAd"));
    }

    public override void _ShowRewardedVideoAd()
    {
        Log.Info("_ShowRewardedVideoAd");
        Simulate(r => r.EmitRewardedVideoShownEvent(""), r =>
        {
            r.EmitRewardedVideoReceivedRewardEvent("");
            r.EmitRewardedVideoClosedEvent("");
        });
    }

    public override void _ShowRewardedVideoAd(string adid) => _ShowRewardedVideoAd();

    public override void _LoadAndShowBannerAd(AdPosition adPostion, AdSize adSize) => Log.Info("_LoadAndShowBannerAd--" + adPostion);
    public override void _LoadAndShowBannerAd(AdPosition adPostion) => Log.Info("_LoadAndShowBannerAd--" + adPostion);

    public override void _InternalPay(string productId, string actId, string accountId, string profileId) => Log.Info("actId--" + actId);

    public override void _querySkuDetail(List<string> skus) => Log.Info(JsonConvert.SerializeObject(skus ?? []));

    public override void _showFeedBackHtml(Dictionary<string, string> lable) =>
        Log.Info(JsonConvert.SerializeObject(lable ?? new Dictionary<string, string>()) + "###");

    public override void _LoginUseGoogleInClient(string clientId) => TolvanLog("_LoginUseGoogleInClient");
    public override void _LoadRewardedInterstitialAd() => TolvanLog("_LoadRewardedInterstitialAd");
    public override void _ShowRewardedInterstitialAd() => TolvanLog("_ShowRewardedInterstitialAd");
    public override void _LoadAppOpenAd() => TolvanLog("_LoadAppOpenAd");
    public override void _ShowAppOpenAd() => TolvanLog("_ShowAppOpenAd");

    /// <summary>Runs each step one frame after the one before, on the receiver (created first when needed).</summary>
    private void Simulate(params Action<TolvanMobileManger>[] steps)
    {
        InitManager(m_World);
        var receiver = TolvanMobileManger.Instance!;
        receiver.StartRoutine(Steps(receiver, steps));
    }

    private static IEnumerator Steps(TolvanMobileManger receiver, Action<TolvanMobileManger>[] steps)
    {
        foreach (var step in steps)
        {
            yield return null;
            step(receiver);
        }
    }
}
