/*
 * Picks a language from the two-letter ISO code of a culture, which ignores the region: "de-AT"
 * and "de-DE" both give German. Chinese is the exception, because its code does not tell the two
 * scripts apart, so the culture's name and its parents decide. A code without an entry gives
 * Unspecified. The localization component takes Current as its initial system language.
 */
using System.Globalization;

namespace Zund.Framework;

/// <summary>Maps an operating-system culture to a <see cref="Language"/>.</summary>
public static class SystemLanguage
{
    /// <summary>
    /// Several codes may share one language: "nb", "nn" and "no" all give Norwegian. "zh" has no
    /// entry because FromCulture settles it before looking here.
    /// </summary>
    private static readonly Dictionary<string, Language> s_ByIsoCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = Language.Afrikaans, ["sq"] = Language.Albanian, ["ar"] = Language.Arabic, ["eu"] = Language.Basque,
        ["be"] = Language.Belarusian, ["bg"] = Language.Bulgarian, ["ca"] = Language.Catalan, ["hr"] = Language.Croatian,
        ["cs"] = Language.Czech, ["da"] = Language.Danish, ["nl"] = Language.Dutch, ["en"] = Language.English,
        ["et"] = Language.Estonian, ["fo"] = Language.Faroese, ["fi"] = Language.Finnish, ["fr"] = Language.French,
        ["ka"] = Language.Georgian, ["de"] = Language.German, ["el"] = Language.Greek, ["he"] = Language.Hebrew,
        ["hu"] = Language.Hungarian, ["is"] = Language.Icelandic, ["id"] = Language.Indonesian, ["it"] = Language.Italian,
        ["ja"] = Language.Japanese, ["ko"] = Language.Korean, ["lv"] = Language.Latvian, ["lt"] = Language.Lithuanian,
        ["mk"] = Language.Macedonian, ["ms"] = Language.Malay, ["nb"] = Language.Norwegian, ["nn"] = Language.Norwegian,
        ["no"] = Language.Norwegian, ["fa"] = Language.Persian, ["pl"] = Language.Polish, ["pt"] = Language.Portuguese,
        ["ro"] = Language.Romanian, ["ru"] = Language.Russian, ["sr"] = Language.Serbian, ["sk"] = Language.Slovak,
        ["sl"] = Language.Slovenian, ["es"] = Language.Spanish, ["sv"] = Language.Swedish, ["th"] = Language.Thai,
        ["tr"] = Language.Turkish, ["uk"] = Language.Ukrainian, ["vi"] = Language.Vietnamese,
    };

    /// <summary>The language of the user's interface culture.</summary>
    public static Language Current => FromCulture(CultureInfo.CurrentUICulture);

    public static Language FromCulture(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        if (culture.TwoLetterISOLanguageName == "zh") return IsTraditionalChinese(culture) ? Language.ChineseTraditional : Language.ChineseSimplified;
        // The invariant culture also ends as Unspecified, since its code is not in the table.
        return s_ByIsoCode.GetValueOrDefault(culture.TwoLetterISOLanguageName, Language.Unspecified);
    }

    private static bool IsTraditionalChinese(CultureInfo culture)
    {
        // Climbs from the specific culture to its parents until a name decides; the invariant
        // culture at the top has an empty name and ends the loop. For example, "zh-Hant-HK" is not
        // listed itself, but its parent "zh-Hant" is, so the result is traditional.
        for (var c = culture; !string.IsNullOrEmpty(c.Name); c = c.Parent)
        {
            switch (c.Name)
            {
                case "zh-Hant": case "zh-TW": case "zh-HK": case "zh-MO": case "zh-CHT": return true;
                case "zh-Hans": case "zh-CN": case "zh-SG": case "zh-CHS": return false;
            }
        }
        // Reached when no name on the way up told the script, as with plain "zh", which therefore
        // counts as simplified.
        return false;
    }
}
