using Zund.Engine;

namespace Zund.Framework;

/// <summary>
/// Loads scenes additively by asset name and unloads them, keeping which are loaded, loading and unloading, and
/// fires the load success, failure, update and dependency events and the unload events with the caller's user data.
/// The loading itself is done by the installed <see cref="ISceneLoader"/>, by default a <see cref="SceneFileLoader"/>
/// reading the engine's scene files through the resource component.
/// </summary>
public sealed class SceneComponent : FrameworkComponent
{
    private readonly List<string> _loaded = new();
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unloading = new(StringComparer.Ordinal);

    public SceneComponent() => SceneLoader = new SceneFileLoader(this);

    public ISceneLoader? SceneLoader { get; set; }

    /// <summary>The component types scene files may name; the host registers its own.</summary>
    public ComponentTypeRegistry ComponentTypes { get; set; } = ComponentTypeRegistry.CreateWithEngineTypes();

    /// <summary>Scenes that ship inside the application and load before resources are ready (asset names).</summary>
    public HashSet<string> BuiltinSceneAssetNames { get; } = new(StringComparer.Ordinal);

    public bool SceneIsLoaded(string sceneAssetName) => _loaded.Contains(sceneAssetName);
    public bool SceneIsLoading(string sceneAssetName) => _loading.Contains(sceneAssetName);
    public bool SceneIsUnloading(string sceneAssetName) => _unloading.Contains(sceneAssetName);

    /// <summary>The loaded scenes, in the order they finished loading.</summary>
    public string[] GetLoadedSceneAssetNames() => _loaded.ToArray();

    public void LoadScene(string sceneAssetName, int priority = ResourceComponent.DefaultPriority, object? userData = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneAssetName);
        var loader = RequireLoader(sceneAssetName);
        if (SceneIsUnloading(sceneAssetName)) throw new FrameworkException($"Scene '{sceneAssetName}' is being unloaded.");
        if (SceneIsLoading(sceneAssetName)) throw new FrameworkException($"Scene '{sceneAssetName}' is already loading.");
        if (SceneIsLoaded(sceneAssetName)) throw new FrameworkException($"Scene '{sceneAssetName}' is already loaded.");
        _loading.Add(sceneAssetName);
        loader.BeginLoad(new SceneLoadOperation(this, sceneAssetName, priority, userData));
    }

    public void UnloadScene(string sceneAssetName, object? userData = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneAssetName);
        var loader = RequireLoader(sceneAssetName);
        if (SceneIsUnloading(sceneAssetName)) throw new FrameworkException($"Scene '{sceneAssetName}' is already being unloaded.");
        if (!SceneIsLoaded(sceneAssetName)) throw new FrameworkException($"Scene '{sceneAssetName}' is not loaded.");
        _unloading.Add(sceneAssetName);
        loader.BeginUnload(new SceneUnloadOperation(this, sceneAssetName, userData));
    }

    internal void OnLoadProgress(SceneLoadOperation op, float progress) =>
        Fire(SceneLoadUpdateEventArgs.Create(op.SceneAssetName, progress, op.UserData));

    internal void OnLoadDependency(SceneLoadOperation op, string dependencyAssetName, int loadedCount, int totalCount) =>
        Fire(SceneLoadDependencyEventArgs.Create(op.SceneAssetName, dependencyAssetName, loadedCount, totalCount, op.UserData));

    internal void OnLoadSucceeded(SceneLoadOperation op)
    {
        _loading.Remove(op.SceneAssetName);
        _loaded.Add(op.SceneAssetName);
        Fire(SceneLoadSuccessEventArgs.Create(op.SceneAssetName, op.Duration, op.UserData));
    }

    internal void OnLoadFailed(SceneLoadOperation op, string errorMessage)
    {
        _loading.Remove(op.SceneAssetName);
        Fire(SceneLoadFailureEventArgs.Create(op.SceneAssetName, errorMessage, op.UserData));
    }

    internal void OnUnloadSucceeded(SceneUnloadOperation op)
    {
        _unloading.Remove(op.SceneAssetName);
        _loaded.Remove(op.SceneAssetName);
        Fire(SceneUnloadSuccessEventArgs.Create(op.SceneAssetName, op.UserData));
    }

    internal void OnUnloadFailed(SceneUnloadOperation op, string errorMessage)
    {
        _unloading.Remove(op.SceneAssetName);
        Fire(SceneUnloadFailureEventArgs.Create(op.SceneAssetName, errorMessage, op.UserData));
    }

    private ISceneLoader RequireLoader(string sceneAssetName) =>
        SceneLoader ?? throw new NotSupportedException(
            $"Scene '{sceneAssetName}' cannot be loaded or unloaded: no scene loader is installed on the scene component.");

    private void Fire(FrameworkEventArgs e)
    {
        var events = FrameworkRegistry.GetComponent<EventComponent>();
        if (events == null)
        {
            ReferencePool.Release(e);
            throw new FrameworkException("The scene component needs the event component.");
        }
        events.Fire(this, e);
    }
}
