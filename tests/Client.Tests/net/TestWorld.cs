using Zund.Engine;
using Zund.Framework;

namespace Client.Tests.Net;

/// <summary>The headless host with the event and network components, started.</summary>
public sealed class TestWorld : IDisposable
{
    private readonly HeadlessHost _host;

    public TestWorld()
    {
        _host = new HeadlessHost(new HeadlessHostSetup { ResetStatics = ZUND.HostStatics.Reset });
        var framework = new SceneObject("Framework", World);
        Events = framework.AddComponent<EventComponent>();
        Network = framework.AddComponent<NetworkComponent>();
        World.RunStarts();
    }

    public World World => _host.World;
    public EventComponent Events { get; }
    public NetworkComponent Network { get; }

    /// <summary>One frame of the host's length; a test about time gives its own.</summary>
    public void Step(float seconds = HeadlessStepping.FrameSeconds) => World.Step(seconds);

    /// <summary>Steps frames of <paramref name="frameSeconds"/> until the condition holds; real sockets need real time too.</summary>
    public void StepUntil(Func<bool> condition, float frameSeconds = 0f, string what = "the condition") =>
        HeadlessStepping.StepUntil(World, condition, what, frameSeconds);

    /// <summary>Steps frames for a while of real time, for checking that something does not happen.</summary>
    public void StepFor(int milliseconds) => _host.StepFor(milliseconds);

    public void Dispose() => _host.Dispose();
}
