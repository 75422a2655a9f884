namespace Zund.Framework;

/// <summary>Bytes per second over a sliding window of recent samples.</summary>
public sealed class DownloadSpeedMeter
{
    private readonly Queue<(double Time, long Bytes)> _samples = new();
    private long _bytesInWindow;

    public DownloadSpeedMeter(double windowSeconds = 1.0)
    {
        if (!(windowSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(windowSeconds), windowSeconds, "The window must be longer than 0 seconds.");
        WindowSeconds = windowSeconds;
    }

    public double WindowSeconds { get; }

    /// <summary>Counts <paramref name="bytes"/> received at <paramref name="now"/> (seconds on any steady clock).</summary>
    public void Add(double now, long bytes)
    {
        if (bytes <= 0) return;
        _samples.Enqueue((now, bytes));
        _bytesInWindow += bytes;
    }

    /// <summary>The bytes received in the window that ends at <paramref name="now"/>, divided by the window's length.</summary>
    public float SpeedAt(double now)
    {
        while (_samples.Count > 0 && _samples.Peek().Time <= now - WindowSeconds) _bytesInWindow -= _samples.Dequeue().Bytes;
        return (float)(_bytesInWindow / WindowSeconds);
    }
}
