using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Zund.Engine;

/// <summary>The time source and waits a <see cref="FramePacer"/> uses; tests give it a scripted one.</summary>
public interface IPacingClock
{
    double Seconds { get; }

    /// <summary>The step, in seconds, in which <see cref="Sleep"/> can sleep: a millisecond, or less where the system sleeps finer.</summary>
    double SleepStep { get; }

    /// <summary>Sleeps about <paramref name="seconds"/>, a whole number of <see cref="SleepStep"/>s; it may wake late.</summary>
    void Sleep(double seconds);

    /// <summary>A moment of busy waiting.</summary>
    void Spin();
}

/// <summary>
/// Waits out what is left of a frame's share of time at a target frame rate. It sleeps for as long as a sleep, with
/// the oversleep that sleeps usually show, still ends before the frame is due, and spins only for the rest: on Linux
/// and macOS, whose sleeps are finer than a millisecond, a fraction of a millisecond. A sleep that wakes later than
/// usual makes its frame that much late; frames are due on a fixed schedule, so the next one is on time again and the
/// frame rate stays exact. Given a piece of work to run while waiting (the window polls its input
/// there), it runs it before every sleep and sleeps at most <see cref="PollInterval"/> at a time.
/// </summary>
public sealed class FramePacer(IPacingClock clock)
{
    /// <summary>The longest sleep between two runs of the work given to run while waiting.</summary>
    public const double PollInterval = 0.004;

    // Oversleep estimate: a running average of the sleeps' late wake-ups, within these bounds. An average rather than
    // the worst case, so that on a busy machine one slow wake-up does not turn the next frames' waits into spinning.
    private const double InitialOversleep = 0.001;
    private const double MinOversleep = 0.00005;
    private const double MaxOversleep = 0.002;
    private const double OversleepWeight = 0.1;

    private double _nextFrameAt;
    private double _oversleep = InitialOversleep;

    public FramePacer() : this(SystemPacingClock.Create()) { }

    public void Pace(int targetFrameRate, Action? whileWaiting = null)
    {
        var now = clock.Seconds;
        if (targetFrameRate <= 0) { _nextFrameAt = now; return; }
        var frame = 1.0 / targetFrameRate;
        // After a long stall, start afresh instead of rushing to catch up.
        if (_nextFrameAt < now - frame) _nextFrameAt = now;
        _nextFrameAt += frame;

        var step = clock.SleepStep;
        while (true)
        {
            if (whileWaiting != null)
            {
                whileWaiting();
                now = clock.Seconds;
            }
            var sleep = Math.Floor((_nextFrameAt - now - _oversleep) / step) * step;
            if (sleep < step) break;
            if (whileWaiting != null) sleep = Math.Min(sleep, Math.Max(step, PollInterval));
            clock.Sleep(sleep);
            var woke = clock.Seconds;
            var oversleep = woke - now - sleep;
            _oversleep = Math.Clamp(_oversleep + (oversleep - _oversleep) * OversleepWeight, MinOversleep, MaxOversleep);
            now = woke;
        }
        while (clock.Seconds < _nextFrameAt) clock.Spin();
    }

    /// <summary>Thread.Sleep, whole milliseconds; on 64-bit Linux and macOS the system's nanosleep, in tenths of one.</summary>
    private sealed class SystemPacingClock : IPacingClock
    {
        private readonly Stopwatch _watch = Stopwatch.StartNew();
        private bool _fine;

        private SystemPacingClock(bool fine) => _fine = fine;

        public static SystemPacingClock Create() =>
            new(Environment.Is64BitProcess && (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()));

        public double Seconds => _watch.Elapsed.TotalSeconds;

        public double SleepStep => _fine ? 0.0001 : 0.001;

        public void Sleep(double seconds)
        {
            if (_fine)
            {
                var request = new Timespec { Seconds = (long)seconds, Nanoseconds = (long)((seconds - Math.Floor(seconds)) * 1e9) };
                try
                {
                    // An interrupted sleep just ends early; the pacer sleeps again if there is time.
                    nanosleep(ref request, IntPtr.Zero);
                    return;
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
                {
                    _fine = false;
                }
            }
            Thread.Sleep(TimeSpan.FromMilliseconds(Math.Max(1, Math.Floor(seconds * 1000))));
        }

        public void Spin() => Thread.SpinWait(64);

        [StructLayout(LayoutKind.Sequential)]
        private struct Timespec
        {
            public long Seconds;
            public long Nanoseconds;
        }

        [DllImport("libc", EntryPoint = "nanosleep")]
        private static extern int nanosleep(ref Timespec request, IntPtr remaining);
    }
}
