namespace Zund.Engine;

/// <summary>
/// Behaviour attached to a scene object. The world calls the life-cycle methods:
/// Awake → OnEnable → Start → Update / FixedUpdate / LateUpdate → OnDisable → OnDestroy.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    public SceneObject SceneObject
    {
        get => _sceneObject;
        internal set
        {
            _sceneObject = value;
            World = value.World;
        }
    }
    private SceneObject _sceneObject = null!;
    public Transform Transform => SceneObject.Transform;
    /// <summary>Waiting in the world's list of components to start.</summary>
    internal bool StartPending;
    // Kept here as well as on the object (it never changes), so a component reaching its world each frame reads only itself.
    public World World { get; private set; } = null!;
    public override string Name { get => SceneObject.Name; set => SceneObject.Name = value; }

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledNotified;
    /// <summary>Position in the order the world's components joined it; the update steps run in this order.</summary>
    internal long StepOrder;
    /// <summary>Whether the world's step lists hold this component (it may have stopped stepping since).</summary>
    internal bool InStepLists;
    /// <summary>Place in the world's list of components, kept as the list is compacted.</summary>
    internal int WorldSlot = -1;
    /// <summary>Waiting in the world's list of components to destroy at the end of the frame.</summary>
    internal bool DestroyQueued;
    /// <summary>The routines this component runs, made on its first; stopping them all costs what it owns.</summary>
    internal List<Routine>? OwnedRoutines;

    /// <summary>Started, enabled in an active hierarchy and not destroyed: the world's update steps call it.</summary>
    internal bool Steps => Started && EnabledNotified && !Destroyed;

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !Destroyed && SceneObject.ActiveInHierarchy;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject.World.RefreshEnabledState(this);
        }
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void InvokeApplicationQuit() => OnApplicationQuit();

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Runs a routine owned by this component; it stops when the component is disabled or destroyed.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine) => World.Routines.Start(this, routine);
    public void StopRoutine(Routine? routine) { if (routine != null) World.Routines.Stop(routine); }
    public void StopAllRoutines() => World.Routines.StopAll(this);

    public override string ToString() => $"{SceneObject?.Name} ({GetType().Name})";
}
