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

    public static T? Deserialize<T>(string json) => JsonConvert.DeserializeObject<T>(json, CreateSettings());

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
