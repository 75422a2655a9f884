using System.Numerics;

namespace Zund.Engine;

/// <summary>
/// Told when a transform, or one of its ancestors, changed, with the token it listens with: one listener (a module)
/// can follow many transforms and find what each one is for without reading anything else.
/// </summary>
internal interface ITransformListener
{
    void TransformChanged(int token);
}

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public class Transform : EngineObject
{
    private readonly List<Transform> _children = new();
    // Destroyed children leave the list together when it is next read: destroying many of one parent's children
    // costs one pass over them, not one each.
    private bool _childrenHoldDestroyed;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    public Transform(SceneObject sceneObject) => SceneObject = sceneObject;

    public SceneObject SceneObject { get; }
    public override string Name { get => SceneObject.Name; set => SceneObject.Name = value; }
    public override bool IsDestroyed => SceneObject.IsDestroyed;
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => LiveChildren;
    public int ChildCount => LiveChildren.Count;
    public Transform GetChild(int index) => LiveChildren[index];

    private List<Transform> LiveChildren
    {
        get
        {
            DropDestroyedChildren();
            return _children;
        }
    }

    internal void DropDestroyedChildren()
    {
        if (!_childrenHoldDestroyed) return;
        _childrenHoldDestroyed = false;
        _children.RemoveAll(static c => c.SceneObject.Destroyed);
    }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Touch(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = value; Touch(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Touch(); } }

    /// <summary>Rotation as Euler angles in degrees (x, y, z), applied z, x, y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set => LocalRotation = FromEuler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            // Vectors are rows here, so the leftmost factor applies first: scale, rotation,
            // translation, then the parent. A child at (1, 0, 0) under an unrotated parent at (5,
            // 0, 0) with scale 2 lands at (7, 0, 0).
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return Parent == null ? local : local * Parent.LocalToWorld;
        }
    }

    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorld);
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(Parent.LocalToWorld, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        // Concatenate applies its first argument first, so the local rotation comes before the
        // parent's. The setter undoes the parent's by appending its inverse.
        get => Parent == null ? _localRotation : Quaternion.Concatenate(_localRotation, Parent.Rotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
    }

    /// <summary>
    /// Multiplies scales axis by axis and leaves rotation out, so under a rotated, unevenly scaled
    /// parent it differs from the scale contained in LocalToWorld.
    /// </summary>
    public Vector3 LossyScale => Parent == null ? _localScale : _localScale * Parent.LossyScale;

    public void SetParent(Transform? parent, bool keepWorldPosition = false)
    {
        if (parent == Parent) return;
        if (parent != null && parent.SceneObject.World != SceneObject.World)
            throw new InvalidOperationException($"'{Name}' cannot become a child of '{parent.Name}', which belongs to another world.");
        if (parent is { IsDestroyed: true }) throw new InvalidOperationException($"'{Name}' cannot become a child of the destroyed '{parent.Name}'.");
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        var oldParent = Parent;
        for (var t = Parent; t != null; t = t.Parent) t._listenersInSubtree -= _listenersInSubtree;
        Parent?.LiveChildren.Remove(this);
        Parent = parent;
        parent?.LiveChildren.Add(this);
        for (var t = Parent; t != null; t = t.Parent) t._listenersInSubtree += _listenersInSubtree;
        if (keepWorldPosition)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Divide(worldScale.X, parentScale.X), Divide(worldScale.Y, parentScale.Y), Divide(worldScale.Z, parentScale.Z));
        }
        SceneObject.World.OnParentChanged(SceneObject);
        UI.UiLayout.ParentChanged(this, oldParent);
        Touch();
    }

    public int GetSiblingIndex() => Parent?.LiveChildren.IndexOf(this) ?? SceneObject.World.RootIndexOf(SceneObject);

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) { SceneObject.World.SetRootIndex(SceneObject, index); return; }
        var list = Parent.LiveChildren;
        var before = list.IndexOf(this);
        list.RemoveAt(before);
        var after = Math.Clamp(index, 0, list.Count);
        list.Insert(after, this);
        if (after != before) UI.UiLayout.SiblingOrderChanged(this);
        Parent.Touch();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Child by name, or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current.LiveChildren)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t != null; t = t.Parent) if (t == other) return true;
        return false;
    }

    /// <summary>Path from the root, names joined by '/'.</summary>
    public string GetPath() => Parent == null ? Name : Parent.GetPath() + "/" + Name;

    /// <summary>A new transform of the same kind for another object; derived kinds return their own kind.</summary>
    protected internal virtual Transform CreateEmpty(SceneObject owner) => new(owner);

    /// <summary>Copies the local values to another transform of the same kind; derived kinds add theirs.</summary>
    protected internal virtual void CopyValuesTo(Transform target)
    {
        // Fields are written directly so that the target is touched once instead of three times.
        // Parent and children are not copied.
        target._localPosition = _localPosition;
        target._localRotation = _localRotation;
        target._localScale = _localScale;
        target.Touch();
    }

    /// <summary>
    /// A zero parent scale cannot be divided out, so the value is kept instead of becoming infinite
    /// or NaN.
    /// </summary>
    private static float Divide(float value, float by) => by == 0f ? value : value / by;

    /// <summary>A child was destroyed: it leaves the list when the world settles its destroys, or before the list is read. True for the first since the list was last settled.</summary>
    internal bool RemoveChildOnDestroy()
    {
        if (_childrenHoldDestroyed) return false;
        _childrenHoldDestroyed = true;
        return true;
    }

    // World values are computed from the parents when read, so a change only needs telling to the listeners below:
    // moving a list of thousands of items costs what its listeners do, not what it holds.
    protected void Touch()
    {
        if (_listenersInSubtree == 0) return;
        _listener?.TransformChanged(_listenerToken);
        if (_moreListeners != null)
            for (var i = 0; i < _moreListeners.Count; i++) _moreListeners[i].Listener.TransformChanged(_moreListeners[i].Token);
        // A transform whose listeners are all its own (a moving sprite or collider) reads no list of children.
        if (_listenersInSubtree == _ownListeners) return;
        foreach (var c in LiveChildren)
            if (c._listenersInSubtree > 0) c.Touch();
    }

    // Most transforms that have listeners have one: it is held here, the others in the list.
    private ITransformListener? _listener;
    private int _listenerToken;
    private List<(ITransformListener Listener, int Token)>? _moreListeners;
    private int _ownListeners;
    /// <summary>Listeners on this transform and below it.</summary>
    private int _listenersInSubtree;

    /// <summary>Tells <paramref name="listener"/> of every change to this transform or an ancestor, with <paramref name="token"/>, until removed.</summary>
    internal void AddListener(ITransformListener listener, int token = 0)
    {
        if (_listener == null)
        {
            _listener = listener;
            _listenerToken = token;
        }
        else (_moreListeners ??= new List<(ITransformListener, int)>(1)).Add((listener, token));
        _ownListeners++;
        for (var t = this; t != null; t = t.Parent) t._listenersInSubtree++;
    }

    internal void RemoveListener(ITransformListener listener, int token = 0)
    {
        if (_listener == listener && _listenerToken == token)
        {
            // The next in line moves up, so the others keep the order they are told in.
            if (_moreListeners is { Count: > 0 })
            {
                (_listener, _listenerToken) = _moreListeners[0];
                _moreListeners.RemoveAt(0);
            }
            else _listener = null;
        }
        else if (_moreListeners == null || !RemoveFromMore(listener, token)) return;
        _ownListeners--;
        for (var t = this; t != null; t = t.Parent) t._listenersInSubtree--;
    }

    private bool RemoveFromMore(ITransformListener listener, int token)
    {
        for (var i = 0; i < _moreListeners!.Count; i++)
            if (_moreListeners[i].Listener == listener && _moreListeners[i].Token == token)
            {
                _moreListeners.RemoveAt(i);
                return true;
            }
        return false;
    }

    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float rad = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * rad, degrees.X * rad, degrees.Z * rad);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        const float deg = 180f / MathF.PI;
        // Inverse of CreateFromYawPitchRoll (yaw about Y, pitch about X, roll about Z).
        var sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        // Rounding can push the sine slightly past 1, where Asin returns NaN, so such values
        // become a quarter turn with the same sign.
        float pitch = MathF.Abs(sinPitch) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinPitch) : MathF.Asin(sinPitch);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        // Pitch from Asin spans only -90 to 90, so angles may read back in another form: (100, 0,
        // 0) returns as about (80, 180, 180), the same rotation. Negative angles gain a full turn,
        // -90 becoming 270.
        return new Vector3(Normalize(pitch * deg), Normalize(yaw * deg), Normalize(roll * deg));

        static float Normalize(float a) { a %= 360f; return a < 0 ? a + 360f : a; }
    }
}
