using Zund.Engine;

namespace Zund.Framework;

/// <summary>
/// Loads assets by name. In editor resource mode (<see cref="BaseComponent.EditorResourceMode"/>) assets are files
/// of the project folder, loaded asynchronously in priority order. Package and updatable modes are not built yet:
/// their operations fail with a <see cref="FrameworkException"/> that says so.
/// </summary>
public sealed class ResourceComponent : FrameworkComponent
{
    public const int DefaultPriority = 0;

    private readonly EditorAssetLoader _editorLoader;

    public ResourceComponent() => _editorLoader = new EditorAssetLoader();

    /// <summary>The mode used outside editor resource mode.</summary>
    public ResourceMode ResourceMode { get; set; } = ResourceMode.Unspecified;

    public bool EditorResourceMode => Base.EditorResourceMode;

    /// <summary>The folder that holds "Assets/..." in editor resource mode.</summary>
    public string? EditorProjectFolder
    {
        get => _editorLoader.ProjectFolder;
        set => _editorLoader.ProjectFolder = value;
    }

    /// <summary>Asset files read at the same time in editor resource mode.</summary>
    public int MaxConcurrentReads
    {
        get => _editorLoader.MaxConcurrentReads;
        set => _editorLoader.MaxConcurrentReads = value;
    }

    /// <summary>
    /// Makes assets from file bytes by extension and asked-for type: the engine's text, image, font and sound loaders
    /// by default; the host registers templates and scenes.
    /// </summary>
    public AssetLoaders AssetLoaders
    {
        get => _editorLoader.Loaders;
        set => _editorLoader.Loaders = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The resource variant in use, such as "zh-cn"; null for none.</summary>
    public string? CurrentVariant { get; set; }

    /// <summary>Address prefix of resource downloads, given by the version check.</summary>
    public string? UpdatePrefixUri { get; set; }

    /// <summary>The resources of the build and the resource of each asset; filled when package or updatable resources are initialised.</summary>
    public ResourceList? ResourceList { get; set; }

    /// <summary>Loads waiting to begin (editor resource mode).</summary>
    public int WaitingLoadCount => _editorLoader.WaitingCount;

    /// <summary>Loads begun and not yet delivered (editor resource mode).</summary>
    public int ActiveLoadCount => _editorLoader.ReadingCount;

    public void LoadAsset(string assetName, AssetLoadCallbacks callbacks, object? userData = null) =>
        LoadAsset(assetName, DefaultPriority, callbacks, userData);

    public void LoadAsset(string assetName, int priority, AssetLoadCallbacks callbacks, object? userData = null) =>
        LoadAsset(assetName, typeof(Asset), priority, callbacks, userData);

    /// <summary>
    /// Loads the asset as <paramref name="assetType"/> (or a type derived from it; <see cref="Asset"/> takes what the
    /// file's extension makes, a <see cref="TextAsset"/> takes any file). One of the callbacks is called on a later
    /// frame, on the main thread.
    /// </summary>
    public void LoadAsset(string assetName, Type assetType, int priority, AssetLoadCallbacks callbacks, object? userData = null)
    {
        ArgumentNullException.ThrowIfNull(assetName);
        ArgumentNullException.ThrowIfNull(assetType);
        ArgumentNullException.ThrowIfNull(callbacks);
        if (!typeof(Asset).IsAssignableFrom(assetType))
            throw new ArgumentException($"Asset '{assetName}': {assetType.FullName} is not an asset type.", nameof(assetType));
        RequireEditorMode($"LoadAsset('{assetName}')");
        _editorLoader.Enqueue(assetName, assetType, priority, callbacks, userData);
    }

    public bool HasAsset(string assetName)
    {
        ArgumentNullException.ThrowIfNull(assetName);
        RequireEditorMode($"HasAsset('{assetName}')");
        return _editorLoader.HasAsset(assetName);
    }

    /// <summary>
    /// Reads the file <paramref name="fileName"/> + ".dat" of the resource folders. In editor resource mode it does
    /// nothing (the scripts are read from the project folder instead).
    /// </summary>
    public void LoadBytes(string fileName, BytesLoadCallbacks callbacks, object? userData = null)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        ArgumentNullException.ThrowIfNull(callbacks);
        if (EditorResourceMode) return;
        throw NotBuilt($"LoadBytes('{fileName}')");
    }

    /// <summary>
    /// The hash code of the resource holding the asset when that resource is of a quick-unmask load type, else 0.
    /// Always 0 in editor resource mode. An asset that the resource list does not know is logged and gives 0.
    /// </summary>
    public int GetResourceHash(string assetName)
    {
        ArgumentNullException.ThrowIfNull(assetName);
        if (EditorResourceMode) return 0;
        var list = ResourceList ?? throw new FrameworkException(
            $"GetResourceHash('{assetName}'): the resource list is not loaded (resource mode {ResourceMode}).");
        var resource = list.FindResourceOfAsset(assetName, CurrentVariant);
        if (resource == null)
        {
            Log.Error($"GetResourceHash: asset '{assetName}' is not in the resource list.");
            return 0;
        }
        return resource.IsQuickUnmask ? resource.HashCode : 0;
    }

    protected override void Update()
    {
        _editorLoader.Tick();
    }

    private static BaseComponent Base =>
        FrameworkRegistry.GetComponent<BaseComponent>()
        ?? throw new FrameworkException("The resource component needs the base component (editor resource mode flag).");

    private void RequireEditorMode(string operation)
    {
        if (!EditorResourceMode) throw NotBuilt(operation);
    }

    private FrameworkException NotBuilt(string operation) => ResourceMode == ResourceMode.Unspecified
        ? new FrameworkException($"{operation}: no resource mode is set and editor resource mode is off.")
        : new FrameworkException($"{operation}: resource mode {ResourceMode} is not implemented yet; only editor resource mode loads assets.");
}
