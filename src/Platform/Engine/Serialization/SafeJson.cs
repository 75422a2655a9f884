using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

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

    /// <summary>Reads one document (see <see cref="ParseDocument"/>) into a <typeparamref name="T"/>.</summary>
    public static T? Deserialize<T>(string json) => ParseDocument(json).ToObject<T>(JsonSerializer.Create(CreateSettings()));

    public static object? Deserialize(string json, Type type) => ParseDocument(json).ToObject(type, JsonSerializer.Create(CreateSettings()));

    /// <summary>Reads one document that must be an object; anything else is a <see cref="JsonReaderException"/>.</summary>
    public static JObject ParseObject(string json) =>
        ParseDocument(json) as JObject ?? throw new JsonReaderException("The document is not a JSON object.");

    /// <summary>
    /// Reads exactly one JSON document: a key twice in one object and anything but comments after the document are
    /// errors (a corrupted file must fail, not load half), and so is nesting past <see cref="MaxDepth"/>.
    /// </summary>
    public static JToken ParseDocument(string json)
    {
        using var reader = new JsonTextReader(new StringReader(json))
        {
            DateParseHandling = DateParseHandling.None,
            FloatParseHandling = FloatParseHandling.Double,
            MaxDepth = MaxDepth,
        };
        var token = JToken.ReadFrom(reader, new JsonLoadSettings { DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error });
        while (reader.Read())
            if (reader.TokenType != JsonToken.Comment)
                throw new JsonReaderException($"Unexpected content after the document at line {reader.LineNumber}, position {reader.LinePosition}.");
        return token;
    }
}
