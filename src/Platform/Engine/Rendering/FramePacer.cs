using System.Diagnostics;

namespace Zund.Engine;

/// <summary>
/// Waits out what is left of a frame's share of time at a target frame rate, running a given piece of work about
/// every millisecond of the wait (the window polls its input there).
/// </summary>
internal sealed class FramePacer
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _nextFrameAt;

    public void Pace(int targetFrameRate, Action? whileWaiting = null)
    {
        var now = _clock.Elapsed.TotalSeconds;
        if (targetFrameRate <= 0) { _nextFrameAt = now; return; }
        var frame = 1.0 / targetFrameRate;
        // After a long stall, start afresh instead of rushing to catch up.
        if (_nextFrameAt < now - frame) _nextFrameAt = now;
        _nextFrameAt += frame;
        while (true)
        {
            var wait = _nextFrameAt - _clock.Elapsed.TotalSeconds;
            if (wait <= 0.002) break;
            whileWaiting?.Invoke();
            Thread.Sleep(TimeSpan.FromSeconds(whileWaiting == null ? wait - 0.001 : 0.001));
        }
        while (_clock.Elapsed.TotalSeconds < _nextFrameAt) Thread.SpinWait(64);
    }
}
