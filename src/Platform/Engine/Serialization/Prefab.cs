namespace Zund.Engine;

/// <summary>
/// A template of a scene-object tree, read from a prefab file. Its objects live apart from every running world
/// and never update; <see cref="Instantiate"/> makes working copies.
/// </summary>
public sealed class Prefab : Asset
{
    internal Prefab(string name, SceneObject root, bool rootActive) : base(name)
    {
        Root = root;
        RootActive = rootActive;
    }

    /// <summary>The template's root; read it, do not change it.</summary>
    public SceneObject Root { get; }
    /// <summary>Whether copies start active (the template itself is kept inactive).</summary>
    public bool RootActive { get; }

    /// <summary>A copy in <paramref name="world"/>, named after the template with "(Clone)" appended.</summary>
    public SceneObject Instantiate(World world, Transform? parent = null, bool keepWorldPosition = false)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Prefab '{Name}' is destroyed.");
        if (parent != null && parent.SceneObject.World != world)
            throw new ArgumentException($"Parent '{parent.Name}' belongs to another world.", nameof(parent));
        return ObjectTreeCloner.Clone(Root, world, parent, keepWorldPosition, RootActive, Root.Name + "(Clone)");
    }

    public override void Destroy()
    {
        Root.World.Dispose();
        base.Destroy();
    }
}
