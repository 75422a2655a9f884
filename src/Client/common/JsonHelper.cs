using Newtonsoft.Json;

namespace ZUND
{
    /// <summary>The host's JSON service: public fields and properties by name.</summary>
    public sealed class JsonHelper : Zund.Framework.IJsonHelper
    {
        public string ToJson(object? obj) => JsonConvert.SerializeObject(obj);

        public T? ToObject<T>(string json) => Zund.Engine.SafeJson.Deserialize<T>(json);

        public object? ToObject(Type objectType, string json) =>
            throw new NotSupportedException("ToObject(Type objectType, string json)");
    }
}
