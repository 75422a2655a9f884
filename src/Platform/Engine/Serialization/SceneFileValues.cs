/*
 * Converts JSON tokens to numbers, vectors, rectangles and colours for the scene file reader. The
 * vector, rectangle and colour-array readers go through Numbers, which checks the length and
 * converts each entry with ToFloat. A token of the wrong shape raises FormatException, which the
 * reader catches to add the file and object.
 */
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Zund.Engine;

/// <summary>Reading the plain values of prefab and scene files: numbers, vectors as arrays, colours as arrays or "#RRGGBBAA".</summary>
public static class SceneFileValues
{
    public static JToken Parse(string json) => SafeJson.ParseDocument(json);

    /// <summary>
    /// A number in quotes is refused, not converted.
    /// </summary>
    public static float ToFloat(JToken token) => token.Type is JTokenType.Integer or JTokenType.Float
        ? Convert.ToSingle(((JValue)token).Value, CultureInfo.InvariantCulture)
        : throw new FormatException($"'{token}' is not a number.");

    public static Vector2 ToVector2(JToken token) { var v = Numbers(token, 2); return new Vector2(v[0], v[1]); }
    public static Vector3 ToVector3(JToken token) { var v = Numbers(token, 3); return new Vector3(v[0], v[1], v[2]); }
    public static Vector4 ToVector4(JToken token) { var v = Numbers(token, 4); return new Vector4(v[0], v[1], v[2], v[3]); }
    /// <summary>
    /// Takes the four raw components x, y, z, w, unlike a transform's "rotation", which is three
    /// angles.
    /// </summary>
    public static Quaternion ToQuaternion(JToken token) { var v = Numbers(token, 4); return new Quaternion(v[0], v[1], v[2], v[3]); }
    public static Rect ToRect(JToken token) { var v = Numbers(token, 4); return new Rect(v[0], v[1], v[2], v[3]); }

    public static Color ToColor(JToken token)
    {
        if (token.Type == JTokenType.String) return Color.ParseHex((string)token!);
        // Three numbers leave the alpha to the constructor; any other array must have exactly
        // four.
        if (token is JArray { Count: 3 }) { var c = Numbers(token, 3); return new Color(c[0], c[1], c[2]); }
        var v = Numbers(token, 4);
        return new Color(v[0], v[1], v[2], v[3]);
    }

    /// <summary>
    /// The length must match exactly: [1, 2] is an error for a Vector3, not padded with zero.
    /// </summary>
    private static float[] Numbers(JToken token, int count)
    {
        if (token is not JArray array || array.Count != count)
            throw new FormatException($"'{token.ToString(Formatting.None)}' is not an array of {count} numbers.");
        var values = new float[count];
        for (var i = 0; i < count; i++) values[i] = ToFloat(array[i]);
        return values;
    }
}
