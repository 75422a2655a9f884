using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Zund.Engine;

namespace Zund.Framework;

/// <summary>
/// Settings by key, kept as invariant texts and saved as one JSON object. A save writes a temporary file beside
/// the settings file and then moves it over the old one, so an interrupted save leaves the old file whole. Each
/// process has a temporary file of its own, so two instances sharing a data folder never write into each other's.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public SettingsStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
    }

    public string FilePath { get; }

    /// <summary>The file a save of this process writes before it replaces <see cref="FilePath"/>.</summary>
    public string TempFilePath => TempFilePathOf(Environment.ProcessId);

    private string TempFilePathOf(int processId) => FilePath + "." + processId.ToString(CultureInfo.InvariantCulture) + ".tmp";

    public int Count => _values.Count;

    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>
    /// Replaces the values with those of the file. A missing file gives no values; an unreadable one is logged and
    /// gives no values, and one that is not a JSON object is first copied aside (see <see cref="KeepCorruptCopy"/>),
    /// so the next save does not destroy what the player had. A temporary file left by an interrupted save is
    /// deleted: the settings file is the last whole save.
    /// </summary>
    public bool Load()
    {
        _values.Clear();
        DeleteStaleTempFile();
        if (!File.Exists(FilePath)) return true;
        try
        {
            var root = SafeJson.ParseObject(File.ReadAllText(FilePath, Encoding.UTF8));
            foreach (var property in root.Properties())
            {
                switch (property.Value.Type)
                {
                    case JTokenType.String:
                        _values[property.Name] = (string)property.Value!;
                        break;
                    case JTokenType.Integer or JTokenType.Float or JTokenType.Boolean:
                        _values[property.Name] = property.Value.ToString(Formatting.None);
                        break;
                    default:
                        Log.Warning($"Settings file '{FilePath}': '{property.Name}' is a {property.Value.Type}, not a value; skipped.");
                        break;
                }
            }
            return true;
        }
        catch (JsonException ex)
        {
            _values.Clear();
            var kept = KeepCorruptCopy();
            Log.Error($"Settings file '{FilePath}' is not a settings object ({ex.Message}); "
                + (kept != null ? $"it is kept as '{kept}'" : "no copy of it could be kept") + ", starting with no settings.");
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            Log.Error($"Settings file '{FilePath}' could not be read, starting with no settings: {ex.Message}");
            return false;
        }
    }

    /// <summary>Copies the settings file to "name.corrupt-yyyyMMddTHHmmssZ" (a number added when that exists); null when the copy fails.</summary>
    private string? KeepCorruptCopy()
    {
        var stem = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var copy = stem;
        for (var n = 2; File.Exists(copy); n++) copy = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Copy(FilePath, copy);
            return copy;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Writes every value; an error names the file and the old file stays as it was.</summary>
    public void Save()
    {
        var root = new JObject();
        foreach (var pair in _values.OrderBy(p => p.Key, StringComparer.Ordinal)) root[pair.Key] = pair.Value;
        var bytes = new UTF8Encoding(false).GetBytes(root.ToString(Formatting.Indented));
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(TempFilePath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(TempFilePath, FilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(TempFilePath);
            throw new FrameworkException($"Settings file '{FilePath}' could not be saved: {ex.Message}", ex);
        }
    }

    public bool HasSetting(string key) => _values.ContainsKey(key);

    public bool RemoveSetting(string key) => _values.Remove(key);

    public void RemoveAllSettings() => _values.Clear();

    public bool GetBool(string key, bool defaultValue = false) =>
        Read(key, defaultValue, "a bool", (string s, out bool v) => bool.TryParse(s, out v));

    public void SetBool(string key, bool value) => Write(key, value ? "true" : "false");

    public int GetInt(string key, int defaultValue = 0) =>
        Read(key, defaultValue, "an int", (string s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v));

    public void SetInt(string key, int value) => Write(key, value.ToString(CultureInfo.InvariantCulture));

    public float GetFloat(string key, float defaultValue = 0f) =>
        Read(key, defaultValue, "a float", (string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v));

    public void SetFloat(string key, float value) => Write(key, value.ToString(CultureInfo.InvariantCulture));

    public string? GetString(string key, string? defaultValue = null) => _values.TryGetValue(key, out var text) ? text : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, value);
    }

    private delegate bool Parser<T>(string text, out T value);

    private T Read<T>(string key, T defaultValue, string kind, Parser<T> parse)
    {
        if (!_values.TryGetValue(key, out var text)) return defaultValue;
        if (parse(text, out var value)) return value;
        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Setting '{key}' is '{text}', not {kind}; using the default {defaultValue}."));
        return defaultValue;
    }

    private void Write(string key, string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        _values[key] = text;
    }

    // What interrupted saves left: this process's file, and those of processes that no longer run (one that runs
    // may be saving right now).
    private void DeleteStaleTempFile()
    {
        var folder = Path.GetDirectoryName(FilePath)!;
        if (!Directory.Exists(folder)) return;
        var prefix = Path.GetFileName(FilePath) + ".";
        foreach (var path in Directory.EnumerateFiles(folder, prefix + "*.tmp"))
        {
            var middle = Path.GetFileName(path)[prefix.Length..^".tmp".Length];
            if (!int.TryParse(middle, NumberStyles.None, CultureInfo.InvariantCulture, out var processId)) continue;
            if (processId != Environment.ProcessId && IsRunning(processId)) continue;
            if (!TryDelete(path)) Log.Warning($"Settings: the temporary file '{path}' of an interrupted save could not be deleted.");
        }
    }

    private static bool IsRunning(int processId)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(processId);
            return !process.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
