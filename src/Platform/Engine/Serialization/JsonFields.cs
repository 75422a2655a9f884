using System.Globalization;
using Newtonsoft.Json.Linq;

namespace Zund.Engine;

/// <summary>
/// Typed reads of the fields of a JSON asset file (animator controllers, sprite atlases): every value of the wrong
/// kind, out of range or past a count cap is an <see cref="InvalidDataException"/> naming the key, never a
/// conversion error of the JSON library.
/// </summary>
internal static class JsonFields
{
    public static JObject Object(JToken? token, string what) =>
        token as JObject ?? throw new InvalidDataException($"{what} must be an object.");

    public static string Text(JToken parent, string key) =>
        OptionalText(parent, key) ?? throw new InvalidDataException($"\"{key}\" is missing.");

    public static string? OptionalText(JToken parent, string key) => parent[key] switch
    {
        null or { Type: JTokenType.Null } => null,
        { Type: JTokenType.String } token => (string)token!,
        _ => throw new InvalidDataException($"\"{key}\" must be a text."),
    };

    public static bool OptionalBool(JToken parent, string key) => parent[key] switch
    {
        null or { Type: JTokenType.Null } => false,
        { Type: JTokenType.Boolean } token => (bool)token,
        _ => throw new InvalidDataException($"\"{key}\" must be true or false."),
    };

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static int Whole(JToken parent, string key, int min, int max)
    {
        var token = parent[key] ?? throw new InvalidDataException($"\"{key}\" is missing.");
        // A whole number too large for 64 bits arrives as a big integer: out of range like any other.
        if (token.Type != JTokenType.Integer || token.ToObject<object>() is not long value || value < min || value > max)
            throw new InvalidDataException($"\"{key}\" must be a whole number from {min} to {max}, not {Shown(token)}.");
        return (int)value;
    }

    /// <summary>A finite number (whole or not).</summary>
    public static float Number(JToken parent, string key)
    {
        var token = parent[key] ?? throw new InvalidDataException($"\"{key}\" is missing.");
        return token.Type is JTokenType.Integer or JTokenType.Float && Convert.ToDouble(((JValue)token).Value, CultureInfo.InvariantCulture) is var value
            && float.IsFinite((float)value)
            ? (float)value
            : throw new InvalidDataException($"\"{key}\" must be a number, not {Shown(token)}.");
    }

    /// <summary>Exactly <paramref name="length"/> finite numbers, or null when the key is absent.</summary>
    public static float[]? Numbers(JToken parent, string key, int length)
    {
        var token = parent[key];
        if (token == null || token.Type == JTokenType.Null) return null;
        if (token is not JArray array || array.Count != length)
            throw new InvalidDataException($"\"{key}\" must be a list of {length} numbers.");
        var values = new float[length];
        for (var i = 0; i < length; i++)
        {
            var item = array[i];
            if (item.Type is not (JTokenType.Integer or JTokenType.Float)
                || !float.IsFinite(values[i] = (float)Convert.ToDouble(((JValue)item).Value, CultureInfo.InvariantCulture)))
                throw new InvalidDataException($"\"{key}\" must be a list of {length} numbers.");
        }
        return values;
    }

    /// <summary>The array under the key (empty when absent), of at most <paramref name="max"/> entries.</summary>
    public static JArray Array(JToken parent, string key, int max)
    {
        var array = parent[key] switch
        {
            null or { Type: JTokenType.Null } => new JArray(),
            JArray a => a,
            _ => throw new InvalidDataException($"\"{key}\" must be an array."),
        };
        if (array.Count > max) throw new InvalidDataException($"\"{key}\" has {array.Count} entries, more than {max}.");
        return array;
    }

    private static string Shown(JToken token)
    {
        var text = token.ToString(Newtonsoft.Json.Formatting.None);
        return text.Length > 40 ? text[..40] + "…" : text;
    }
}
