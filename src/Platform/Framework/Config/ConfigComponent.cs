/*
 * Keeps configuration values as raw strings under case-sensitive names and converts them on each
 * typed read, so a badly formed number shows up only when it is asked for. Values arrive singly
 * through AddConfig, in bulk through ParseData, or through ReadData, whose load callback hands the
 * asset's text to ParseData. ReadData needs both the resource and the event component to be
 * registered, because the result of a load is reported only as an event.
 */
using System.Globalization;
using Zund.Engine;

namespace Zund.Framework;

/// <summary>
/// Configuration values by name (bool, int, float or string, parsed with the invariant culture when asked for),
/// read from configuration assets in the <see cref="ConfigText"/> format.
/// </summary>
public sealed class ConfigComponent : FrameworkComponent
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    /// <summary>
    /// Made by the first ReadData and shared by later loads, which works because the asset name and
    /// user data arrive as callback arguments.
    /// </summary>
    private AssetLoadCallbacks? _loadCallbacks;

    public int Count => _values.Count;

    /// <summary>
    /// Returns false and keeps the old value when the name is held; to change a value, remove it
    /// first.
    /// </summary>
    public bool AddConfig(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        return _values.TryAdd(name, value);
    }

    public bool HasConfig(string name) => _values.ContainsKey(name);

    public bool RemoveConfig(string name) => _values.Remove(name);

    public void RemoveAllConfigs() => _values.Clear();

    /// <summary>Adds every entry of the text; nothing is added when a line is malformed or a name is already held.</summary>
    public void ParseData(string text, string sourceName = "config text")
    {
        var entries = ConfigText.Parse(text, sourceName);
        // Checks every name before adding any, so a clash leaves the dictionary as it was. Parse
        // has already refused repeats within the text, so the Add calls below meet no duplicate.
        foreach (var entry in entries)
            if (_values.ContainsKey(entry.Key))
                throw new FrameworkException($"Config '{sourceName}': '{entry.Key}' is already set.");
        foreach (var entry in entries) _values.Add(entry.Key, entry.Value);
    }

    /// <summary>Loads the configuration asset and adds its entries; the outcome comes as an event carrying <paramref name="userData"/>.</summary>
    public void ReadData(string configAssetName, int priority = ResourceComponent.DefaultPriority, object? userData = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(configAssetName);
        var resource = FrameworkRegistry.GetComponent<ResourceComponent>()
                       ?? throw new FrameworkException($"Cannot read config '{configAssetName}': there is no resource component.");
        // Called only for its exception: a missing event component stops the caller here, before a
        // load starts whose result could not be reported.
        RequireEvents();
        _loadCallbacks ??= new AssetLoadCallbacks(OnAssetLoaded, OnAssetFailed);
        resource.LoadAsset(configAssetName, priority, _loadCallbacks, userData);
    }

    public string GetString(string name) => Require(name);

    public string GetString(string name, string defaultValue) => _values.GetValueOrDefault(name, defaultValue);

    public bool GetBool(string name) => ParseBool(name, Require(name));

    /// <summary>
    /// The default stands in only for a missing name; a held value that does not parse still
    /// throws, as with int and float.
    /// </summary>
    public bool GetBool(string name, bool defaultValue) => _values.TryGetValue(name, out var v) ? ParseBool(name, v) : defaultValue;

    public int GetInt(string name) => ParseInt(name, Require(name));

    public int GetInt(string name, int defaultValue) => _values.TryGetValue(name, out var v) ? ParseInt(name, v) : defaultValue;

    public float GetFloat(string name) => ParseFloat(name, Require(name));

    public float GetFloat(string name, float defaultValue) => _values.TryGetValue(name, out var v) ? ParseFloat(name, v) : defaultValue;

    private void OnAssetLoaded(string assetName, object asset, float duration, object? userData)
    {
        // A wrong asset type, a malformed line and a name clash all throw FrameworkException and
        // so become a failure event; other exception types pass through.
        try
        {
            if (asset is not TextAsset text)
                throw new FrameworkException($"Config asset '{assetName}' is a {asset.GetType().Name}, not a text asset.");
            ParseData(text.Text, assetName);
        }
        catch (FrameworkException ex)
        {
            RequireEvents().Fire(this, ConfigReadFailureEventArgs.Create(assetName, ex.Message, userData));
            return;
        }
        // Stands outside the try, so an exception from firing this event is not reported as a
        // failed read.
        RequireEvents().Fire(this, ConfigReadSuccessEventArgs.Create(assetName, duration, userData));
    }

    private void OnAssetFailed(string assetName, AssetLoadStatus status, string errorMessage, object? userData) =>
        RequireEvents().Fire(this, ConfigReadFailureEventArgs.Create(assetName,
            $"Config '{assetName}' could not be loaded ({status}): {errorMessage}", userData));

    private string Require(string name) =>
        _values.TryGetValue(name, out var value) ? value : throw new FrameworkException($"Config '{name}' does not exist.");

    /// <summary>
    /// Accepts true and false in any letter case; "1" or "yes" throws.
    /// </summary>
    private static bool ParseBool(string name, string value) =>
        bool.TryParse(value, out var b) ? b : throw new FrameworkException($"Config '{name}' is '{value}', not a bool.");

    /// <summary>
    /// Accepts surrounding spaces and a leading sign: "-12" gives -12, while "1.5", "1,000" and
    /// "2147483648" throw.
    /// </summary>
    private static int ParseInt(string name, string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)
            ? i
            : throw new FrameworkException($"Config '{name}' is '{value}', not an int.");

    /// <summary>
    /// The invariant culture fixes '.' as the decimal point: "1.5e2" gives 150, while "1,5" throws.
    /// </summary>
    private static float ParseFloat(string name, string value) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)
            ? f
            : throw new FrameworkException($"Config '{name}' is '{value}', not a float.");

    private static EventComponent RequireEvents() =>
        FrameworkRegistry.GetComponent<EventComponent>() ?? throw new FrameworkException("The config component needs the event component.");
}
