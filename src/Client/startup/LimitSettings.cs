using Zund.Framework;

namespace ZUND
{
    /// <summary>
    /// The caps on what comes from outside that the player's settings file may change: the game-server channel's
    /// inbox and per-frame budget, its receive timeout, the event queue, the downloads' transfer deadline and the
    /// resource size cap. A value that is not usable is warned about and the default is used.
    /// </summary>
    public static class LimitSettings
    {
        public const int DefaultReceiveTimeoutSeconds = 15;

        /// <summary>Applies the event queue's caps and budget.</summary>
        public static void ApplyTo(EventComponent events, SettingComponent? setting)
        {
            ArgumentNullException.ThrowIfNull(events);
            events.MaxQueuedCount = Positive(setting, Constant.Setting.EventMaxQueuedCount, EventComponent.DefaultMaxQueuedCount);
            events.MaxQueuedBytes = Positive(setting, Constant.Setting.EventMaxQueuedBytes, (int)EventComponent.DefaultMaxQueuedBytes);
            events.DispatchCountPerUpdate = Positive(setting, Constant.Setting.EventDispatchCountPerFrame, EventComponent.DefaultDispatchCountPerUpdate);
        }

        /// <summary>Applies the downloads' transfer deadline and the resource updater's size cap.</summary>
        public static void ApplyTo(DownloadComponent downloads, ResourceComponent resource, SettingComponent? setting)
        {
            ArgumentNullException.ThrowIfNull(downloads);
            ArgumentNullException.ThrowIfNull(resource);
            downloads.TransferTimeoutSeconds = NotNegative(setting, Constant.Setting.DownloadTransferTimeoutSeconds, (int)DownloadComponent.DefaultTransferTimeoutSeconds);
            resource.MaxResourceLength = Positive(setting, Constant.Setting.ResourceMaxLength, (int)ResourceComponent.DefaultMaxResourceLength);
        }

        /// <summary>Applies the channel's inbox caps, per-frame budget and receive timeout.</summary>
        public static void ApplyTo(TcpChannel channel, SettingComponent? setting)
        {
            ArgumentNullException.ThrowIfNull(channel);
            channel.MaxInboxCount = Positive(setting, Constant.Setting.NetworkMaxInboxCount, TcpChannel.DefaultMaxInboxCount);
            channel.MaxInboxBytes = Positive(setting, Constant.Setting.NetworkMaxInboxBytes, (int)TcpChannel.DefaultMaxInboxBytes);
            channel.DispatchCountPerUpdate = Positive(setting, Constant.Setting.NetworkDispatchCountPerFrame, TcpChannel.DefaultDispatchCountPerUpdate);
            channel.DispatchBytesPerUpdate = Positive(setting, Constant.Setting.NetworkDispatchBytesPerFrame, (int)TcpChannel.DefaultDispatchBytesPerUpdate);
            channel.ReceiveTimeout = NotNegative(setting, Constant.Setting.NetworkReceiveTimeoutSeconds, DefaultReceiveTimeoutSeconds);
        }

        internal static int Positive(SettingComponent? setting, string key, int defaultValue) =>
            Checked(setting, key, defaultValue, v => v > 0, "above 0");

        internal static int NotNegative(SettingComponent? setting, string key, int defaultValue) =>
            Checked(setting, key, defaultValue, v => v >= 0, "0 or more");

        private static int Checked(SettingComponent? setting, string key, int defaultValue, Func<int, bool> usable, string what)
        {
            var value = setting?.GetInt(key, defaultValue) ?? defaultValue;
            if (usable(value)) return value;
            Logger.Warn($"Setting '{key}' = {value} is not {what}; the default {defaultValue} is used.");
            return defaultValue;
        }
    }
}
