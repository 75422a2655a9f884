using System.Numerics;

namespace Zund.Engine;

/// <summary>What a 2D query hit; a point query reports the point itself, a zero normal and distance 0.</summary>
public readonly struct Hit2D
{
    public Hit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance)
    {
        Collider = collider; Point = point; Normal = normal; Distance = distance;
    }

    /// <summary>None for the empty record of a query that hit nothing.</summary>
    public Collider2D? Collider { get; }
    public Vector2 Point { get; }
    public Vector2 Normal { get; }
    public float Distance { get; }
    public Transform? Transform => Collider?.Transform;
    public SceneObject? SceneObject => Collider?.SceneObject;

    public override string ToString() => Collider == null ? "no hit" : $"{Collider.Name} at {Point}";
}

/// <summary>A collision between two 2D colliders as one of them sees it; reused as <see cref="Contact3D"/> is.</summary>
public sealed class Contact2D
{
    internal Contact2D() { }

    internal void Set(Collider2D own, Collider2D other) { OwnCollider = own; Collider = other; }

    public Collider2D Collider { get; private set; } = null!;
    public Collider2D OwnCollider { get; private set; } = null!;
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public PhysicsBody2D? Body => Collider.Body;
}

/// <summary>Contact notices of 2D colliders; see <see cref="IContactListener3D"/> for the delivery rule.</summary>
public interface IContactListener2D
{
    void OnCollisionEnter2D(Contact2D contact) { }
    void OnCollisionStay2D(Contact2D contact) { }
    void OnCollisionExit2D(Contact2D contact) { }
    void OnTriggerEnter2D(Collider2D other) { }
    void OnTriggerStay2D(Collider2D other) { }
    void OnTriggerExit2D(Collider2D other) { }
}
