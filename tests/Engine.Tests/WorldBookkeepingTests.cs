/*
 * Checks how a World keeps its roots, each object's children and its component list while objects
 * are made, moved and destroyed. One test pins the exact callback order and the lists each
 * callback sees, one checks that destroyed objects become collectable, and one compares the world
 * with a plain list model over many random operations. Destroy only queues an object until the
 * world's Step, while DestroyImmediate acts at once, and the tests depend on that difference.
 * Marker and Witness write what they see into a journal shared by the test.
 */
using System.Runtime.CompilerServices;
using Zund.Engine;

namespace Engine.Tests;

public class WorldBookkeepingTests
{
    /// <summary>Notes, when destroyed, whether its object was still among the roots and how many roots there were.</summary>
    private sealed class Marker : Component
    {
        /// <summary>
        /// Null when a test does not care for the notes; OnDestroy then writes nothing.
        /// </summary>
        public List<string>? Journal;
        /// <summary>
        /// The line ends with whether every listed root is still undestroyed. A child gives "O3
        /// False True", a root "O3 True True"; the random test checks just that last word.
        /// </summary>
        protected override void OnDestroy() =>
            Journal?.Add($"{Name} {World.Roots.Contains(SceneObject)} {World.Roots.Count(r => !r.IsDestroyed) == World.Roots.Count}");
    }

    /// <summary>Notes, at each callback, the roots, its parent's children and the world's markers it sees.</summary>
    private sealed class Witness : Component
    {
        public List<string> Journal = null!;
        /// <summary>
        /// Runs after the object's own OnDisable line is written, so whatever it destroys is
        /// journalled between that line and the object's OnDestroy line.
        /// </summary>
        public Action<Witness>? OnDisableDo;
        protected override void OnDisable()
        {
            Note("OnDisable");
            OnDisableDo?.Invoke(this);
        }

        protected override void OnDestroy() => Note("OnDestroy");

        /// <summary>
        /// A root has no parent and shows "-" for its siblings, but its index is still its place
        /// among the roots. Inactive witnesses are included, so a missing name means that the
        /// component has left the world's list.
        /// </summary>
        private void Note(string phase)
        {
            var siblings = Transform.Parent is { } p ? string.Join(",", p.Children.Select(c => c.Name)) : "-";
            Journal.Add($"{Name}.{phase} roots {string.Join(",", World.Roots.Select(r => r.Name))} siblings {siblings} "
                + $"index {Transform.GetSiblingIndex()} witnesses {string.Join(",", World.FindComponents<Witness>(includeInactive: true).Select(w => w.Name))}");
        }
    }

    [Fact]
    public void The_frames_destroys_run_in_the_order_asked_and_each_callback_sees_the_lists_without_what_went_before_it()
    {
        var world = new World { Time = { FixedDeltaTime = 0f } };
        var journal = new List<string>();
        SceneObject Make(string name, SceneObject? parent = null)
        {
            var o = new SceneObject(name, world);
            if (parent != null) o.Transform.SetParent(parent.Transform);
            o.AddComponent<Witness>().Journal = journal;
            return o;
        }
        var r1 = Make("R1");
        var p = Make("P");
        var a = Make("A", p);
        var b = Make("B", p);
        var c = Make("C", p);
        var d = Make("D", b);
        var r2 = Make("R2");
        // A callback that destroys at once in the middle of the frame's destroys, and one that asks for one more.
        c.GetComponent<Witness>()!.OnDisableDo = _ => SceneObject.DestroyImmediate(a);
        r1.GetComponent<Witness>()!.OnDisableDo = _ => SceneObject.Destroy(r2);
        world.Step(0.1f);

        SceneObject.Destroy(b);
        SceneObject.Destroy(r1);
        SceneObject.Destroy(c);
        // B is asked for a second time; its lines must still appear once, at its first place in
        // the queue.
        SceneObject.Destroy(b);
        world.Step(0.1f);

        // A component leaves the witness list between its own OnDisable and OnDestroy, while its
        // object stays in roots and siblings until both have run. A's lines stand inside C's
        // because C's OnDisable destroys A on the spot, which moves C from index 1 to 0.
        Assert.Equal([
            // B's child goes first; an object is still in its lists while its own components go.
            "D.OnDisable roots R1,P,R2 siblings D index 0 witnesses R1,P,A,B,C,D,R2",
            "D.OnDestroy roots R1,P,R2 siblings D index 0 witnesses R1,P,A,B,C,R2",
            "B.OnDisable roots R1,P,R2 siblings A,B,C index 1 witnesses R1,P,A,B,C,R2",
            "B.OnDestroy roots R1,P,R2 siblings A,B,C index 1 witnesses R1,P,A,C,R2",
            "R1.OnDisable roots R1,P,R2 siblings - index 0 witnesses R1,P,A,C,R2",
            "R1.OnDestroy roots R1,P,R2 siblings - index 0 witnesses P,A,C,R2",
            "C.OnDisable roots P,R2 siblings A,C index 1 witnesses P,A,C,R2",
            "A.OnDisable roots P,R2 siblings A,C index 0 witnesses P,A,C,R2",
            "A.OnDestroy roots P,R2 siblings A,C index 0 witnesses P,C,R2",
            "C.OnDestroy roots P,R2 siblings C index 0 witnesses P,R2",
            // Asked for during the destroys: the same frame, after them.
            "R2.OnDisable roots P,R2 siblings - index 1 witnesses P,R2",
            "R2.OnDestroy roots P,R2 siblings - index 1 witnesses P",
        ], journal);
        Assert.Equal([p], world.Roots);
        Assert.Empty(p.Transform.Children);
        // A destroyed child no longer has a place among siblings, which is reported as -1.
        Assert.Equal(-1, b.Transform.GetSiblingIndex());
        Assert.Equal([p.GetComponent<Witness>()], world.FindComponents<Witness>(includeInactive: true));
    }

    /// <summary>
    /// Kept out of line so that the locals holding the objects end with this method. Inlined, they
    /// could stay reachable from the caller's frame and the collection would not free them.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference> MakeAndDestroy(World world, Transform parent, bool immediately)
    {
        var made = new List<WeakReference>();
        for (var i = 0; i < 200; i++)
        {
            // Each round makes one root and one child, so both the world's root list and the
            // parent's child list are put to the test.
            var root = new SceneObject("R" + i, world);
            root.AddComponent<Marker>();
            var child = new SceneObject("C" + i, world);
            child.Transform.SetParent(parent);
            made.Add(new WeakReference(root));
            made.Add(new WeakReference(child));
            if (immediately) { SceneObject.DestroyImmediate(root); SceneObject.DestroyImmediate(child); }
            else { SceneObject.Destroy(root); SceneObject.Destroy(child); }
        }
        return made;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroyed_objects_are_let_go_though_no_one_reads_the_lists_they_were_in(bool immediately)
    {
        var world = new World { Time = { FixedDeltaTime = 0f } };
        var parent = new SceneObject("Bullets", world).Transform;
        var made = MakeAndDestroy(world, parent, immediately);
        // Carries out the queued destroys. Do not read world.Roots or the parent's children
        // between here and the collection: the point is that the objects are released without such
        // a read.
        world.Step(0.1f);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second pass takes what was only waiting for a finalizer during the first.
        GC.Collect();
        Assert.All(made, w => Assert.False(w.IsAlive));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Roots_children_and_components_stay_in_order_through_many_makes_moves_and_destroys(int seed)
    {
        var world = new World { Time = { FixedDeltaTime = 0f } };
        // A fixed seed repeats the same operations, so a failing run can be replayed.
        var random = new Random(seed);
        var journal = new List<string>();
        // The plain model: roots in the order they became roots, objects in the order they were made.
        var roots = new List<SceneObject>();
        var alive = new List<SceneObject>();
        var children = new Dictionary<SceneObject, List<SceneObject>>();
        // Returns the model's own list, not a copy, so a Remove or Insert on the result changes
        // the model. It looks up the parent in the real Transform, so it must be called before the
        // object is moved or destroyed.
        List<SceneObject> Siblings(SceneObject o) => o.Transform.Parent == null ? roots : children[o.Transform.Parent.SceneObject];
        var next = 0;
        // Takes a whole branch out of the model, children first. It walks the real children, so it
        // has to run before DestroyImmediate.
        void Forget(SceneObject o)
        {
            foreach (var child in o.Transform.Children) Forget(child.SceneObject);
            Siblings(o).Remove(o);
            alive.Remove(o);
        }
        for (var frame = 0; frame < 40; frame++)
        {
            var queued = new List<SceneObject>();
            for (var op = 0; op < 30; op++)
            {
                // Leaves out the queued objects but not their descendants, which can still be
                // picked, moved or queued themselves.
                var live = alive.Where(o => !queued.Contains(o)).ToList();
                var pick = live.Count > 0 ? live[random.Next(live.Count)] : null;
                // Three of eight numbers make an object, so the population grows. When nothing is
                // live the other cases do not match and the turn does nothing.
                switch (random.Next(8))
                {
                    case 0 or 1 or 2:
                        var made = new SceneObject("O" + next++, world);
                        made.AddComponent<Marker>().Journal = journal;
                        roots.Add(made);
                        alive.Add(made);
                        children[made] = new List<SceneObject>();
                        break;
                    case 3 when pick != null:
                        // Destroyed at the end of the frame, asked twice.
                        SceneObject.Destroy(pick);
                        SceneObject.Destroy(pick);
                        queued.Add(pick);
                        break;
                    // Skipped when pick lies under a queued object. The reverse is allowed: a
                    // queued object may go early with the branch destroyed here, and the check
                    // after Step still finds it destroyed.
                    case 4 when pick != null && !queued.Any(q => pick.Transform.IsChildOf(q.Transform)):
                        Forget(pick);
                        SceneObject.DestroyImmediate(pick);
                        break;
                    case 5 when pick != null:
                        var parent = live[random.Next(live.Count)];
                        // Moving pick below its own descendant would close a loop.
                        if (parent.Transform.IsChildOf(pick.Transform)) break;
                        // The model would shift pick to the end of the list it is already in, so a
                        // move to the same parent is left out.
                        if (pick.Transform.Parent == parent.Transform) break;
                        Siblings(pick).Remove(pick);
                        pick.Transform.SetParent(parent.Transform);
                        children[parent].Add(pick);
                        break;
                    // Only objects with a parent qualify, so no root is added to the model twice.
                    case 6 when pick != null && pick.Transform.Parent != null:
                        Siblings(pick).Remove(pick);
                        pick.Transform.SetParent(null);
                        roots.Add(pick);
                        break;
                    case 7 when pick != null:
                        var siblings = Siblings(pick);
                        var index = random.Next(siblings.Count);
                        pick.Transform.SetSiblingIndex(index);
                        // Removing first gives the index its meaning in the final list: A moved to
                        // 2 in A, B, C gives B, C, A. The index is at most the old count less one,
                        // which after the removal is the end of the list.
                        siblings.Remove(pick);
                        siblings.Insert(Math.Clamp(index, 0, siblings.Count), pick);
                        break;
                }
                // Compared after each operation, before Step, so queued objects must still be in
                // their old places.
                Assert.Equal(roots, world.Roots);
                foreach (var o in alive) Assert.Equal(children[o], o.Transform.Children.Select(c => c.SceneObject));
            }
            world.Step(0.1f);
            // Which objects went is the world's to say (a queued object takes its children along); where the rest stand is checked.
            Assert.All(queued, o => Assert.True(o.IsDestroyed));
            roots.RemoveAll(o => o.IsDestroyed);
            alive.RemoveAll(o => o.IsDestroyed);
            foreach (var list in children.Values) list.RemoveAll(o => o.IsDestroyed);
            Assert.Equal(roots, world.Roots);
            // Objects are only ever appended to alive, so it stays in creation order whatever
            // moves were made; the world's component list must match that, not the hierarchy.
            Assert.Equal(alive.Select(o => o.GetComponent<Marker>()), world.FindComponents<Marker>(includeInactive: true));
            foreach (var o in alive)
            {
                Assert.Equal(children[o], o.Transform.Children.Select(c => c.SceneObject));
                Assert.Equal(Siblings(o).IndexOf(o), o.Transform.GetSiblingIndex());
            }
        }
        // An object's own components see it among the roots while they are destroyed; no destroyed root is ever seen.
        Assert.All(journal, line => Assert.EndsWith(" True", line));
    }
}
