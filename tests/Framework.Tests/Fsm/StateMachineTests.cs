/*
 * Tests the state machine on its own, driven by hand without a world or components. The recording
 * states write each life cycle call to the list held by their owner, so one list shows the order
 * across states. First changes to Second during its update; the other tests call the machine
 * directly to check its clock, its typed named values and the errors for calls made at the wrong
 * time.
 */
using Zund.Framework;

namespace Framework.Tests.Fsm;

public sealed class StateMachineTests
{
    private sealed class Owner
    {
        public List<string> Calls { get; } = new();
    }

    private abstract class Recording : State<Owner>
    {
        /// <summary>
        /// GetType gives the concrete class, so First and Second are told apart although both use
        /// the methods of this base.
        /// </summary>
        private string Tag => GetType().Name;
        protected override void OnInit(StateMachine<Owner> m) => m.Owner.Calls.Add(Tag + ".init");
        protected override void OnEnter(StateMachine<Owner> m) => m.Owner.Calls.Add(Tag + ".enter");
        protected override void OnUpdate(StateMachine<Owner> m, float e, float r) => m.Owner.Calls.Add(Tag + ".update");
        protected override void OnLeave(StateMachine<Owner> m, bool shutdown) => m.Owner.Calls.Add(Tag + ".leave" + (shutdown ? "(shutdown)" : ""));
        protected override void OnDestroy(StateMachine<Owner> m) => m.Owner.Calls.Add(Tag + ".destroy");
    }

    private sealed class First : Recording
    {
        protected override void OnUpdate(StateMachine<Owner> m, float e, float r)
        {
            base.OnUpdate(m, e, r);
            m.SetValue("NextSceneId", 7);
            ChangeState<Second>(m);
            // Recorded after ChangeState returns. Its place in the expected list, behind
            // "First.leave" and "Second.enter", proves that the change ran inside the call and was
            // not put off to the next update.
            m.Owner.Calls.Add("after change");
        }
    }

    private sealed class Second : Recording { }

    [Fact]
    public void Life_cycle_runs_in_order_and_a_change_takes_effect_at_once()
    {
        var owner = new Owner();
        // Create initialises the states in the order listed, before Start enters one of them.
        var machine = StateMachine<Owner>.Create("Test", owner, [new First(), new Second()]);
        machine.Start<First>();
        machine.Update(0.1f, 0.1f);
        machine.Update(0.1f, 0.1f);
        // Only the current state is left, with the shutdown flag set; First was left earlier and
        // gets no second call. Then both states are destroyed in list order.
        machine.Shutdown();

        Assert.Equal(
        [
            "First.init", "Second.init", "First.enter", "First.update", "First.leave", "Second.enter", "after change",
            "Second.update", "Second.leave(shutdown)", "First.destroy", "Second.destroy",
        ], owner.Calls);
        Assert.True(machine.IsDestroyed);
        Assert.False(machine.HasValue("NextSceneId"));
    }

    [Fact]
    public void Current_state_time_restarts_on_a_change()
    {
        var machine = StateMachine<Owner>.Create("Test", new Owner(), [new Second(), new First()]);
        machine.Start<Second>();
        // The two times differ on purpose: the assertion shows that the state clock adds up the
        // first argument, not the second.
        machine.Update(0.25f, 0.5f);
        Assert.Equal(0.25f, machine.CurrentStateTime);
        Assert.IsType<Second>(machine.CurrentState);
        // First is entered but not updated here, so its clock still stands at 0 and it does not
        // change back to Second.
        machine.ChangeState<First>();
        Assert.Equal(0f, machine.CurrentStateTime);
    }

    [Fact]
    public void Named_values_are_typed()
    {
        var machine = StateMachine<Owner>.Create("Procedures", new Owner(), [new Second()]);
        machine.SetValue("NextSceneId", 3);
        // Five billion is above the int maximum of 2,147,483,647, so the value only fits as a long
        // and reading it as an int has to be refused.
        machine.SetValue("UpdateResourceTotalCompressedLength", 5_000_000_000L);
        machine.SetValue("NeedCheckFileHash", false);

        Assert.True(machine.HasValue("NextSceneId"));
        Assert.Equal(3, machine.GetValue<int>("NextSceneId"));
        Assert.Equal(5_000_000_000L, machine.GetValue<long>("UpdateResourceTotalCompressedLength"));
        Assert.False(machine.GetValue<bool>("NeedCheckFileHash"));
        // For a value of another type TryGetValue answers false, while GetValue throws and names
        // both types.
        Assert.False(machine.TryGetValue<int>("UpdateResourceTotalCompressedLength", out _));

        var wrongType = Assert.Throws<FrameworkException>(() => machine.GetValue<int>("UpdateResourceTotalCompressedLength"));
        Assert.Contains("'UpdateResourceTotalCompressedLength' is Int64, not Int32", wrongType.Message);

        Assert.True(machine.RemoveValue("NextSceneId"));
        // The second removal finds nothing and answers false without throwing.
        Assert.False(machine.RemoveValue("NextSceneId"));
        var missing = Assert.Throws<FrameworkException>(() => machine.GetValue<int>("NextSceneId"));
        Assert.Contains("'Procedures' has no value 'NextSceneId'", missing.Message);
    }

    [Fact]
    public void Misuse_is_refused_with_the_machine_and_state_named()
    {
        // States are told apart by type, so two separate instances of Second still count as a
        // duplicate.
        Assert.Contains("twice", Assert.Throws<FrameworkException>(() =>
            StateMachine<Owner>.Create("M", new Owner(), [new Second(), new Second()])).Message);

        // One machine is taken through its life here, and the order matters: each call is refused
        // for the phase the machine is in, which is first not started, then running, then shut
        // down.
        var machine = StateMachine<Owner>.Create("M", new Owner(), [new Second()]);
        Assert.Contains("not running", Assert.Throws<FrameworkException>(() => machine.ChangeState<Second>()).Message);
        machine.Start<Second>();
        Assert.Contains("already running", Assert.Throws<FrameworkException>(() => machine.Start<Second>()).Message);
        // First exists as a class but was not passed to Create, so this machine does not know it.
        Assert.Contains("no state", Assert.Throws<FrameworkException>(() => machine.ChangeState<First>()).Message);
        machine.Shutdown();
        Assert.Contains("destroyed", Assert.Throws<FrameworkException>(() => machine.ChangeState<Second>()).Message);
    }
}
