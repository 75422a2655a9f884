using Zund.Engine;

namespace Zund.Framework;

/// <summary>
/// The settings store of the game: typed values by key that persist between runs in "Settings.json" of the
/// user's data folder. The file is loaded when the component starts; every change is kept until <see cref="Save"/>.
/// </summary>
public sealed class SettingComponent : FrameworkComponent
{
    public const string FileName = "Settings.json";

    private string _folder = DefaultFolder;
    private SettingsStore? _store;
    private bool _loaded;

    /// <summary>The user's data folder of the application unless the host sets another.</summary>
    public static string DefaultFolder => AppEnvironment.Current.PersistentDataPath;

    /// <summary>The folder of the settings file; set it before the first frame (or before an explicit <see cref="Load"/>).</summary>
    public string Folder
    {
        get => _folder;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            if (_store != null) throw new FrameworkException($"The settings are already loaded from '{_store.FilePath}'; set the folder before they load.");
            _folder = value;
        }
    }

    public string FilePath => Store.FilePath;

    public int Count => Store.Count;

    private SettingsStore Store => _store ??= new SettingsStore(Path.Combine(_folder, FileName));

    protected override void Start()
    {
        if (!_loaded) Load();
    }

    /// <summary>Replaces the values with those of the settings file; false when the file could not be read (it is logged).</summary>
    public bool Load()
    {
        _loaded = true;
        return Store.Load();
    }

    /// <summary>Raised with the error when a <see cref="Save"/> fails, for the host to tell the player.</summary>
    public event Action<string>? SaveFailed;

    /// <summary>
    /// Writes the settings file; false when it could not be written (a full disk, no rights): the error is logged and
    /// raised as <see cref="SaveFailed"/>, and the file stays as it was.
    /// </summary>
    public bool Save()
    {
        try
        {
            Store.Save();
            return true;
        }
        catch (FrameworkException e)
        {
            Log.Error(e.Message);
            SaveFailed?.Invoke(e.Message);
            return false;
        }
    }

    // Whatever changed and was not saved yet is saved when the application quits (window closed, SIGTERM, Ctrl+C).
    protected override void OnApplicationQuit()
    {
        if (!_loaded) return;
        try
        {
            Store.Save();
            Log.Info($"Settings saved to '{Store.FilePath}'.");
        }
        catch (FrameworkException e)
        {
            Log.Error(e.Message);
        }
    }

    public bool HasSetting(string key) => Store.HasSetting(key);
    public bool RemoveSetting(string key) => Store.RemoveSetting(key);
    public void RemoveAllSettings() => Store.RemoveAllSettings();
    public IReadOnlyCollection<string> GetAllSettingNames() => Store.Keys;

    public bool GetBool(string key, bool defaultValue = false) => Store.GetBool(key, defaultValue);
    public void SetBool(string key, bool value) => Store.SetBool(key, value);
    public int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => Store.SetInt(key, value);
    public float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public string? GetString(string key, string? defaultValue = null) => Store.GetString(key, defaultValue);
    public void SetString(string key, string value) => Store.SetString(key, value);
}
