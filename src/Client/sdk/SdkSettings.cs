using System.Globalization;

namespace ZUND
{
    /// <summary>
    /// The SDKs' secrets and server addresses. Each is read from the environment variable named beside it, else from
    /// the settings store, else a placeholder: the repository holds no real key or address. None is ever logged.
    /// </summary>
    public static class SdkSettings
    {
        public const string GameSecretKey = "Sdk.GameSecret";
        public const string GameSecretVariable = "ZUND_SDK_GAME_SECRET";
        public const string IosGameSecretKey = "Sdk.iOSGameSecret";
        public const string IosGameSecretVariable = "ZUND_SDK_IOS_GAME_SECRET";
        public const string AppsFlyerDevKeyKey = "Sdk.AppsFlyerDevKey";
        public const string AppsFlyerDevKeyVariable = "ZUND_SDK_APPSFLYER_DEV_KEY";
        public const string ServicesApiUrlKey = "Sdk.Services.ApiUrl";
        public const string ServicesApiUrlVariable = "ZUND_SDK_SERVICES_API_URL";
        public const string ServicesWebRootKey = "Sdk.Services.WebRoot";
        public const string ServicesWebRootVariable = "ZUND_SDK_SERVICES_WEB_ROOT";
        public const string ServicesDesIvKey = "Sdk.Services.DesIv";
        public const string ServicesDesIvVariable = "ZUND_SDK_SERVICES_DES_IV";
        public const string ServicesTimeoutKey = "Sdk.Services.TimeoutSeconds";

        /// <summary>The attribution service's developer key has 22 letters and digits; this one stands in for it.</summary>
        public const string PlaceholderAppsFlyerDevKey = "0000000000000000000000";
        /// <summary>The services' DES initialisation vector as 16 hexadecimal digits; the real one is the server's.</summary>
        public const string PlaceholderDesIv = "0102030405060708";
        public const int DefaultTimeoutSeconds = 15;

        /// <summary>The services signing key (the game secret); empty until configured.</summary>
        public static string GameSecret => Read(GameSecretVariable, GameSecretKey, "");
        /// <summary>The iOS build's signing key; empty until configured (nothing on desktop reads it).</summary>
        public static string IosGameSecret => Read(IosGameSecretVariable, IosGameSecretKey, "");
        public static string AppsFlyerDevKey => Read(AppsFlyerDevKeyVariable, AppsFlyerDevKeyKey, PlaceholderAppsFlyerDevKey);
        /// <summary>The services API root address; empty until configured.</summary>
        public static string ServicesApiUrl => Read(ServicesApiUrlVariable, ServicesApiUrlKey, "");
        /// <summary>The publisher's web root (leaderboard page); empty until configured.</summary>
        public static string ServicesWebRoot => Read(ServicesWebRootVariable, ServicesWebRootKey, "");

        public static byte[] ServicesDesIv
        {
            get
            {
                var hex = Read(ServicesDesIvVariable, ServicesDesIvKey, PlaceholderDesIv);
                try
                {
                    var bytes = Convert.FromHexString(hex);
                    if (bytes.Length == 8) return bytes;
                }
                catch (FormatException) { }
                // The value itself is a secret: name the setting, not what it holds.
                throw new FormatException($"The setting {ServicesDesIvKey} (or {ServicesDesIvVariable}) must be 16 hexadecimal digits.");
            }
        }

        /// <summary>How long one services request may take before it fails (1 to 300 seconds).</summary>
        public static int ServicesTimeoutSeconds =>
            Math.Clamp(GameEntry.Setting?.GetInt(ServicesTimeoutKey, DefaultTimeoutSeconds) ?? DefaultTimeoutSeconds, 1, 300);

        private static string Read(string variable, string key, string placeholder)
        {
            var fromEnvironment = Environment.GetEnvironmentVariable(variable);
            if (!string.IsNullOrEmpty(fromEnvironment)) return fromEnvironment;
            var stored = GameEntry.Setting?.GetString(key, null);
            return string.IsNullOrEmpty(stored) ? placeholder : stored;
        }
    }
}
