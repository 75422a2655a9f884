using Zund.Engine;

namespace Zund.Framework;

/// <summary>
/// The default scene loader: reads the scene file (the engine's scene JSON, such as
/// "Assets/GameMain/Scenes/GameLogin.tranzel") through the resource component in its current mode, then creates
/// its objects additively in the scene component's world with the scene component's component types. Progress is
/// 0.5 once the file is read and 1 once the objects exist. Unloading destroys the scene's objects. Scenes built into
/// the application (<see cref="SceneComponent.BuiltinSceneAssetNames"/>, such as the splash) are read with their
/// assets from the application's own folder, since they show before any resource is ready.
/// </summary>
public sealed class SceneFileLoader : ISceneLoader
{
    private readonly SceneComponent _owner;
    private readonly Dictionary<string, Zund.Engine.Scene> _loaded = new(StringComparer.Ordinal);

    public SceneFileLoader(SceneComponent owner) => _owner = owner ?? throw new ArgumentNullException(nameof(owner));

    public void BeginLoad(SceneLoadOperation operation)
    {
        if (_owner.BuiltinSceneAssetNames.Contains(operation.SceneAssetName))
        {
            LoadBuiltin(operation);
            return;
        }
        var resource = FrameworkRegistry.GetComponent<ResourceComponent>();
        if (resource == null)
        {
            operation.Fail($"Scene '{operation.SceneAssetName}' cannot be loaded: the resource component is not registered.");
            return;
        }
        try
        {
            resource.LoadAsset(operation.SceneAssetName, typeof(TextAsset), operation.Priority,
                new AssetLoadCallbacks((_, asset, _, _) => Create(operation, (TextAsset)asset, resource.AssetResolver),
                    (_, _, message, _) => operation.Fail(message)));
        }
        catch (FrameworkException e)
        {
            operation.Fail(e.Message);
        }
    }

    public void BeginUnload(SceneUnloadOperation operation)
    {
        if (!_loaded.Remove(operation.SceneAssetName, out var scene))
        {
            operation.Fail($"Scene '{operation.SceneAssetName}' was not loaded by the scene file loader.");
            return;
        }
        var world = _owner.World;
        world.DestroySceneObjects(scene);
        world.RemoveScene(scene);
        operation.Succeed();
    }

    private void LoadBuiltin(SceneLoadOperation operation)
    {
        var loaders = FrameworkRegistry.GetComponent<ResourceComponent>()?.AssetLoaders ?? AssetLoaders.CreateDefault();
        var assets = new ProjectFolderAssets(AppEnvironment.Current.ProjectRoot, loaders);
        TextAsset file;
        try
        {
            file = assets.LoadAsset<TextAsset>(operation.SceneAssetName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            operation.Fail($"Built-in scene '{operation.SceneAssetName}' could not be read: {e.Message}");
            return;
        }
        Create(operation, file, assets);
    }

    private void Create(SceneLoadOperation operation, TextAsset file, IAssetResolver assets)
    {
        operation.ReportProgress(0.5f);
        Zund.Engine.Scene scene;
        var world = _owner.World;
        var rootsBefore = world.Roots.ToHashSet();
        try
        {
            var reader = new SceneFileReader(_owner.ComponentTypes, assets);
            scene = reader.LoadScene(world, file.Text, operation.SceneAssetName);
        }
        catch (Exception e)
        {
            // A file that fails half-way has made some objects already; they must not stay behind.
            foreach (var root in world.Roots.Where(r => !rootsBefore.Contains(r)).ToArray()) SceneObject.DestroyImmediate(root);
            operation.Fail($"Scene '{operation.SceneAssetName}' could not be created: {e.Message}");
            return;
        }
        _loaded[operation.SceneAssetName] = scene;
        operation.ReportProgress(1f);
        operation.Succeed();
    }
}
