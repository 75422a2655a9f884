using Zund.Engine;
using Zund.Framework;

namespace ZUND
{
    /// <summary>The dictionary parser of the localization component: reads the dictionary XML of the current language.</summary>
    public class XmlLocalizationHelper : LocalizationHelper
    {
        public override bool ParseData(LocalizationDictionary dictionary, string text, object? userData)
        {
            var ok = XmlDictionaryReader.Read(text, LangUtility.GetLang(), dictionary.AddRawString,
                (key, value) =>
                {
                    // A later dictionary (the downloaded one) overrides the built-in texts.
                    dictionary.RemoveRawString(key);
                    dictionary.AddRawString(key, value);
                },
                out var error);
            if (!ok) Log.Error($"Dictionary is not valid XML and was not read: {error}");
            return ok;
        }
    }
}
