/*
 * Checks two things that depend on the screen and window: the extra fields attached to crash
 * reports, and the size and background of the splash logo. The crash tests build a HostWorld and
 * read the extras through GameEntry.Brakel. The logo tests call LogoZoom.LogoSize directly, then
 * run the component in a small world to see that it applies the same size.
 */
using System.Numerics;
using Client.Tests.Host;
using Zund.Engine;
using Zund.Engine.UI;
using ZUND;

namespace Client.Tests.sdk;

public class ExtrasAndLogoTests
{
    [Fact]
    public void Crash_extras_carry_the_device_details_in_a_fixed_order()
    {
        using var host = new HostWorld();
        host.World.Screen.Width = 1920;
        host.World.Screen.Height = 1080;
        var brakel = GameEntry.Brakel!;
        brakel.Device = new DeviceInformation(host.Root);
        var extras = brakel.MyLogCallbackExtrasHandler();

        // Compares the keys as a sequence, so adding, renaming or moving a field fails here.
        Assert.Equal(["ScreenSolution", "deviceModel", "deviceName", "deviceType", "deviceUId", "gDId", "gDName", "gDVdr", "gDVer", "gDVdrID",
            "graphicsMemorySize", "systemMemorySize", "TranzelVersion"], extras.Keys);
        Assert.Equal("1920x1080", extras["ScreenSolution"]);
        Assert.Equal("Desktop", extras["deviceType"]);
        Assert.Matches("^[0-9a-f]{32}$", extras["deviceUId"]);
        Assert.True(long.Parse(extras["systemMemorySize"], System.Globalization.CultureInfo.InvariantCulture) > 0);
        var lines = host.LogLines.Select(l => l.Text).ToList();
        // The handler has to announce itself in the log before it reports packaging the data.
        Assert.True(lines.IndexOf("extra handler") < lines.IndexOf("Package extra data"));
    }

    /// <summary>
    /// Expected texts follow the key order in the test below: device id, name, vendor, version,
    /// vendor id, memory. Ids are printed in decimal, so vendor 0x10de becomes "4318" and device
    /// 0x2504 becomes "9476". A value the driver does not give becomes an empty text, not zero.
    /// </summary>
    public static TheoryData<GraphicsDeviceInfo?, string[]> GraphicsDevices => new()
    {
        // No window at all, a headless surface, a driver that names itself but not its ids or memory, one that says all.
        { null, ["", "", "", "", "", ""] },
        { GraphicsDeviceInfo.Unknown, ["", "", "", "", "", ""] },
        { new("GeForce RTX 3060", "NVIDIA Corporation", "4.6.0 NVIDIA 535.54", null, null, 12288), ["", "GeForce RTX 3060", "NVIDIA Corporation", "4.6.0 NVIDIA 535.54", "", "12288"] },
        { new("llvmpipe (LLVM 15.0.6, 256 bits)", "Mesa", "4.5 (Core Profile) Mesa 22.3.6", 0x10de, 0x2504, 32000),
            ["9476", "llvmpipe (LLVM 15.0.6, 256 bits)", "Mesa", "4.5 (Core Profile) Mesa 22.3.6", "4318", "32000"] },
    };

    [Theory]
    [MemberData(nameof(GraphicsDevices))]
    public void Crash_extras_report_the_graphics_device_the_window_backend_knows(GraphicsDeviceInfo? device, string[] expected)
    {
        using var host = new HostWorld();
        // Building the loop is enough to make the backend's device known to the world, so the
        // object itself is discarded. The null row skips this to stand for a host without a
        // window.
        if (device != null) _ = new RenderLoop(host.World, new NullRenderBackend { GraphicsDevice = device });
        var extras = GameEntry.Brakel!.MyLogCallbackExtrasHandler();
        Assert.Equal(expected, new[] { "gDId", "gDName", "gDVdr", "gDVer", "gDVdrID", "graphicsMemorySize" }.Select(k => extras[k]));
    }

    /// <summary>
    /// Upright, the width is a third: 1080 / 3 = 360. Lying, the height is a fifth, 1080 / 5 = 216,
    /// and the width follows from the aspect ratio. The 1001 row shows integer division: 333, not
    /// 333.67.
    /// </summary>
    [Theory]
    [InlineData(1080, ScreenOrientation.Portrait, 360f, 252.84f)]
    [InlineData(1080, ScreenOrientation.PortraitUpsideDown, 360f, 252.84f)]
    [InlineData(1080, ScreenOrientation.LandscapeLeft, 307.54f, 216f)]
    [InlineData(1001, ScreenOrientation.Portrait, 333f, 233.88f)]
    public void The_logo_is_a_third_of_the_width_upright_and_a_fifth_lying(int width, ScreenOrientation orientation, float w, float h)
    {
        var size = LogoZoom.LogoSize(width, orientation);
        Assert.Equal(w, size.X, 0.01f);
        Assert.Equal(h, size.Y, 0.01f);
    }

    [Fact]
    public void The_logo_follows_the_screen_and_darkens_the_background()
    {
        var world = new World { Time = { FixedDeltaTime = 0f } };
        world.Screen.Width = 1280;
        world.Screen.Height = 720;
        var logo = new SceneObject(LogoZoom.LogoObjectName, world);
        logo.AddComponent<UiRect>();
        logo.AddComponent<Image>();
        var background = new SceneObject(LogoZoom.BackgroundObjectName, world).AddComponent<Image>();
        new SceneObject("Splash", world).AddComponent<LogoZoom>();
        world.Step(0.02f);

        // On a 1280x720 screen the logo is sized from 720, the shorter side.
        Assert.Equal(LogoZoom.LogoSize(720, ScreenOrientation.LandscapeLeft), logo.GetComponent<UiRect>()!.SizeDelta);
        Assert.Equal(new Color(18 / 255f, 18 / 255f, 18 / 255f, 1f), background.Color);
        // Only the orientation changes, the pixel size stays. The next step must resize the logo
        // to 720 / 3 = 240 wide, which shows that the size is not fixed at start.
        world.Screen.Orientation = ScreenOrientation.Portrait;
        world.Step(0.02f);
        Assert.Equal(new Vector2(240, 240 / LogoZoom.LogoAspect), logo.GetComponent<UiRect>()!.SizeDelta);
        world.Dispose();
    }
}
