namespace Zund.Engine;

/// <summary>How a body takes part in contacts. Nothing here simulates forces: scripts and tweens move bodies.</summary>
public enum BodyKind
{
    /// <summary>Moved by the game; takes part in contacts with every collider.</summary>
    Dynamic,
    /// <summary>Moved by the game; takes part in contacts with every collider.</summary>
    Kinematic,
    /// <summary>Never moves; like a collider without a body, it meets only moving bodies.</summary>
    Static,
}

/// <summary>
/// Marks the colliders of its object and of the children without a body of their own as one moving body. Contacts
/// are tracked only for pairs with at least one moving body; colliders of the same body never meet.
/// </summary>
public class PhysicsBody : Component
{
    [Serialized] private BodyKind kind = BodyKind.Dynamic;

    public BodyKind Kind
    {
        get => kind;
        set
        {
            kind = value;
            // Contacts keep each collider's moving state until the world's structure changes.
            if (SceneObject != null) World.StructureChanged();
        }
    }
    public bool IsMoving => kind != BodyKind.Static;
}

/// <summary>The 2D counterpart of <see cref="PhysicsBody"/>, for 2D colliders.</summary>
public class PhysicsBody2D : Component
{
    [Serialized] private BodyKind kind = BodyKind.Dynamic;

    public BodyKind Kind
    {
        get => kind;
        set
        {
            kind = value;
            // Contacts keep each collider's moving state until the world's structure changes.
            if (SceneObject != null) World.StructureChanged();
        }
    }
    public bool IsMoving => kind != BodyKind.Static;
}
