/*
 * Covers opening a real window through RaylibRenderBackend, once with a display that cannot be
 * reached and once on the display the process was given. The first test changes the process-wide
 * DISPLAY variable and puts it back; the second reads it, so both sit in one collection that never
 * runs in parallel.
 */
using Zund.Engine;

namespace Engine.Tests;

[Collection(nameof(EnvironmentVariableCollection))]
public class WindowBackendTests
{
    [Fact]
    public void Without_a_reachable_display_the_window_refuses_to_open_instead_of_crashing()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Null when the variable was unset; setting null in the finally block removes it again.
        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", ":987");
            using var backend = new RaylibRenderBackend();
            var e = Assert.Throws<InvalidOperationException>(() => backend.Open("test", 64, 64));
            Assert.Contains(":987", e.Message);
            Assert.False(backend.IsOpen);
        }
        finally { Environment.SetEnvironmentVariable("DISPLAY", saved); }
    }

    [SkippableFact]
    public void An_open_window_reports_what_its_graphics_driver_says()
    {
        // The driver is only asked through a real context, on the display the test process was started on (xvfb-run).
        Skip.IfNot(OperatingSystem.IsLinux() && WindowDisplay.IsSet, "no X display (DISPLAY is unset): run under xvfb-run");
        using var backend = new RaylibRenderBackend();
        // Before Open there is no driver to ask, so the shared Unknown instance is expected.
        Assert.Same(GraphicsDeviceInfo.Unknown, backend.GraphicsDevice);
        backend.Open("graphics", 64, 64);

        var device = backend.GraphicsDevice;
        Assert.NotEqual("", device.Name);
        Assert.NotEqual("", device.Vendor);
        Assert.Matches(@"^\d+\.\d+", device.Version);
        // Mesa (Xvfb's software renderer among them) also answers the memory.
        if (device.Version.Contains("Mesa", StringComparison.Ordinal)) Assert.True(device.MemoryMegabytes > 0);
    }
}

/// <summary>
/// An empty marker that carries the collection's settings. Environment variables belong to the
/// whole process, so tests in this collection must not overlap with others.
/// </summary>
[CollectionDefinition(nameof(EnvironmentVariableCollection), DisableParallelization = true)]
public class EnvironmentVariableCollection;
