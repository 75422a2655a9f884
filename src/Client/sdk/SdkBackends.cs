using Zund.Engine;

namespace ZUND
{
    /// <summary>
    /// The SDK backends the facades call, chosen once for the platform the game runs on: on first use, or when
    /// start-up or a test sets them. Explicit, not a static constructor: a backend that fails to build stays
    /// retryable instead of leaving the type unusable. <see cref="Reset"/> forgets the choice.
    /// </summary>
    public static class SdkBackends
    {
        private static TolvanMobileUtilsBase? s_DeviceInfo;

        /// <summary>Device information: the machine's own on desktop systems.</summary>
        public static TolvanMobileUtilsBase DeviceInfo
        {
            get => s_DeviceInfo ??= CreateDeviceInfo(AppEnvironment.Current.Platform);
            set => s_DeviceInfo = value;
        }

        public static void Reset() => s_DeviceInfo = null;

        private static TolvanMobileUtilsBase CreateDeviceInfo(RuntimePlatform platform) =>
            platform is RuntimePlatform.Android or RuntimePlatform.IOS ? new TolvanMobileUtilsBase() : new TolvanMobileUtilsEditor();
    }
}
