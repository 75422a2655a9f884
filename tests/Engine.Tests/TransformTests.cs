/*
 * Checks the Transform hierarchy: how local values combine with the parents' into world values,
 * what reparenting keeps or refuses, and how children are ordered and searched. Tests that need
 * objects build their own small World, so they share no state. Results that went through rotation
 * are compared with Near, because the arithmetic leaves small errors.
 */
using System.Numerics;
using Zund.Engine;

namespace Engine.Tests;

public class TransformTests
{
    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

    [Fact]
    public void World_values_compose_through_the_parents()
    {
        var world = new World();
        var parent = new SceneObject("P", world).Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("C", world).Transform;
        child.SetParent(parent);
        child.LocalPosition = new Vector3(1, 0, 0);

        // Scaled by 2, turned a quarter about z, moved by 10 on x.
        Assert.True(Near(new Vector3(10, 2, 0), child.Position), child.Position.ToString());
        Assert.True(Near(new Vector3(2, 2, 2), child.LossyScale));

        // The setter has to work backwards: subtract 10 on x to get (0, 4, 0), turn back a quarter
        // to (4, 0, 0), then divide by 2 to reach (2, 0, 0).
        child.Position = new Vector3(10, 4, 0);
        Assert.True(Near(new Vector3(2, 0, 0), child.LocalPosition), child.LocalPosition.ToString());
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 270)]
    [InlineData(10, 20, 30)]
    public void Euler_angles_survive_a_round_trip(float x, float y, float z)
    {
        var angles = new Vector3(x, y, z);
        // Angles are compared as plain numbers, so 270 must come back as 270; the equivalent turn
        // of -90 would fail.
        Assert.True(Near(angles, Transform.ToEuler(Transform.FromEuler(angles))), Transform.ToEuler(Transform.FromEuler(angles)).ToString());
    }

    [Fact]
    public void Reparenting_can_keep_the_world_placement()
    {
        var world = new World();
        var parent = new SceneObject("P", world).Transform;
        parent.LocalPosition = new Vector3(5, 5, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("C", world).Transform;
        child.LocalPosition = new Vector3(1, 2, 3);
        child.LocalEulerAngles = new Vector3(0, 0, 30);

        child.SetParent(parent, keepWorldPosition: true);
        Assert.True(Near(new Vector3(1, 2, 3), child.Position), child.Position.ToString());
        Assert.True(Near(new Vector3(0, 0, 30), Transform.ToEuler(child.Rotation)));
        // The child's local scale must cancel the parent's (2, 2, 1) for the world scale to stay
        // at 1.
        Assert.True(Near(Vector3.One, child.LossyScale));

        var other = new SceneObject("O", world).Transform;
        other.LocalPosition = new Vector3(1, 2, 3);
        // Without the flag the local values stay and the object moves: (1, 2, 3) is scaled to (2,
        // 4, 3), turned to (-4, 2, 3) and ends at (1, 7, 3) in the world.
        other.SetParent(parent);
        Assert.Equal(new Vector3(1, 2, 3), other.LocalPosition);
    }

    [Fact]
    public void Cycles_and_other_worlds_are_refused()
    {
        var world = new World();
        var a = new SceneObject("A", world).Transform;
        var b = new SceneObject("B", world).Transform;
        b.SetParent(a);
        // b already hangs under a, so this would close a loop, and a walk up through the parents
        // would never end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        var foreign = new SceneObject("F", new World()).Transform;
        Assert.Throws<InvalidOperationException>(() => foreign.SetParent(a));
    }

    [Fact]
    public void Sibling_order_and_lookup()
    {
        var world = new World();
        var root = new SceneObject("R", world).Transform;
        var names = new[] { "A", "B", "C" };
        foreach (var n in names) new SceneObject(n, world).Transform.SetParent(root);
        root.Find("C")!.SetAsFirstSibling();
        Assert.Equal(["C", "A", "B"], root.Children.Select(c => c.Name));
        Assert.Equal(0, root.Find("C")!.GetSiblingIndex());
        // Find takes a path of names below the object, without the object's own name, unlike the
        // ref paths in prefab files.
        new SceneObject("Deep", world).Transform.SetParent(root.Find("A"));
        Assert.NotNull(root.Find("A/Deep"));
        Assert.Null(root.Find("B/Deep"));
        Assert.True(root.Find("A/Deep")!.IsChildOf(root));
    }

    [Fact]
    public void Components_in_children_follow_hierarchy_order_and_skip_inactive()
    {
        var world = new World();
        var root = new SceneObject("R", world);
        root.AddComponent<Marker>();
        var a = new SceneObject("A", world);
        a.Transform.SetParent(root.Transform);
        a.AddComponent<Marker>();
        var b = new SceneObject("B", world);
        b.Transform.SetParent(root.Transform);
        b.AddComponent<Marker>();
        // Leaves A in the hierarchy with its Marker, so the two searches differ only in whether
        // they skip inactive objects.
        a.SetActive(false);

        Assert.Equal(["R", "B"], root.GetComponentsInChildren<Marker>().Select(m => m.Name));
        Assert.Equal(["R", "A", "B"], root.GetComponentsInChildren<Marker>(includeInactive: true).Select(m => m.Name));
        var plain = new SceneObject("Plain", world);
        plain.Transform.SetParent(root.Transform);
        // Plain has no Marker of its own, so the search climbs to R.
        Assert.Same(root.GetComponent<Marker>(), plain.GetComponentInParent<Marker>());
    }

    public class Marker : Component;
}
