using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Zund.Engine;

/// <summary>
/// The advertisement settings the designers edit: ad unit ids and app ids per platform. A JSON file among the
/// built-in resources ("Assets/GameMain/Resources/AdManagerSettings.txt"), read through the world the SDK backends
/// started with. The game secrets are not in it: they are settings (<see cref="ZUND.SdkSettings"/>).
/// </summary>
public sealed class AdManagerSettings
{
    public const string AssetName = "AdManagerSettings";
    public const string AssetPath = EngineResources.Folder + AssetName + ".txt";
    // A settings file is a few kilobytes; a huge one is not ours.
    private const long MaxFileBytes = 1 << 20;

    private static AdManagerSettings? s_Instance;

    public string[] iOSBannerID = [];
    public string[] iOSInterstitialID = [];
    public string[] iOSVideoID = [];
    public string[] iOSOpenID = [];
    public string[] iOSRewardedInterstitialID = [];
    public string[] AndroidBannerID = [];
    public string[] AndroidInterstitialID = [];
    public string[] AndroidVideoID = [];
    public string[] AndroidOpenID = [];
    public string[] AndroidRewardedInterstitialID = [];
    public int RepeatTime = 120;
    public string iOSAdmobId = "";
    public string AppleID = "";
    public string iOSUmengAppid = "";
    public string iOSPangleAppID = "";
    public string iOSFacebookID = "";
    public string iOSFacebookDisplayname = "ios";
    public string iOSFacebookClientToken = "";
    public string iOSGameId = "";

    /// <summary>The iOS signing key: a setting, never part of the asset.</summary>
    [JsonIgnore]
    public string iOSGameSecret => ZUND.SdkSettings.IosGameSecret;

    public string AndroidAdmobId = "";
    public string AndroidUmengAppid = "";
    public string AndroidPangleAppID = "";
    public string AndroidFacebookID = "";
    public string AndroidFacebookClientToken = "";
    public string AndroidFacebookDisplayname = "Android";
    public string AndroidGameId = "";
    public string GoogleGamesAppID = "";
    public string umengChannel = "GooglePlay";

    /// <summary>The services signing key: a setting, never part of the asset.</summary>
    [JsonIgnore]
    public string AndroidGameSecret => ZUND.SdkSettings.GameSecret;

    // The asset's own fields; the two secrets are known names too, but their values are never taken from the asset.
    private static readonly HashSet<string> FieldNames = typeof(AdManagerSettings)
        .GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name).ToHashSet(StringComparer.OrdinalIgnoreCase);
    private static readonly Dictionary<string, string> SecretSettings = new(StringComparer.OrdinalIgnoreCase)
    {
        [nameof(AndroidGameSecret)] = ZUND.SdkSettings.GameSecretKey,
        [nameof(iOSGameSecret)] = ZUND.SdkSettings.IosGameSecretKey,
    };

    /// <summary>The loaded settings; null while the asset is missing or unreadable (each access tries again).</summary>
    public static AdManagerSettings? Instance
    {
        get
        {
            if (s_Instance != null) return s_Instance;
            s_Instance = Load(ZUND.SdkBackends.StartedWorld);
            if (s_Instance != null) Log.Info("AdManagerSettings Loaded");
            return s_Instance;
        }
    }

    /// <summary>Forgets the loaded asset (restart and tests).</summary>
    public static void Reset() => s_Instance = null;

    private static AdManagerSettings? Load(World? world)
    {
        if (world == null)
        {
            Log.Error($"AdManagerSettings not found: {AssetPath} (the SDK backends are not started).");
            return null;
        }
        TextAsset asset;
        try
        {
            asset = world.Module<EngineResources>().Load<TextAsset>(AssetName);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"AdManagerSettings not found: {AssetPath} ({e.Message})");
            return null;
        }
        if (asset.Bytes.Length > MaxFileBytes)
        {
            Log.Error($"AdManagerSettings {AssetPath} is {asset.Bytes.Length} bytes; at most {MaxFileBytes} are read.");
            return null;
        }
        try
        {
            var json = SafeJson.ParseObject(asset.Text);
            WarnAboutFieldsNotRead(json);
            var settings = SafeJson.CreateSettings();
            settings.ObjectCreationHandling = ObjectCreationHandling.Replace;
            var serializer = JsonSerializer.Create(settings);
            return json.ToObject<AdManagerSettings>(serializer);
        }
        catch (JsonException e)
        {
            Log.Error($"AdManagerSettings {AssetPath} cannot be read: {e.Message}");
            return null;
        }
    }

    // A newer or older asset may carry fields this build does not know: they do not stop the ids from loading.
    private static void WarnAboutFieldsNotRead(JObject json)
    {
        var names = json.Properties().Select(p => p.Name).ToList();
        var unknown = names.Where(n => !FieldNames.Contains(n) && !SecretSettings.ContainsKey(n)).ToList();
        if (unknown.Count > 0)
            Log.Warning($"AdManagerSettings {AssetPath}: unknown fields ignored: {string.Join(", ", unknown)}");
        // Name the field and its setting, never the value.
        var secrets = names.Where(SecretSettings.ContainsKey).ToList();
        if (secrets.Count > 0)
            Log.Warning($"AdManagerSettings {AssetPath}: {string.Join(", ", secrets)} not read from the asset; the signing keys are the settings " +
                        string.Join(", ", secrets.Select(n => SecretSettings[n])) + ".");
    }
}
