namespace Zund.Framework;

/// <summary>A named set of translations: language code → key → text.</summary>
public sealed class TranslationSource
{
    private readonly Dictionary<string, Dictionary<string, string>> _byLanguage = new(StringComparer.Ordinal);

    public TranslationSource(string name) => Name = name;

    public string Name { get; }

    public void Set(string languageCode, string key, string text)
    {
        if (!_byLanguage.TryGetValue(languageCode, out var map)) _byLanguage[languageCode] = map = new Dictionary<string, string>(StringComparer.Ordinal);
        map[key] = text;
    }

    public bool TryGet(string languageCode, string key, out string text)
    {
        text = "";
        return _byLanguage.TryGetValue(languageCode, out var map) && map.TryGetValue(key, out text!);
    }
}

/// <summary>Finds language sources that live in loaded bundles (the game's updatable source).</summary>
public interface ITranslationSourceLoader
{
    TranslationSource? LoadSource(string name);
}

/// <summary>
/// Translation by key for texts marked for translation: a current language (name and code), a device language,
/// and global sources looked up by name in order. Re-localising tells marked texts to fetch their text again.
/// </summary>
public sealed class TranslationPackage
{
    private readonly List<string> _sourceNames = new();
    private readonly Dictionary<string, TranslationSource> _sources = new(StringComparer.Ordinal);
    private readonly List<ITranslationSourceLoader> _loaders = new();

    public static TranslationPackage Instance { get; private set; } = new();

    /// <summary>Starts over with no sources, loaders or language (a new run of the game).</summary>
    public static void Reset() => Instance = new TranslationPackage();

    public TranslationPackage()
    {
        _sourceNames.Add("Default");
        _sources["Default"] = new TranslationSource("Default");
        _sourceNames.Add("LocalizationHot");
    }

    public string CurrentLanguageName { get; private set; } = "English";
    public string CurrentLanguageCode { get; private set; } = "en";
    /// <summary>The language the device reports; editor runs may set it by hand.</summary>
    public string DeviceLanguage { get; set; } = "English";
    /// <summary>The language chosen last with remember on, kept for the next run by the caller.</summary>
    public string? RememberedLanguage { get; private set; }

    public IReadOnlyList<string> SourceNames => _sourceNames;
    public TranslationSource DefaultSource => _sources["Default"];

    /// <summary>Raised when marked texts must fetch their translation again; the flag says whether unchanged texts refresh too.</summary>
    public event Action<bool>? Relocalize;

    public void SetLanguageAndCode(string languageName, string languageCode, bool remember = true, bool force = false)
    {
        var changed = languageName != CurrentLanguageName || languageCode != CurrentLanguageCode;
        CurrentLanguageName = languageName;
        CurrentLanguageCode = languageCode;
        if (remember) RememberedLanguage = languageName;
        if (changed || force) LocalizeAll(force);
    }

    public void LocalizeAll(bool force) => Relocalize?.Invoke(force);

    public void AddSource(TranslationSource source)
    {
        if (!_sourceNames.Contains(source.Name)) _sourceNames.Add(source.Name);
        _sources[source.Name] = source;
    }

    public void RegisterLoader(ITranslationSourceLoader loader) { if (!_loaders.Contains(loader)) _loaders.Add(loader); }
    public void UnregisterLoader(ITranslationSourceLoader loader) => _loaders.Remove(loader);

    /// <summary>The translation of key in the current language from the first source that has it.</summary>
    public bool TryGetTranslation(string key, out string text)
    {
        foreach (var name in _sourceNames)
        {
            var source = FindSource(name);
            if (source != null && source.TryGet(CurrentLanguageCode, key, out text)) return true;
        }
        text = "";
        return false;
    }

    private TranslationSource? FindSource(string name)
    {
        if (_sources.TryGetValue(name, out var source)) return source;
        foreach (var loader in _loaders)
        {
            var loaded = loader.LoadSource(name);
            if (loaded != null) return loaded;
        }
        return null;
    }
}
