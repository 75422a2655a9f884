using Zund.Engine;
using Zund.Framework;
using Zund.Tests.Hosts;

namespace Client.Tests.Net;

/// <summary>A world with the event and network components, stepped by hand with a fixed clock.</summary>
public sealed class TestWorld : IDisposable
{
    public TestWorld()
    {
        ZUND.HostStatics.Reset();
        World = new World();
        var framework = new SceneObject("Framework", World);
        Events = framework.AddComponent<EventComponent>();
        Network = framework.AddComponent<NetworkComponent>();
        World.RunStarts();
    }

    public World World { get; }
    public EventComponent Events { get; }
    public NetworkComponent Network { get; }

    public void Step(float seconds = HeadlessStepping.FrameSeconds) => World.Step(seconds);

    /// <summary>Steps frames of <paramref name="frameSeconds"/> until the condition holds; real sockets need real time too.</summary>
    public void StepUntil(Func<bool> condition, float frameSeconds = 0f, string what = "the condition") =>
        HeadlessStepping.StepUntil(World, condition, what, frameSeconds);

    /// <summary>Steps frames for a while of real time, for checking that something does not happen.</summary>
    public void StepFor(int milliseconds) => HeadlessStepping.StepFor(World, milliseconds);

    public void Dispose()
    {
        World.Dispose();
        ZUND.HostStatics.Reset();
    }
}
