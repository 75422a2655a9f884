namespace Zund.Engine;

/// <summary>
/// Owns the scene objects and drives the frame: fixed steps, update, routines,
/// late update, end-of-frame work (deferred destroys), then the frame hooks that render.
/// </summary>
public sealed class World : IDisposable
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<SceneObject> _pendingDestroyObjects = new();
    private readonly List<Component> _pendingDestroyComponents = new();
    private readonly List<Action> _mainThreadQueue = new();
    private readonly List<Action> _mainThreadSwap = new();
    private readonly List<Scene> _scenes = new();
    private float _fixedAccumulator;

    public World()
    {
        Current = this;
        Routines = new RoutineScheduler(this);
        ActiveScene = new Scene("Main");
        _scenes.Add(ActiveScene);
        MainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>The world that new scene objects join by default.</summary>
    public static World? Current { get; set; }

    public GameTime Time { get; } = new();
    public Screen Screen { get; } = new();
    public RoutineScheduler Routines { get; }
    public int MainThreadId { get; }
    public Scene ActiveScene { get; set; }
    public IReadOnlyList<Scene> Scenes => _scenes;
    public IReadOnlyList<SceneObject> Roots => _roots;
    public bool IsQuitting { get; private set; }

    /// <summary>Called after the update phases of each frame, before deferred destroys; renderers hook in here.</summary>
    public event Action? FrameEnded;
    /// <summary>Called when a quit was requested (by the application or a script).</summary>
    public event Action? QuitRequested;

    public void AddScene(Scene scene) { if (!_scenes.Contains(scene)) _scenes.Add(scene); }
    public void RemoveScene(Scene scene) { scene.IsLoaded = false; _scenes.Remove(scene); }

    /// <summary>Queues work for the main thread; safe from any thread.</summary>
    public void Post(Action action)
    {
        lock (_mainThreadQueue) _mainThreadQueue.Add(action);
    }

    /// <summary>Runs one frame of <paramref name="unscaledDeltaSeconds"/>.</summary>
    public void Step(float unscaledDeltaSeconds)
    {
        var t = Time;
        t.FrameCount++;
        t.UnscaledDeltaTime = unscaledDeltaSeconds;
        t.DeltaTime = unscaledDeltaSeconds * t.TimeScale;
        t.UnscaledTime += unscaledDeltaSeconds;
        t.RealtimeSinceStartup += unscaledDeltaSeconds;
        t.Time += t.DeltaTime;

        DrainMainThreadQueue();
        RunPendingStarts();

        if (t.FixedDeltaTime > 0)
        {
            _fixedAccumulator += t.DeltaTime;
            var steps = 0;
            while (_fixedAccumulator >= t.FixedDeltaTime && steps < 8)
            {
                _fixedAccumulator -= t.FixedDeltaTime;
                steps++;
                var n = _components.Count;
                for (var i = 0; i < n; i++)
                {
                    var c = _components[i];
                    if (c.Started && c.IsActiveAndEnabled) c.InvokeFixedUpdate();
                }
            }
            if (steps == 8) _fixedAccumulator = 0;
        }

        var count = _components.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _components[i];
            if (c.Started && c.IsActiveAndEnabled) c.InvokeUpdate();
        }
        Routines.StepFrame();
        count = _components.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _components[i];
            if (c.Started && c.IsActiveAndEnabled) c.InvokeLateUpdate();
        }
        Routines.StepEndOfFrame();
        FrameEnded?.Invoke();
        FlushDestroys();
    }

    public void NotifyApplicationPause(bool paused)
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i].IsActiveAndEnabled) _components[i].InvokeApplicationPause(paused);
    }

    public void NotifyApplicationQuit()
    {
        IsQuitting = true;
        for (var i = 0; i < _components.Count; i++)
            if (!_components[i].IsDestroyed) _components[i].InvokeApplicationQuit();
    }

    public void RequestQuit()
    {
        IsQuitting = true;
        QuitRequested?.Invoke();
    }

    /// <summary>Root objects of a scene, in order.</summary>
    public List<SceneObject> GetRootObjects(Scene scene) => _roots.Where(r => r.Scene == scene).ToList();

    /// <summary>First active object with this name, searched depth first from the roots; a path with '/' is followed from a root.</summary>
    public SceneObject? Find(string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/');
        if (slash > 0)
        {
            var rootName = nameOrPath[..slash];
            foreach (var r in _roots)
                if (r.Name == rootName && r.ActiveInHierarchy)
                {
                    var t = r.Transform.Find(nameOrPath[(slash + 1)..]);
                    if (t != null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
                }
            return null;
        }
        foreach (var r in _roots)
        {
            var found = FindIn(r.Transform, nameOrPath);
            if (found != null) return found;
        }
        return null;

        static SceneObject? FindIn(Transform t, string name)
        {
            if (!t.SceneObject.ActiveInHierarchy) return null;
            if (t.Name == name) return t.SceneObject;
            foreach (var c in t.Children)
            {
                var f = FindIn(c, name);
                if (f != null) return f;
            }
            return null;
        }
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.IsActiveAndEnabled) return t;
        return null;
    }

    public IEnumerable<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in _components.ToArray())
            if (c is T t && !c.IsDestroyed && (includeInactive || c.IsActiveAndEnabled)) yield return t;
    }

    internal void Register(SceneObject obj)
    {
        obj.Scene = ActiveScene;
        _roots.Add(obj);
    }

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void SetRootIndex(SceneObject obj, int index)
    {
        _roots.Remove(obj);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    internal void OnParentChanged(SceneObject obj)
    {
        if (obj.Transform.Parent == null) { if (!_roots.Contains(obj)) _roots.Add(obj); }
        else
        {
            _roots.Remove(obj);
            obj.Scene = obj.Transform.Parent.SceneObject.Scene;
        }
        RefreshHierarchyState(obj);
    }

    internal void OnComponentAdded(Component c)
    {
        _components.Add(c);
        if (c.SceneObject.ActiveInHierarchy) Activate(c);
    }

    private void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            c.InvokeAwake();
            if (c.IsDestroyed) return;
        }
        if (c.Enabled && !c.EnabledNotified && c.SceneObject.ActiveInHierarchy)
        {
            c.EnabledNotified = true;
            c.InvokeOnEnable();
            if (!c.Started && !_pendingStart.Contains(c)) _pendingStart.Add(c);
        }
    }

    private void Deactivate(Component c)
    {
        if (!c.EnabledNotified) return;
        c.EnabledNotified = false;
        Routines.StopAll(c);
        c.InvokeOnDisable();
    }

    internal void RefreshEnabledState(Component c)
    {
        if (c.IsActiveAndEnabled) Activate(c);
        else Deactivate(c);
    }

    internal void RefreshHierarchyState(SceneObject obj)
    {
        var active = obj.ActiveInHierarchy;
        foreach (var c in obj.Components.ToArray())
        {
            if (active) Activate(c);
            else Deactivate(c);
        }
        foreach (var child in obj.Transform.Children.ToArray()) RefreshHierarchyState(child.SceneObject);
    }

    private void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        var batch = _pendingStart.ToArray();
        _pendingStart.Clear();
        foreach (var c in batch)
        {
            if (c.Started || c.IsDestroyed) continue;
            if (!c.IsActiveAndEnabled) continue;
            c.Started = true;
            c.InvokeStart();
        }
    }

    /// <summary>Runs Start of components added since the last frame, without stepping time.</summary>
    public void RunStarts() => RunPendingStarts();

    private void DrainMainThreadQueue()
    {
        lock (_mainThreadQueue)
        {
            if (_mainThreadQueue.Count == 0) return;
            _mainThreadSwap.AddRange(_mainThreadQueue);
            _mainThreadQueue.Clear();
        }
        foreach (var a in _mainThreadSwap) a();
        _mainThreadSwap.Clear();
    }

    internal void Destroy(SceneObject obj)
    {
        if (!_pendingDestroyObjects.Contains(obj)) _pendingDestroyObjects.Add(obj);
    }

    internal void Destroy(Component c)
    {
        if (!_pendingDestroyComponents.Contains(c)) _pendingDestroyComponents.Add(c);
    }

    private void FlushDestroys()
    {
        while (_pendingDestroyObjects.Count > 0 || _pendingDestroyComponents.Count > 0)
        {
            if (_pendingDestroyComponents.Count > 0)
            {
                var comps = _pendingDestroyComponents.ToArray();
                _pendingDestroyComponents.Clear();
                foreach (var c in comps) DestroyNow(c);
            }
            if (_pendingDestroyObjects.Count > 0)
            {
                var objs = _pendingDestroyObjects.ToArray();
                _pendingDestroyObjects.Clear();
                foreach (var o in objs) DestroyNow(o);
            }
        }
    }

    internal void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        Deactivate(c);
        c.IsDestroyed = true;
        if (c.Awoken) c.InvokeOnDestroy();
        Routines.StopAll(c);
        c.SceneObject.RemoveComponent(c);
        _components.Remove(c);
        _pendingStart.Remove(c);
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        foreach (var child in obj.Transform.Children.ToArray()) DestroyNow(child.SceneObject);
        foreach (var c in obj.Components.ToArray()) Deactivate(c);
        foreach (var c in obj.Components.ToArray()) DestroyNow(c);
        obj.IsDestroyed = true;
        obj.Transform.Parent?.RemoveChildOnDestroy(obj.Transform);
        _roots.Remove(obj);
    }

    /// <summary>Destroys every object of the scene (those that persist across scenes stay).</summary>
    public void DestroySceneObjects(Scene scene)
    {
        foreach (var r in _roots.ToArray())
            if (r.Scene == scene && !r.PersistsAcrossScenes) DestroyNow(r);
    }

    public void Dispose()
    {
        foreach (var r in _roots.ToArray()) DestroyNow(r);
        if (Current == this) Current = null;
    }
}
