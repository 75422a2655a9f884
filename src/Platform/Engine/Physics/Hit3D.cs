using System.Numerics;

namespace Zund.Engine;

/// <summary>What a 3D query hit: the collider, the contact point and normal, the distance along the query.</summary>
public readonly struct Hit3D
{
    public Hit3D(Collider3D collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider; Point = point; Normal = normal; Distance = distance;
    }

    /// <summary>None for the empty record of a query that hit nothing.</summary>
    public Collider3D? Collider { get; }
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public float Distance { get; }
    public Transform? Transform => Collider?.Transform;
    public SceneObject? SceneObject => Collider?.SceneObject;

    public override string ToString() => Collider == null ? "no hit" : $"{Collider.Name} at {Point} ({Distance})";
}

/// <summary>
/// A collision between two 3D colliders as one of them sees it. The same record is passed for the pair's enter,
/// stays and exit; records are reused, so after the exit it may describe another pair.
/// </summary>
public sealed class Contact3D
{
    internal Contact3D() { }

    internal void Set(Collider3D own, Collider3D other) { OwnCollider = own; Collider = other; }

    /// <summary>The other collider.</summary>
    public Collider3D Collider { get; private set; } = null!;
    /// <summary>The collider of the object that receives the notice.</summary>
    public Collider3D OwnCollider { get; private set; } = null!;
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public PhysicsBody? Body => Collider.Body;
}

/// <summary>
/// Contact notices of 3D colliders, delivered to every enabled component of each collider's object that implements
/// this. Collisions pass the contact, triggers the other collider; implement only what you need.
/// </summary>
public interface IContactListener3D
{
    void OnCollisionEnter(Contact3D contact) { }
    void OnCollisionStay(Contact3D contact) { }
    void OnCollisionExit(Contact3D contact) { }
    void OnTriggerEnter(Collider3D other) { }
    void OnTriggerStay(Collider3D other) { }
    void OnTriggerExit(Collider3D other) { }
}
