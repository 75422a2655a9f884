namespace Zund.Framework;

/// <summary>
/// The current language and the dictionary of localized texts. Dictionaries are read from assets through the
/// resource component and parsed by the installed <see cref="LocalizationHelper"/>; the outcome is fired as
/// <see cref="DictionaryReadSuccessEventArgs"/> or <see cref="DictionaryReadFailureEventArgs"/>.
/// </summary>
public sealed class LocalizationComponent : FrameworkComponent
{
    private AssetLoadCallbacks? _loadCallbacks;

    public LocalizationDictionary Dictionary { get; } = new();

    public LocalizationHelper? Helper { get; set; }

    /// <summary>The device's language; set by the host when it knows better (tests, command line).</summary>
    public Language SystemLanguage { get; set; } = Zund.Framework.SystemLanguage.Current;

    /// <summary>The language in use. Chosen when the component starts (the editor language in editor resource mode, else the system language).</summary>
    public Language Language { get; set; } = Language.Unspecified;

    public int DictionaryCount => Dictionary.Count;

    protected override void Start()
    {
        var baseComponent = FrameworkRegistry.GetComponent<BaseComponent>();
        if (baseComponent is { EditorResourceMode: true } && baseComponent.EditorLanguage != Language.Unspecified)
            Language = baseComponent.EditorLanguage;
        else if (Language == Language.Unspecified)
            Language = SystemLanguage;
    }

    public bool AddRawString(string key, string value) => Dictionary.AddRawString(key, value);
    public bool HasRawString(string key) => Dictionary.HasRawString(key);
    public string? GetRawString(string key) => Dictionary.GetRawString(key);
    public bool RemoveRawString(string key) => Dictionary.RemoveRawString(key);
    public void RemoveAllRawStrings() => Dictionary.Clear();
    public string GetString(string key) => Dictionary.GetString(key);
    public string GetString(string key, params object?[] args) => Dictionary.GetString(key, args);

    /// <summary>Parses dictionary text with the helper at once.</summary>
    public bool ParseData(string dictionaryText, object? userData = null) => RequireHelper().ParseData(Dictionary, dictionaryText, userData);

    /// <summary>Loads the dictionary asset and parses it; the outcome comes as an event carrying <paramref name="userData"/>.</summary>
    public void ReadData(string dictionaryAssetName, int priority = 0, object? userData = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dictionaryAssetName);
        RequireHelper();
        var resource = FrameworkRegistry.GetComponent<ResourceComponent>()
                       ?? throw new FrameworkException($"Cannot read dictionary '{dictionaryAssetName}': there is no resource component.");
        RequireEvents();
        _loadCallbacks ??= new AssetLoadCallbacks(OnAssetLoaded, OnAssetFailed);
        resource.LoadAsset(dictionaryAssetName, priority, _loadCallbacks, userData);
    }

    private void OnAssetLoaded(string assetName, object asset, float duration, object? userData)
    {
        string error;
        try
        {
            var helper = RequireHelper();
            if (helper.ParseData(Dictionary, helper.GetText(assetName, asset), userData))
            {
                RequireEvents().Fire(this, DictionaryReadSuccessEventArgs.Create(assetName, duration, userData));
                return;
            }
            error = $"Dictionary '{assetName}' could not be parsed.";
        }
        catch (Exception ex)
        {
            error = $"Dictionary '{assetName}' could not be parsed: {ex.Message}";
        }
        RequireEvents().Fire(this, DictionaryReadFailureEventArgs.Create(assetName, error, userData));
    }

    private void OnAssetFailed(string assetName, AssetLoadStatus status, string errorMessage, object? userData) =>
        RequireEvents().Fire(this, DictionaryReadFailureEventArgs.Create(assetName,
            $"Dictionary '{assetName}' could not be loaded ({status}): {errorMessage}", userData));

    private LocalizationHelper RequireHelper() =>
        Helper ?? throw new FrameworkException("The localization component has no helper: the host must install its dictionary parser.");

    private static EventComponent RequireEvents() =>
        FrameworkRegistry.GetComponent<EventComponent>() ?? throw new FrameworkException("The localization component needs the event component.");
}
