/*
 * Checks, inside the test process, that the headless choice gives backends without screen, devices
 * or sound, and that constructing the RenderLoop passes input and audio on to the World.
 */
using Zund.Engine;
using Zund.Game;

namespace Game.Tests;

public sealed class GameBackendsTests
{
    [Fact]
    public void A_headless_run_gets_the_null_renderer_no_input_devices_and_silence_and_the_loop_hands_them_to_the_world()
    {
        using var backends = GameBackends.Choose(headless: true);
        using var world = new World();

        var loop = new RenderLoop(world, backends.Render, backends.Input, backends.Audio);

        Assert.IsType<NullRenderBackend>(loop.Backend);
        // Same demands the very object Choose made, not another of its type.
        Assert.Same(backends.Input, world.Input);
        Assert.IsType<NoDevicesInput>(world.Input);
        Assert.False(world.Input.IsMousePresent);
        Assert.Same(backends.Audio, world.Module<AudioSystem>().Backend);
        Assert.True(world.Module<AudioSystem>().Backend.IsSilent);
    }
}
