namespace Zund.Engine;

/// <summary>
/// What the graphics driver says about the device it draws with: empty texts and null numbers where it says nothing
/// (a headless surface says nothing at all).
/// </summary>
public sealed record GraphicsDeviceInfo(string Name, string Vendor, string Version, long? VendorId, long? DeviceId, long? MemoryMegabytes)
{
    public static readonly GraphicsDeviceInfo Unknown = new("", "", "", null, null, null);
}
