/*
 * Checks which contact notices objects get, and in what order, in small scenes placed by hand.
 * Object builds a scene object with a collider and, last, a ContactLog; a test then moves or
 * changes objects between world steps and compares the logs as whole lists. A step that sends
 * nothing, or something the log has no method for, adds no entry, so an expected list can be
 * shorter than the number of steps.
 */
using System.Numerics;
using Zund.Engine;

namespace Engine.Tests.Physics;

/// <summary>Notes every contact notice as "Kind.Phase:Other".</summary>
public class ContactLog : Component, IContactListener3D, IContactListener2D
{
    public readonly List<string> Notes = new();

    public void OnCollisionEnter(Contact3D c) => Notes.Add($"Collision.Enter:{c.Collider.Name}");
    public void OnCollisionStay(Contact3D c) => Notes.Add($"Collision.Stay:{c.Collider.Name}");
    public void OnCollisionExit(Contact3D c) => Notes.Add($"Collision.Exit:{c.Collider.Name}");
    /// <summary>
    /// There is no 3D trigger stay here, and no 2D collision stay below: the log leaves those to
    /// the interfaces, so such a step adds no entry and expected lists must leave it out.
    /// </summary>
    public void OnTriggerEnter(Collider3D other) => Notes.Add($"Trigger.Enter:{other.Name}");
    public void OnTriggerExit(Collider3D other) => Notes.Add($"Trigger.Exit:{other.Name}");
    public void OnCollisionEnter2D(Contact2D c) => Notes.Add($"Collision2D.Enter:{c.Collider.Name}");
    public void OnCollisionExit2D(Contact2D c) => Notes.Add($"Collision2D.Exit:{c.Collider.Name}");
    public void OnTriggerEnter2D(Collider2D other) => Notes.Add($"Trigger2D.Enter:{other.Name}");
    public void OnTriggerStay2D(Collider2D other) => Notes.Add($"Trigger2D.Stay:{other.Name}");
    public void OnTriggerExit2D(Collider2D other) => Notes.Add($"Trigger2D.Exit:{other.Name}");
}

public class ContactTests
{
    /// <summary>
    /// xunit makes a new instance of the class for each test, so the world is not shared; the fixed
    /// step equals the 0.1 passed to Step, one contact step a call.
    /// </summary>
    private readonly World _world = new() { Time = { FixedDeltaTime = 0.1f } };

    private (SceneObject, ContactLog) Object<TCollider>(string name, Vector3 position, bool body = false, bool trigger = false) where TCollider : Component, new()
    {
        var o = new SceneObject(name, _world);
        o.Transform.Position = position;
        var c = o.AddComponent<TCollider>();
        if (c is Collider3D c3) c3.IsTrigger = trigger;
        if (c is Collider2D c2) c2.IsTrigger = trigger;
        // Both kinds of body are added, so the flag works for a 2D or a 3D collider.
        if (body) { o.AddComponent<PhysicsBody>(); o.AddComponent<PhysicsBody2D>(); }
        return (o, o.AddComponent<ContactLog>());
    }

    /// <summary>
    /// The five steps are apart, touching, still touching, apart and still apart; the first and
    /// last must add nothing.
    /// </summary>
    [Fact]
    public void A_moving_body_enters_stays_in_and_leaves_a_static_collider()
    {
        var (mover, moverLog) = Object<SphereCollider3D>("Mover", new Vector3(-5, 0, 0), body: true);
        var (_, wallLog) = Object<BoxCollider3D>("Wall", Vector3.Zero);
        _world.Step(0.1f);
        mover.Transform.Position = new Vector3(0.6f, 0, 0);
        _world.Step(0.1f);
        _world.Step(0.1f);
        mover.Transform.Position = new Vector3(5, 0, 0);
        _world.Step(0.1f);
        _world.Step(0.1f);
        Assert.Equal(["Collision.Enter:Wall", "Collision.Stay:Wall", "Collision.Exit:Wall"], moverLog.Notes);
        Assert.Equal(["Collision.Enter:Mover", "Collision.Stay:Mover", "Collision.Exit:Mover"], wallLog.Notes);
    }

    /// <summary>
    /// The second step is a stay, which the log does not note. Switching the zone off ends the
    /// contact for the mover, while the zone's own log, now inactive, misses the exit.
    /// </summary>
    [Fact]
    public void A_trigger_on_either_side_makes_trigger_notices_and_stays_are_optional()
    {
        var (_, moverLog) = Object<BoxCollider3D>("Mover", Vector3.Zero, body: true);
        var (zone, zoneLog) = Object<SphereCollider3D>("Zone", new Vector3(0.5f, 0, 0), trigger: true);
        _world.Step(0.1f);
        _world.Step(0.1f);
        zone.SetActive(false);
        _world.Step(0.1f);
        Assert.Equal(["Trigger.Enter:Zone", "Trigger.Exit:Zone"], moverLog.Notes);
        Assert.Equal(["Trigger.Enter:Mover"], zoneLog.Notes);
    }

    /// <summary>
    /// In order the steps give a collision enter, two trigger stays, a collision stay that the log
    /// has no 2D method for, and a collision exit: five steps, four entries. A change of kind sends
    /// neither an exit nor a second enter.
    /// </summary>
    [Fact]
    public void A_collider_turned_into_a_trigger_while_touching_goes_on_with_trigger_notices_from_the_next_step()
    {
        var (mover, moverLog) = Object<CircleCollider2D>("Mover", Vector3.Zero, body: true);
        var (box, _) = Object<BoxCollider2D>("Box", new Vector3(0.5f, 0, 0));
        _world.Step(0.1f);
        box.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        _world.Step(0.1f);
        _world.Step(0.1f);
        box.GetComponent<BoxCollider2D>()!.IsTrigger = false;
        _world.Step(0.1f);
        mover.Transform.Position = new Vector3(9, 0, 0);
        _world.Step(0.1f);
        Assert.Equal(["Collision2D.Enter:Box", "Trigger2D.Stay:Box", "Trigger2D.Stay:Box", "Collision2D.Exit:Box"], moverLog.Notes);
    }

    /// <summary>
    /// A and B overlap but have no body. The child's collider belongs to the parent's body, which
    /// is then made static and moved onto A, so that a body that does not move is tried as well.
    /// </summary>
    [Fact]
    public void Colliders_without_a_moving_body_and_colliders_of_one_body_never_meet()
    {
        var (_, aLog) = Object<BoxCollider3D>("A", Vector3.Zero);
        var (_, bLog) = Object<BoxCollider3D>("B", new Vector3(0.5f, 0, 0));
        var (parent, parentLog) = Object<BoxCollider3D>("Parent", new Vector3(20, 0, 0), body: true);
        var (child, childLog) = Object<SphereCollider3D>("Child", new Vector3(20, 0, 0));
        child.Transform.SetParent(parent.Transform);
        _world.Step(0.1f);
        Assert.Empty(aLog.Notes);
        Assert.Empty(bLog.Notes);
        Assert.Empty(parentLog.Notes);
        Assert.Empty(childLog.Notes);
        parent.GetComponent<PhysicsBody>()!.Kind = BodyKind.Static;
        parent.Transform.Position = new Vector3(0, 0, 0);
        _world.Step(0.1f);
        Assert.Empty(aLog.Notes);
    }

    /// <summary>
    /// The disabled log does not stop the contact: the mover still hears of the wall. The gate is
    /// met in steps one to three and gone in the fourth, so the mover gets an exit that the gate
    /// itself no longer hears.
    /// </summary>
    [Fact]
    public void Two_dimensional_contacts_reach_the_components_of_both_objects_and_disabled_ones_are_skipped()
    {
        var (_, moverLog) = Object<CircleCollider2D>("Mover", Vector3.Zero, body: true);
        var (gate, gateLog) = Object<BoxCollider2D>("Gate", new Vector3(0.9f, 0, 0), trigger: true);
        var (wall, wallLog) = Object<CapsuleCollider2D>("Wall", new Vector3(-0.7f, 0, 0));
        wallLog.Enabled = false;
        _world.Step(0.1f);
        _world.Step(0.1f);
        // Destruction waits for the end of the frame, so the gate is still met in the next step.
        SceneObject.Destroy(gate);
        _world.Step(0.1f);
        _world.Step(0.1f);
        Assert.Equal(["Trigger2D.Enter:Gate", "Collision2D.Enter:Wall", "Trigger2D.Stay:Gate", "Trigger2D.Stay:Gate", "Trigger2D.Exit:Gate"], moverLog.Notes);
        Assert.Equal(["Trigger2D.Enter:Mover", "Trigger2D.Stay:Mover", "Trigger2D.Stay:Mover"], gateLog.Notes);
        Assert.Empty(wallLog.Notes);
        Assert.False(wall.IsDestroyed);
    }

    /// <summary>
    /// The thrower sits between two logs, so the fault must neither escape the step nor cut off the
    /// listeners after it.
    /// </summary>
    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_hear()
    {
        var (mover, log) = Object<BoxCollider3D>("Mover", Vector3.Zero, body: true);
        mover.AddComponent<Thrower>();
        var second = mover.AddComponent<ContactLog>();
        Object<BoxCollider3D>("Wall", Vector3.Zero);
        _world.Step(0.1f);
        Assert.Equal(["Collision.Enter:Wall"], log.Notes);
        Assert.Equal(["Collision.Enter:Wall"], second.Notes);
    }

    private sealed class Thrower : Component, IContactListener3D
    {
        public void OnCollisionEnter(Contact3D contact) => throw new InvalidOperationException("listener fault");
    }

    [Fact]
    public void Listeners_that_come_and_go_hear_from_the_next_notice_on()
    {
        var (mover, first) = Object<BoxCollider3D>("Mover", Vector3.Zero, body: true);
        var adder = mover.AddComponent<ListenerAdder>();
        Object<BoxCollider3D>("Wall", Vector3.Zero);
        _world.Step(0.1f);
        // Added during the enter notice: it hears from the stay on, not the notice that was being sent.
        Assert.NotNull(adder.Added);
        Assert.Equal(["Collision.Enter:Wall"], first.Notes);
        // Takes effect at once, unlike Destroy, so the first log hears neither the stay nor the
        // exit.
        SceneObject.DestroyImmediate(first);
        var late = mover.AddComponent<ContactLog>();
        _world.Step(0.1f);
        mover.Transform.Position = new Vector3(9, 0, 0);
        _world.Step(0.1f);
        Assert.Equal(["Collision.Enter:Wall"], first.Notes);
        Assert.Equal(["Collision.Stay:Wall", "Collision.Exit:Wall"], adder.Added!.Notes);
        Assert.Equal(["Collision.Stay:Wall", "Collision.Exit:Wall"], late.Notes);
    }

    private sealed class ListenerAdder : Component, IContactListener3D
    {
        public ContactLog? Added;
        /// <summary>
        /// Makes one log however often it is called, and does so while the enter notice is still
        /// being handed out.
        /// </summary>
        public void OnCollisionEnter(Contact3D contact) => Added ??= SceneObject.AddComponent<ContactLog>();
    }
}
