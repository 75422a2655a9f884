/*
 * Checks that opening a window on Linux with an unreachable display throws an exception naming
 * that display; on other systems the test returns early and passes.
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
}

/// <summary>
/// Environment variables belong to the whole process, so tests that change them must not run beside
/// others.
/// </summary>
[CollectionDefinition(nameof(EnvironmentVariableCollection), DisableParallelization = true)]
public class EnvironmentVariableCollection;
