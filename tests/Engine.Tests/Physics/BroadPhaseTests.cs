/*
 * Runs the engine's 2D and 3D contact steps on seeded random scenes and holds their notices, order
 * included, against those of a slow reference. Recorder components write what the engine sends
 * into one shared list, while AllPairsReference works out the same lines from the colliders' state
 * and its memory of the step before. The reference therefore has to be stepped once after each
 * world step, before the scene changes again. The last test checks instead that a touching pair
 * keeps one contact object from enter to exit.
 */
using System.Numerics;
using Zund.Engine;

namespace Engine.Tests.Physics;

/// <summary>
/// The contact steps against a plain test of every pair, as the notices were first specified, on random scenes that
/// move, grow, turn into triggers, switch body kinds, enable and disable colliders between steps.
/// </summary>
public class BroadPhaseTests
{
    /// <summary>Writes every notice its object gets to one shared list, as "receiver phase kind other".</summary>
    private sealed class Recorder : Component, IContactListener3D, IContactListener2D
    {
        public List<string> Notes = null!;

        /// <summary>
        /// The wording has to match AllPairsReference.One exactly, as the two lists are compared as
        /// text.
        /// </summary>
        private void Note(string phase, bool trigger, Component other) =>
            Notes.Add($"{Name} {phase} {(trigger ? "trigger" : "collision")} {other.Name}");

        public void OnCollisionEnter(Contact3D c) { Check(c.OwnCollider); Note("Enter", false, c.Collider); }
        public void OnCollisionStay(Contact3D c) { Check(c.OwnCollider); Note("Stay", false, c.Collider); }
        public void OnCollisionExit(Contact3D c) { Check(c.OwnCollider); Note("Exit", false, c.Collider); }
        public void OnTriggerEnter(Collider3D other) => Note("Enter", true, other);
        public void OnTriggerStay(Collider3D other) => Note("Stay", true, other);
        public void OnTriggerExit(Collider3D other) => Note("Exit", true, other);
        public void OnCollisionEnter2D(Contact2D c) { Check(c.OwnCollider); Note("Enter", false, c.Collider); }
        public void OnCollisionStay2D(Contact2D c) { Check(c.OwnCollider); Note("Stay", false, c.Collider); }
        public void OnCollisionExit2D(Contact2D c) { Check(c.OwnCollider); Note("Exit", false, c.Collider); }
        public void OnTriggerEnter2D(Collider2D other) => Note("Enter", true, other);
        public void OnTriggerStay2D(Collider2D other) => Note("Stay", true, other);
        public void OnTriggerExit2D(Collider2D other) => Note("Exit", true, other);

        /// <summary>
        /// Adds an extra line instead of asserting: an exception from a listener is logged by the
        /// engine and does not reach the test, while a line the reference lacks makes the
        /// comparison fail.
        /// </summary>
        private void Check(Component own)
        {
            if (own.SceneObject != SceneObject) Notes.Add($"{Name} got a contact whose own collider is {own.Name}");
        }
    }

    /// <summary>The first contact step: every moving collider against every other, pairs kept by instance ids.</summary>
    private sealed class AllPairsReference
    {
        /// <summary>
        /// The touching pairs of the last step, with the trigger flag they had then, so that a pair
        /// that parts is reported as the kind it last was.
        /// </summary>
        private Dictionary<long, (Component A, Component B, bool Trigger)> _previous = new();

        public List<string> Step(IReadOnlyList<Component> colliders, Func<Component, object?> bodyOf, Func<object, bool> isMoving,
            Func<Component, Component, bool> touch, Func<Component, bool> isTrigger)
        {
            var current = new Dictionary<long, (Component A, Component B, bool Trigger)>();
            for (var i = 0; i < colliders.Count; i++)
            {
                var a = colliders[i];
                var bodyA = bodyOf(a);
                if (bodyA == null || !isMoving(bodyA)) continue;
                for (var j = 0; j < colliders.Count; j++)
                {
                    if (j == i) continue;
                    var b = colliders[j];
                    var bodyB = bodyOf(b);
                    // Leaves out colliders of the same body, and the second sight of a pair in
                    // which both move. A moving collider at index 4 and a still one at index 1
                    // must be taken at i=4, j=1, because the outer loop skips the still one; were
                    // both moving, i=1, j=4 has already found them. The shape test comes last, for
                    // pairs that pass the rest.
                    if (bodyB == bodyA || (bodyB != null && isMoving(bodyB) && j < i) || !touch(a, b)) continue;
                    // Lower id first gives a pair one key and one order of receivers, whichever
                    // collider found it: ids 3 and 7 make 3 * 2^32 + 7 = 12884901895. The uint
                    // cast keeps a negative id from spreading its sign bits over the upper half.
                    var (lo, hi) = a.InstanceId < b.InstanceId ? (a, b) : (b, a);
                    current[((long)lo.InstanceId << 32) | (uint)hi.InstanceId] = (lo, hi, isTrigger(a) || isTrigger(b));
                }
            }
            var notes = new List<string>();
            // A lasting pair uses its present trigger flag, so a collider turned into a trigger
            // goes on as a trigger stay; exits come after, in the order the last step found them.
            foreach (var (key, p) in current) Both(_previous.ContainsKey(key) ? "Stay" : "Enter", p, notes);
            foreach (var (key, p) in _previous)
                if (!current.ContainsKey(key)) Both("Exit", p, notes);
            _previous = current;
            return notes;
        }

        private static void Both(string phase, (Component A, Component B, bool Trigger) p, List<string> notes)
        {
            One(phase, p.A, p.B, p.Trigger, notes);
            One(phase, p.B, p.A, p.Trigger, notes);
        }

        /// <summary>
        /// Reads the recorder's state after the step: an object switched off gets no line, though
        /// its partner still hears the exit.
        /// </summary>
        private static void One(string phase, Component own, Component other, bool trigger, List<string> notes)
        {
            if (own.SceneObject.GetComponent<Recorder>() is { IsActiveAndEnabled: true })
                notes.Add($"{own.Name} {phase} {(trigger ? "trigger" : "collision")} {other.Name}");
        }
    }

    /// <summary>
    /// The seed fixes the scene and its changes, so a failing row can be run again as it was;
    /// adding or reordering a random call below gives different scenes.
    /// </summary>
    [Theory]
    [InlineData(1, false, 60, false)]
    [InlineData(2, false, 200, false)]
    [InlineData(3, true, 60, false)]
    [InlineData(4, true, 200, false)]
    // Across the origin: cells of negative coordinates, and colliders filed on both sides of zero.
    [InlineData(5, false, 200, true)]
    [InlineData(6, true, 200, true)]
    public void Random_scenes_give_the_notices_of_a_test_of_every_pair(int seed, bool flat, int objects, bool aroundOrigin)
    {
        // The same 0.1 as in world.Step below, so that one call makes one contact step and stays
        // level with the reference.
        var world = new World { Time = { FixedDeltaTime = 0.1f } };
        var random = new Random(seed);
        var notes = new List<string>();
        var colliders = new List<Component>();
        var bodies = new List<SceneObject>();
        // Grows with the root of the count to keep the crowding the same: 60 objects get a side of
        // about 9.3 and 200 about 17, which is 1.44 square units an object.
        var spread = MathF.Sqrt(objects) * 1.2f;
        var origin = aroundOrigin ? new Vector3(-spread / 2, -spread / 2, flat ? 0 : -1.5f) : Vector3.Zero;
        Vector3 Place() => origin + new Vector3(random.NextSingle() * spread, random.NextSingle() * spread, flat ? 0 : random.NextSingle() * 3f);

        for (var i = 0; i < objects; i++)
        {
            var o = new SceneObject("O" + i, world);
            o.Transform.Position = Place();
            o.Transform.LocalEulerAngles = new Vector3(0, 0, random.NextSingle() * 90f);
            if (random.Next(3) == 0) // a body, sometimes with a child collider that belongs to it
            {
                if (flat) o.AddComponent<PhysicsBody2D>().Kind = (BodyKind)random.Next(3);
                else o.AddComponent<PhysicsBody>().Kind = (BodyKind)random.Next(3);
                bodies.Add(o);
                if (random.Next(3) == 0)
                {
                    // The child has no body of its own; its collider counts as the parent's, so
                    // the two must not meet however close they are.
                    var child = new SceneObject(o.Name + "c", world);
                    child.Transform.SetParent(o.Transform);
                    child.Transform.LocalPosition = new Vector3(0.6f, 0, 0);
                    colliders.Add(AddCollider(child, random, flat));
                    child.AddComponent<Recorder>().Notes = notes;
                }
            }
            colliders.Add(AddCollider(o, random, flat));
            o.AddComponent<Recorder>().Notes = notes;
        }
        // A floor far larger than the rest, met by everything above it.
        var floor = new SceneObject("Floor", world);
        // The floor is left out of colliders, so the changes below pass it by; the reference still
        // meets it because it reads the world's own lists.
        floor.Transform.Position = origin + new Vector3(spread / 2, spread / 2, 0);
        if (flat) floor.AddComponent<BoxCollider2D>().Size = new Vector2(spread, 0.5f);
        else floor.AddComponent<BoxCollider3D>().Size = new Vector3(spread, 0.5f, spread);
        floor.AddComponent<Recorder>().Notes = notes;

        var reference = new AllPairsReference();
        var steps = 0;
        for (var step = 0; step < 25; step++)
        {
            foreach (var o in bodies)
                if (random.Next(2) == 0) o.Transform.Position += new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, 0) * 1.5f;
            for (var k = 0; k < objects / 20 + 1; k++)
            {
                var c = colliders[random.Next(colliders.Count)];
                switch (random.Next(5))
                {
                    case 0: c.Enabled = !c.Enabled; break;
                    case 1: c.SceneObject.SetActive(!c.SceneObject.ActiveSelf); break;
                    case 2: SetTrigger(c, random.Next(2) == 0); break;
                    case 3: c.Transform.LocalScale = new Vector3(0.5f + random.NextSingle() * 2f); break;
                    default:
                        var o = bodies[random.Next(bodies.Count)];
                        if (flat) o.GetComponent<PhysicsBody2D>()!.Kind = (BodyKind)random.Next(3);
                        else o.GetComponent<PhysicsBody>()!.Kind = (BodyKind)random.Next(3);
                        break;
                }
            }
            // Cleared and not replaced, as the recorders hold this very list.
            notes.Clear();
            world.Step(0.1f);
            // Runs after the world step on the state that step left, and walks the colliders in
            // the world's order, which decides the order of the expected lines.
            var expected = flat
                ? reference.Step(world.Physics2D.Colliders, c => ((Collider2D)c).Body, b => ((PhysicsBody2D)b).IsMoving,
                    (a, b) => Shape2D.Overlap(((Collider2D)a).WorldShape, ((Collider2D)b).WorldShape), c => ((Collider2D)c).IsTrigger)
                : reference.Step(world.Physics3D.Colliders, c => ((Collider3D)c).Body, b => ((PhysicsBody)b).IsMoving,
                    (a, b) => ((Collider3D)a).Overlaps(((Collider3D)b).WorldShape), c => ((Collider3D)c).IsTrigger);
            Assert.Equal(expected, notes);
            // Counts the steps that had notices, since two empty lists would also be equal.
            if (expected.Count > 0) steps++;
        }
        Assert.True(steps > 10, "most steps have contacts, so the comparison means something");
    }

    private static Component AddCollider(SceneObject o, Random random, bool flat)
    {
        var trigger = random.Next(5) == 0;
        Component c = (flat, random.Next(3)) switch
        {
            (true, 0) => o.AddComponent<BoxCollider2D>(),
            (true, 1) => o.AddComponent<CircleCollider2D>(),
            (true, _) => o.AddComponent<CapsuleCollider2D>(),
            (false, 0) => o.AddComponent<BoxCollider3D>(),
            (false, 1) => o.AddComponent<SphereCollider3D>(),
            _ => o.AddComponent<CapsuleCollider3D>(),
        };
        SetTrigger(c, trigger);
        return c;
    }

    /// <summary>
    /// The 2D and 3D colliders are set through their own base types; a component that is neither
    /// fails in the cast.
    /// </summary>
    private static void SetTrigger(Component c, bool trigger)
    {
        if (c is Collider3D c3) c3.IsTrigger = trigger;
        else ((Collider2D)c).IsTrigger = trigger;
    }

    /// <summary>
    /// Mover and wall stay where they are created for two steps, which gives enter and stay, and
    /// the move to x = 9 gives exit; the three notices must bring the same object, not equal
    /// copies.
    /// </summary>
    [Fact]
    public void A_pair_keeps_its_contact_records_from_enter_to_exit()
    {
        var world = new World { Time = { FixedDeltaTime = 0.1f } };
        var mover = new SceneObject("Mover", world);
        mover.AddComponent<SphereCollider3D>();
        mover.AddComponent<PhysicsBody>();
        var seen = mover.AddComponent<ContactKeeper>();
        new SceneObject("Wall", world).AddComponent<BoxCollider3D>();
        world.Step(0.1f);
        world.Step(0.1f);
        mover.Transform.Position = new Vector3(9, 0, 0);
        world.Step(0.1f);
        Assert.Equal(3, seen.Contacts.Count);
        Assert.All(seen.Contacts, c => Assert.Same(seen.Contacts[0], c));
        Assert.Equal("Wall", seen.Names[2]);
    }

    private sealed class ContactKeeper : Component, IContactListener3D
    {
        public readonly List<Contact3D> Contacts = new();
        public readonly List<string> Names = new();
        public void OnCollisionEnter(Contact3D c) { Contacts.Add(c); Names.Add(c.Collider.Name); }
        public void OnCollisionStay(Contact3D c) { Contacts.Add(c); Names.Add(c.Collider.Name); }
        public void OnCollisionExit(Contact3D c) { Contacts.Add(c); Names.Add(c.Collider.Name); }
    }
}
