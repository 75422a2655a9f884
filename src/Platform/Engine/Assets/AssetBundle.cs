using System.IO.Compression;

namespace Zund.Engine;

/// <summary>
/// A zip archive of assets read from memory. Entry names are full asset paths; they are looked up in lower case.
/// Assets loaded from the bundle own their bytes and stay usable after <see cref="Unload"/>.
/// </summary>
public sealed class AssetBundle : IDisposable
{
    /// <summary>Default cap on the unpacked size of one entry.</summary>
    public const long DefaultMaxEntryLength = 64 << 20;

    /// <summary>
    /// DEFLATE never unpacks to more than about 1032 times its packed size, so no real entry is larger than this many
    /// times the whole bundle: a larger declared size is a lie, refused before anything is allocated for it.
    /// </summary>
    public const long MaxEntryRatio = 1032;

    /// <summary>Packing ratio up to which a declared size is allocated before reading; real assets stay well below it.</summary>
    private const long TrustedRatio = 32;

    private readonly ZipArchive _archive;
    private readonly Dictionary<string, ZipArchiveEntry> _entries = new(StringComparer.Ordinal);
    private readonly List<Asset> _loaded = new();
    private readonly AssetLoaders _loaders;

    private AssetBundle(string name, ZipArchive archive, AssetLoaders loaders, long maxEntryLength)
    {
        Name = name;
        _archive = archive;
        _loaders = loaders;
        MaxEntryLength = maxEntryLength;
        foreach (var entry in archive.Entries)
        {
            if (entry.FullName.EndsWith('/')) continue;
            var key = Normalise(entry.FullName);
            if (!_entries.TryAdd(key, entry)) throw new InvalidDataException($"Asset bundle '{name}' holds '{key}' twice.");
        }
    }

    /// <summary>
    /// Opens the bundle held in <paramref name="data"/>; the caller must not change the bytes while it is open. No entry
    /// is read past <paramref name="maxEntryLength"/> bytes, nor past <see cref="MaxEntryRatio"/> times the bundle's size.
    /// </summary>
    public static AssetBundle LoadFromMemory(byte[] data, string name, AssetLoaders? loaders = null, long maxEntryLength = DefaultMaxEntryLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxEntryLength);
        try
        {
            return new AssetBundle(name, new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read), loaders ?? AssetLoaders.CreateDefault(),
                Math.Min(maxEntryLength, MaxEntryRatio * data.LongLength));
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"Asset bundle '{name}' is not a valid archive: {e.Message}", e);
        }
    }

    public string Name { get; }
    public bool IsUnloaded { get; private set; }

    /// <summary>The largest entry this bundle reads, in bytes.</summary>
    public long MaxEntryLength { get; }

    /// <summary>The full asset paths of the bundle, lower case, in archive order.</summary>
    public string[] GetAllAssetNames()
    {
        CheckOpen();
        return _entries.Keys.ToArray();
    }

    public bool Contains(string assetName) => !IsUnloaded && _entries.ContainsKey(Normalise(assetName));

    public byte[] LoadBytes(string assetName)
    {
        CheckOpen();
        if (!_entries.TryGetValue(Normalise(assetName), out var entry))
            throw new KeyNotFoundException($"Asset bundle '{Name}' has no asset '{assetName}'.");
        if (entry.Length > MaxEntryLength)
            throw new InvalidDataException($"Asset '{assetName}' of bundle '{Name}' declares {entry.Length} bytes, above the cap of {MaxEntryLength} bytes.");
        byte[] bytes;
        try
        {
            using var stream = entry.Open();
            bytes = ReadEntry(stream, entry.Length, entry.CompressedLength);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            throw new InvalidDataException($"Asset '{assetName}' of bundle '{Name}' is damaged: {e.Message}", e);
        }
        return bytes;
    }

    /// <summary>
    /// Reads the declared length. A size that real content reaches (up to <see cref="TrustedRatio"/> times the packed
    /// size) is allocated at once; a larger one is believed only as far as bytes actually arrive.
    /// </summary>
    private static byte[] ReadEntry(Stream stream, long declared, long compressed)
    {
        if (declared <= TrustedRatio * Math.Max(compressed, 1))
        {
            var exact = new byte[declared];
            stream.ReadExactly(exact);
            return exact;
        }
        using var grown = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (grown.Length < declared)
        {
            var n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, declared - grown.Length));
            if (n == 0) throw new EndOfStreamException($"the entry ends after {grown.Length} of its {declared} declared bytes.");
            grown.Write(chunk, 0, n);
        }
        return grown.ToArray();
    }

    public T LoadAsset<T>(string assetName) where T : Asset => (T)LoadAsset(assetName, typeof(T));

    public Asset LoadAsset(string assetName, Type type)
    {
        var asset = _loaders.Load(Normalise(assetName), LoadBytes(assetName), type);
        _loaded.Add(asset);
        return asset;
    }

    /// <summary>Closes the archive; with <paramref name="unloadAllLoadedObjects"/> the assets loaded from it are destroyed too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        _archive.Dispose();
        if (unloadAllLoadedObjects) foreach (var a in _loaded) a.Destroy();
        _loaded.Clear();
    }

    public void Dispose() => Unload(false);

    private void CheckOpen()
    {
        if (IsUnloaded) throw new ObjectDisposedException($"Asset bundle '{Name}'", "The asset bundle is unloaded.");
    }

    private static string Normalise(string assetName) => assetName.Replace('\\', '/').ToLowerInvariant();
}
