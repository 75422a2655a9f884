using Newtonsoft.Json;

namespace Zund.Engine;

/// <summary>
/// Reading JSON into objects. No type names are honoured: "$type", "$id", "$ref" and "$values" are plain keys (and so
/// skipped unless a member has that name), so a document can never choose what gets created; nesting is bounded.
/// </summary>
public static class SafeJson
{
    public const int MaxDepth = 64;

    public static JsonSerializerSettings CreateSettings() => new()
    {
        TypeNameHandling = TypeNameHandling.None,
        MetadataPropertyHandling = MetadataPropertyHandling.Ignore,
        MaxDepth = MaxDepth,
    };

    public static T? Deserialize<T>(string json) => JsonConvert.DeserializeObject<T>(json, CreateSettings());
}
