/*
 * Checks the game's shipped dictionaries against the content that draws on them, reading the real
 * project files under Game instead of made-up ones. One test feeds a language's two dictionaries
 * through the localization component of a started host; the others work on raw text with regular
 * expressions and need no host. KeysOf gathers what a language offers, UsedKeys what scripts,
 * forms, scenes and editor windows ask for, and the key test compares the two. Since files are
 * matched as text, the patterns depend on how the XML, prefabs and Lua are laid out.
 */
using System.Text.RegularExpressions;
using Zund.Engine;
using Zund.Framework;
using ZUND;

namespace Client.Tests.Host;

/// <summary>The game's own dictionaries, read as the start-up reads them: the built-in one, then the downloadable "Default".</summary>
public class GameDictionariesTests
{
    private static readonly string Game = AppEnvironment.FindProjectRoot(AppContext.BaseDirectory);

    [Theory]
    [InlineData(Language.ChineseSimplified)]
    [InlineData(Language.ChineseTraditional)]
    [InlineData(Language.English)]
    [InlineData(Language.Korean)]
    public void The_built_in_and_Default_dictionaries_of_each_language_read_whole_with_no_key_refused(Language language)
    {
        using var host = new HostWorld();
        var localization = GameEntry.Localization!;
        // Set before parsing, because the built-in file holds a section for each of several
        // languages and the current language decides which one is read.
        localization.Language = language;

        var builtIn = File.ReadAllText(Path.Combine(Game, EntryScene.DefaultDictionaryAsset));
        var downloadable = File.ReadAllText(Path.Combine(Game, "Assets/GameMain/AssetBundle/Lang", language.ToString(), "Default.xml"));

        Assert.True(localization.ParseData(builtIn), "built-in dictionary");
        // The count after the first file is the baseline for the second, so the two have to be
        // parsed in this order.
        var afterBuiltIn = localization.DictionaryCount;
        Assert.True(afterBuiltIn > 0);
        Assert.True(localization.ParseData(downloadable), "Default dictionary");
        // Counts the opening String tags in the raw file: with 10 texts held and 500 tags in the
        // file, 510 are expected. A refused key leaves the total short.
        Assert.Equal(afterBuiltIn + System.Text.RegularExpressions.Regex.Count(downloadable, "<String "), localization.DictionaryCount);
    }

    /// <summary>
    /// Each name serves both as the Language attribute in the built-in file and as a folder name
    /// under Lang, so its spelling has to match both.
    /// </summary>
    private static readonly string[] Languages = ["ChineseSimplified", "ChineseTraditional", "English", "Korean"];

    /// <summary>
    /// The pattern sees an entry only when Key is the first attribute after String, one space
    /// apart. Repeated keys collapse in the set.
    /// </summary>
    private static HashSet<string> Keys(string xml) =>
        Regex.Matches(xml, "<String Key=\"([^\"]*)\"").Select(m => m.Groups[1].Value).ToHashSet();

    /// <summary>
    /// Joins the language's section of the built-in file with its Default.xml. Singleline lets the
    /// dot cross line breaks, and the lazy group ends at the first closing tag, so the next
    /// language's section is not taken in. A language without a section gives an empty match and
    /// adds no keys.
    /// </summary>
    private static HashSet<string> KeysOf(string language) =>
    [
        .. Keys(Regex.Match(File.ReadAllText(Path.Combine(Game, EntryScene.DefaultDictionaryAsset)),
            $"<Dictionary Language=\"{language}\">(.*?)</Dictionary>", RegexOptions.Singleline).Value),
        .. Keys(File.ReadAllText(Path.Combine(Game, "Assets/GameMain/AssetBundle/Lang", language, "Default.xml"))),
    ];

    private static IEnumerable<string> GameFiles(string folder, string pattern) =>
        Directory.EnumerateFiles(Path.Combine(Game, folder), pattern, SearchOption.AllDirectories);

    /// <summary>The keys the scripts ask for by name, and the texts of forms, scenes and windows that are keys.</summary>
    private static SortedSet<string> UsedKeys()
    {
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        // Takes a quoted dotted name that directly follows Texts.Get, Text or Key =, with or
        // without a bracket: Texts.Get("Lab.Title") gives Lab.Title. A lone word does not match,
        // nor does a piece such as "Item." that a script completes at run time.
        foreach (var script in GameFiles("Assets/GameMain/LuaScripts", "*.lua.txt"))
            foreach (Match m in Regex.Matches(File.ReadAllText(script), "(?:Texts\\.Get|Text|Key\\s*=)\\(?\\s*\"([A-Z][A-Za-z]+(?:\\.[A-Za-z0-9_]+)+)\""))
                keys.Add(m.Groups[1].Value);
        var files = GameFiles("Assets/GameMain/AssetBundle/UI/UIForms", "*.prefab").Concat(GameFiles("Assets/GameMain/Scenes", "*.tranzel"))
            .Concat(GameFiles("Assets/GameMain/Resources/EditorUIPrefabs", "*.prefab"));
        // The closing quote must follow the key, so a text counts only when the whole of it looks
        // like one: "Lab.Title" does, "Play now" does not.
        foreach (var file in files)
            foreach (Match m in Regex.Matches(File.ReadAllText(file), "\"text\":\\s*\"([A-Z][A-Za-z]+(?:\\.[A-Za-z0-9_]+)+)\""))
                keys.Add(m.Groups[1].Value);
        return keys;
    }

    [Fact]
    public void Every_text_key_the_game_uses_is_in_the_dictionaries_of_all_four_languages_and_they_hold_the_same_keys()
    {
        var used = UsedKeys();
        // Known keys prove that the search found something; with an empty set the check for absent
        // keys below would pass without testing anything.
        Assert.Contains("Lab.Title", used);
        Assert.Contains("Demo.Path.Found", used);
        Assert.Contains("EditorUI.Yes", used);
        var english = KeysOf("English");
        foreach (var language in Languages)
        {
            var keys = KeysOf(language);
            Assert.Empty(used.Where(k => !keys.Contains(k)).Select(k => language + ": " + k));
            // Sets have no fixed order, so both sides are sorted before the comparison, which goes
            // element by element.
            Assert.Equal(english.Order(StringComparer.Ordinal), keys.Order(StringComparer.Ordinal));
        }
        // Every item of the item table has its name in the dictionaries.
        foreach (var line in File.ReadLines(Path.Combine(Game, "Assets/GameMain/DataTables/Item.txt")).Where(l => !l.StartsWith('#') && !l.StartsWith("\uFEFF#", StringComparison.Ordinal)))
            Assert.Contains("Item." + line.Split('\t')[2], english);
    }

    [Fact]
    public void No_form_scene_window_or_script_shows_a_chinese_or_korean_text_of_its_own()
    {
        // Covers kana, the common Chinese ideographs and the Hangul syllables.
        var cjk = new Regex("[\\u3040-\\u30ff\\u4e00-\\u9fff\\uac00-\\ud7af]");
        var files = GameFiles("Assets/GameMain/AssetBundle/UI/UIForms", "*.prefab").Concat(GameFiles("Assets/GameMain/Scenes", "*.tranzel"))
            .Concat(GameFiles("Assets/GameMain/Resources/EditorUIPrefabs", "*.prefab"));
        var shown = files.SelectMany(f => Regex.Matches(File.ReadAllText(f), "\"text\":\\s*\"([^\"]*)\"").Select(m => (f, m.Groups[1].Value)));
        // Script literals, without comments; the Lab's compression sample is data, not a text for the player.
        var literals = GameFiles("Assets/GameMain/LuaScripts", "*.lua.txt").SelectMany(f => File.ReadLines(f)
            .Select(l => Regex.Replace(l, "--.*$", "")).SelectMany(l => Regex.Matches(l, "\"([^\"]*)\"").Select(m => (f, m.Groups[1].Value))))
            .Where(t => !t.Value.StartsWith("Zund ", StringComparison.Ordinal));
        // Both sequences are lazy, so the files are read only here. A failure lists file name and
        // text together.
        Assert.Empty(shown.Concat(literals).Where(t => cjk.IsMatch(t.Value)).Select(t => Path.GetFileName(t.f) + ": " + t.Value));
    }
}
