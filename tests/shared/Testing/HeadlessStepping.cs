using System.Diagnostics;
using Zund.Engine;

namespace Zund.Testing;

/// <summary>
/// How every headless test host steps its world and waits: frames of <see cref="FrameSeconds"/> unless a test needs
/// another length, a millisecond of real time between the frames of a wait (file reads, sockets and HTTP finish off
/// the main thread), and one time-out after which the wait fails naming what it waited for.
/// </summary>
public static class HeadlessStepping
{
    public const float FrameSeconds = 0.02f;

    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(15);

    public static void Step(World world, int frames = 1, float frameSeconds = FrameSeconds)
    {
        for (var i = 0; i < frames; i++) world.Step(frameSeconds);
    }

    /// <summary>Steps frames until the condition holds; after <see cref="Timeout"/> fails with what, and the details when given.</summary>
    public static void StepUntil(World world, Func<bool> condition, string what, float frameSeconds = FrameSeconds, Func<string>? details = null)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > Timeout)
                throw new TimeoutException($"Gave up waiting for {what} after {(int)Timeout.TotalSeconds} s{(details == null ? "" : ": " + details())}.");
            world.Step(frameSeconds);
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps frames for a while of real time, for checking that something does not happen.</summary>
    public static void StepFor(World world, int milliseconds, float frameSeconds = 0f)
    {
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < milliseconds)
        {
            world.Step(frameSeconds);
            Thread.Sleep(1);
        }
    }
}
