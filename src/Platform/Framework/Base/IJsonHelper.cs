namespace Zund.Framework;

/// <summary>Reads and writes JSON for the framework's users; the host supplies its own.</summary>
public interface IJsonHelper
{
    string ToJson(object? value);
    T? ToObject<T>(string json);
    object? ToObject(Type type, string json);
}
