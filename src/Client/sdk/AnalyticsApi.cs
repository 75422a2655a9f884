using Newtonsoft.Json;
using Zund.Engine;

namespace ZUND
{
    /// <summary>An event the analytics stand-in has sent: its name and the properties it went out with.</summary>
    public sealed record AnalyticsEvent(string Name, IReadOnlyDictionary<string, object> Properties);

    /// <summary>An order for the paid-order report: its id, amount and currency.</summary>
    public sealed record AnalyticsOrder(string OrderId, int Total, string CurrencyType);

    /// <summary>
    /// The analytics SDK as the game sees it. There is no analytics service here: this stand-in logs every event at
    /// debug level (its JSON) and keeps the last <see cref="RecentCapacity"/> for the scripts and tests. The device id
    /// is a random id made once and kept in "analytics-device-id.txt" in the user's data folder. <see cref="Reset"/>
    /// forgets the session state (super properties, recent events, the device id read).
    /// </summary>
    [Zund.Lua.ExportToLua]
    public static class AnalyticsApi
    {
        public const string DeviceIdFileName = "analytics-device-id.txt";
        public const int RecentCapacity = 64;

        private static readonly Dictionary<string, object> s_SuperProperties = new(StringComparer.Ordinal);
        private static readonly List<AnalyticsEvent> s_Recent = new();
        private static Func<Dictionary<string, object>>? s_DynamicSuperProperties;
        private static string? s_DeviceId;

        public static IReadOnlyList<AnalyticsEvent> RecentEvents => s_Recent;

        public static void Reset()
        {
            s_SuperProperties.Clear();
            s_Recent.Clear();
            s_DynamicSuperProperties = null;
            s_DeviceId = null;
        }

        /// <summary>The id of this installation, made on first use and kept in the user's data folder.</summary>
        public static string GetDeviceId() => s_DeviceId ??= LoadOrCreateDeviceId(AppEnvironment.Current.PersistentDataPath);

        /// <summary>Sends a custom event; its properties are those given over the super properties.</summary>
        public static void Track(string eventName, Dictionary<string, object>? properties = null)
        {
            ArgumentException.ThrowIfNullOrEmpty(eventName);
            var all = new Dictionary<string, object>(s_SuperProperties, StringComparer.Ordinal);
            if (s_DynamicSuperProperties != null)
                foreach (var (key, value) in s_DynamicSuperProperties()) all[key] = value;
            if (properties != null)
                foreach (var (key, value) in properties) all[key] = value;
            var sent = new AnalyticsEvent(eventName, all);
            if (s_Recent.Count == RecentCapacity) s_Recent.RemoveAt(0);
            s_Recent.Add(sent);
            Logger.Debug($"Analytics event '{eventName}' from {GetDeviceId()}: {JsonConvert.SerializeObject(all)}");
        }

        /// <summary>Reports the order as paid, with how it was paid and by whom.</summary>
        public static void TrackOrderPaid(AnalyticsOrder order, string paymentType, string profileId) =>
            Track("ta_order_pay_success", new Dictionary<string, object>
            {
                ["order_id"] = order.OrderId,
                ["pay_amount"] = order.Total,
                ["currency_type"] = order.CurrencyType,
                ["payment_type"] = paymentType,
                ["profile_id"] = profileId,
            });

        /// <summary>Properties added to every later event.</summary>
        public static void SetSuperProperties(Dictionary<string, object> properties)
        {
            foreach (var (key, value) in properties) s_SuperProperties[key] = value;
            Zund.Engine.Log.Debug($"Analytics super properties: {JsonConvert.SerializeObject(s_SuperProperties)}");
        }

        /// <summary>Properties computed again for each later event.</summary>
        public static void SetDynamicSuperProperties(Func<Dictionary<string, object>> provider)
        {
            s_DynamicSuperProperties = provider;
            Zund.Engine.Log.Debug($"Analytics dynamic super properties: {JsonConvert.SerializeObject(provider())}");
        }

        private static string LoadOrCreateDeviceId(string folder)
        {
            var path = Path.Combine(folder, DeviceIdFileName);
            try
            {
                if (File.Exists(path) && new FileInfo(path).Length <= 64)
                {
                    var kept = File.ReadAllText(path).Trim();
                    if (Guid.TryParseExact(kept, "D", out _)) return kept;
                    Logger.Warn($"Analytics device id file '{path}' is damaged; a new id replaces it.");
                }
                var id = Guid.NewGuid().ToString("D");
                Directory.CreateDirectory(folder);
                var temp = path + ".tmp";
                File.WriteAllText(temp, id);
                File.Move(temp, path, overwrite: true);
                return id;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Without a writable data folder the id lasts for this run only.
                Logger.Warn($"Analytics device id could not be kept in '{path}': {e.Message}");
                return Guid.NewGuid().ToString("D");
            }
        }
    }
}
