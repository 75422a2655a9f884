namespace Zund.Framework;

/// <summary>How a resource file is read. The two quick-unmask types have their first bytes masked with the resource's hash code.</summary>
public enum ResourceLoadType
{
    FromFile = 0,
    FromMemory,
    FromMemoryQuickUnmask,
    FromMemoryUnmask,
    FromBinary,
    FromBinaryQuickUnmask,
    FromBinaryUnmask,
}

/// <summary>One resource of the resource list: a file holding one or more assets.</summary>
public sealed record ResourceInfo(
    string Name,
    string? Variant,
    ResourceLoadType LoadType,
    long Length,
    int HashCode,
    long CompressedLength,
    int CompressedHashCode)
{
    public bool IsQuickUnmask => LoadType is ResourceLoadType.FromMemoryQuickUnmask or ResourceLoadType.FromBinaryQuickUnmask;
}

/// <summary>
/// The resources of a build and the resource that holds each asset. Filled from the resource list that package
/// and updatable modes read; an asset maps to a resource name, whose variant is chosen by the current variant.
/// </summary>
public sealed class ResourceList
{
    private readonly Dictionary<(string Name, string? Variant), ResourceInfo> _resources = new();
    private readonly Dictionary<string, string> _resourceOfAsset = new(StringComparer.Ordinal);

    public IEnumerable<ResourceInfo> Resources => _resources.Values;

    public void AddResource(ResourceInfo resource)
    {
        ArgumentNullException.ThrowIfNull(resource);
        if (!_resources.TryAdd((resource.Name, resource.Variant), resource))
            throw new FrameworkException($"Resource '{resource.Name}' (variant '{resource.Variant}') is listed twice.");
    }

    public void AddAsset(string assetName, string resourceName)
    {
        if (!_resourceOfAsset.TryAdd(assetName, resourceName))
            throw new FrameworkException($"Asset '{assetName}' is listed in two resources ('{_resourceOfAsset[assetName]}' and '{resourceName}').");
    }

    /// <summary>The resource that holds the asset in this variant (or the resource without a variant), or null.</summary>
    public ResourceInfo? FindResourceOfAsset(string assetName, string? variant)
    {
        if (!_resourceOfAsset.TryGetValue(assetName, out var resourceName)) return null;
        if (variant != null && _resources.TryGetValue((resourceName, variant), out var inVariant)) return inVariant;
        return _resources.GetValueOrDefault((resourceName, null));
    }
}
