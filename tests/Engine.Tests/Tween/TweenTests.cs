/*
 * Checks how tweens run when a world is stepped: easing, delays, loops, rotation, killing by
 * target, unscaled time and failing setters. Most tests make a Clock, start a tween on its Value
 * or on a Transform, step the world in frames of 0.1 s and compare the value with one worked out
 * by hand. Tweens advance only in World.Step, so nothing moves between making a tween and the next
 * step. Callbacks write to local variables or a journal, which shows whether and in what order
 * they ran.
 */
using System.Numerics;
using Zund.Engine;

namespace Engine.Tests.Tween;

public class TweenTests
{
    /// <summary>
    /// Ten frames make one second, so a step count reads as tenths of a one-second tween.
    /// </summary>
    private const float Frame = 0.1f;

    private sealed class Clock
    {
        public Clock()
        {
            World = new World { Time = { FixedDeltaTime = 0f } };
            Runner = World.Module<TweenRunner>();
        }

        public World World { get; }
        public TweenRunner Runner { get; }
        /// <summary>
        /// The tween reads and writes this through the delegates in ValueTo, so a test can still
        /// change it after making the tween and before the first step.
        /// </summary>
        public float Value;

        public FloatTween ValueTo(float end, float duration) => Runner.To(() => Value, v => Value = v, end, duration);

        public void Step(int frames = 1, float delta = Frame)
        {
            for (var i = 0; i < frames; i++) World.Step(delta);
        }
    }

    /// <summary>
    /// The expected values follow from the curves at t = 0.5: InQuad is 0.5² = 0.25, OutCubic is 1
    /// - 0.5³ = 0.875, InSine is 1 - cos 45° = 0.2929 and OutExpo is 1 - 2^-5 = 0.96875. InBounce
    /// mirrors OutBounce: 1 - 0.765625 = 0.234375.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InSine, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    public void Eases_at_half_time(Ease ease, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, 0.5f), 4);
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    [Fact]
    public void Every_ease_starts_at_zero_and_ends_at_one()
    {
        // Goes through the enum itself, so an ease missing from the table above is covered as
        // well. The ends are compared without tolerance.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
            // No jump at the ends.
            Assert.Equal(0f, Easing.Evaluate(ease, 1e-6f), 2);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f - 1e-6f), 2);
        }
    }

    [Fact]
    public void A_float_tween_reads_its_start_when_it_starts_and_lands_exactly_on_the_end()
    {
        var clock = new Clock { Value = 2f };
        var journal = new List<string>();
        var tween = clock.ValueTo(12f, 1f).WithEase(Ease.Linear)
            .WhenStarted(() => journal.Add("start"))
            .WhenCompleted(() => journal.Add("complete"))
            .WhenKilled(() => journal.Add("kill"));
        var updates = 0;
        tween.WhenUpdated(() => updates++);
        clock.Value = 4f; // changed before the first step: the tween starts from here

        clock.Step(5);
        // Half of the second has passed: 4 + 8 × 0.5 = 8. Had the start been read when the tween
        // was made, it would be 2 + 10 × 0.5 = 7.
        Assert.Equal(4f + 8f * 0.5f, clock.Value, 4);
        clock.Step(5);
        // Compared without tolerance: the last step must give the end value itself, not a sum of
        // rounded frames.
        Assert.Equal(12f, clock.Value);
        // A tween that runs to its end reports a kill as well, after its completion.
        Assert.Equal(["start", "complete", "kill"], journal);
        // The step that completes the tween counts as an update too.
        Assert.Equal(10, updates);
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);
        Assert.Equal(0, clock.Runner.ActiveCount);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        var clock = new Clock();
        clock.ValueTo(1f, 1f);
        clock.Step(5);
        // OutQuad at half time gives 0.75, where a linear tween would give 0.5.
        Assert.Equal(0.75f, clock.Value, 4);
    }

    [Fact]
    public void A_delay_holds_the_tween_and_the_time_left_over_counts()
    {
        var clock = new Clock { Value = 0f };
        var started = false;
        clock.ValueTo(1f, 1f).WithEase(Ease.Linear).WithDelay(0.25f).WhenStarted(() => started = true);
        // After 0.2 s the delay of 0.25 s is not yet over, so the start is not reported and the
        // value is not touched.
        clock.Step(2);
        Assert.False(started);
        Assert.Equal(0f, clock.Value);
        clock.Step(); // 0.3 s: 0.05 s past the delay
        Assert.True(started);
        Assert.Equal(0.05f, clock.Value, 4);
    }

    /// <summary>
    /// Restart at 2.5 s is half way through the third pass, 0.5. Yoyo at 1.3 s is 0.3 into the
    /// second pass, which runs backwards: 1 - 0.3 = 0.7. At 2.2 s it runs forwards again, 0.2.
    /// </summary>
    [Theory]
    [InlineData(LoopKind.Restart, 2.5f, 0.5f)]
    [InlineData(LoopKind.Yoyo, 1.3f, 0.7f)]
    [InlineData(LoopKind.Yoyo, 2.2f, 0.2f)]
    public void Loops_restart_or_go_back(LoopKind kind, float seconds, float expected)
    {
        var clock = new Clock();
        clock.ValueTo(1f, 1f).WithEase(Ease.Linear).WithLoops(3, kind);
        // Rounds before the cast, since a quotient just below a whole number would otherwise lose
        // a frame.
        clock.Step((int)MathF.Round(seconds / Frame));
        Assert.Equal(expected, clock.Value, 4);
    }

    /// <summary>
    /// With Yoyo an even number of passes ends back at the start and an odd number at the end
    /// value.
    /// </summary>
    [Theory]
    [InlineData(LoopKind.Restart, 2, 1f)]
    [InlineData(LoopKind.Yoyo, 2, 0f)]
    [InlineData(LoopKind.Yoyo, 3, 1f)]
    public void Finite_loops_end_where_the_last_pass_ends(LoopKind kind, int loops, float expected)
    {
        var clock = new Clock();
        var completed = 0;
        var tween = clock.ValueTo(1f, 0.5f).WithEase(Ease.Linear).WithLoops(loops, kind).WhenCompleted(() => completed++);
        // Five steps make one pass of 0.5 s. The three steps beyond the last pass show that
        // completion is reported once and the value stays put.
        clock.Step(loops * 5 + 3);
        Assert.Equal(expected, clock.Value);
        Assert.Equal(1, completed);
        Assert.Equal(loops, tween.CompletedLoops);
    }

    [Fact]
    public void Endless_loops_never_complete()
    {
        var clock = new Clock();
        var tween = clock.ValueTo(1f, 0.5f).WithEase(Ease.Linear).WithLoops(-1);
        clock.Step(103);
        Assert.True(tween.IsActive);
        // 103 steps are 10.3 s: 20 full passes of 0.5 s, then 0.3 s into the next, 0.3 / 0.5 =
        // 0.6. The tolerance is wider here because many rounded frames add up.
        Assert.Equal(0.6f, clock.Value, 3);
        Assert.Equal(20, tween.CompletedLoops);
    }

    [Fact]
    public void A_whole_turn_beyond_360_degrees_restarts_each_pass_from_the_start()
    {
        var clock = new Clock();
        var spinner = new SceneObject("Spinner", clock.World).Transform;
        spinner.RotateLocal(new Vector3(0f, 0f, 360f), 1f, RotateMode.Beyond360).WithEase(Ease.Linear).WithLoops(-1);

        clock.Step(5);
        Assert.Equal(180f, spinner.LocalEulerAngles.Z, 2);
        clock.Step(3);
        // 0.8 of 360 degrees. The turn goes on the same way past 180 instead of taking the shorter
        // way back.
        Assert.Equal(288f, spinner.LocalEulerAngles.Z, 2);
        clock.Step(4); // 1.2 s: second pass, a fifth of the way round
        Assert.Equal(72f, spinner.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void The_shortest_rotation_does_not_turn_for_a_whole_turn()
    {
        var clock = new Clock();
        var t = new SceneObject("Dial", clock.World).Transform;
        // Without Beyond360 only the end orientation counts, and 360 degrees is the same as none,
        // so there is nothing to turn.
        t.RotateLocal(new Vector3(0f, 0f, 360f), 1f).WithEase(Ease.Linear);
        clock.Step(5);
        // A quaternion and its negative are the same rotation, so a dot product near either 1 or
        // -1 means no turn.
        Assert.True(Quaternion.Dot(t.LocalRotation, Quaternion.Identity) > 0.9999f || Quaternion.Dot(t.LocalRotation, Quaternion.Identity) < -0.9999f);
        t.LocalEulerAngles = Vector3.Zero;
        t.RotateLocal(new Vector3(0f, 0f, 90f), 1f).WithEase(Ease.Linear);
        clock.Step(5);
        Assert.Equal(45f, t.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void A_local_move_eases_from_the_position_at_start()
    {
        var clock = new Clock();
        var t = new SceneObject("Item", clock.World).Transform;
        t.LocalPosition = new Vector3(-100f, 5f, 0f);
        t.MoveLocal(new Vector3(0f, 5f, 0f), 0.2f).WithEase(Ease.OutQuad);
        clock.Step();
        // One frame of 0.1 s is half of the 0.2 s; OutQuad gives 0.75 there, so -100 + 0.75 × 100
        // = -25.
        Assert.Equal(-25f, t.LocalPosition.X, 3);
        clock.Step();
        Assert.Equal(new Vector3(0f, 5f, 0f), t.LocalPosition);
    }

    [Fact]
    public void Kill_by_target_stops_or_completes_only_that_targets_tweens()
    {
        var clock = new Clock();
        var a = new SceneObject("A", clock.World).Transform;
        var b = new SceneObject("B", clock.World).Transform;
        var killedA = 0;
        a.MoveLocal(new Vector3(10f, 0f, 0f), 1f).WithEase(Ease.Linear).WhenKilled(() => killedA++);
        b.MoveLocal(new Vector3(10f, 0f, 0f), 1f).WithEase(Ease.Linear);
        var completed = false;
        var alpha = 0f;
        // Any object can serve as a target: this one only groups the alpha tween so that it can be
        // killed by it.
        var group = new object();
        clock.Runner.To(() => alpha, v => alpha = v, 1f, 1f, group).WhenCompleted(() => completed = true);
        clock.Step(2);

        Assert.Equal(1, clock.Runner.Kill(a));
        Assert.Equal(1, killedA);
        Assert.True(clock.Runner.IsTweening(b));
        Assert.False(clock.Runner.IsTweening(a));
        Assert.Equal(1, clock.Runner.Kill(group, complete: true));
        Assert.True(completed);
        Assert.Equal(1f, alpha);
        clock.Step(2);
        // Killed after two frames, a stays at 2 while b goes on to 4.
        Assert.Equal(2f, a.LocalPosition.X, 4);
        Assert.Equal(4f, b.LocalPosition.X, 4);
        // With no live tween left on the target, Kill returns 0.
        Assert.Equal(0, clock.Runner.Kill(a));
    }

    [Fact]
    public void Kill_by_target_kills_the_targets_live_tweens_in_the_order_they_were_made_after_retargeting()
    {
        var clock = new Clock();
        // A string, a boxed number, a plain object and a Transform, so that targets of different
        // kinds are looked up side by side.
        var targets = new object[] { "menu", 7, new object(), new SceneObject("Hero", clock.World).Transform };
        var random = new Random(11);
        // The full name is needed because Tween alone means the enclosing namespace here.
        var tweens = new List<(int Id, Zund.Engine.Tween Tween)>();
        var killed = new List<int>();
        for (var id = 0; id < 60; id++)
        {
            var value = 0f;
            // Durations lie between 0.8 and 3.9 s, since the upper bound of Next is exclusive.
            // Some tweens may therefore finish while the loop still steps the clock.
            var tween = clock.Runner.To(() => value, v => value = v, 1f, 0.1f * random.Next(8, 40), targets[random.Next(targets.Length)]);
            // The loop variable is shared by all passes and the callback runs later, so each
            // callback needs its own copy of the id.
            var own = id;
            tween.WhenKilled(() => killed.Add(own));
            tweens.Add((id, tween));
            // Now and then an older tween changes target, or loses it, or is killed alone; time goes by.
            var older = tweens[random.Next(tweens.Count)].Tween;
            // Draws of 4 and 5 do nothing. The tween picked may be the newest one, or one that is
            // no longer active.
            switch (random.Next(6))
            {
                case 0: older.WithTarget(targets[random.Next(targets.Length)]); break;
                case 1: older.WithTarget(null); break;
                case 2: older.Kill(); break;
                case 3: clock.Step(); break;
            }
        }
        // A kill callback that starts a tween of the same target: that one is not part of the kill under way.
        var late = 0f;
        // This callback comes on top of the one that records the id, and both must run for the
        // lists below to match.
        tweens.First(t => t.Tween.IsActive && Equals(t.Tween.Target, targets[3])).Tween
            .WhenKilled(() => clock.Runner.To(() => late, v => late = v, 1f, 1f, targets[3]));

        foreach (var target in targets)
        {
            // Taken before the kill, as IsActive changes with it. The list is in order of making,
            // so a tween that was given another target keeps the place of its id.
            var expected = tweens.Where(t => t.Tween.IsActive && Equals(t.Tween.Target, target)).Select(t => t.Id).ToList();
            killed.Clear();
            Assert.Equal(expected.Count, clock.Runner.Kill(target));
            Assert.Equal(expected, killed);
        }
        Assert.True(clock.Runner.IsTweening(targets[3]));
        Assert.False(clock.Runner.IsTweening(targets[0]));
        // What is left are the live tweens that lost their target, plus the late one, which is not
        // in the list.
        Assert.Equal(tweens.Count(t => t.Tween.IsActive) + 1, clock.Runner.ActiveCount);
        // Five seconds outlast the longest duration of 3.9 s, and the late tween's one second.
        clock.Step(50);
        Assert.Equal(0, clock.Runner.ActiveCount);
        Assert.Equal(1f, late);
    }

    [Fact]
    public void Killing_with_completion_before_the_start_still_lands_on_the_end()
    {
        var clock = new Clock { Value = 3f };
        var journal = new List<string>();
        clock.ValueTo(9f, 1f).WithDelay(5f).WhenStarted(() => journal.Add("start")).WhenCompleted(() => journal.Add("complete"));
        // No step has run and the delay is not over, yet the tween still reports its start before
        // its completion and sets the end value.
        clock.Runner.KillAll(complete: true);
        Assert.Equal(9f, clock.Value);
        Assert.Equal(["start", "complete"], journal);
    }

    [Fact]
    public void A_tween_dies_with_its_target_object()
    {
        var clock = new Clock();
        var obj = new SceneObject("Fading", clock.World);
        var killed = false;
        var tween = obj.Transform.MoveLocal(new Vector3(1f, 0f, 0f), 1f).WhenKilled(() => killed = true);
        var alpha = 0f;
        // One tween is tied to the object through its Transform and this one through a component
        // on it; both must end with the object.
        var fade = clock.Runner.To(() => alpha, v => alpha = v, 1f, 1f).WithTarget(obj.AddComponent<Marker>());
        clock.Step();
        SceneObject.Destroy(obj);
        clock.Step(); // destroyed at the end of this frame
        // Gives the runner a step after the object is gone. The tweens then count as killed but
        // not as complete.
        clock.Step();
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.True(killed);
        Assert.False(fade.IsActive);
        Assert.Equal(0, clock.Runner.ActiveCount);
    }

    private sealed class Marker : Component;

    [Fact]
    public void Unscaled_tweens_move_while_time_is_stopped()
    {
        var clock = new Clock();
        clock.World.Time.TimeScale = 0f;
        var scaled = 0f;
        clock.Runner.To(() => scaled, v => scaled = v, 1f, 1f);
        clock.ValueTo(1f, 1f).WithEase(Ease.Linear).WithUnscaledTime();
        // Stepping still passes 0.1 s a frame; with the time scale at 0 only the unscaled tween
        // receives it.
        clock.Step(5);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, clock.Value, 4);
    }

    [Fact]
    public void A_tween_made_during_a_frame_first_moves_on_the_next_frame()
    {
        var clock = new Clock();
        var host = new SceneObject("Host", clock.World).AddComponent<StartsTween>();
        host.Clock = clock;
        clock.Step();
        Assert.Equal(0f, clock.Value);
        clock.Step();
        Assert.Equal(0.1f, clock.Value, 4);
    }

    /// <summary>
    /// Starts one tween from inside a frame: Update does nothing until Clock is set and clears it
    /// after use, so later frames add no more.
    /// </summary>
    private sealed class StartsTween : Component
    {
        public Clock? Clock;

        protected override void Update()
        {
            if (Clock == null) return;
            Clock.ValueTo(1f, 1f).WithEase(Ease.Linear);
            Clock = null;
        }
    }

    [Fact]
    public void A_failing_setter_is_logged_and_kills_only_its_tween()
    {
        var clock = new Clock();
        var lines = new List<string>();
        // Log.Written is static and may be raised on other threads, so the list is only used under
        // its lock.
        void OnLog(LogLevel level, string text) { if (level == LogLevel.Error) lock (lines) lines.Add(text); }
        Log.Written += OnLog;
        try
        {
            // The target is a string, and the error line is expected to hold the exception's
            // message and the word String.
            var bad = clock.Runner.To(() => 0f, _ => throw new InvalidOperationException("broken setter"), 1f, 1f, "bad");
            clock.ValueTo(1f, 1f).WithEase(Ease.Linear);
            clock.Step(2);
            Assert.False(bad.IsActive);
            Assert.Equal(0.2f, clock.Value, 4);
            lock (lines) Assert.Contains(lines, l => l.Contains("broken setter") && l.Contains("String"));
        }
        finally
        {
            // The event outlives the test, so a handler left on it would go on collecting lines
            // from later ones.
            Log.Written -= OnLog;
        }
    }

    [Fact]
    public void A_zero_duration_tween_completes_on_its_first_step()
    {
        var clock = new Clock { Value = 1f };
        var tween = clock.ValueTo(5f, 0f);
        // Making the tween writes nothing, even with no time to wait; the end value comes with the
        // first step.
        Assert.Equal(1f, clock.Value);
        clock.Step();
        Assert.Equal(5f, clock.Value);
        Assert.True(tween.IsComplete);
        // Zero is a valid duration, but a negative one is refused when the tween is made, before
        // any step.
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.ValueTo(1f, -1f));
    }
}
