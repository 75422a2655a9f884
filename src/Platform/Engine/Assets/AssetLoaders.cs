using System.Numerics;

namespace Zund.Engine;

/// <summary>
/// Turns the bytes of a file into an asset, chosen by the file's extension and the asset type asked for.
/// Any file loads as a <see cref="TextAsset"/>.
/// </summary>
public sealed class AssetLoaders
{
    private readonly List<Entry> _entries = new();

    private sealed record Entry(string Extension, Type AssetType, Func<string, byte[], Asset> Load, bool AnyThread);

    /// <summary>
    /// Text (.txt, .json, .xml, .bytes, .csv), images as textures or sprites (.png, .jpg, .jpeg), fonts (.ttf, .otf),
    /// sounds (.ogg, .wav, measured as they load, so a damaged one fails its load), materials (.mat). All but
    /// materials may load on any thread.
    /// </summary>
    public static AssetLoaders CreateDefault()
    {
        var loaders = new AssetLoaders();
        foreach (var ext in new[] { ".txt", ".json", ".xml", ".bytes", ".csv", ".dat" })
            loaders.Register(ext, static (path, bytes) => new TextAsset(Asset.NameFromPath(path), bytes), anyThread: true);
        foreach (var ext in new[] { ".png", ".jpg", ".jpeg" })
        {
            loaders.Register(ext, static (path, bytes) => Texture2D.Decode(bytes, Asset.NameFromPath(path)), anyThread: true);
            loaders.Register(ext, static (path, bytes) => Sprite.FromTexture(Texture2D.Decode(bytes, Asset.NameFromPath(path)), new Vector2(0.5f, 0.5f)), anyThread: true);
        }
        foreach (var ext in new[] { ".ttf", ".otf" })
            loaders.Register(ext, static (path, bytes) => new Font(Asset.NameFromPath(path), bytes), anyThread: true);
        loaders.Register(".mat", static (path, bytes) => Material.Read(path, bytes));
        foreach (var ext in new[] { ".ogg", ".wav" })
            loaders.Register(ext, static (path, bytes) => LoadSound(path, bytes), anyThread: true);
        return loaders;
    }

    private static AudioClip LoadSound(string path, byte[] bytes)
    {
        var clip = new AudioClip(Asset.NameFromPath(path), bytes, Path.GetExtension(path).TrimStart('.').ToLowerInvariant());
        clip.LengthSeconds = AudioLength.Measure(clip);
        return clip;
    }

    /// <summary>
    /// Adds a loader for files ending in <paramref name="extension"/> (with the dot; ".lua.txt" is allowed) when
    /// <typeparamref name="T"/> or a base of it is asked for.
    /// </summary>
    /// <param name="anyThread">The loader touches nothing but the bytes it is given, so asynchronous loads run it off
    /// the main thread (decoding then never holds a frame).</param>
    public void Register<T>(string extension, Func<string, byte[], T> load, bool anyThread = false) where T : Asset
    {
        if (!extension.StartsWith('.')) throw new ArgumentException($"Extension '{extension}' must start with '.'.", nameof(extension));
        _entries.Add(new Entry(extension.ToLowerInvariant(), typeof(T), load, anyThread));
    }

    /// <summary>
    /// The asset type that a scene or prefab file names in a reference (<c>"type": "Sprite"</c>): one some loader
    /// makes, so a subsystem's kind is known once its loader is registered. Null for a name no loader makes.
    /// </summary>
    public Type? FindKind(string name)
    {
        if (name == nameof(TextAsset)) return typeof(TextAsset);
        foreach (var e in _entries)
            if (e.AssetType.Name == name) return e.AssetType;
        return null;
    }

    public bool CanLoad(string assetPath, Type requestedType) => requestedType == typeof(TextAsset) || Find(assetPath, requestedType) != null;

    /// <summary>Whether the loader chosen for the asset may run on any thread.</summary>
    public bool LoadsOnAnyThread(string assetPath, Type requestedType) =>
        Find(assetPath, requestedType) is { } entry ? entry.AnyThread : requestedType == typeof(TextAsset);

    /// <summary>Loads the asset; the result is of <paramref name="requestedType"/> or derived from it.</summary>
    public Asset Load(string assetPath, byte[] bytes, Type requestedType)
    {
        var entry = Find(assetPath, requestedType);
        Asset asset;
        if (entry != null) asset = entry.Load(assetPath, bytes);
        else if (requestedType == typeof(TextAsset)) asset = new TextAsset(Asset.NameFromPath(assetPath), bytes);
        else throw new NotSupportedException($"Asset '{assetPath}' cannot be loaded as {requestedType.Name}: no loader for its file type.");
        return asset;
    }

    public T Load<T>(string assetPath, byte[] bytes) where T : Asset => (T)Load(assetPath, bytes, typeof(T));

    private Entry? Find(string assetPath, Type requestedType)
    {
        var lower = assetPath.ToLowerInvariant();
        Entry? best = null;
        foreach (var e in _entries)
        {
            if (!lower.EndsWith(e.Extension, StringComparison.Ordinal) || !requestedType.IsAssignableFrom(e.AssetType)) continue;
            // The longest matching extension wins (".lua.txt" over ".txt"); among equals, the first registered.
            if (best == null || e.Extension.Length > best.Extension.Length) best = e;
        }
        return best;
    }
}
