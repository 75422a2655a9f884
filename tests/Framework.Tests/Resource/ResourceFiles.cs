using System.IO.Compression;
using System.Text;
using Zund.Framework;

namespace Framework.Tests.Resource;

/// <summary>Makes bundles, list entries and resource folders the way the builder lays them out.</summary>
internal static class ResourceFiles
{
    /// <summary>A zip bundle of texts; entry names are lower-cased as the builder writes them.</summary>
    public static byte[] Bundle(params (string AssetName, string Text)[] entries)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in entries)
            {
                using var stream = zip.CreateEntry(name.ToLowerInvariant()).Open();
                stream.Write(Encoding.UTF8.GetBytes(text));
            }
            // Bundles to be masked must reach the masked length.
            zip.Comment = new string(' ', ResourceMask.MaskedLength);
        }
        return memory.ToArray();
    }

    /// <summary>The list entry of stored bytes served as they are (<paramref name="plain"/> is the unmasked content).</summary>
    public static ResourceInfo Entry(string name, byte[] plain, ResourceLoadType loadType = ResourceLoadType.FromMemory, string? variant = null)
    {
        var hash = ResourceHash.Compute(plain);
        return new ResourceInfo(name, variant, loadType, plain.Length, hash, plain.Length, hash);
    }

    /// <summary>The file as stored in a folder: masked for the quick-unmask types.</summary>
    public static byte[] Stored(ResourceInfo entry, byte[] plain)
    {
        var stored = (byte[])plain.Clone();
        if (entry.IsQuickUnmask) ResourceMask.Apply(stored, entry.HashCode);
        return stored;
    }

    public static byte[] Gzip(byte[] bytes)
    {
        using var memory = new MemoryStream();
        using (var gzip = new GZipStream(memory, CompressionLevel.Optimal, leaveOpen: true)) gzip.Write(bytes);
        return memory.ToArray();
    }

    /// <summary>Writes the resources and their list (<paramref name="listFileName"/>) into <paramref name="folder"/>.</summary>
    public static ResourceList WriteFolder(string folder, string listFileName, int version, IEnumerable<(ResourceInfo Entry, byte[] Plain, string[] Assets)> resources)
    {
        var list = new ResourceList(version);
        foreach (var (entry, plain, assets) in resources)
        {
            list.AddResource(entry);
            foreach (var asset in assets) list.AddAsset(asset, entry.Name);
            var path = Path.Combine(folder, entry.FileName);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, Stored(entry, plain));
        }
        ResourceListFile.Write(Path.Combine(folder, listFileName), list);
        return list;
    }
}
