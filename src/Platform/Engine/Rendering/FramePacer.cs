using System.Diagnostics;

namespace Zund.Engine;

/// <summary>The time source and waits a <see cref="FramePacer"/> uses; tests give it a scripted one.</summary>
public interface IPacingClock
{
    double Seconds { get; }
    void Sleep(int milliseconds);
    /// <summary>A moment of busy waiting.</summary>
    void Spin();
}

/// <summary>
/// Waits out what is left of a frame's share of time at a target frame rate. It sleeps in whole milliseconds for as
/// long as a sleep, with the oversleep the last sleeps showed, still ends before the frame is due, and spins only for
/// the rest, under a millisecond or so. Frames are due on a fixed schedule, so the frame rate stays exact. Given a
/// piece of work to run while waiting (the window polls its input there), it runs it before every sleep and sleeps
/// a millisecond at a time.
/// </summary>
public sealed class FramePacer(IPacingClock clock)
{
    // Oversleep estimate: it rises at once to a late wake-up and falls back slowly, within these bounds.
    private const double InitialOversleep = 0.001;
    private const double MinOversleep = 0.00005;
    private const double MaxOversleep = 0.002;
    private const double OversleepDecay = 0.9;

    private double _nextFrameAt;
    private double _oversleep = InitialOversleep;

    public FramePacer() : this(new SystemPacingClock()) { }

    public void Pace(int targetFrameRate, Action? whileWaiting = null)
    {
        var now = clock.Seconds;
        if (targetFrameRate <= 0) { _nextFrameAt = now; return; }
        var frame = 1.0 / targetFrameRate;
        // After a long stall, start afresh instead of rushing to catch up.
        if (_nextFrameAt < now - frame) _nextFrameAt = now;
        _nextFrameAt += frame;

        while (true)
        {
            if (whileWaiting != null)
            {
                whileWaiting();
                now = clock.Seconds;
            }
            var sleep = (int)((_nextFrameAt - now - _oversleep) * 1000);
            if (sleep < 1) break;
            if (whileWaiting != null) sleep = 1;
            clock.Sleep(sleep);
            var woke = clock.Seconds;
            var oversleep = woke - now - sleep / 1000.0;
            _oversleep = Math.Clamp(Math.Max(oversleep, _oversleep * OversleepDecay), MinOversleep, MaxOversleep);
            now = woke;
        }
        while (clock.Seconds < _nextFrameAt) clock.Spin();
    }

    private sealed class SystemPacingClock : IPacingClock
    {
        private readonly Stopwatch _watch = Stopwatch.StartNew();

        public double Seconds => _watch.Elapsed.TotalSeconds;
        public void Sleep(int milliseconds) => Thread.Sleep(milliseconds);
        public void Spin() => Thread.SpinWait(64);
    }
}
