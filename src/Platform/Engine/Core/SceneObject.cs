namespace Zund.Engine;

/// <summary>An object of a scene: a name, a transform, components and children.</summary>
public sealed class SceneObject
{
    private static int s_NextInstanceId = 1;
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public SceneObject(string name, World? world = null)
    {
        Name = name;
        World = world ?? World.Current ?? throw new InvalidOperationException("No world is current: create a World before scene objects.");
        InstanceId = Interlocked.Increment(ref s_NextInstanceId);
        Transform = new Transform(this);
        World.Register(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public int InstanceId { get; }
    public World World { get; }
    public Transform Transform { get; internal set; }
    public Scene? Scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    /// <summary>Kept when scenes are unloaded.</summary>
    public bool PersistsAcrossScenes { get; private set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Transform.Parent == null || Transform.Parent.SceneObject.ActiveInHierarchy);

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        World.RefreshHierarchyState(this);
    }

    public void DontDestroyOnLoad()
    {
        PersistsAcrossScenes = true;
        if (Transform.Parent != null) Transform.SetParent(null);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type.", nameof(type));
        return AttachComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AttachComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Scene object '{Name}' is destroyed.");
        component.SceneObject = this;
        _components.Add(component);
        World.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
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
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj) { if (obj is { IsDestroyed: false }) obj.World.Destroy(obj); }
    public static void Destroy(Component? component) { if (component is { IsDestroyed: false }) component.World.Destroy(component); }
    public static void DestroyImmediate(SceneObject? obj) { if (obj is { IsDestroyed: false }) obj.World.DestroyNow(obj); }
    public static void DestroyImmediate(Component? component) { if (component is { IsDestroyed: false }) component.World.DestroyNow(component); }

    public override string ToString() => Name;
}
