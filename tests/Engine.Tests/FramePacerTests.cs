using Zund.Engine;

namespace Engine.Tests;

public class FramePacerTests
{
    /// <summary>A clock whose sleeps last what was asked plus a scripted oversleep, and whose spins take 10 µs.</summary>
    private sealed class ScriptedClock : IPacingClock
    {
        public const double SpinStep = 0.00001;
        public double Seconds { get; set; }
        public double SleepStep { get; init; } = 0.001;
        public Func<double> Oversleep = () => 0.0002;
        public double Spun;
        public double LongestSleep;

        public void Sleep(double seconds)
        {
            LongestSleep = Math.Max(LongestSleep, seconds);
            Seconds += seconds + Oversleep();
        }

        public void Spin() { Seconds += SpinStep; Spun += SpinStep; }
    }

    [Theory]
    [InlineData(30, 0.005, 0.0002, 0.001)]
    [InlineData(60, 0.010, 0.0005, 0.001)]
    [InlineData(30, 0.030, 0.0001, 0.001)]
    [InlineData(30, 0.005, 0.0001, 0.0001)]
    public void Frames_are_due_on_a_fixed_schedule_and_the_wait_is_mostly_sleep(int fps, double work, double oversleep, double sleepStep)
    {
        var clock = new ScriptedClock { Oversleep = () => oversleep, SleepStep = sleepStep };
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
            // Never early, and no later than one spin step while the sleeps wake as late as they usually do.
            Assert.InRange(clock.Seconds, due - 1e-9, due + ScriptedClock.SpinStep + 1e-9);
        }
        // Once the oversleep estimate has settled, the busy wait covers less than one sleep step and the oversleep.
        Assert.All(spinPerFrame.Skip(fps), s => Assert.True(s < sleepStep + oversleep + 2 * ScriptedClock.SpinStep, $"spun {s * 1000:F3} ms"));
    }

    [Fact]
    public void A_late_wake_up_makes_only_its_frame_late_and_a_stall_restarts_the_schedule()
    {
        var clock = new ScriptedClock();
        var pacer = new FramePacer(clock);
        pacer.Pace(30);
        for (var i = 0; i < 10; i++) pacer.Pace(30);

        // One sleep runs 3 ms long: that frame is late, the next one is on time again.
        var spikes = 1;
        clock.Oversleep = () => spikes-- > 0 ? 0.003 : 0.0002;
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
    public void Work_to_run_while_waiting_runs_before_every_sleep_and_no_sleep_outlasts_the_poll_interval()
    {
        var clock = new ScriptedClock();
        var pacer = new FramePacer(clock);
        var runs = 0;
        pacer.Pace(30, () => runs++);
        Assert.InRange(runs, (int)(1.0 / 30 / FramePacer.PollInterval), (int)(1.0 / 30 / FramePacer.PollInterval) + 3);
        Assert.True(clock.LongestSleep <= FramePacer.PollInterval + 1e-12);
    }

    [Fact]
    public void No_target_frame_rate_returns_at_once()
    {
        var clock = new ScriptedClock { Seconds = 5 };
        new FramePacer(clock).Pace(0);
        Assert.Equal(5, clock.Seconds);
    }
}
