using Zund.Engine;

namespace Zund.Framework;

/// <summary>Makes an asset object from the bytes of an asset file.</summary>
/// <param name="assetName">The full asset name, such as "Assets/GameMain/Configs/DefaultConfig.txt".</param>
public delegate object AssetFactory(string assetName, byte[] bytes);

/// <summary>
/// Asset factories by file extension (lower case, with the dot). Text, bytes, XML and JSON files become text
/// assets; the host registers the engine's textures, audio, prefabs and the like.
/// </summary>
public sealed class AssetFactoryRegistry
{
    private readonly Dictionary<string, AssetFactory> _factories = new(StringComparer.Ordinal);

    public AssetFactoryRegistry()
    {
        AssetFactory text = (assetName, bytes) => new TextAsset(Path.GetFileNameWithoutExtension(assetName), bytes);
        foreach (var extension in new[] { ".txt", ".bytes", ".xml", ".json" }) _factories[extension] = text;
    }

    /// <summary>Registers or replaces the factory of an extension such as ".png".</summary>
    public void Register(string extension, AssetFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        _factories[Normalize(extension)] = factory;
    }

    public bool Has(string extension) => _factories.ContainsKey(Normalize(extension));

    /// <summary>The factory for the extension of the asset name, or null.</summary>
    public AssetFactory? Find(string assetName) => _factories.GetValueOrDefault(Path.GetExtension(assetName).ToLowerInvariant());

    private static string Normalize(string extension)
    {
        ArgumentException.ThrowIfNullOrEmpty(extension);
        var lower = extension.ToLowerInvariant();
        return lower[0] == '.' ? lower : "." + lower;
    }
}
