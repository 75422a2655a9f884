namespace Zund.Engine;

/// <summary>
/// Reads assets from the files of a project folder: the asset path "Assets/GameMain/x.png" is the file of that
/// path under the project root. Loaded assets are kept, one per path and type.
/// </summary>
public sealed class ProjectFolderAssets : IAssetResolver
{
    private readonly string _root;
    private readonly AssetLoaders _loaders;
    private readonly Dictionary<(string, Type), Asset> _cache = new();

    public ProjectFolderAssets(string projectRoot, AssetLoaders loaders)
    {
        _root = Path.GetFullPath(projectRoot);
        _loaders = loaders;
    }

    public string ProjectRoot => _root;

    /// <summary>The file of an asset path; a path that leads outside the project folder is refused.</summary>
    public string GetFullPath(string assetPath)
    {
        if (string.IsNullOrWhiteSpace(assetPath) || Path.IsPathRooted(assetPath))
            throw new ArgumentException($"Asset path '{assetPath}' must be relative to the project folder.", nameof(assetPath));
        var full = Path.GetFullPath(Path.Combine(_root, assetPath));
        var rootWithSeparator = _root.EndsWith(Path.DirectorySeparatorChar) ? _root : _root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
            throw new ArgumentException($"Asset path '{assetPath}' leads outside the project folder.", nameof(assetPath));
        return full;
    }

    public bool Exists(string assetPath) => File.Exists(GetFullPath(assetPath));

    public Type? FindAssetKind(string kindName) => _loaders.FindKind(kindName);

    public Asset LoadAsset(string assetPath, Type assetType)
    {
        var key = (assetPath, assetType);
        if (_cache.TryGetValue(key, out var cached) && !cached.IsDestroyed) return cached;
        var file = GetFullPath(assetPath);
        if (!File.Exists(file)) throw new FileNotFoundException($"Asset '{assetPath}' not found (looked for {file}).", file);
        var asset = _loaders.Load(assetPath, File.ReadAllBytes(file), assetType);
        _cache[key] = asset;
        return asset;
    }

    public T LoadAsset<T>(string assetPath) where T : Asset => (T)LoadAsset(assetPath, typeof(T));
}
