using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace ZUND
{
    /// <summary>The parsed body of a message: the JSON object with "Err", "Msg" and "Data".</summary>
    [Zund.Lua.ExportToLua]
    public sealed class MessageBodyStruct
    {
        public int Err;
        public string? Msg;
        public string? Data;

        /// <summary>The record as a JSON-looking object without blanks; the strings are not escaped.</summary>
        public override string ToString() =>
            "{\"Err\":" + Err.ToString(CultureInfo.InvariantCulture) + ",\"Msg\":\"" + Msg + "\",\"Data\":\"" + Data + "\"}";
    }

    public sealed class MessageBodyData
    {
        private MessageBodyStruct? m_bodyObj;

        public MessageBodyStruct? Data => m_bodyObj;

        public MessageBodyStruct? GetData() => m_bodyObj;

        /// <summary>
        /// Reads the JSON object into a new record. Keys other than "Err", "Msg" and "Data" are skipped; a missing key
        /// leaves 0 or null; "Err" must be an integer and "Msg" and "Data" strings (or null).
        /// </summary>
        public void SetData(string bodyData)
        {
            ArgumentNullException.ThrowIfNull(bodyData);
            JObject obj;
            try
            {
                obj = Zund.Engine.SafeJson.ParseObject(bodyData);
            }
            catch (JsonReaderException e)
            {
                throw new FormatException($"Message body is not a JSON object: {e.Message}", e);
            }
            var record = new MessageBodyStruct();
            if (obj.TryGetValue("Err", StringComparison.Ordinal, out var err))
            {
                if (err.Type != JTokenType.Integer) throw new FormatException($"Message body \"Err\" is {err.Type}, not an integer.");
                // A number past 64 bits parses as a big integer: out of range like any other too large for an int.
                if (((JValue)err).Value is not long value || value is < int.MinValue or > int.MaxValue)
                    throw new FormatException($"Message body \"Err\" {err} is out of range.");
                record.Err = (int)value;
            }
            record.Msg = ReadString(obj, "Msg");
            record.Data = ReadString(obj, "Data");
            m_bodyObj = record;
        }

        public override string ToString() => JsonConvert.SerializeObject(m_bodyObj);

        private static string? ReadString(JObject obj, string key)
        {
            if (!obj.TryGetValue(key, StringComparison.Ordinal, out var token) || token.Type == JTokenType.Null) return null;
            if (token.Type != JTokenType.String) throw new FormatException($"Message body \"{key}\" is {token.Type}, not a string.");
            return (string?)token;
        }
    }
}
