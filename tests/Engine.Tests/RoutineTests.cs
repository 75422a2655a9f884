/*
 * Checks when a routine runs within a frame, what it can wait for and what ends it. Most tests
 * take a world and a Host from NewHost, start an iterator either through StartInUpdate or directly
 * between frames, advance the world with Steps, and compare what was logged with the expected
 * frames or order. The deltas passed to World.Step drive the waits, so results follow from frame
 * counts and not from how long the test takes to run.
 */
using System.Collections;
using Zund.Engine;

namespace Engine.Tests;

public class RoutineTests
{
    public class Host : Component
    {
        /// <summary>
        /// Shared log of the host's callbacks and the routine bodies; its order shows where in a
        /// frame a routine was resumed.
        /// </summary>
        public readonly List<string> Journal = new();
        public Func<Host, IEnumerator>? StartInUpdate;

        protected override void Update()
        {
            Journal.Add($"update {World.Time.FrameCount}");
            // The field is cleared after use, so one assignment starts one routine. StartRoutine
            // runs the body to its first yield before returning, which puts that part between this
            // frame's update and late entries.
            if (StartInUpdate != null) { StartRoutine(StartInUpdate(this)); StartInUpdate = null; }
        }

        protected override void LateUpdate() => Journal.Add($"late {World.Time.FrameCount}");
    }

    private static (World, Host) NewHost()
    {
        var world = new World { Time = { FixedDeltaTime = 0f } };
        var host = new SceneObject("Host", world).AddComponent<Host>();
        // This step uses up frame 1 and the journal is then cleared, so the first frame a test
        // sees is frame 2.
        world.Step(0.1f);
        host.Journal.Clear();
        return (world, host);
    }

    private static void Steps(World world, int count, float delta = 0.1f)
    {
        for (var i = 0; i < count; i++) world.Step(delta);
    }

    [Fact]
    public void Runs_to_the_first_yield_at_once_and_resumes_on_the_next_frame()
    {
        var (world, host) = NewHost();
        IEnumerator Body(Host h)
        {
            h.Journal.Add($"first {h.World.Time.FrameCount}");
            yield return null;
            h.Journal.Add($"second {h.World.Time.FrameCount}");
        }
        host.StartInUpdate = Body;
        Steps(world, 2);
        // "first 2" comes before "late 2" because the body starts inside Update; "second 3" shows
        // that a null yield resumes after Update and before LateUpdate of the next frame.
        Assert.Equal(["update 2", "first 2", "late 2", "update 3", "second 3", "late 3"], host.Journal);
        // A routine that has run to its end must leave the world's list, not just stop being
        // resumed.
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void Wait_end_of_frame_resumes_after_late_update()
    {
        var (world, host) = NewHost();
        IEnumerator Body(Host h)
        {
            yield return WaitEndOfFrame.Instance;
            h.Journal.Add($"end {h.World.Time.FrameCount}");
            yield return null;
            h.Journal.Add($"next {h.World.Time.FrameCount}");
        }
        host.StartInUpdate = Body;
        Steps(world, 2);
        // The wait ends in the same frame, after "late 2". The null yield that follows goes back
        // to the usual place, between update 3 and late 3, so one routine can move between the two
        // resume points.
        Assert.Equal(["update 2", "late 2", "end 2", "update 3", "next 3", "late 3"], host.Journal);
    }

    [Theory]
    [InlineData(1f, 1f, 10)]    // one scaled second at 0.1 s a frame
    [InlineData(0.5f, 1f, 20)]  // half speed: twice the frames
    [InlineData(0f, 0.5f, -1)]  // stopped time never reaches the scaled wait
    public void Wait_seconds_counts_scaled_time(float timeScale, float seconds, int expectedFrames)
    {
        var (world, host) = NewHost();
        world.Time.TimeScale = timeScale;
        // -1 means the body was never resumed, which is the expected result when time is stopped.
        var resumedAt = -1;
        var startFrame = world.Time.FrameCount;
        IEnumerator Body(Host h) { yield return new WaitSeconds(seconds); resumedAt = h.World.Time.FrameCount; }
        // Started between frames, so the whole of the next step counts towards the wait. At half
        // speed a frame adds 0.05 s, and 1 s takes 20 frames; the 30 steps below leave room for
        // that.
        host.StartRoutine(Body(host));
        Steps(world, 30, 0.1f);
        Assert.Equal(expectedFrames, resumedAt < 0 ? -1 : resumedAt - startFrame);
    }

    [Fact]
    public void Wait_real_seconds_ignores_the_time_scale()
    {
        var (world, host) = NewHost();
        world.Time.TimeScale = 0f;
        var done = false;
        IEnumerator Body() { yield return new WaitRealSeconds(0.5f); done = true; }
        host.StartRoutine(Body());
        // Four steps of 0.125 s make exactly 0.5 s, with no rounding in binary, so the wait must
        // end on reaching its length and not only on passing it.
        Steps(world, 4, 0.125f);
        Assert.True(done);
    }

    [Fact]
    public void One_wait_value_can_serve_two_routines_started_at_different_times()
    {
        var (world, host) = NewHost();
        // Both bodies yield this same object, so the progress of a wait has to be kept for each
        // routine; a deadline stored in the object would be shared by the two.
        var wait = new WaitSeconds(0.5f);
        var resumed = new List<int>();
        IEnumerator Body(Host h) { yield return wait; resumed.Add(h.World.Time.FrameCount); }
        host.StartRoutine(Body(host));
        Steps(world, 2, 0.125f);
        host.StartRoutine(Body(host));
        Steps(world, 8, 0.125f);
        // The first routine starts at frame 1 and resumes at 5; the second starts two steps later,
        // at 3, and resumes at 7. Since start is worked back from the first result, the comparison
        // checks the gap of two frames.
        var start = resumed[0] - 4;
        Assert.Equal([start + 4, start + 6], resumed);
    }

    [Fact]
    public void Nested_routines_and_wait_until_chain()
    {
        var (world, host) = NewHost();
        var flag = false;
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner done"); }
        IEnumerator Outer()
        {
            // Yielding a plain iterator runs it as part of this routine: "inner" is logged during
            // StartRoutine itself, and Outer goes on only when Inner has ended.
            yield return Inner();
            log.Add("after inner");
            yield return new WaitUntil(() => flag);
            log.Add("after flag");
        }
        host.StartRoutine(Outer());
        Steps(world, 3);
        // After three frames the routine is held at WaitUntil, because the flag is still false.
        // Setting it lets the very next frame continue.
        Assert.Equal(["inner", "inner done", "after inner"], log);
        flag = true;
        Steps(world, 1);
        Assert.Equal("after flag", log[^1]);
    }

    [Fact]
    public void Yielding_a_routine_waits_until_it_is_done()
    {
        var (world, host) = NewHost();
        var log = new List<string>();
        IEnumerator Child() { yield return new WaitSeconds(0.3f); log.Add("child"); }
        // The child is started as a routine of its own and the parent waits on the returned
        // handle. Its 0.3 s take about three frames, so six steps leave time for both to finish.
        IEnumerator Parent(Host h) { yield return h.StartRoutine(Child()); log.Add("parent"); }
        host.StartRoutine(Parent(host));
        Steps(world, 6);
        Assert.Equal(["child", "parent"], log);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stop")]
    public void Routines_stop_with_their_owner(string how)
    {
        var (world, host) = NewHost();
        var ticks = 0;
        // An endless body: only outside action can end it, so a tick count that stands still
        // proves it was stopped.
        IEnumerator Body() { while (true) { ticks++; yield return null; } }
        var routine = host.StartRoutine(Body());
        Steps(world, 2);
        switch (how)
        {
            case "disable": host.Enabled = false; break;
            case "deactivate": host.SceneObject.SetActive(false); break;
            case "destroy": SceneObject.DestroyImmediate(host); break;
            case "stop": host.StopRoutine(routine); break;
        }
        var before = ticks;
        Steps(world, 3);
        Assert.Equal(before, ticks);
        // A stopped routine also counts as done, so IsDone does not tell a normal end from a
        // forced one.
        Assert.True(routine.IsDone);
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void Many_routines_ending_and_starting_resume_in_the_order_they_started()
    {
        var world = new World { Time = { FixedDeltaTime = 0f } };
        var owners = Enumerable.Range(0, 3).Select(i => new SceneObject("Owner" + i, world).AddComponent<Host>()).ToArray();
        world.Step(0.1f);
        var started = new List<(int Id, Host Owner, int Frames)>();
        var resumed = new List<(int Frame, int Id)>();
        void Start(Host owner, int frames)
        {
            var id = started.Count;
            // The entry is added before the routine starts because a body with zero frames runs to
            // its end inside StartRoutine and may call Start again. Added later, the nested call
            // would take the same id.
            started.Add((id, owner, frames));
            owner.StartRoutine(Body(owner, id, frames));
        }
        IEnumerator Body(Host owner, int id, int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                yield return null;
                resumed.Add((world.Time.FrameCount, id));
            }
            // Every fourth one hands on to a routine that starts as it ends.
            if (id % 4 == 0) Start(owner, 3);
        }
        // Spreads the routines over three owners with 0 to 5 frames each. Ids do not match i: the
        // first has no frames and id 0, so it starts its successor at once, and that one takes id
        // 1.
        for (var i = 0; i < 90; i++) Start(owners[i % 3], i % 6);

        var stopped = owners[1];
        var stoppedAt = 0;
        for (var frame = 0; frame < 40; frame++)
        {
            if (frame == 3)
            {
                stopped.Enabled = false;
                // Three steps have run since the set-up frame, so this is frame 4. Resumes up to
                // and including it are allowed for the stopped owner.
                stoppedAt = world.Time.FrameCount;
            }
            world.Step(0.1f);
        }

        foreach (var frame in resumed.GroupBy(r => r.Frame))
        {
            var ids = frame.Select(r => r.Id).ToList();
            // Ids are handed out in starting order, so ascending ids within a frame mean that
            // removals and additions did not disturb the order.
            Assert.Equal(ids.Order(), ids);
        }
        // The stopped owner's routines never resume after it stops; all the others ran every step they had.
        Assert.DoesNotContain(resumed, r => r.Frame > stoppedAt && started[r.Id].Owner == stopped);
        foreach (var (id, owner, frames) in started.Where(s => s.Owner != stopped))
            Assert.Equal(frames, resumed.Count(r => r.Id == id));
        Assert.True(started.Count > 100);
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void A_failing_routine_ends_alone()
    {
        var (world, host) = NewHost();
        var other = 0;
        IEnumerator Failing() { yield return null; throw new InvalidOperationException("routine fault"); }
        IEnumerator Counting() { while (true) { other++; yield return null; } }
        var failing = host.StartRoutine(Failing());
        host.StartRoutine(Counting());
        Steps(world, 3);
        Assert.True(failing.IsDone);
        // One count on starting and one in each of three frames make 4, so the exception in the
        // first of those frames cost the other routine nothing.
        Assert.Equal(4, other);
        // The last entry comes from LateUpdate, so the frame itself was also completed.
        Assert.Contains("late", host.Journal[^1]);
    }

    [Fact]
    public void Starting_on_an_inactive_component_is_refused()
    {
        var (_, host) = NewHost();
        host.Enabled = false;
        // An empty enumerator throws nothing when advanced, so the exception can only come from
        // StartRoutine's refusal.
        Assert.Throws<InvalidOperationException>(() => host.StartRoutine(Enumerable.Empty<object>().GetEnumerator()));
    }
}
