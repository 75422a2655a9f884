using System.Numerics;
using System.Text;
using Newtonsoft.Json;
using Zund.Engine;

namespace ZUND
{
    /// <summary>The scripts' facade: compressed text, base64, HTML entities, time, ids, curves, analytics and device.</summary>
    public static partial class LuaUtility
    {
        /// <summary>Largest text the decompressing operations give; longer output is cut there and the cut logged.</summary>
        public static int MaxInflatedTextBytes { get; set; } = ZlibUtility.DefaultMaxInflatedLength;

        /// <summary>Where <see cref="GetTimeMs"/> reads the time.</summary>
        public static TimeProvider Clock { get; set; } = TimeProvider.System;

        /// <summary>Puts the settings above back to their defaults.</summary>
        public static void ResetSettings()
        {
            MaxInflatedTextBytes = ZlibUtility.DefaultMaxInflatedLength;
            Clock = TimeProvider.System;
        }

        private const string ZlibSample = "hahahahohohohjjjjggggghhhhhkkkkkkkkkkkkkkkkkccccccccccc要去问去问驱蚊器恶气恶气额为请问123哈哈";

        public static string ZlibDeflate(string inflateStr) => TextUtility.BytesToString(ZlibUtility.Deflate(Encoding.UTF8.GetBytes(inflateStr)));

        public static string ZlibInflate(string deflateStr) => InflateText(TextUtility.StringToBytes(deflateStr), "ZlibInflate");

        public static string ZlibCompress(string utf8Str) => Convert.ToBase64String(ZlibUtility.Deflate(Encoding.UTF8.GetBytes(utf8Str)));

        public static string ZlibUncompress(string base64Str) => InflateText(Convert.FromBase64String(base64Str), "ZlibUncompress");

        private static string InflateText(byte[] compressed, string operation)
        {
            var bytes = ZlibUtility.InflatePrefix(compressed, MaxInflatedTextBytes, out var capped);
            if (capped)
                Logger.Error($"{operation}: {compressed.Length} compressed bytes unpack to more than {MaxInflatedTextBytes} bytes; the text is cut there.");
            return Encoding.UTF8.GetString(bytes);
        }

        /// <summary>Writes the compression self-test to the error log.</summary>
        public static void ZlibTest()
        {
            var raw = ZlibUtility.Deflate(Encoding.UTF8.GetBytes(ZlibSample));
            Logger.Error("a_str1=" + ZlibSample);
            Logger.Error("a_str2=" + Encoding.UTF8.GetString(raw));
            Logger.Error("a_str3=" + Encoding.UTF8.GetString(ZlibUtility.Inflate(raw)));
            var hex = ZlibDeflate(ZlibSample);
            Logger.Error("b_str1=" + ZlibSample);
            Logger.Error("b_str2=" + hex);
            Logger.Error("b_str3=" + ZlibInflate(hex));
            var base64 = ZlibCompress(ZlibSample);
            Logger.Error("c_str1=" + ZlibSample);
            Logger.Error("c_str2=" + base64);
            Logger.Error("c_str3=" + ZlibUncompress(base64));
            const string flushed = "ykjNyckHAAAA//8=";
            Logger.Error("d_str1=" + flushed);
            Logger.Error("d_str2=" + ZlibUncompress(flushed));
            Logger.Error("e_str1=" + "hello");
            Logger.Error("e_str2=" + ZlibCompress("hello"));
        }

        /// <summary>Base64 of the text's bytes in the encoding named <paramref name="code_type"/>.</summary>
        public static string EncodeBase64(string code_type, string code) => Convert.ToBase64String(EncodingNamed(code_type).GetBytes(code));

        /// <summary>The base64 bytes read in the named encoding; the input itself when they cannot be read so.</summary>
        public static string DecodeBase64(string code_type, string code)
        {
            var bytes = Convert.FromBase64String(code);
            try { return EncodingNamed(code_type).GetString(bytes); }
            catch (Exception e) when (e is ArgumentException or DecoderFallbackException) { return code; }
        }

        private static Encoding EncodingNamed(string name)
        {
            TextEncodings.RegisterProviders();
            return Encoding.GetEncoding(name);
        }

        public static string HtmlDecode(string html) => System.Net.WebUtility.HtmlDecode(html);

        /// <summary>Milliseconds since 1970-01-01 00:00:00 UTC, the fraction dropped.</summary>
        public static long GetTimeMs() => Clock.GetUtcNow().ToUnixTimeMilliseconds();

        public static string GetNewUUid() => Guid.NewGuid().ToString("D");

        public static Vector2 Bezier(float t, Vector2 a, Vector2 b, Vector2 c)
        {
            t = Math.Clamp(t, 0f, 1f);
            var p = a + (b - a) * t;
            var q = b + (c - b) * t;
            return p + (q - p) * t;
        }

        /// <summary>The point at <paramref name="t"/> on the line from a to c; b is not used.</summary>
        public static Vector2 Lerp(float t, Vector2 a, Vector2 b, Vector2 c) => a + (c - a) * Math.Clamp(t, 0f, 1f);

        /// <summary>Sends the analytics event <paramref name="key"/> with the members of a flat JSON object as texts.</summary>
        public static void SendReportEvent(string key, string jsonStr)
        {
            var texts = string.IsNullOrEmpty(jsonStr)
                ? new Dictionary<string, string>()
                : SafeJson.Deserialize<Dictionary<string, string>>(jsonStr)
                  ?? throw new JsonSerializationException($"Report event '{key}': the JSON text is null, not an object.");
            var properties = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var (name, value) in texts) properties[name] = value;
            AnalyticsApi.Track(key, properties);
        }

        public static void SendTATrackOnOrderPaySucc(string orderId, int total, string currencyType, string paymentType, string profileId) =>
            AnalyticsApi.TrackOrderPaid(new AnalyticsOrder(orderId, total, currencyType), paymentType, profileId);

        public static void TASetDynamicSuperProperties() =>
            AnalyticsApi.SetDynamicSuperProperties(static () => new Dictionary<string, object>
            {
                ["channel"] = Constant.Network.ChannelCode,
                ["version"] = AppEnvironment.Current.Version ?? "",
                ["os"] = AppEnvironment.Current.Platform == RuntimePlatform.IOS ? "1" : "2",
                ["server"] = Constant.Network.ServerName,
            });

        /// <summary>A device detail by its exact key; the empty text for other keys or when the detail cannot be read.</summary>
        public static string GetTolvanMobileInfo(string key)
        {
            try
            {
                var device = SdkBackends.DeviceInfo;
                return key switch
                {
                    "NetworkType" => device._GetNetworkType(),
                    "DeviceId" => AnalyticsApi.GetDeviceId(),
                    "SystemVersion" => device._GetSystemVersion(),
                    "SimOperatorByMnc" => device._GetSimOperatorByMnc(),
                    "Model" => device._GetModel(),
                    _ => "",
                } ?? "";
            }
            catch (Exception e)
            {
                Logger.Warn($"GetTolvanMobileInfo('{key}') failed: {e.Message}");
                return "";
            }
        }

        public static string GetChannelCode() => Constant.Network.ChannelCode;

        public static string GetServerName() => Constant.Network.ServerName;

        /// <summary>Google Play services' answer (0: available), through the Java bridge; elsewhere than Android the bridge fails.</summary>
        public static int CheckGooglePlayServices()
        {
            var java = SdkBackends.Java;
            using var availability = new JavaClass(java, "com.google.android.gms.common.GoogleApiAvailability");
            using var services = availability.CallStatic<JavaObject>("getInstance");
            using var activity = HostActivity.Read(java);
            return services.Call<int>("isGooglePlayServicesAvailable", activity);
        }
    }
}
