using Zund.Engine;

namespace Engine.Tests;

public class FramePacerTests
{
    /// <summary>A clock whose sleeps last what was asked plus a scripted oversleep, and whose spins take 10 µs.</summary>
    private sealed class ScriptedClock : IPacingClock
    {
        public const double SpinStep = 0.00001;
        public double Seconds { get; set; }
        public Func<double> Oversleep = () => 0.0002;
        public double Spun;

        public void Sleep(int milliseconds) => Seconds += milliseconds / 1000.0 + Oversleep();
        public void Spin() { Seconds += SpinStep; Spun += SpinStep; }
    }

    [Theory]
    [InlineData(30, 0.005, 0.0002)]
    [InlineData(60, 0.010, 0.0005)]
    [InlineData(30, 0.030, 0.0001)]
    public void Frames_are_due_on_a_fixed_schedule_and_the_wait_is_mostly_sleep(int fps, double work, double oversleep)
    {
        var clock = new ScriptedClock { Oversleep = () => oversleep };
        var pacer = new FramePacer(clock);
        pacer.Pace(fps);
        var start = 1.0 / fps;
        var spinPerFrame = new List<double>();
        for (var i = 1; i <= 3 * fps; i++)
        {
            clock.Seconds += work;
            var spun = clock.Spun;
            pacer.Pace(fps);
            spinPerFrame.Add(clock.Spun - spun);
            var due = start + (double)i / fps;
            // Never early; late by at most one spin step, once the oversleep has been seen.
            Assert.InRange(clock.Seconds, due - 1e-9, due + ScriptedClock.SpinStep + 1e-9);
        }
        // Once the oversleep estimate has settled, the busy wait covers the last millisecond or so (the sleep granularity plus the oversleep seen), not more.
        Assert.All(spinPerFrame.Skip(fps), s => Assert.True(s < 0.001 + oversleep + 2 * ScriptedClock.SpinStep, $"spun {s * 1000:F3} ms"));
    }

    [Fact]
    public void A_late_wake_up_makes_the_next_sleeps_end_earlier_and_a_stall_restarts_the_schedule()
    {
        var clock = new ScriptedClock();
        var pacer = new FramePacer(clock);
        pacer.Pace(30);
        for (var i = 0; i < 10; i++) pacer.Pace(30);

        // One sleep runs 1.5 ms long: that frame is late, the following ones keep their schedule.
        var spikes = 1;
        clock.Oversleep = () => spikes-- > 0 ? 0.0015 : 0.0002;
        var due = clock.Seconds + 1.0 / 30;
        pacer.Pace(30);
        Assert.True(clock.Seconds > due + 0.001);
        pacer.Pace(30);
        Assert.InRange(clock.Seconds, due + 1.0 / 30 - 1e-9, due + 1.0 / 30 + ScriptedClock.SpinStep + 1e-9);

        // A frame that took a second does not make the next frames rush to catch up.
        clock.Seconds += 1.0;
        var resumed = clock.Seconds;
        pacer.Pace(30);
        Assert.InRange(clock.Seconds, resumed + 1.0 / 30 - 1e-9, resumed + 1.0 / 30 + ScriptedClock.SpinStep + 1e-9);
    }

    [Fact]
    public void No_target_frame_rate_returns_at_once()
    {
        var clock = new ScriptedClock { Seconds = 5 };
        new FramePacer(clock).Pace(0);
        Assert.Equal(5, clock.Seconds);
    }
}
