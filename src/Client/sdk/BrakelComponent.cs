using System.Globalization;
using Zund.Engine;
using Zund.Framework;

namespace ZUND
{
    /// <summary>Crash-report extras: the device details a crash report carries.</summary>
    public class BrakelComponent : FrameworkComponent
    {
        public string? BrakelAppID;
        public bool hasInit;

        /// <summary>Where the device details come from (tests point it at a folder of their own).</summary>
        public DeviceInformation Device { get; set; } = new();

        public void Init(string displayCode) { }

        /// <summary>
        /// The device details, in a fixed order. The graphics details are what the window's driver reported; the empty
        /// text where it reported nothing (a headless run reports nothing).
        /// </summary>
        public Dictionary<string, string> MyLogCallbackExtrasHandler()
        {
            Log.Info("extra handler");
            var screen = World.Screen;
            var graphics = World.Module<ActiveRendering>().Backend?.GraphicsDevice ?? GraphicsDeviceInfo.Unknown;
            var extras = new Dictionary<string, string>
            {
                ["ScreenSolution"] = string.Format(CultureInfo.InvariantCulture, "{0}x{1}", screen.Width, screen.Height),
                ["deviceModel"] = Device.Model,
                ["deviceName"] = Environment.MachineName,
                ["deviceType"] = DeviceInformation.DeviceType(AppEnvironment.Current.Platform),
                ["deviceUId"] = Device.UniqueIdentifier,
                ["gDId"] = Decimal(graphics.DeviceId),
                ["gDName"] = graphics.Name,
                ["gDVdr"] = graphics.Vendor,
                ["gDVer"] = graphics.Version,
                ["gDVdrID"] = Decimal(graphics.VendorId),
                ["graphicsMemorySize"] = Decimal(graphics.MemoryMegabytes),
                ["systemMemorySize"] = Device.SystemMemoryMegabytes.ToString(CultureInfo.InvariantCulture),
                ["TranzelVersion"] = DeviceInformation.EngineVersion,
            };
            Log.Info("Package extra data");
            return extras;
        }

        private static string Decimal(long? value) => value?.ToString(CultureInfo.InvariantCulture) ?? "";
    }
}
