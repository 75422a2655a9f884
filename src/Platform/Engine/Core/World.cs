using System.Buffers;

namespace Zund.Engine;

/// <summary>
/// Owns the scene objects and the subsystems' modules and drives the frame (<see cref="Step"/>): input, fixed steps,
/// update, routines, late update, end-of-frame work, deferred destroys; then the frame hooks that render.
/// </summary>
public sealed class World : IDisposable
{
    private readonly List<SceneObject> _roots = new();
    // Destroyed roots, and destroyed children of a parent, leave their lists together when a batch of destroys is
    // done (or when the list is read before then), so destroying many costs one pass, not one each.
    private bool _rootsHoldDestroyed;
    private readonly List<Transform> _parentsHoldingDestroyed = new();
    // Destroyed components leave a null slot until the end of the frame, so a destroy inside an update
    // neither skips the next component nor runs past the end of the list.
    private readonly List<Component?> _components = new();
    private int _emptySlots;
    // Only the components whose type overrides a step are visited by it, so a frame costs what updates.
    private readonly ComponentStepList _fixedUpdates = new();
    private readonly ComponentStepList _updates = new();
    private readonly ComponentStepList _lateUpdates = new();
    private readonly Dictionary<Type, UpdateSteps> _stepsOfType = new();
    private long _nextStepOrder;
    private bool _stepListsHoldLeavers;
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<SceneObject> _pendingDestroyObjects = new();
    private readonly List<Component> _pendingDestroyComponents = new();
    private readonly List<SceneObject> _destroyBatchObjects = new();
    private readonly List<Component> _destroyBatchComponents = new();
    private readonly List<Action> _mainThreadQueue = new();
    private readonly List<Action> _mainThreadSwap = new();
    private readonly List<Scene> _scenes = new();
    private readonly Dictionary<Type, WorldModule> _modules = new();
    // One list per phase, in the order the modules joined.
    private readonly Dictionary<FramePhase, List<WorldModule>> _modulesByPhase = new();
    private readonly InputModule _input;
    private readonly PhysicsModule _physics;
    private float _fixedAccumulator;

    public World() : this(becomeCurrent: true) { }

    /// <summary>A world that holds objects without becoming the default one (prefab templates).</summary>
    internal World(bool becomeCurrent)
    {
        if (becomeCurrent) Current = this;
        // The core modules join first, so their order within a phase is fixed: input, routines, physics.
        _input = AddModule(new InputModule());
        Routines = AddModule(new RoutineScheduler());
        _physics = AddModule(new PhysicsModule());
        ActiveScene = new Scene("Main");
        _scenes.Add(ActiveScene);
        MainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>The world that new scene objects join by default.</summary>
    public static World? Current { get; set; }

    /// <summary>Fixed steps run per frame at most; a longer frame drops the rest of its fixed time.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    public GameTime Time { get; } = new();
    public Screen Screen { get; } = new();
    public RoutineScheduler Routines { get; }
    /// <summary>3D colliders, queries and contacts (of <see cref="PhysicsModule"/>); stepped after each fixed update.</summary>
    public Physics3DScene Physics3D => _physics.Scene3D;
    /// <summary>2D colliders, point queries and contacts (of <see cref="PhysicsModule"/>); stepped after each fixed update.</summary>
    public Physics2DScene Physics2D => _physics.Scene2D;
    /// <summary>The input devices (of <see cref="InputModule"/>), polled at the start of every frame.</summary>
    public IInput Input
    {
        get => _input.Source;
        set => _input.Source = value;
    }
    public int MainThreadId { get; }
    public Scene ActiveScene { get; set; }
    public IReadOnlyList<Scene> Scenes => _scenes;
    public IReadOnlyList<SceneObject> Roots => CompactedRoots();
    public bool IsQuitting { get; private set; }

    /// <summary>Called after the modules' frame-end phase of each frame, before deferred destroys.</summary>
    public event Action? FrameEnded;
    /// <summary>Called when a quit was requested (by the application or a script).</summary>
    public event Action? QuitRequested;

    public void AddScene(Scene scene) { if (!_scenes.Contains(scene)) _scenes.Add(scene); }
    public void RemoveScene(Scene scene) { scene.IsLoaded = false; _scenes.Remove(scene); }

    /// <summary>The world's module of type <typeparamref name="T"/> (the sprites to draw, the tweens), made and joined on first use.</summary>
    public T Module<T>() where T : WorldModule, new() =>
        _modules.TryGetValue(typeof(T), out var module) ? (T)module : AddModule(new T());

    /// <summary>Joins a module made by the caller; a world holds one module of each type.</summary>
    public T AddModule<T>(T module) where T : WorldModule
    {
        ArgumentNullException.ThrowIfNull(module);
        if (!_modules.TryAdd(module.GetType(), module))
            throw new InvalidOperationException($"The world already has a {module.GetType().Name}.");
        module.Join(this);
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            if (phase == FramePhase.None || (module.Phases & phase) == 0) continue;
            if (!_modulesByPhase.TryGetValue(phase, out var list)) _modulesByPhase[phase] = list = new List<WorldModule>();
            list.Add(module);
        }
        return module;
    }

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

        // The frame, in order.
        RunModules(FramePhase.Input);
        DrainMainThreadQueue();
        RunPendingStarts();
        RunFixedSteps(); // each: fixed updates, then FramePhase.FixedStep
        _updates.Run(s_update, "Update");
        RunModules(FramePhase.AfterUpdate);
        _lateUpdates.Run(s_lateUpdate, "LateUpdate");
        RunModules(FramePhase.EndOfFrame);
        RunModules(FramePhase.FrameEnd);
        FrameEnded?.Invoke();
        FlushDestroys();
        SettleDestroyed();
        CompactComponents();
        CompactStepLists();
    }

    private void RunFixedSteps()
    {
        var t = Time;
        if (t.FixedDeltaTime <= 0) return;
        _fixedAccumulator += t.DeltaTime;
        var steps = 0;
        while (_fixedAccumulator >= t.FixedDeltaTime)
        {
            if (steps == MaxFixedStepsPerFrame) { _fixedAccumulator = 0; break; }
            _fixedAccumulator -= t.FixedDeltaTime;
            steps++;
            _fixedUpdates.Run(s_fixedUpdate, "FixedUpdate");
            RunModules(FramePhase.FixedStep);
        }
    }

    private void RunModules(FramePhase phase)
    {
        if (!_modulesByPhase.TryGetValue(phase, out var modules)) return;
        // A module may make another module while it runs (a tween made by a routine): it runs from the next frame.
        for (int i = 0, n = modules.Count; i < n; i++) modules[i].RunPhase(phase);
    }

    private static readonly Action<Component> s_fixedUpdate = static c => c.InvokeFixedUpdate();
    private static readonly Action<Component> s_update = static c => c.InvokeUpdate();
    private static readonly Action<Component> s_lateUpdate = static c => c.InvokeLateUpdate();

    public void NotifyApplicationPause(bool paused)
    {
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c is { IsActiveAndEnabled: true })
                try { c.InvokeApplicationPause(paused); } catch (Exception e) { ReportFailure(c, "OnApplicationPause", e); }
        }
    }

    public void NotifyApplicationQuit()
    {
        IsQuitting = true;
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c is { Destroyed: false })
                try { c.InvokeApplicationQuit(); } catch (Exception e) { ReportFailure(c, "OnApplicationQuit", e); }
        }
    }

    public void RequestQuit()
    {
        IsQuitting = true;
        QuitRequested?.Invoke();
    }

    /// <summary>Root objects of a scene, in order.</summary>
    public List<SceneObject> GetRootObjects(Scene scene) => CompactedRoots().Where(r => r.Scene == scene).ToList();

    /// <summary>
    /// First active object with this name, searched depth first from the roots; a path with '/' is followed
    /// from a root (a leading '/' is allowed).
    /// </summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.StartsWith('/')) nameOrPath = nameOrPath[1..];
        var slash = nameOrPath.IndexOf('/');
        if (slash > 0)
        {
            var rootName = nameOrPath[..slash];
            foreach (var r in CompactedRoots())
                if (r.Name == rootName && r.ActiveInHierarchy)
                {
                    var t = r.Transform.Find(nameOrPath[(slash + 1)..]);
                    if (t != null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
                }
            return null;
        }
        foreach (var r in CompactedRoots())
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
        obj.InRoots = true;
    }

    internal int RootIndexOf(SceneObject obj) => CompactedRoots().IndexOf(obj);

    internal void SetRootIndex(SceneObject obj, int index)
    {
        var roots = CompactedRoots();
        roots.Remove(obj);
        roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
    }

    private List<SceneObject> CompactedRoots()
    {
        if (_rootsHoldDestroyed)
        {
            _rootsHoldDestroyed = false;
            _roots.RemoveAll(static r => r.Destroyed);
        }
        return _roots;
    }

    /// <summary>Takes a live object out of the roots; one made or moved lately sits near the end, so the search starts there.</summary>
    private void LeaveRoots(SceneObject obj)
    {
        if (!obj.InRoots) return;
        obj.InRoots = false;
        var index = _roots.LastIndexOf(obj);
        if (index >= 0) _roots.RemoveAt(index);
    }

    /// <summary>Changes whenever a component is added or destroyed or an object changes parent, so lookups up the hierarchy can be cached.</summary>
    internal int StructureVersion { get; private set; }

    /// <summary>Something that lookups up the hierarchy depend on changed (a body's kind, say).</summary>
    internal void StructureChanged() => StructureVersion++;

    internal void OnParentChanged(SceneObject obj)
    {
        StructureVersion++;
        if (obj.Transform.Parent == null)
        {
            if (!obj.InRoots) { _roots.Add(obj); obj.InRoots = true; }
        }
        else
        {
            LeaveRoots(obj);
            obj.Scene = obj.Transform.Parent.SceneObject.Scene;
        }
        RefreshHierarchyState(obj);
    }

    internal void OnComponentAdded(Component c)
    {
        StructureVersion++;
        c.StepOrder = _nextStepOrder++;
        c.WorldSlot = _components.Count;
        _components.Add(c);
        if (c.SceneObject.ActiveInHierarchy) Activate(c);
    }

    private void Activate(Component c)
    {
        if (c.Destroyed) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            try { c.InvokeAwake(); } catch (Exception e) { ReportFailure(c, "Awake", e); }
            if (c.Destroyed) return;
        }
        if (c.Enabled && !c.EnabledNotified && c.SceneObject.ActiveInHierarchy)
        {
            c.EnabledNotified = true;
            if (c.Started) JoinStepLists(c);
            try { c.InvokeOnEnable(); } catch (Exception e) { ReportFailure(c, "OnEnable", e); }
            if (!c.Started && !c.StartPending)
            {
                c.StartPending = true;
                _pendingStart.Add(c);
            }
        }
    }

    private void Deactivate(Component c)
    {
        if (!c.EnabledNotified) return;
        c.EnabledNotified = false;
        LeaveStepLists(c);
        Routines.StopAll(c);
        try { c.InvokeOnDisable(); } catch (Exception e) { ReportFailure(c, "OnDisable", e); }
    }

    internal void RefreshEnabledState(Component c)
    {
        if (c.IsActiveAndEnabled) Activate(c);
        else Deactivate(c);
    }

    internal void RefreshHierarchyState(SceneObject obj)
    {
        UpdateActiveCache(obj);
        NotifyHierarchyState(obj);

        static void UpdateActiveCache(SceneObject o)
        {
            o.RefreshActiveInHierarchy();
            foreach (var child in o.Transform.Children) UpdateActiveCache(child.SceneObject);
        }
    }

    private void NotifyHierarchyState(SceneObject obj)
    {
        // Copies, since callbacks may add or remove components and children; pooled, so showing many objects allocates nothing.
        var components = obj.Components;
        var count = components.Count;
        var copy = ArrayPool<Component>.Shared.Rent(count);
        for (var i = 0; i < count; i++) copy[i] = components[i];
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = copy[i];
                // A callback may have changed the state again; act on the state as it is now.
                if (c.SceneObject.ActiveInHierarchy) Activate(c);
                else Deactivate(c);
            }
        }
        finally { ArrayPool<Component>.Shared.Return(copy, clearArray: true); }
        var children = obj.Transform.Children;
        if (children.Count == 0) return;
        var childCopy = ArrayPool<Transform>.Shared.Rent(children.Count);
        var childCount = children.Count;
        for (var i = 0; i < childCount; i++) childCopy[i] = children[i];
        try
        {
            for (var i = 0; i < childCount; i++) NotifyHierarchyState(childCopy[i].SceneObject);
        }
        finally { ArrayPool<Transform>.Shared.Return(childCopy, clearArray: true); }
    }

    private void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        _startBatch.AddRange(_pendingStart);
        _pendingStart.Clear();
        foreach (var c in _startBatch) c.StartPending = false;
        foreach (var c in _startBatch)
        {
            if (c.Started || c.Destroyed) continue;
            // Disabled before its first frame: it starts when enabled again.
            if (!c.IsActiveAndEnabled) continue;
            c.Started = true;
            JoinStepLists(c);
            try { c.InvokeStart(); } catch (Exception e) { ReportFailure(c, "Start", e); }
        }
        _startBatch.Clear();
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
        foreach (var a in _mainThreadSwap)
            try { a(); } catch (Exception e) { Log.Error($"Work posted to the main thread failed: {e}"); }
        _mainThreadSwap.Clear();
    }

    internal static void ReportFailure(Component c, string phase, Exception e) =>
        Log.Error($"{c} {phase} failed: {e}");

    internal void Destroy(SceneObject obj)
    {
        if (obj.DestroyQueued) return;
        obj.DestroyQueued = true;
        _pendingDestroyObjects.Add(obj);
    }

    internal void Destroy(Component c)
    {
        if (c.DestroyQueued) return;
        c.DestroyQueued = true;
        _pendingDestroyComponents.Add(c);
    }

    private void FlushDestroys()
    {
        while (_pendingDestroyObjects.Count > 0 || _pendingDestroyComponents.Count > 0)
        {
            if (_pendingDestroyComponents.Count > 0)
            {
                _destroyBatchComponents.AddRange(_pendingDestroyComponents);
                _pendingDestroyComponents.Clear();
                foreach (var c in _destroyBatchComponents) { c.DestroyQueued = false; DestroyNow(c); }
                _destroyBatchComponents.Clear();
            }
            if (_pendingDestroyObjects.Count > 0)
            {
                _destroyBatchObjects.AddRange(_pendingDestroyObjects);
                _pendingDestroyObjects.Clear();
                foreach (var o in _destroyBatchObjects) { o.DestroyQueued = false; DestroyNow(o); }
                _destroyBatchObjects.Clear();
            }
        }
    }

    private void CompactComponents()
    {
        if (_emptySlots == 0) return;
        var kept = 0;
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c == null) continue;
            c.WorldSlot = kept;
            _components[kept++] = c;
        }
        _components.RemoveRange(kept, _components.Count - kept);
        _emptySlots = 0;
    }

    private void JoinStepLists(Component c)
    {
        if (c.InStepLists || !c.Steps) return;
        var type = c.GetType();
        if (!_stepsOfType.TryGetValue(type, out var steps))
            _stepsOfType[type] = steps = ComponentUpdateSteps.Of(type);
        if (steps == UpdateSteps.None) return;
        if ((steps & UpdateSteps.FixedUpdate) != 0) _fixedUpdates.Insert(c);
        if ((steps & UpdateSteps.Update) != 0) _updates.Insert(c);
        if ((steps & UpdateSteps.LateUpdate) != 0) _lateUpdates.Insert(c);
        c.InStepLists = true;
    }

    /// <summary>The entry stays until the end of the frame, so a pass under way is not shifted; the passes skip it.</summary>
    private void LeaveStepLists(Component c)
    {
        if (c.InStepLists) _stepListsHoldLeavers = true;
    }

    private void CompactStepLists()
    {
        if (!_stepListsHoldLeavers) return;
        _stepListsHoldLeavers = false;
        _fixedUpdates.Compact();
        _updates.Compact();
        _lateUpdates.Compact();
    }

    internal void DestroyNow(Component c)
    {
        if (c.Destroyed) return;
        Deactivate(c);
        c.Destroyed = true;
        StructureVersion++;
        LeaveStepLists(c);
        if (c.Awoken)
            try { c.InvokeOnDestroy(); } catch (Exception e) { ReportFailure(c, "OnDestroy", e); }
        Routines.StopAll(c);
        c.SceneObject.RemoveComponent(c);
        var index = c.WorldSlot;
        if (index >= 0 && index < _components.Count && ReferenceEquals(_components[index], c)) { _components[index] = null; _emptySlots++; }
        // One waiting to start stays in that list, where the starts pass over destroyed components.
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.Destroyed) return;
        var children = obj.Transform.Children;
        if (children.Count > 0)
        {
            var childCopy = ArrayPool<Transform>.Shared.Rent(children.Count);
            var childCount = children.Count;
            for (var i = 0; i < childCount; i++) childCopy[i] = children[i];
            try { for (var i = 0; i < childCount; i++) DestroyNow(childCopy[i].SceneObject); }
            finally { ArrayPool<Transform>.Shared.Return(childCopy, clearArray: true); }
        }
        // Copies, pooled, since the callbacks may add or remove components.
        var components = obj.Components;
        var count = components.Count;
        var copy = ArrayPool<Component>.Shared.Rent(count);
        for (var i = 0; i < count; i++) copy[i] = components[i];
        try { for (var i = 0; i < count; i++) Deactivate(copy[i]); }
        finally { ArrayPool<Component>.Shared.Return(copy, clearArray: true); }
        count = components.Count;
        copy = ArrayPool<Component>.Shared.Rent(count);
        for (var i = 0; i < count; i++) copy[i] = components[i];
        try { for (var i = 0; i < count; i++) DestroyNow(copy[i]); }
        finally { ArrayPool<Component>.Shared.Return(copy, clearArray: true); }
        obj.Destroyed = true;
        obj.RefreshActiveInHierarchy();
        if (obj.Transform.Parent is { } parent && parent.RemoveChildOnDestroy()) _parentsHoldingDestroyed.Add(parent);
        if (obj.InRoots)
        {
            obj.InRoots = false;
            _rootsHoldDestroyed = true;
        }
    }

    /// <summary>Destroys the object and what is under it at once, its lists settled.</summary>
    internal void DestroyImmediate(SceneObject obj)
    {
        DestroyNow(obj);
        SettleDestroyed();
    }

    /// <summary>The destroyed objects leave the root list and their parents' lists.</summary>
    private void SettleDestroyed()
    {
        CompactedRoots();
        foreach (var parent in _parentsHoldingDestroyed) parent.DropDestroyedChildren();
        _parentsHoldingDestroyed.Clear();
    }

    /// <summary>Destroys every object of the scene (those that persist across scenes stay).</summary>
    public void DestroySceneObjects(Scene scene)
    {
        foreach (var r in CompactedRoots().ToArray())
            if (r.Scene == scene && !r.PersistsAcrossScenes) DestroyNow(r);
        SettleDestroyed();
    }

    public void Dispose()
    {
        foreach (var r in CompactedRoots().ToArray()) DestroyNow(r);
        SettleDestroyed();
        CompactComponents();
        CompactStepLists();
        if (Current == this) Current = null;
    }
}
