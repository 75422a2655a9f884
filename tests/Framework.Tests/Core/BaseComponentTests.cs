/*
 * Checks that the base component passes frame rate and game speed on to the world's clock and
 * forwards shutdown requests to its subscribers. Each test gets a fresh host, which is disposed
 * afterwards.
 */
using Framework.Tests.Support;
using Zund.Framework;

namespace Framework.Tests.Core;

[Collection("FrameworkRegistryCollection")]
public sealed class BaseComponentTests : IDisposable
{
    private readonly FrameworkHost _host = new();
    private readonly BaseComponent _base;

    public BaseComponentTests() => _base = _host.Add<BaseComponent>();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Frame_rate_and_game_speed_drive_the_world_clock_and_pause_keeps_the_speed()
    {
        Assert.Equal(BaseComponent.DefaultFrameRate, _host.World.Time.TargetFrameRate);
        _base.FrameRate = 60;
        Assert.Equal(60, _host.World.Time.TargetFrameRate);

        _base.GameSpeed = 2f;
        Assert.Equal(2f, _host.World.Time.TimeScale);
        _base.PauseGame();
        Assert.Equal(0f, _host.World.Time.TimeScale);
        // A speed set during a pause is remembered but not applied: the time scale stays 0 until
        // ResumeGame brings in 0.5.
        _base.GameSpeed = 0.5f;
        Assert.Equal(0f, _host.World.Time.TimeScale);
        _base.ResumeGame();
        Assert.Equal(0.5f, _host.World.Time.TimeScale);

        _base.ResetNormalGameSpeed();
        Assert.True(_base.IsNormalGameSpeed);
        Assert.Equal(1f, _host.World.Time.TimeScale);
    }

    [Fact]
    public void Shutdown_hands_its_type_to_the_host()
    {
        var asked = new List<ShutdownType>();
        // Shutdown only raises the event here, so it can be called twice and both types arrive in
        // order.
        _base.ShutdownRequested += asked.Add;
        _base.Shutdown(ShutdownType.Restart);
        _base.Shutdown(ShutdownType.Quit);
        Assert.Equal([ShutdownType.Restart, ShutdownType.Quit], asked);
    }
}
