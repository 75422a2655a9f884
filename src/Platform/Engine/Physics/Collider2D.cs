using System.Numerics;

namespace Zund.Engine;

/// <summary>
/// A 2D collider in the world's x/y plane on its object's layer; it turns with the object about z and scales with
/// its x and y scale. While enabled it answers point queries and takes part in contacts.
/// </summary>
public abstract class Collider2D : Component, IBroadPhaseMember, ITransformListener
{
    int IBroadPhaseMember.BroadPhaseId { get; set; } = -1;
    bool IBroadPhaseMember.BroadPhaseDirty { get; set; }
    long IBroadPhaseMember.BroadPhaseSequence { get; set; }
    /// <summary>Whether the collider is in its world's list (enabled), so adding it twice is refused cheaply.</summary>
    internal bool InScene;
    [Serialized] private Vector2 offset;
    [Serialized] private bool isTrigger;
    // Told by the transform while the collider is in its scene; out of it, the shape is computed on every read.
    private bool _transformMoved = true;
    private int _shapeVersion;
    private int _cachedShapeVersion = -1;
    private Shape2D _shape;
    private float _depth;
    private Vector2 _boundsMin, _boundsMax;

    public Vector2 Offset { get => offset; set { offset = value; ShapeChanged(); } }
    // The contact step keeps each collider's kind with its shape, so a change is told to it like a new shape.
    public bool IsTrigger { get => isTrigger; set { if (isTrigger == value) return; isTrigger = value; if (InScene) World.Physics2D.Changed(this); } }
    public int Layer => SceneObject.Layer;
    public PhysicsBody2D? Body
    {
        get
        {
            var version = World.StructureVersion;
            if (version != _bodyVersion)
            {
                _body = SceneObject.GetComponentInParent<PhysicsBody2D>();
                _bodyVersion = version;
            }
            return _body;
        }
    }

    private PhysicsBody2D? _body;
    private int _bodyVersion = -1;

    public Shape2D WorldShape { get { Refresh(); return _shape; } }
    /// <summary>World z of the object: of several colliders at one point, the nearest the camera (lowest z) wins.</summary>
    public float Depth { get { Refresh(); return _depth; } }
    public (Vector2 Min, Vector2 Max) WorldBounds { get { Refresh(); return (_boundsMin, _boundsMax); } }

    /// <summary>Order in which the colliders were enabled: the later wins a tie at a shared point.</summary>
    internal long EnableOrder;

    protected void ShapeChanged()
    {
        _shapeVersion++;
        if (InScene) World.Physics2D.Changed(this);
    }

    void ITransformListener.TransformChanged(int token)
    {
        _transformMoved = true;
        World.Physics2D.Changed(this);
    }

    /// <summary>The shape from the world centre, x axis and the absolute x and y scale.</summary>
    protected abstract Shape2D ComputeShape(Vector2 centre, Vector2 axisX, Vector2 scale);

    private void Refresh()
    {
        if (InScene && !_transformMoved && _cachedShapeVersion == _shapeVersion) return;
        var toWorld = Transform.LocalToWorld;
        var centre = Vector3.Transform(new Vector3(offset, 0f), toWorld);
        var x = Vector3.Transform(Vector3.UnitX, Transform.Rotation);
        var axis = new Vector2(x.X, x.Y);
        axis = axis.LengthSquared() > 0f ? Vector2.Normalize(axis) : Vector2.UnitX;
        var scale = Transform.LossyScale;
        _shape = ComputeShape(new Vector2(centre.X, centre.Y), axis, new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)));
        _depth = centre.Z;
        (_boundsMin, _boundsMax) = _shape.Bounds();
        _transformMoved = false;
        _cachedShapeVersion = _shapeVersion;
    }

    public bool OverlapPoint(Vector2 point) => WorldShape.Contains(point);

    protected override void OnEnable()
    {
        _transformMoved = true;
        World.Physics2D.Add(this);
    }
    protected override void OnDisable() => World.Physics2D.Remove(this);
}

public class BoxCollider2D : Collider2D
{
    [Serialized] private Vector2 size = Vector2.One;

    public Vector2 Size { get => this.size; set { this.size = value; ShapeChanged(); } }

    protected override Shape2D ComputeShape(Vector2 centre, Vector2 axisX, Vector2 scale) =>
        new(centre, axisX, Vector2.Abs(this.size) * scale / 2f, 0f);
}

/// <summary>A circle; its radius grows with the larger of the x and y scale.</summary>
public class CircleCollider2D : Collider2D
{
    [Serialized] private float radius = 0.5f;

    public float Radius { get => this.radius; set { this.radius = value; ShapeChanged(); } }

    protected override Shape2D ComputeShape(Vector2 centre, Vector2 axisX, Vector2 scale) =>
        new(centre, axisX, Vector2.Zero, MathF.Abs(this.radius) * MathF.Max(scale.X, scale.Y));
}

public enum CapsuleDirection2D { Vertical, Horizontal }

/// <summary>A capsule filling <see cref="Size"/>: round ends on the long side of <see cref="Direction"/>.</summary>
public class CapsuleCollider2D : Collider2D
{
    [Serialized] private Vector2 size = new(0.5f, 1f);
    [Serialized] private CapsuleDirection2D direction = CapsuleDirection2D.Vertical;

    public Vector2 Size { get => this.size; set { this.size = value; ShapeChanged(); } }
    public CapsuleDirection2D Direction { get => direction; set { direction = value; ShapeChanged(); } }

    protected override Shape2D ComputeShape(Vector2 centre, Vector2 axisX, Vector2 scale)
    {
        var size = Vector2.Abs(this.size) * scale;
        if (direction == CapsuleDirection2D.Vertical)
        {
            var radius = size.X / 2f;
            return new Shape2D(centre, axisX, new Vector2(0f, MathF.Max(0f, size.Y / 2f - radius)), radius);
        }
        var r = size.Y / 2f;
        return new Shape2D(centre, axisX, new Vector2(MathF.Max(0f, size.X / 2f - r), 0f), r);
    }
}
