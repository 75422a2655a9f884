/*
 * Checks the order and timing of component life-cycle calls as a World is stepped by hand.
 * Recorder components write their calls to a shared journal, and a test compares it with the
 * expected list after making changes between steps or, through OnUpdateDo, in the middle of an
 * update pass. The journal is attached after AddComponent has returned, so Awake and OnEnable are
 * missing from it unless the object was inactive when the component was added. Several tests first
 * step once to get Start out of the way and then clear the journal. The later tests cover error
 * logging, fixed steps, posted work and finding objects.
 */
using Zund.Engine;

namespace Engine.Tests;

/// <summary>Writes every life-cycle call to a shared journal as "name.Call".</summary>
public class Recorder : Component
{
    /// <summary>
    /// Null until the test attaches it; calls made before that are dropped without a trace.
    /// </summary>
    public List<string>? Journal;
    public Action<Recorder>? OnUpdateDo;

    private void Note(string call) => Journal?.Add($"{Name}.{call}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    /// <summary>
    /// The call is noted before the action runs, so the journal holds the update first and its
    /// consequences after it, even when the action throws.
    /// </summary>
    protected override void Update() { Note("Update"); OnUpdateDo?.Invoke(this); }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

public class LifeCycleTests
{
    /// <summary>
    /// The default step of zero switches fixed updates off, which keeps FixedUpdate out of the
    /// expected lists.
    /// </summary>
    private static (World, List<string>) NewWorld(float fixedStep = 0f) => (new World { Time = { FixedDeltaTime = fixedStep } }, new List<string>());

    private static Recorder Add(World world, string name, List<string> journal, Transform? parent = null)
    {
        var obj = new SceneObject(name, world);
        // The parent is set before the component is added. Under an inactive parent Awake is
        // therefore put off until activation, by which time the journal is attached.
        if (parent != null) obj.Transform.SetParent(parent);
        var r = obj.AddComponent<Recorder>();
        r.Journal = journal;
        return r;
    }

    [Fact]
    public void Calls_come_in_life_cycle_order()
    {
        var (world, journal) = NewWorld(fixedStep: 0.25f);
        var r = Add(world, "B", journal);
        journal.Add("added");
        world.Step(0.25f);
        // Destroyed between two steps, the object still goes through the whole next frame and
        // leaves at its end. The third step shows that nothing follows.
        SceneObject.Destroy(r.SceneObject);
        world.Step(0.25f);
        world.Step(0.25f);

        Assert.Equal(
        [
            "added",
            "B.Start", "B.FixedUpdate", "B.Update", "B.LateUpdate",
            "B.FixedUpdate", "B.Update", "B.LateUpdate", "B.OnDisable", "B.OnDestroy",
        ], journal);
    }

    [Fact]
    public void Awake_and_enable_run_inside_add_component()
    {
        var (world, _) = NewWorld();
        var obj = new SceneObject("A", world);
        // The probe counts by itself, because a Recorder has no journal yet while AddComponent
        // runs.
        var probe = obj.AddComponent<AwakeProbe>();
        Assert.Equal(1, probe.Awakened);
        Assert.Equal(1, probe.Enabled_);
        Assert.Equal(0, probe.Started);
        world.Step(0.1f);
        Assert.Equal(1, probe.Started);
    }

    public class AwakeProbe : Component
    {
        public int Awakened, Enabled_, Started;
        protected override void Awake() => Awakened++;
        protected override void OnEnable() => Enabled_++;
        protected override void Start() => Started++;
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame()
    {
        var (world, journal) = NewWorld();
        var a = Add(world, "A", journal);
        var b = Add(world, "B", journal);
        world.Step(0.01f);
        // A joined before B, so the destroy request comes before B's own update in the same pass.
        a.OnUpdateDo = self => SceneObject.Destroy(b.SceneObject);
        journal.Clear();
        world.Step(0.01f);

        // B still updates in the frame in which it was destroyed, then goes.
        Assert.Equal(["A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate", "B.OnDisable", "B.OnDestroy"], journal);
        Assert.True(b.IsDestroyed);
        Assert.True(b.SceneObject.IsDestroyed);
        // Destroying the object takes its transform along, and IsNull reports such a destroyed
        // engine object as null.
        Assert.True(EngineObject.IsNull(b.Transform));
        Assert.DoesNotContain(b.SceneObject, world.Roots);
    }

    [Fact]
    public void Immediate_destroy_inside_an_update_skips_no_other_component()
    {
        var (world, journal) = NewWorld();
        var a = Add(world, "A", journal);
        var b = Add(world, "B", journal);
        var c = Add(world, "C", journal);
        world.Step(0.01f);
        // A leaves the update list while the pass is running over it. B must still get its turn
        // although its neighbour in front is gone, and A gets no LateUpdate in that frame.
        a.OnUpdateDo = self => SceneObject.DestroyImmediate(self.SceneObject);
        journal.Clear();
        world.Step(0.01f);
        world.Step(0.01f);

        Assert.Equal(["A.Update", "A.OnDisable", "A.OnDestroy", "B.Update", "C.Update", "B.LateUpdate", "C.LateUpdate",
                      "B.Update", "C.Update", "B.LateUpdate", "C.LateUpdate"], journal);
    }

    [Fact]
    public void Children_of_an_inactive_parent_wake_when_it_is_activated()
    {
        var (world, journal) = NewWorld();
        var parent = new SceneObject("P", world);
        parent.SetActive(false);
        var child = Add(world, "C", journal, parent.Transform);
        world.Step(0.01f);
        // Under the inactive parent not even Awake has run. The child's own flag remains true, so
        // activating the parent is enough to wake it.
        Assert.Empty(journal);
        Assert.False(child.SceneObject.ActiveInHierarchy);
        Assert.True(child.SceneObject.ActiveSelf);

        parent.SetActive(true);
        world.Step(0.01f);
        // OnDisable comes with this call, and the step after it adds no updates.
        parent.SetActive(false);
        world.Step(0.01f);

        Assert.Equal(["C.Awake", "C.OnEnable", "C.Start", "C.Update", "C.LateUpdate", "C.OnDisable"], journal);
    }

    [Fact]
    public void A_disabled_component_does_not_update_and_starts_once_enabled()
    {
        var (world, journal) = NewWorld();
        var r = Add(world, "A", journal);
        // Disabled before its first frame, the component has not started yet; Start waits for the
        // first step in which it is enabled.
        r.Enabled = false;
        world.Step(0.01f);
        r.Enabled = true;
        world.Step(0.01f);
        // (Awake and OnEnable ran inside AddComponent, before the journal was attached.)
        Assert.Equal(["A.OnDisable", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate"], journal);
    }

    /// <summary>
    /// Disabling or deactivating takes effect at once, so B misses the running pass. Destroying
    /// waits for the end of the frame, so B still updates. Disabling and enabling again within the
    /// pass keeps B's turn.
    /// </summary>
    [Theory]
    [InlineData("disable", new[] { "A.Update", "B.OnDisable" })]
    [InlineData("deactivate its object", new[] { "A.Update", "B.OnDisable" })]
    [InlineData("deactivate its parent", new[] { "A.Update", "B.OnDisable" })]
    [InlineData("destroy", new[] { "A.Update", "B.Update", "B.OnDisable" })]
    [InlineData("disable and enable again", new[] { "A.Update", "B.OnDisable", "B.OnEnable", "B.Update" })]
    public void A_change_made_earlier_in_an_update_pass_decides_whether_a_later_component_updates_in_it(string change, string[] expected)
    {
        var (world, journal) = NewWorld();
        var parent = new SceneObject("P", world);
        var a = Add(world, "A", journal);
        var b = Add(world, "B", journal, parent.Transform);
        world.Step(0.01f);
        a.OnUpdateDo = _ =>
        {
            // Clears itself first so that the change is made once.
            a.OnUpdateDo = null;
            switch (change)
            {
                case "disable": b.Enabled = false; break;
                case "deactivate its object": b.SceneObject.SetActive(false); break;
                case "deactivate its parent": parent.SetActive(false); break;
                case "destroy": SceneObject.Destroy(b); break;
                default: b.Enabled = false; b.Enabled = true; break;
            }
        };
        journal.Clear();

        world.Step(0.01f);

        // Late updates and OnDestroy are left out, so the expected lists show just the update pass
        // and the enable and disable calls.
        Assert.Equal(expected, journal.Where(e => !e.EndsWith("LateUpdate") && !e.EndsWith("OnDestroy")));
    }

    /// <summary>Takes its update steps from the class it derives from.</summary>
    public class DerivedRecorder : Recorder { }

    /// <summary>
    /// Returns components that have had their first frame, with an empty journal. The one named "C"
    /// is a DerivedRecorder, so the order is also checked across two component types.
    /// </summary>
    private static Recorder[] AddStarted(World world, List<string> journal, params string[] names)
    {
        var added = names.Select(n =>
        {
            if (n != "C") return Add(world, n, journal);
            var derived = new SceneObject(n, world).AddComponent<DerivedRecorder>();
            derived.Journal = journal;
            return derived;
        }).ToArray();
        world.Step(0.01f);
        journal.Clear();
        return added;
    }

    /// <summary>
    /// Leaving and coming back does not move a component to the end: B stays between A and C, even
    /// after a whole frame away. Destroyed, it still updates in the next frame and is missing from
    /// the one after.
    /// </summary>
    [Theory]
    [InlineData("disable and enable", "A B C")]
    [InlineData("deactivate and activate", "A B C")]
    [InlineData("disable", "A C")]
    [InlineData("disable for a frame, then enable", "A B C")]
    [InlineData("deactivate for a frame, then activate", "A B C")]
    [InlineData("destroy", "A B C")]
    public void Updates_keep_the_order_components_joined_in(string change, string expectedUpdates)
    {
        var (world, journal) = NewWorld();
        var b = AddStarted(world, journal, "A", "B", "C")[1];
        switch (change)
        {
            case "disable and enable": b.Enabled = false; b.Enabled = true; break;
            case "deactivate and activate": b.SceneObject.SetActive(false); b.SceneObject.SetActive(true); break;
            case "disable": b.Enabled = false; break;
            case "disable for a frame, then enable": b.Enabled = false; world.Step(0.01f); b.Enabled = true; break;
            case "deactivate for a frame, then activate":
                b.SceneObject.SetActive(false); world.Step(0.01f); b.SceneObject.SetActive(true); break;
            case "destroy": SceneObject.Destroy(b.SceneObject); break;
        }
        // Drops the calls caused by the change itself, and those of the extra frame in two of the
        // cases.
        journal.Clear();
        world.Step(0.01f);
        Assert.Equal(expectedUpdates, UpdatedNames(journal));
        journal.Clear();
        world.Step(0.01f);
        // The second frame shows that the order lasts, and that the destroyed B is gone by then.
        Assert.Equal(change == "destroy" ? "A C" : expectedUpdates, UpdatedNames(journal));
    }

    /// <summary>
    /// Gives the names in update order, such as "A B C". The dot in the suffix keeps "A.LateUpdate"
    /// and "A.FixedUpdate" out.
    /// </summary>
    private static string UpdatedNames(List<string> journal) =>
        string.Join(" ", journal.Where(j => j.EndsWith(".Update")).Select(j => j[..^".Update".Length]));

    [Fact]
    public void A_component_enabled_during_an_update_pass_updates_in_it_only_when_it_comes_later()
    {
        var (world, journal) = NewWorld();
        var all = AddStarted(world, journal, "A", "B", "C", "D");
        all[1].Enabled = false;
        all[3].Enabled = false;
        world.Step(0.01f);
        // When C updates, B's place in the pass has gone by and D's is still ahead. So D updates
        // in this frame and B does not, yet both take part in the late updates that follow.
        all[2].OnUpdateDo = _ => { all[1].Enabled = true; all[3].Enabled = true; };
        journal.Clear();
        world.Step(0.01f);
        all[2].OnUpdateDo = null;
        world.Step(0.01f);

        Assert.Equal(["A.Update", "C.Update", "B.OnEnable", "D.OnEnable", "D.Update", "A.LateUpdate", "B.LateUpdate", "C.LateUpdate", "D.LateUpdate",
                      "A.Update", "B.Update", "C.Update", "D.Update", "A.LateUpdate", "B.LateUpdate", "C.LateUpdate", "D.LateUpdate"],
            journal);
    }

    [Fact]
    public void Moving_under_an_inactive_parent_disables()
    {
        var (world, journal) = NewWorld();
        var inactive = new SceneObject("Off", world);
        inactive.SetActive(false);
        var r = Add(world, "A", journal);
        // The move disables the component at once, without a step. The object also leaves the
        // world's roots, as it now has a parent.
        r.Transform.SetParent(inactive.Transform);
        Assert.False(r.IsActiveAndEnabled);
        Assert.Equal(["A.OnDisable"], journal);
        Assert.DoesNotContain(r.SceneObject, world.Roots);
    }

    [Fact]
    public void A_failing_update_is_logged_and_the_frame_goes_on()
    {
        var (world, journal) = NewWorld();
        var a = Add(world, "Faulty7781", journal);
        var b = Add(world, "B", journal);
        var errors = new List<string>();
        // Log.Written is static, so other tests' lines may arrive too, possibly from other
        // threads: the unusual name picks out this test's lines, and the lock guards the list.
        void Listen(LogLevel level, string line) { if (line.Contains("Faulty7781")) lock (errors) errors.Add(line); }
        Log.Written += Listen;
        try
        {
            world.Step(0.01f);
            a.OnUpdateDo = _ => throw new InvalidOperationException("boom");
            world.Step(0.01f);
        }
        finally { Log.Written -= Listen; }
        // Starts at the update that threw, so B's LateUpdate from the good first frame cannot
        // satisfy the check.
        Assert.Contains("B.LateUpdate", journal.Skip(journal.LastIndexOf("Faulty7781.Update")));
        Assert.Single(errors);
        Assert.Contains("boom", errors[0]);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_and_are_capped()
    {
        var (world, journal) = NewWorld(fixedStep: 0.25f);
        Add(world, "A", journal);
        // With a step of 0.25, 0.5 gives two fixed steps; 0.375 gives one and leaves 0.125. A time
        // scale of zero then adds nothing.
        world.Step(0.5f);    // 2 steps
        world.Step(0.375f);  // 1 step, 0.125 left
        world.Time.TimeScale = 0f;
        world.Step(1f);      // none
        world.Time.TimeScale = 1f;
        world.Step(10f);     // capped
        world.Step(0.125f);  // 0.125 + 0.125: the time dropped by the cap does not come back
        Assert.Equal(2 + 1 + 0 + World.MaxFixedStepsPerFrame + 0, journal.Count(j => j.EndsWith("FixedUpdate")));
        // This 0.125 completes a step together with the one before it. That fits only if the
        // capped frame left less than 0.125 behind: a leftover of 0.125 would have brought the
        // step one call earlier.
        world.Step(0.125f);
        Assert.Equal(2 + 1 + 0 + World.MaxFixedStepsPerFrame + 1, journal.Count(j => j.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void Posted_work_runs_on_the_next_frame()
    {
        var (world, _) = NewWorld();
        var ran = 0;
        var thread = new Thread(() => world.Post(() => ran++));
        thread.Start();
        // Joining first shows that the posted work waits for the step, not merely for the other
        // thread to finish.
        thread.Join();
        Assert.Equal(0, ran);
        world.Step(0.01f);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void Find_follows_names_and_paths_of_active_objects()
    {
        var (world, _) = NewWorld();
        var root = new SceneObject("Root", world);
        var panel = new SceneObject("Panel", world);
        panel.Transform.SetParent(root.Transform);
        var button = new SceneObject("Button", world);
        button.Transform.SetParent(panel.Transform);

        // A bare name finds an object at any depth; a path from the root works with or without the
        // leading slash.
        Assert.Same(button, world.Find("Button"));
        Assert.Same(button, world.Find("Root/Panel/Button"));
        Assert.Same(button, world.Find("/Root/Panel/Button"));
        Assert.Equal("Root/Panel/Button", button.Transform.GetPath());
        // The button's own flag stays on, but with an inactive parent it is not active in the
        // hierarchy and is no longer found.
        panel.SetActive(false);
        Assert.Null(world.Find("Button"));
    }
}
