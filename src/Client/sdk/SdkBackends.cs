using Zund.Engine;

namespace ZUND
{
    /// <summary>
    /// The SDK backends the facades call, chosen once for the platform the game runs on: the Java bridges on Android,
    /// the simulator, the server API client and the machine's own device information elsewhere. <see cref="Start"/>
    /// (at start-up) fixes the world, the Java runtime and the platform and creates the SDK receivers; each backend is
    /// then built on first use. Explicit, not a static constructor: a backend that fails to build stays retryable
    /// instead of leaving the type unusable. <see cref="Reset"/> forgets everything (restart and tests).
    /// </summary>
    public static class SdkBackends
    {
        private static World? s_World;
        private static IJavaRuntime? s_Java;
        private static RuntimePlatform s_Platform;
        private static TolvanMobileUtilsBase? s_DeviceInfo;
        private static TolvanMobileBase? s_Publisher;
        private static TolvanMobileServicesBase? s_Services;

        public static void Start(World world, IJavaRuntime java, RuntimePlatform platform)
        {
            Reset();
            s_World = world;
            s_Java = java;
            s_Platform = platform;
            TolvanMobileBase.InitManager(world);
        }

        /// <summary>The desktop start-up: no Java runtime, the platform the process runs on.</summary>
        public static void Start(World world) => Start(world, new DesktopJavaRuntime(), AppEnvironment.Current.Platform);

        private static bool OnDevice => s_Platform == RuntimePlatform.Android;

        /// <summary>The Java runtime: on desktop systems one whose every call fails with a clear message.</summary>
        public static IJavaRuntime Java => s_Java ??= new DesktopJavaRuntime();

        /// <summary>Device information: the machine's own on desktop systems.</summary>
        public static TolvanMobileUtilsBase DeviceInfo =>
            s_DeviceInfo ??= OnDevice ? new TolvanMobileUtils(Java) : new TolvanMobileUtilsEditor();

        public static TolvanMobileBase Publisher => s_Publisher ??= OnDevice ? new TolvanMobile(Java, World) : new TolvanMobileEditor(World);

        public static TolvanMobileServicesBase Services =>
            s_Services ??= OnDevice ? new TolvanMobileServices(Java, World) : new TolvanMobileServicesEditor(World);

        /// <summary>The world the backends started with; null before <see cref="Start"/>.</summary>
        public static World? StartedWorld => s_World;

        private static World World => s_World ?? throw new InvalidOperationException("The SDK backends are not started: SdkBackends.Start runs at start-up.");

        public static void Reset()
        {
            s_World = null;
            s_Java = null;
            s_Platform = AppEnvironment.Current.Platform;
            s_DeviceInfo = null;
            s_Publisher = null;
            s_Services = null;
            TolvanMobileBase.isDebug = false;
            TolvanMobileManger.Instance = null;
            TolvanMobileServicesManger.Instance = null;
            NebbetServices.instance = null;
            AdManagerSettings.Reset();
        }
    }
}
