using Zund.Engine;

namespace Zund.Framework;

/// <summary>
/// Compares the version list with the read-only and read-write folders: each listed resource of no variant or of
/// the current variant is ready in the read-only folder (same length and hash code in the package list), ready in
/// the read-write folder (same in the read-write list and the file has its length), or must be downloaded.
/// Read-write entries the version list no longer holds are deleted with their files.
/// </summary>
internal sealed class ResourceCheck
{
    private ResourceCheck(Dictionary<ResourceInfo, string> readyFiles, List<ResourceInfo> toUpdate, List<ResourceInfo> readWriteKept, int removedCount)
    {
        ReadyFiles = readyFiles;
        ToUpdate = toUpdate;
        ReadWriteKept = readWriteKept;
        RemovedCount = removedCount;
    }

    public Dictionary<ResourceInfo, string> ReadyFiles { get; }
    public List<ResourceInfo> ToUpdate { get; }
    /// <summary>The read-write list after the check.</summary>
    public List<ResourceInfo> ReadWriteKept { get; }
    public int RemovedCount { get; }
    public long UpdateTotalLength => ToUpdate.Sum(r => r.Length);
    public long UpdateTotalCompressedLength => ToUpdate.Sum(r => r.CompressedLength);

    public static ResourceCheck Run(ResourceList versionList, string? variant, string readOnlyPath, string readWritePath)
    {
        var package = ReadOptionalList(Path.Combine(readOnlyPath, ResourceListFile.PackageListFileName));
        var readWrite = ReadOptionalList(Path.Combine(readWritePath, ResourceListFile.ReadWriteListFileName));
        var ready = new Dictionary<ResourceInfo, string>();
        var toUpdate = new List<ResourceInfo>();
        var readWriteUsed = new HashSet<(string, string?)>();

        foreach (var resource in versionList.Resources)
        {
            if (resource.Variant != null && resource.Variant != variant) continue;
            if (package?.FindResource(resource.Name, resource.Variant) is { } shipped && shipped.HasSameContent(resource)
                && SafePath.Combine(readOnlyPath, resource.FileName) is { } shippedFile && File.Exists(shippedFile))
            {
                ready[resource] = shippedFile;
                continue;
            }
            if (readWrite?.FindResource(resource.Name, resource.Variant) is { } downloaded && downloaded.HasSameContent(resource)
                && SafePath.Combine(readWritePath, resource.FileName) is { } downloadedFile
                && File.Exists(downloadedFile) && new FileInfo(downloadedFile).Length == resource.Length)
            {
                ready[resource] = downloadedFile;
                readWriteUsed.Add((resource.Name, resource.Variant));
                continue;
            }
            toUpdate.Add(resource);
        }

        // Downloads of other variants stay while the version list still holds them unchanged.
        var kept = new List<ResourceInfo>();
        var removed = 0;
        foreach (var entry in readWrite?.Resources ?? [])
        {
            var listed = versionList.FindResource(entry.Name, entry.Variant);
            var keep = readWriteUsed.Contains((entry.Name, entry.Variant))
                || (entry.Variant != variant && listed != null && listed.HasSameContent(entry));
            if (keep)
            {
                kept.Add(entry);
                continue;
            }
            removed++;
            if (SafePath.Combine(readWritePath, entry.FileName) is { } file && File.Exists(file)) File.Delete(file);
        }
        return new ResourceCheck(ready, toUpdate, kept, removed);
    }

    /// <summary>The list at the path, or null when there is none; a damaged list is logged and read as none.</summary>
    internal static ResourceList? ReadOptionalList(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            return ResourceListFile.Read(path);
        }
        catch (Exception e) when (e is FrameworkException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{e.Message} It is ignored.");
            return null;
        }
    }
}
