/*
 * Converts between JSON and trees of maps, lists and scalars for Json.NET. CanConvert decides
 * which requested types the serializer hands over; ReadJson then builds the tree through
 * ReadValue, which calls ReadObject and ReadArray, and these call it back for nested values.
 * WriteJson passes the tree to WriteValue, which recurses in the same way. The read methods share
 * the reader's position: ReadValue starts on the first token of a value and leaves the reader on
 * its last, so the caller makes the next move.
 */
using System.Collections;
using Newtonsoft.Json;
using Zund.Lua;

namespace ZUND
{
    /// <summary>
    /// Reads a JSON value into a plain tree (text-keyed maps, lists, scalars) and writes such a tree back,
    /// so scripts and analytics can pass JSON around without record types.
    /// </summary>
    [ExportToLua]
    public class ZUNDJsonConverter : JsonConverter
    {
        /// <summary>
        /// ReadObject and ReadArray share this text, so an unfinished array reports it too.
        /// </summary>
        private const string UnexpectedEndMessage = "Unexpected end when reading IDictionary<string, object>";
        private const string CommentsToEndMessage = "Unexpected Token when converting IDictionary<string, object>";
        private const string UnexpectedTokenMessage = "Unexpected token when converting IDictionary<string, object>: {0}";

        /// <summary>
        /// The nested values are written by WriteValue itself, not by the serializer, so its
        /// settings and other converters do not apply to them.
        /// </summary>
        public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => WriteValue(writer, value);

        /// <summary>
        /// Returns a new tree and ignores existingValue, so nothing is merged into a map that is
        /// already there. JSON null gives null.
        /// </summary>
        public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
        {
            // Kept before ReadValue moves the reader on; the error below then names the token the
            // value began with, not the one it ended on.
            var firstToken = reader.TokenType;
            var value = ReadValue(reader);
            if (value == null || objectType.IsInstanceOfType(value)) return value;

            // A map type that the plain map cannot be assigned to: fill an instance of the requested type instead.
            if (value is Dictionary<string, object?> map && CanBuild(objectType))
            {
                // ExpandoObject, for one, takes this way: it is a text-keyed map but no
                // Dictionary. Only the outermost map gets the requested type; nested ones stay
                // plain dictionaries.
                var built = (IDictionary<string, object?>)Activator.CreateInstance(objectType)!;
                foreach (var entry in map) built[entry.Key] = entry.Value;
                return built;
            }

            // An array or scalar where a map was asked for would otherwise end in a cast error in the caller.
            throw new JsonSerializationException(string.Format(System.Globalization.CultureInfo.InvariantCulture, UnexpectedTokenMessage, firstToken));
        }

        /// <summary>
        /// True for text-keyed map types that the read result can be assigned to, and for concrete map classes
        /// that can be created empty and filled.
        /// </summary>
        public override bool CanConvert(Type objectType)
        {
            if (!typeof(IDictionary<string, object?>).IsAssignableFrom(objectType)) return false;
            // The first test admits the map interface and Dictionary itself, which need no copy;
            // the second admits what ReadJson can create and fill.
            return objectType.IsAssignableFrom(typeof(Dictionary<string, object?>)) || CanBuild(objectType);
        }

        /// <summary>
        /// Used by both CanConvert and ReadJson, so that a type accepted by the one can be built by
        /// the other. Activator needs a closed, concrete class with a public constructor without
        /// parameters.
        /// </summary>
        private static bool CanBuild(Type objectType) =>
            typeof(IDictionary<string, object?>).IsAssignableFrom(objectType)
            && objectType is { IsClass: true, IsAbstract: false, ContainsGenericParameters: false }
            && objectType.GetConstructor(Type.EmptyTypes) != null;

        /// <summary>
        /// The order of the cases matters: maps, strings and byte arrays are enumerable too, and
        /// would come out as JSON arrays if the sequence case stood first.
        /// </summary>
        private static void WriteValue(JsonWriter writer, object? value)
        {
            switch (value)
            {
                case IDictionary<string, object?> map:
                    writer.WriteStartObject();
                    foreach (var entry in map)
                    {
                        writer.WritePropertyName(entry.Key);
                        WriteValue(writer, entry.Value);
                    }
                    writer.WriteEndObject();
                    break;
                // Maps with other key or value types, such as Dictionary<int, string>. Keys become
                // text in the invariant culture, so 1.5 is written as "1.5" whatever the system's
                // locale.
                case IDictionary otherMap:
                    writer.WriteStartObject();
                    foreach (DictionaryEntry entry in otherMap)
                    {
                        writer.WritePropertyName(Convert.ToString(entry.Key, System.Globalization.CultureInfo.InvariantCulture) ?? "");
                        WriteValue(writer, entry.Value);
                    }
                    writer.WriteEndObject();
                    break;
                // A string stays one JSON string, and Json.NET writes a byte array as Base64 text
                // instead of a list of numbers.
                case string or byte[]:
                    writer.WriteValue(value);
                    break;
                case IEnumerable sequence:
                    writer.WriteStartArray();
                    foreach (var element in sequence) WriteValue(writer, element);
                    writer.WriteEndArray();
                    break;
                // Null, numbers, booleans, dates and the like. An object of a type the writer does
                // not know as a scalar makes it throw, since its members are not explored.
                default:
                    writer.WriteValue(value);
                    break;
            }
        }

        /// <summary>
        /// Expects the reader to stand on a token already, and does not read past the end of the
        /// value.
        /// </summary>
        private static object? ReadValue(JsonReader reader)
        {
            while (reader.TokenType == JsonToken.Comment)
            {
                if (!reader.Read()) throw new JsonSerializationException(CommentsToEndMessage);
            }

            switch (reader.TokenType)
            {
                case JsonToken.Integer:
                case JsonToken.Float:
                case JsonToken.String:
                case JsonToken.Boolean:
                case JsonToken.Null:
                case JsonToken.Undefined:
                case JsonToken.Date:
                case JsonToken.Bytes:
                    // The scalar keeps the type the reader gave it; Json.NET normally yields long
                    // for integers and double for fractions. Null and undefined both give null.
                    return reader.Value;
                case JsonToken.StartObject:
                    return ReadObject(reader);
                case JsonToken.StartArray:
                    return ReadArray(reader);
                default:
                    throw new JsonSerializationException(string.Format(System.Globalization.CultureInfo.InvariantCulture, UnexpectedTokenMessage, reader.TokenType));
            }
        }

        /// <summary>
        /// Starts on StartObject and returns on the matching EndObject. Comments between properties
        /// match no case and are passed over.
        /// </summary>
        private static Dictionary<string, object?> ReadObject(JsonReader reader)
        {
            var map = new Dictionary<string, object?>();
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonToken.PropertyName:
                        var key = (string)reader.Value!;
                        if (!reader.Read()) throw new JsonSerializationException(UnexpectedEndMessage);
                        // Assigning by index lets the last of several equal names win:
                        // {"a":1,"a":2} gives 2, where Add would throw.
                        map[key] = ReadValue(reader);
                        break;
                    case JsonToken.EndObject:
                        return map;
                }
            }
            throw new JsonSerializationException(UnexpectedEndMessage);
        }

        /// <summary>
        /// Starts on StartArray and returns on its own EndArray; those of nested arrays are
        /// consumed by the inner calls.
        /// </summary>
        private static List<object?> ReadArray(JsonReader reader)
        {
            var list = new List<object?>();
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonToken.Comment:
                        break;
                    case JsonToken.EndArray:
                        return list;
                    default:
                        list.Add(ReadValue(reader));
                        break;
                }
            }
            // Reached only when the tokens run out before the closing bracket; a partial list is
            // not returned.
            throw new JsonSerializationException(UnexpectedEndMessage);
        }
    }
}
