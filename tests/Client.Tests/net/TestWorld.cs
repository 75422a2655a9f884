using System.Diagnostics;
using Zund.Engine;
using Zund.Framework;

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

    public void Step(float seconds = 0.02f) => World.Step(seconds);

    /// <summary>Steps frames of <paramref name="frameSeconds"/> until the condition holds; real sockets need real time too.</summary>
    public void StepUntil(Func<bool> condition, float frameSeconds = 0f, string what = "the condition")
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed > TimeSpan.FromSeconds(15)) throw new TimeoutException($"Timed out waiting for {what}.");
            World.Step(frameSeconds);
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps frames for a while of real time, for checking that something does not happen.</summary>
    public void StepFor(int milliseconds)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < milliseconds)
        {
            World.Step(0f);
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        World.Dispose();
        ZUND.HostStatics.Reset();
    }
}
