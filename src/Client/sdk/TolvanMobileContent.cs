using Newtonsoft.Json;

/// <summary>
/// The identifiers the publisher SDK starts with, from the advertisement settings and the SDK settings. A missing
/// settings asset gives empty texts (its loader has logged why).
/// </summary>
public static class TolvanMobileContent
{
    public const string Channel = "GooglePlay";
    public const string AppsFlyerAppid = "GooglePlay";
    public const string FacebookClientToken = "";
    public const string baseUrl = "";
    public const bool GameServiceOverTime = false;

    private static AdManagerSettings? Settings => AdManagerSettings.Instance;

    public static string umengChannel => string.IsNullOrWhiteSpace(Settings?.umengChannel) ? "GooglePlay" : Settings.umengChannel;
    public static string Admob_appid => Settings?.AndroidAdmobId ?? "";
    public static string UmengAppid => Settings?.AndroidUmengAppid ?? "";
    public static string PangleAppID => Settings?.AndroidPangleAppID ?? "";
    public static string APPSFLYER_DEV_KEY => ZUND.SdkSettings.AppsFlyerDevKey;
    public static string FacebookAppid => Settings?.AndroidFacebookID ?? "";
    public static string FacebookDisplayName => Settings?.AndroidFacebookDisplayname ?? "";
    public static string GameId => Settings?.AndroidGameId ?? "";
    public static string GameSecret => ZUND.SdkSettings.GameSecret;

    /// <summary>The Android ad unit ids as one JSON object of five string arrays, without white space.</summary>
    public static string AdJsonString
    {
        get
        {
            var settings = Settings;
            var map = new Dictionary<string, string[]>
            {
                ["bannerIds"] = settings?.AndroidBannerID ?? [],
                ["interstIds"] = settings?.AndroidInterstitialID ?? [],
                ["videoIds"] = settings?.AndroidVideoID ?? [],
                ["rewardedInterstitiaIds"] = settings?.AndroidRewardedInterstitialID ?? [],
                ["openIds"] = settings?.AndroidOpenID ?? [],
            };
            var json = JsonConvert.SerializeObject(map, Formatting.None);
            TolvanMobileBase.TolvanLog("json字符串的值" + json);
            return json;
        }
    }
}

public static class TolvanMobVersion
{
    public const string Ad_Version = "2.8.0.0";
}
