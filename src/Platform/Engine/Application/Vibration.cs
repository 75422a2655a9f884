namespace Zund.Engine;

/// <summary>The device's vibration motor. Desktop systems have none: a request is logged and nothing else happens.</summary>
public static class Vibration
{
    public const string DesktopMessage = "Vibrate: this device has no vibration motor; nothing vibrates.";

    public static void Vibrate() => Log.Info(DesktopMessage);
}
