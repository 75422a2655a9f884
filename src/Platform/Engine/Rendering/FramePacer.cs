using System.Diagnostics;

namespace Zund.Engine;

/// <summary>Sleeps away what is left of a frame's share of time at a target frame rate.</summary>
internal sealed class FramePacer
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _nextFrameAt;

    public void Pace(int targetFrameRate)
    {
        var now = _clock.Elapsed.TotalSeconds;
        if (targetFrameRate <= 0) { _nextFrameAt = now; return; }
        var frame = 1.0 / targetFrameRate;
        // After a long stall, start afresh instead of rushing to catch up.
        if (_nextFrameAt < now - frame) _nextFrameAt = now;
        _nextFrameAt += frame;
        var wait = _nextFrameAt - now;
        if (wait > 0.002) Thread.Sleep(TimeSpan.FromSeconds(wait - 0.001));
        while (_clock.Elapsed.TotalSeconds < _nextFrameAt) Thread.SpinWait(64);
    }
}
