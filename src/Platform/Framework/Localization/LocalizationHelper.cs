using Zund.Engine;

namespace Zund.Framework;

/// <summary>
/// Turns dictionary assets into entries of the dictionary. The host derives its parser for the dictionary format
/// from this and installs it on the localization component.
/// </summary>
public abstract class LocalizationHelper
{
    /// <summary>The text of a loaded dictionary asset.</summary>
    public virtual string GetText(string dictionaryAssetName, object dictionaryAsset) => dictionaryAsset switch
    {
        TextAsset text => text.Text,
        string s => s,
        _ => throw new FrameworkException(
            $"Dictionary asset '{dictionaryAssetName}' is a {dictionaryAsset.GetType().Name}, not a text asset."),
    };

    /// <summary>Adds the entries of the text to the dictionary; false when the text is not a valid dictionary.</summary>
    public abstract bool ParseData(LocalizationDictionary dictionary, string text, object? userData);
}
