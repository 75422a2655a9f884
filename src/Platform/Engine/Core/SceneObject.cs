namespace Zund.Engine;

/// <summary>An object of a scene: a name, a transform, components and children.</summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = new();
    private Component[]? _contactListeners;
    private Component? _soleContactListener;
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;

    public SceneObject(string name, World? world = null) : this(name, world, static o => new Transform(o)) { }

    /// <summary>Creates the object with a transform of a derived kind (rectangle transforms of the UI).</summary>
    public SceneObject(string name, World? world, Func<SceneObject, Transform> createTransform)
    {
        Name = name;
        // An explicit world wins over the current one; with neither, there is nothing to register
        // with and construction fails.
        World = world ?? World.Current ?? throw new InvalidOperationException("No world is current: create a World before scene objects.");
        Transform = createTransform(this);
        // The factory is supplied by the caller, so a transform bound to a different object is
        // refused before the world learns of this one.
        if (Transform.SceneObject != this) throw new ArgumentException("The transform must belong to the new object.", nameof(createTransform));
        World.Register(this);
    }

    public override string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public World World { get; }
    public Transform Transform { get; }
    public Scene? Scene { get; internal set; }
    /// <summary>Kept when scenes are unloaded.</summary>
    public bool PersistsAcrossScenes { get; private set; }

    /// <summary>In the world's list of root objects (it may be destroyed and waiting to leave it).</summary>
    internal bool InRoots;
    /// <summary>Waiting in the world's list of objects to destroy at the end of the frame.</summary>
    internal bool DestroyQueued;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Recomputes the cached hierarchy state from the parent's; the world calls it parent first.</summary>
    internal bool RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        // An object with its own flag set under an inactive parent gets false here while
        // ActiveSelf stays true. Only the parent's cached flag is read, not the ancestors above
        // it, so a parent that is not refreshed yet would pass on an outdated state.
        _activeInHierarchy = _activeSelf && !Destroyed && (parent == null || parent.SceneObject._activeInHierarchy);
        return _activeInHierarchy;
    }

    /// <summary>Sets the own flag without telling the components; used while a tree is built inactive.</summary>
    internal void SetActiveSelfSilently(bool active)
    {
        _activeSelf = active;
        // Descendants' cached flags depend on this one, so the whole subtree is recomputed, each
        // object before its children.
        RefreshSubtree(this);

        static void RefreshSubtree(SceneObject o)
        {
            o.RefreshActiveInHierarchy();
            foreach (var child in o.Transform.Children) RefreshSubtree(child.SceneObject);
        }
    }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>
    /// The components that hear contacts (3D or 2D), in component order. Made again when components come or go, never
    /// changed in place, so notices sent from it reach the listeners there were when they began.
    /// </summary>
    internal Component[] ContactListeners
    {
        get
        {
            if (_contactListeners == null) CollectContactListeners();
            return _contactListeners!;
        }
    }

    /// <summary>The one contact listener of an object that has exactly one, else null: a notice to it reads no list.</summary>
    internal Component? SoleContactListener
    {
        get
        {
            if (_contactListeners == null) CollectContactListeners();
            return _soleContactListener;
        }
    }

    private void CollectContactListeners()
    {
        _contactListeners = _components.Where(static c => c is IContactListener3D or IContactListener2D).ToArray();
        _soleContactListener = _contactListeners.Length == 1 ? _contactListeners[0] : null;
    }

    public void SetActive(bool active)
    {
        // Setting the same value again, or any value on a destroyed object, does nothing and
        // notifies no one.
        if (_activeSelf == active || Destroyed) return;
        _activeSelf = active;
        World.RefreshHierarchyState(this);
    }

    public void DontDestroyOnLoad()
    {
        PersistsAcrossScenes = true;
        // A persisting object becomes a root. SetParent runs without keepWorldPosition, so the
        // local values stay as they are and are from then on read as world values.
        if (Transform.Parent != null) Transform.SetParent(null);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent(Type type)
    {
        // Rejects unsuitable types with a clear message before anything is created; an abstract
        // type could not be instantiated, and another type would fail the cast below.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type.", nameof(type));
        return AttachComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AttachComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Scene object '{Name}' is destroyed.");
        component.SceneObject = this;
        _components.Add(component);
        _contactListeners = null;
        World.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component component)
    {
        _components.Remove(component);
        _contactListeners = null;
    }

    public T? GetComponent<T>() where T : class
    {
        // The earliest attached match wins. T may be an interface, and a destroyed component that
        // is still listed is passed over.
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t) result.Add(t);
        return result.ToArray();
    }

    /// <summary>First match on this object or below, depth first in hierarchy order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, since nothing below it can be
        // active in the hierarchy. This also applies to the object the search starts from.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        // One list is shared by the whole recursion, so results come out parent first, then each
        // child's branch in sibling order.
        Collect(this, includeInactive, result);
        return result.ToArray();

        static void Collect(SceneObject o, bool inactive, List<T> into)
        {
            if (!inactive && !o.ActiveInHierarchy) return;
            foreach (var c in o._components)
                if (!c.IsDestroyed && c is T t) into.Add(t);
            foreach (var child in o.Transform.Children) Collect(child.SceneObject, inactive, into);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // The search starts on this object itself and then climbs to the root; unlike the searches
        // downwards, it ignores whether objects are active.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        switch (obj)
        {
            case SceneObject o: Destroy(o); break;
            case Component c: Destroy(c); break;
            // A transform cannot be removed by itself, so destroying one destroys the object that
            // carries it.
            case Transform t: Destroy(t.SceneObject); break;
            case null: break;
            default: throw new ArgumentException($"'{obj.Name}' ({obj.GetType().Name}) is not a scene object or component.", nameof(obj));
        }
    }

    public static void Destroy(SceneObject? obj) { if (obj is { IsDestroyed: false }) obj.World.Destroy(obj); }
    public static void Destroy(Component? component) { if (component is { IsDestroyed: false }) component.World.Destroy(component); }
    public static void DestroyImmediate(SceneObject? obj) { if (obj is { IsDestroyed: false }) obj.World.DestroyImmediate(obj); }
    public static void DestroyImmediate(Component? component) { if (component is { IsDestroyed: false }) component.World.DestroyNow(component); }

    /// <summary>A copy of the object and its children with their components and serialised fields, named "(Clone)".</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool keepWorldPosition = false) =>
        ObjectTreeCloner.Clone(original, parent, keepWorldPosition);

    /// <summary>A copy of a prefab in the parent's world, or in the current world when there is no parent.</summary>
    public static SceneObject Instantiate(Prefab prefab, Transform? parent = null, bool keepWorldPosition = false) =>
        prefab.Instantiate(parent?.SceneObject.World ?? World.Current ?? throw new InvalidOperationException("No world is current."), parent, keepWorldPosition);

    /// <summary>Copies the object that carries the component and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool keepWorldPosition = false) where T : Component
    {
        // The position in the component list identifies the counterpart in the copy. This relies
        // on the clone holding its components in the same order with none left out: the third
        // component here must be the third there.
        var index = original.SceneObject._components.IndexOf(original);
        var copy = Instantiate(original.SceneObject, parent, keepWorldPosition);
        return (T)copy._components[index];
    }

    public override string ToString() => Name;
}
