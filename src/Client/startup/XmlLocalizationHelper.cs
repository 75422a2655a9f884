using Zund.Engine;
using Zund.Framework;

namespace ZUND
{
    /// <summary>The dictionary parser of the localization component: reads the dictionary XML of the current language.</summary>
    public class XmlLocalizationHelper : LocalizationHelper
    {
        public override bool ParseData(LocalizationDictionary dictionary, string text, object? userData)
        {
            var ok = XmlDictionaryReader.Read(text, LangUtility.GetLang(), dictionary.AddRawString, out var error);
            if (!ok) Log.Error($"Dictionary was not read whole: {error}");
            return ok;
        }
    }
}
