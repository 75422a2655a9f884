using System.Numerics;

namespace Zund.Engine;

/// <summary>
/// A 3D collider on its object's layer. While enabled it answers the world's queries and takes part in contacts.
/// The shape follows the object's world position, rotation and scale.
/// </summary>
public abstract class Collider3D : Component, IBroadPhaseMember, ITransformListener
{
    int IBroadPhaseMember.BroadPhaseId { get; set; } = -1;
    bool IBroadPhaseMember.BroadPhaseDirty { get; set; }
    long IBroadPhaseMember.BroadPhaseSequence { get; set; }
    /// <summary>Whether the collider is in its world's list (enabled), so adding it twice is refused cheaply.</summary>
    internal bool InScene;
    [Serialized] private Vector3 center;
    [Serialized] private bool isTrigger;
    // Told by the transform while the collider is in its scene; out of it, the shape is computed on every read.
    private bool _transformMoved = true;
    private int _shapeVersion;
    private int _cachedShapeVersion = -1;
    private Shape3D _shape;
    private Vector3 _boundsMin, _boundsMax;

    /// <summary>Offset of the shape from the object's origin, in local units.</summary>
    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    // The contact step keeps each collider's kind with its shape, so a change is told to it like a new shape.
    /// <summary>A trigger reports contacts as trigger notices and is skipped by navigation.</summary>
    public bool IsTrigger { get => isTrigger; set { if (isTrigger == value) return; isTrigger = value; if (InScene) World.Physics3D.Changed(this); } }
    public int Layer => SceneObject.Layer;

    /// <summary>The body that moves this collider: on its object or the nearest ancestor; none for a static collider.</summary>
    public PhysicsBody? Body
    {
        get
        {
            var version = World.StructureVersion;
            if (version != _bodyVersion)
            {
                _body = SceneObject.GetComponentInParent<PhysicsBody>();
                _bodyVersion = version;
            }
            return _body;
        }
    }

    private PhysicsBody? _body;
    private int _bodyVersion = -1;

    /// <summary>The shape in world space.</summary>
    public Shape3D WorldShape { get { Refresh(); return _shape; } }

    public (Vector3 Min, Vector3 Max) WorldBounds { get { Refresh(); return (_boundsMin, _boundsMax); } }

    protected void ShapeChanged()
    {
        _shapeVersion++;
        if (InScene) World.Physics3D.Changed(this);
    }

    void ITransformListener.TransformChanged(int token)
    {
        _transformMoved = true;
        World.Physics3D.Changed(this);
    }

    protected abstract Shape3D ComputeShape(Vector3 worldCenter, Quaternion rotation, Vector3 scale);

    private void Refresh()
    {
        if (InScene && !_transformMoved && _cachedShapeVersion == _shapeVersion) return;
        var toWorld = Transform.LocalToWorld;
        var centre = Vector3.Transform(center, toWorld);
        var scale = Transform.LossyScale;
        _shape = ComputeShape(centre, Transform.Rotation, new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        (_boundsMin, _boundsMax) = _shape.Bounds();
        _transformMoved = false;
        _cachedShapeVersion = _shapeVersion;
    }

    /// <summary>True when this collider's shape shares a point with <paramref name="shape"/>.</summary>
    public bool Overlaps(in Shape3D shape) => Geometry3D.Overlap(WorldShape, shape);

    /// <summary>The point of this collider's surface (or inside it) nearest to <paramref name="point"/>.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        var shape = WorldShape;
        var core = shape.ClosestCorePoint(point);
        var away = point - core;
        var length = away.Length();
        return length <= shape.Radius ? point : core + away / length * shape.Radius;
    }

    protected override void OnEnable()
    {
        _transformMoved = true;
        World.Physics3D.Add(this);
    }
    protected override void OnDisable() => World.Physics3D.Remove(this);
}

/// <summary>A box of <see cref="Size"/> (local units) around the centre, turned with the object.</summary>
public class BoxCollider3D : Collider3D
{
    [Serialized] private Vector3 size = Vector3.One;

    public Vector3 Size { get => size; set { size = value; ShapeChanged(); } }

    protected override Shape3D ComputeShape(Vector3 worldCenter, Quaternion rotation, Vector3 scale) =>
        Shape3D.Box(worldCenter, rotation, Vector3.Abs(size) * scale / 2f);
}

/// <summary>A sphere; its radius grows with the largest scale component.</summary>
public class SphereCollider3D : Collider3D
{
    [Serialized] private float radius = 0.5f;

    public float Radius { get => this.radius; set { this.radius = value; ShapeChanged(); } }

    protected override Shape3D ComputeShape(Vector3 worldCenter, Quaternion rotation, Vector3 scale) =>
        Shape3D.Sphere(worldCenter, MathF.Abs(this.radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
}

/// <summary>Axis of a capsule in its object's local space.</summary>
public enum CapsuleAxis { X = 0, Y = 1, Z = 2 }

/// <summary>
/// A capsule along a local axis: <see cref="Height"/> is the whole length, end caps included. The radius grows with
/// the larger of the two other scale components; a height below twice the radius gives a sphere.
/// </summary>
public class CapsuleCollider3D : Collider3D
{
    [Serialized] private float radius = 0.5f;
    [Serialized] private float height = 2f;
    [Serialized] private CapsuleAxis direction = CapsuleAxis.Y;

    public float Radius { get => this.radius; set { this.radius = value; ShapeChanged(); } }
    public float Height { get => this.height; set { this.height = value; ShapeChanged(); } }
    public CapsuleAxis Direction { get => direction; set { direction = value; ShapeChanged(); } }

    protected override Shape3D ComputeShape(Vector3 worldCenter, Quaternion rotation, Vector3 scale)
    {
        var (axis, along, across) = direction switch
        {
            CapsuleAxis.X => (Vector3.UnitX, scale.X, MathF.Max(scale.Y, scale.Z)),
            CapsuleAxis.Y => (Vector3.UnitY, scale.Y, MathF.Max(scale.X, scale.Z)),
            _ => (Vector3.UnitZ, scale.Z, MathF.Max(scale.X, scale.Y)),
        };
        var radius = MathF.Abs(this.radius) * across;
        var half = MathF.Max(0f, MathF.Abs(this.height) * along / 2f - radius);
        var offset = Vector3.Transform(axis, rotation) * half;
        return Shape3D.Capsule(worldCenter - offset, worldCenter + offset, radius);
    }
}
