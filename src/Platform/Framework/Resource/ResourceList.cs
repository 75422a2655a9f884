using System.Globalization;
using System.Text.RegularExpressions;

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

/// <summary>
/// One resource of the resource list: a file holding one or more assets. <see cref="Length"/> and
/// <see cref="HashCode"/> are those of the plain file (before masking); the compressed pair those of the file
/// the update server serves, which is the stored file itself when both pairs are equal.
/// </summary>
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

    /// <summary>The name with its variant, "Name.variant", or the name alone; resource update events carry it.</summary>
    public string FullName => Variant == null ? Name : Name + "." + Variant;

    /// <summary>The file in the read-only and read-write folders: "Name.dat" or "Name.variant.dat".</summary>
    public string FileName => FullName + ".dat";

    /// <summary>The file under the update prefix: "Name.1a2b3c4d.dat" (the hash code in eight hex digits).</summary>
    public string ServerFileName => FullName + "." + ResourceNames.HashText(HashCode) + ".dat";

    /// <summary>Whether the server's file is gzip-compressed: it is stored as is only when both pairs are equal.</summary>
    public bool IsServedCompressed => CompressedLength != Length || CompressedHashCode != HashCode;

    /// <summary>The same content as <paramref name="other"/> (name, variant, length and hash).</summary>
    public bool HasSameContent(ResourceInfo other) =>
        Name == other.Name && Variant == other.Variant && Length == other.Length && HashCode == other.HashCode;
}

/// <summary>Which texts are valid resource names and variants (they become file names).</summary>
public static partial class ResourceNames
{
    /// <summary>Letters, digits, '_' and '-', in parts separated by '/' (sub-folders); no '.' (it separates the variant).</summary>
    public static bool IsValidName(string? name) => name != null && NamePattern().IsMatch(name);

    public static bool IsValidVariant(string? variant) => variant != null && VariantPattern().IsMatch(variant);

    public static string HashText(int hashCode) => unchecked((uint)hashCode).ToString("x8", CultureInfo.InvariantCulture);

    [GeneratedRegex("^[A-Za-z0-9_-]+(/[A-Za-z0-9_-]+)*$", RegexOptions.CultureInvariant)]
    private static partial Regex NamePattern();

    [GeneratedRegex("^[A-Za-z0-9_-]+$", RegexOptions.CultureInvariant)]
    private static partial Regex VariantPattern();
}

/// <summary>
/// The resources of a build and the resource that holds each asset: the content of a version list, a package list
/// or a read-write list. An asset maps to a resource name, whose variant is chosen by the current variant.
/// </summary>
public sealed class ResourceList
{
    private readonly Dictionary<(string Name, string? Variant), ResourceInfo> _resources = new();
    private readonly List<ResourceInfo> _ordered = new();
    private readonly Dictionary<string, string> _resourceOfAsset = new(StringComparer.Ordinal);

    public ResourceList(int internalResourceVersion = 0) => InternalResourceVersion = internalResourceVersion;

    /// <summary>The resource version of the build this list describes.</summary>
    public int InternalResourceVersion { get; }

    /// <summary>The resources in the order they were added.</summary>
    public IReadOnlyList<ResourceInfo> Resources => _ordered;

    /// <summary>Asset name to resource name.</summary>
    public IReadOnlyDictionary<string, string> Assets => _resourceOfAsset;

    /// <summary>Adds a resource; a name or variant that is not a valid file name, a negative length or a second entry is refused.</summary>
    public void AddResource(ResourceInfo resource)
    {
        ArgumentNullException.ThrowIfNull(resource);
        if (!ResourceNames.IsValidName(resource.Name))
            throw new FrameworkException($"Resource name '{resource.Name}' is not valid: use letters, digits, '_', '-' and '/' between parts.");
        if (resource.Variant != null && !ResourceNames.IsValidVariant(resource.Variant))
            throw new FrameworkException($"Resource '{resource.Name}': variant '{resource.Variant}' is not valid: use letters, digits, '_' and '-'.");
        if (resource.Length < 0 || resource.CompressedLength < 0)
            throw new FrameworkException($"Resource '{resource.FullName}': lengths must not be negative.");
        if (!_resources.TryAdd((resource.Name, resource.Variant), resource))
            throw new FrameworkException($"Resource '{resource.Name}' (variant '{resource.Variant}') is listed twice.");
        _ordered.Add(resource);
    }

    public void AddAsset(string assetName, string resourceName)
    {
        if (!_resourceOfAsset.TryAdd(assetName, resourceName))
            throw new FrameworkException($"Asset '{assetName}' is listed in two resources ('{_resourceOfAsset[assetName]}' and '{resourceName}').");
    }

    public ResourceInfo? FindResource(string name, string? variant) => _resources.GetValueOrDefault((name, variant));

    /// <summary>The resource that holds the asset in this variant (or the resource without a variant), or null.</summary>
    public ResourceInfo? FindResourceOfAsset(string assetName, string? variant)
    {
        if (!_resourceOfAsset.TryGetValue(assetName, out var resourceName)) return null;
        if (variant != null && _resources.TryGetValue((resourceName, variant), out var inVariant)) return inVariant;
        return _resources.GetValueOrDefault((resourceName, null));
    }
}
