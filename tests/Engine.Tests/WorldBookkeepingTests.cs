using Zund.Engine;

namespace Engine.Tests;

public class WorldBookkeepingTests
{
    /// <summary>Notes, when destroyed, whether its object was still among the roots and how many roots there were.</summary>
    private sealed class Marker : Component
    {
        public List<string>? Journal;
        protected override void OnDestroy() =>
            Journal?.Add($"{Name} {World.Roots.Contains(SceneObject)} {World.Roots.Count(r => !r.IsDestroyed) == World.Roots.Count}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Roots_and_components_stay_in_order_through_many_makes_moves_and_destroys(int seed)
    {
        var world = new World { Time = { FixedDeltaTime = 0f } };
        var random = new Random(seed);
        var journal = new List<string>();
        // The plain model: roots in the order they became roots, objects in the order they were made.
        var roots = new List<SceneObject>();
        var alive = new List<SceneObject>();
        var next = 0;
        void Forget(SceneObject o)
        {
            foreach (var child in o.Transform.Children) Forget(child.SceneObject);
            roots.Remove(o);
            alive.Remove(o);
        }
        for (var frame = 0; frame < 40; frame++)
        {
            var queued = new List<SceneObject>();
            for (var op = 0; op < 30; op++)
            {
                var live = alive.Where(o => !queued.Contains(o)).ToList();
                var pick = live.Count > 0 ? live[random.Next(live.Count)] : null;
                switch (random.Next(8))
                {
                    case 0 or 1 or 2:
                        var made = new SceneObject("O" + next++, world);
                        made.AddComponent<Marker>().Journal = journal;
                        roots.Add(made);
                        alive.Add(made);
                        break;
                    case 3 when pick != null:
                        // Destroyed at the end of the frame, asked twice.
                        SceneObject.Destroy(pick);
                        SceneObject.Destroy(pick);
                        queued.Add(pick);
                        break;
                    case 4 when pick != null && !queued.Any(q => pick.Transform.IsChildOf(q.Transform)):
                        Forget(pick);
                        SceneObject.DestroyImmediate(pick);
                        break;
                    case 5 when pick != null:
                        var parent = live[random.Next(live.Count)];
                        if (parent.Transform.IsChildOf(pick.Transform)) break;
                        var wasRoot = pick.Transform.Parent == null;
                        pick.Transform.SetParent(parent.Transform);
                        if (wasRoot) roots.Remove(pick);
                        break;
                    case 6 when pick != null && pick.Transform.Parent != null:
                        pick.Transform.SetParent(null);
                        roots.Add(pick);
                        break;
                    case 7 when pick != null && pick.Transform.Parent == null:
                        var index = random.Next(roots.Count);
                        pick.Transform.SetSiblingIndex(index);
                        roots.Remove(pick);
                        roots.Insert(Math.Clamp(index, 0, roots.Count), pick);
                        break;
                }
                Assert.Equal(roots, world.Roots);
            }
            world.Step(0.1f);
            // Which objects went is the world's to say (a queued object takes its children along); where the rest stand is checked.
            Assert.All(queued, o => Assert.True(o.IsDestroyed));
            roots.RemoveAll(o => o.IsDestroyed);
            alive.RemoveAll(o => o.IsDestroyed);
            Assert.Equal(roots, world.Roots);
            Assert.Equal(alive.Select(o => o.GetComponent<Marker>()), world.FindComponents<Marker>(includeInactive: true));
            foreach (var o in roots) Assert.Equal(roots.IndexOf(o), o.Transform.GetSiblingIndex());
        }
        // An object's own components see it among the roots while they are destroyed; no destroyed root is ever seen.
        Assert.All(journal, line => Assert.EndsWith(" True", line));
    }
}
