using Zund.Framework;

namespace ZUND
{
    /// <summary>The four supported languages, their codes, variants and font suffixes, and localized text with a fallback.</summary>
    public static class LangUtility
    {
        public static readonly string[] langs = { "ChineseSimplified", "ChineseTraditional", "English", "Korean" };

        /// <summary>The current language's name when it is supported, else "English".</summary>
        public static string GetLang()
        {
            var name = (GameEntry.Localization?.Language ?? Language.English).ToString();
            return Array.IndexOf(langs, name) >= 0 ? name : "English";
        }

        public static string GetFont(string fontName) => fontName + FontSuffix(GameEntry.Localization?.Language ?? Language.English);

        public static bool IsSupported(Language language) =>
            language is Language.ChineseSimplified or Language.ChineseTraditional or Language.English or Language.Korean;

        /// <summary>The code the translation package knows the language by.</summary>
        public static string GetCode(Language language) => language switch
        {
            Language.ChineseSimplified => "cn",
            Language.ChineseTraditional => "tc",
            Language.Korean => "ko",
            _ => "en",
        };

        /// <summary>The resource variant of the language; unsupported languages use the simplified Chinese variant.</summary>
        public static string GetVariant(Language language) => language switch
        {
            Language.English => "en-us",
            Language.ChineseTraditional => "zh-tw",
            Language.Korean => "ko-kr",
            _ => "zh-cn",
        };

        public static string FontSuffix(Language language) => language switch
        {
            Language.ChineseSimplified => "_CN",
            Language.ChineseTraditional => "_TW",
            _ => "_EN",
        };

        /// <summary>The translation package's text for key, else the dictionary's, else <paramref name="fallback"/>.</summary>
        public static string GetLangStr(string key, string fallback)
        {
            if (TranslationPackage.Instance.TryGetTranslation(key, out var translated))
                return translated.Replace("\\n", "\n");
            var text = GameEntry.Localization?.GetString(key);
            return text == null || text.StartsWith("<NoKey>", StringComparison.Ordinal) ? fallback : text;
        }
    }
}
