/*
 * Turns resource lists into JSON and back, refusing a list that breaks its rules rather than
 * loading part of it. Read passes a file's bytes to Parse, which checks keys, then adds the
 * resources, then the assets, since an asset may only point at a resource name already in the
 * list. Write goes the other way through ToJson. The two directions must agree on keys and value
 * types, or a list written here could not be read again. The class keeps no state between calls,
 * and content errors surface as FrameworkException.
 */
using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Zund.Engine;

namespace Zund.Framework;

/// <summary>
/// The JSON form of a <see cref="ResourceList"/>, shared by the version list, the package list and the read-write
/// list (see docs/resource-server.md). Reading checks every entry and names the source and the entry on an error.
/// </summary>
public static class ResourceListFile
{
    /// <summary>The version list as last downloaded, in the read-write folder.</summary>
    public const string VersionListFileName = "VersionList.json";
    /// <summary>The resources shipped in the read-only folder.</summary>
    public const string PackageListFileName = "PackageList.json";
    /// <summary>The resources downloaded into the read-write folder.</summary>
    public const string ReadWriteListFileName = "ReadWriteList.json";

    /// <summary>
    /// These arrays are the whole set of keys CheckKeys lets through, so a key newly written by
    /// ToJson must be added here too, or Parse refuses the file.
    /// </summary>
    private static readonly string[] TopKeys = ["InternalResourceVersion", "Resources", "Assets"];
    private static readonly string[] ResourceKeys = ["Name", "Variant", "LoadType", "Length", "HashCode", "CompressedLength", "CompressedHashCode"];

    /// <summary>The file name of a version list under the update prefix: "VersionList.1a2b3c4d.json" with its hash code.</summary>
    public static string ServerVersionListFileName(int hashCode) => "VersionList." + ResourceNames.HashText(hashCode) + ".json";

    /// <summary>
    /// I/O failures pass through unchanged, while bad content becomes a FrameworkException;
    /// InitResources relies on this when it catches only the I/O kinds to add its own message.
    /// </summary>
    public static ResourceList Read(string path) => Parse(File.ReadAllBytes(path), path);

    /// <summary>Reads the list from UTF-8 JSON; <paramref name="source"/> names it in errors.</summary>
    public static ResourceList Parse(ReadOnlySpan<byte> json, string source)
    {
        JObject document;
        try
        {
            document = SafeJson.ParseDocument(Encoding.UTF8.GetString(json)) as JObject ?? throw Error(source, "the document must be a JSON object.");
        }
        catch (JsonException e)
        {
            throw Error(source, $"not valid JSON: {e.Message}");
        }
        CheckKeys(document, TopKeys, source, "the document");
        var list = new ResourceList(ReadInt(document, "InternalResourceVersion", source, "the document"));
        if (document["Resources"] is not JArray resources) throw Error(source, "\"Resources\" (an array) is missing.");
        for (var i = 0; i < resources.Count; i++)
        {
            // Errors name the entry by its index until its name has been read, and by its name
            // from then on.
            var where = string.Create(CultureInfo.InvariantCulture, $"resource {i}");
            if (resources[i] is not JObject entry) throw Error(source, $"{where} is not an object.");
            CheckKeys(entry, ResourceKeys, source, where);
            var name = ReadString(entry, "Name", source, where) ?? throw Error(source, $"{where}: \"Name\" is missing.");
            where = $"resource '{name}'";
            var variant = ReadString(entry, "Variant", source, where);
            var loadTypeText = ReadString(entry, "LoadType", source, where);
            // TryParse also takes numbers and surrounding spaces, hence the comparison with the
            // parsed value's own text: "1" parses as FromMemory, whose text differs from "1", so
            // it is refused.
            if (loadTypeText == null || !Enum.TryParse<ResourceLoadType>(loadTypeText, ignoreCase: false, out var loadType) || loadType.ToString() != loadTypeText)
                throw Error(source, $"{where}: \"LoadType\" '{loadTypeText}' is not one of {string.Join(", ", Enum.GetNames<ResourceLoadType>())}.");
            try
            {
                list.AddResource(new ResourceInfo(name, variant, loadType,
                    ReadLong(entry, "Length", source, where), ReadInt(entry, "HashCode", source, where),
                    ReadLong(entry, "CompressedLength", source, where), ReadInt(entry, "CompressedHashCode", source, where)));
            }
            catch (FrameworkException e)
            {
                // AddResource refuses bad names, negative lengths and a repeated name and variant
                // pair, but does not know which list is being read, so the source is added here.
                throw Error(source, e.Message);
            }
        }
        if (document["Assets"] is not JObject assets) throw Error(source, "\"Assets\" (an object of asset name to resource name) is missing.");
        // Variants of one resource share a name, so "ui" listed as "en" and "de" gives a single
        // entry; assets refer to the name, and the variant is chosen at lookup.
        var names = list.Resources.Select(r => r.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var property in assets.Properties())
        {
            if (property.Value.Type != JTokenType.String) throw Error(source, $"asset '{property.Name}': the resource name must be a text.");
            var resourceName = (string)property.Value!;
            if (!names.Contains(resourceName)) throw Error(source, $"asset '{property.Name}' is in resource '{resourceName}', which the list does not hold.");
            list.AddAsset(property.Name, resourceName);
        }
        return list;
    }

    /// <summary>The list as indented UTF-8 JSON (no byte-order mark).</summary>
    public static byte[] ToJson(ResourceList list)
    {
        var resources = new JArray();
        foreach (var r in list.Resources)
        {
            // A resource without a variant is written with a JSON null, which ReadString turns
            // back into null.
            resources.Add(new JObject
            {
                ["Name"] = r.Name,
                ["Variant"] = r.Variant,
                ["LoadType"] = r.LoadType.ToString(),
                ["Length"] = r.Length,
                ["HashCode"] = r.HashCode,
                ["CompressedLength"] = r.CompressedLength,
                ["CompressedHashCode"] = r.CompressedHashCode,
            });
        }
        // Written even when empty, as for the read-write list, which is filled with resources
        // only: Parse refuses a document without this object.
        var assets = new JObject();
        foreach (var (asset, resource) in list.Assets) assets[asset] = resource;
        var document = new JObject
        {
            ["InternalResourceVersion"] = list.InternalResourceVersion,
            ["Resources"] = resources,
            ["Assets"] = assets,
        };
        return new UTF8Encoding(false).GetBytes(document.ToString(Formatting.Indented));
    }

    /// <summary>Writes the list so that a crash leaves the old file or the new one.</summary>
    public static void Write(string path, ResourceList list) => AtomicFile.WriteAllBytes(path, ToJson(list));

    /// <summary>
    /// Names are compared with case. Without this check a misspelt optional key such as "variant"
    /// would be ignored and the resource read as having none.
    /// </summary>
    private static void CheckKeys(JObject obj, string[] allowed, string source, string where)
    {
        foreach (var property in obj.Properties())
            if (Array.IndexOf(allowed, property.Name) < 0) throw Error(source, $"{where}: unknown key \"{property.Name}\".");
    }

    /// <summary>
    /// A missing key and a JSON null both give null, and the caller decides whether that is
    /// allowed: it is for "Variant", not for "Name" or "LoadType".
    /// </summary>
    private static string? ReadString(JObject obj, string key, string source, string where) => obj[key] switch
    {
        null or { Type: JTokenType.Null } => null,
        { Type: JTokenType.String } s => (string)s!,
        _ => throw Error(source, $"{where}: \"{key}\" must be a text."),
    };

    /// <summary>
    /// Only integer tokens pass, so 3.0 and "3" are refused with the same message as a missing key.
    /// An integer beyond 64 bits is still an integer token and fails in the cast instead.
    /// </summary>
    private static long ReadLong(JObject obj, string key, string source, string where)
    {
        if (obj[key] is not { Type: JTokenType.Integer } token) throw Error(source, $"{where}: \"{key}\" (an integer) is missing.");
        try { return (long)token; }
        catch (OverflowException) { throw Error(source, $"{where}: \"{key}\" is out of range."); }
    }

    /// <summary>
    /// Hash codes are stored signed: the one shown as "ffffffff" in a file name must be listed as
    /// -1, as 4294967295 is out of range.
    /// </summary>
    private static int ReadInt(JObject obj, string key, string source, string where)
    {
        var value = ReadLong(obj, key, source, where);
        if (value is < int.MinValue or > int.MaxValue) throw Error(source, string.Create(CultureInfo.InvariantCulture, $"{where}: \"{key}\" {value} is not a 32-bit integer."));
        return (int)value;
    }

    private static FrameworkException Error(string source, string message) => new($"Resource list '{source}': {message}");
}
