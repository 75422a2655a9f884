using System.Globalization;
using Zund.Engine;

namespace Zund.Framework;

/// <summary>The localized texts by key. A key is added once: a second add of the same key is refused.</summary>
public sealed class LocalizationDictionary
{
    /// <summary>Prefix of the text that <see cref="GetString(string)"/> returns for a key it does not hold.</summary>
    public const string MissingKeyMark = "<NoKey>";

    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    public int Count => _strings.Count;

    /// <summary>Adds the text; false when the key is already held (the held text stays).</summary>
    public bool AddRawString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        return _strings.TryAdd(key, value);
    }

    public bool HasRawString(string key) => _strings.ContainsKey(key);

    public string? GetRawString(string key) => _strings.GetValueOrDefault(key);

    public bool RemoveRawString(string key) => _strings.Remove(key);

    public void Clear() => _strings.Clear();

    /// <summary>The text of the key, or "&lt;NoKey&gt;" followed by the key.</summary>
    public string GetString(string key) => _strings.TryGetValue(key, out var value) ? value : MissingKeyMark + key;

    /// <summary>The text of the key formatted with the arguments (invariant culture).</summary>
    public string GetString(string key, params object?[] args)
    {
        if (!_strings.TryGetValue(key, out var value)) return MissingKeyMark + key;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, value, args);
        }
        catch (FormatException ex)
        {
            Log.Error($"Localized text '{key}' is not a valid format for {args.Length} arguments ('{value}'): {ex.Message}");
            return value;
        }
    }
}
