/*
 * Checks how WorldModules join a World and take part in its frame. Small modules and a component
 * write to journals or counters, the test runs Step, and the notes show which phases ran and in
 * what order. World.Module makes a module on the first request and returns the same one
 * afterwards. The last test uses the LogCallbacks module to show a line logged on another thread
 * arriving on the world's main thread.
 */
using System.Collections;
using Zund.Engine;

namespace Engine.Tests;

public class WorldModuleTests
{
    /// <summary>Writes each phase it runs in, and what the component passes write, to one shared journal.</summary>
    private sealed class Recorder : WorldModule
    {
        public List<string> Journal { get; set; } = new();

        public int Joins { get; private set; }

        public override FramePhase Phases =>
            FramePhase.Input | FramePhase.FixedStep | FramePhase.AfterUpdate | FramePhase.EndOfFrame | FramePhase.FrameEnd;

        /// <summary>
        /// Reads World here, so a module that joined before its world was set would fail at once.
        /// </summary>
        protected override void OnJoin()
        {
            Joins++;
            Journal.Add("joined " + World.Time.FrameCount);
        }

        protected override void Run(FramePhase phase) => Journal.Add(phase.ToString());
    }

    private sealed class Passes : Component
    {
        public List<string> Journal = new();

        protected override void FixedUpdate() => Journal.Add("FixedUpdate");

        protected override void Update() => Journal.Add("Update");

        protected override void LateUpdate() => Journal.Add("LateUpdate");
    }

    private sealed class Later : WorldModule
    {
        public int Runs;

        public override FramePhase Phases => FramePhase.FrameEnd;

        protected override void Run(FramePhase phase) => Runs++;
    }

    private sealed class MakesLaterAtFrameEnd : WorldModule
    {
        public override FramePhase Phases => FramePhase.FrameEnd;

        /// <summary>
        /// The first run creates Later while FrameEnd is under way; later runs merely fetch it.
        /// </summary>
        protected override void Run(FramePhase phase) => World.Module<Later>();
    }

    [Fact]
    public void A_module_runs_in_its_phases_in_the_frame_order_between_the_component_passes()
    {
        using var world = new World();
        world.Time.FixedDeltaTime = 0.02f;
        var recorder = world.Module<Recorder>();
        var passes = new SceneObject("passes", world).AddComponent<Passes>();
        // Component and module now write to one list, which is what makes their relative order
        // visible.
        passes.Journal = recorder.Journal;
        world.FrameEnded += () => recorder.Journal.Add("FrameEnded");
        // Drops the "joined" line, so that only the frame itself is compared.
        recorder.Journal.Clear();

        // As long as one fixed step, so the fixed pass is expected exactly once.
        world.Step(0.02f);

        Assert.Equal(new[] { "Input", "FixedUpdate", "FixedStep", "Update", "AfterUpdate", "LateUpdate", "EndOfFrame", "FrameEnd", "FrameEnded" },
            recorder.Journal);
    }

    [Fact]
    public void A_module_knows_its_world_when_it_joins_and_a_world_holds_one_of_each_type()
    {
        using var world = new World();
        // One frame goes by first, which is why the journal below says "joined 1".
        world.Step(0.02f);
        var recorder = world.Module<Recorder>();

        Assert.Same(recorder, world.Module<Recorder>());
        Assert.Same(world, recorder.World);
        Assert.Equal(1, recorder.Joins);
        Assert.Equal("joined 1", recorder.Journal[0]);
        Assert.Throws<InvalidOperationException>(() => world.AddModule(new Recorder()));
        using var other = new World();
        // The other world has no Recorder yet; the refusal comes from the module already belonging
        // to a world.
        Assert.Throws<InvalidOperationException>(() => other.AddModule(recorder));
    }

    [Fact]
    public void A_module_made_in_its_own_phase_runs_from_the_next_frame()
    {
        using var world = new World();
        world.Module<MakesLaterAtFrameEnd>();

        world.Step(0.02f);
        Assert.Equal(0, world.Module<Later>().Runs);
        world.Step(0.02f);
        Assert.Equal(1, world.Module<Later>().Runs);
    }

    [Fact]
    public void The_log_callbacks_of_a_world_deliver_a_line_from_another_thread_on_its_main_thread()
    {
        using var world = new World();
        var seen = new List<(string, int)>();
        LogMessageCallback callback = (message, _, _) => seen.Add((message, Environment.CurrentManagedThreadId));
        world.Module<LogCallbacks>().Add(callback);
        try
        {
            var worker = new Thread(() => Log.Info("from a worker"));
            worker.Start();
            // The worker has finished logging before the frame starts, so this Step is the one
            // that has to deliver the line.
            worker.Join();
            world.Step(0.02f);
        }
        finally
        {
            world.Module<LogCallbacks>().Remove(callback);
        }

        // Looks for the pair of text and thread, so other log lines in the list do no harm.
        Assert.Contains(("from a worker", world.MainThreadId), seen);
    }
}
