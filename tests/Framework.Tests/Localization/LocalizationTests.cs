/*
 * Tests the localization dictionary, the mapping from cultures to languages, and the component
 * that loads dictionaries from assets. The dictionary tests need no host. The component tests
 * write a file, call ReadData and step the host until a success or failure event has been noted in
 * the outcomes list. Parsing is left to a small helper, so the text format in these tests is the
 * helper's and not the component's.
 */
using System.Globalization;
using Framework.Tests.Support;
using Zund.Framework;

namespace Framework.Tests.Localization;

public sealed class LocalizationDictionaryTests
{
    [Fact]
    public void A_missing_key_is_marked_and_a_held_key_is_not_replaced()
    {
        var dictionary = new LocalizationDictionary();
        // A missing key returns the key behind a marker, with or without arguments, so the gap is
        // visible on screen and nothing throws.
        Assert.Equal("<NoKey>Common.Exit", dictionary.GetString("Common.Exit"));
        Assert.Equal("<NoKey>Common.Exit", dictionary.GetString("Common.Exit", 1, 2));

        Assert.True(dictionary.AddRawString("Common.Exit", "Exit"));
        // False means the key was taken; the first text stays, as the next line confirms.
        Assert.False(dictionary.AddRawString("Common.Exit", "Leave"));
        Assert.Equal("Exit", dictionary.GetString("Common.Exit"));
        Assert.True(dictionary.HasRawString("Common.Exit"));

        Assert.True(dictionary.RemoveRawString("Common.Exit"));
        Assert.False(dictionary.HasRawString("Common.Exit"));
        dictionary.AddRawString("a", "1");
        dictionary.Clear();
        Assert.Equal(0, dictionary.Count);
    }

    [Fact]
    public void Formatting_uses_the_invariant_culture_and_a_bad_format_gives_the_raw_text()
    {
        var previous = CultureInfo.CurrentCulture;
        // German writes 1.5 with a comma, so the expected "1.50" only comes out if formatting
        // ignores the current culture. The finally block restores the culture for code that runs
        // later on this thread.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var dictionary = new LocalizationDictionary();
            dictionary.AddRawString("UpdateResource.Tips", "{0}/{1} at {2:F2}");
            // Only one argument is passed for this text, so index 5 has no value and formatting
            // fails. The caller then gets the text unformatted instead of an exception.
            dictionary.AddRawString("Broken", "{0} of {5}");
            Assert.Equal("2/3 at 1.50", dictionary.GetString("UpdateResource.Tips", 2, 3, 1.5));
            Assert.Equal("{0} of {5}", dictionary.GetString("Broken", 1));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// Inserting or reordering enum members would shift these numbers without a compile error, and
    /// this test would catch it.
    /// </summary>
    [Theory]
    [InlineData(Language.ChineseSimplified, 8)]
    [InlineData(Language.ChineseTraditional, 9)]
    [InlineData(Language.English, 14)]
    [InlineData(Language.Korean, 28)]
    public void Language_codes_are_fixed(Language language, int code) => Assert.Equal(code, (int)language);

    /// <summary>
    /// For Chinese the script or region decides between the two variants: Hans and CN are
    /// simplified, while Hant, TW and HK are traditional. For the others shown the language part is
    /// enough. The empty name is the invariant culture, which belongs to no language.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", Language.ChineseSimplified)]
    [InlineData("zh-Hans", Language.ChineseSimplified)]
    [InlineData("zh-TW", Language.ChineseTraditional)]
    [InlineData("zh-HK", Language.ChineseTraditional)]
    [InlineData("zh-Hant-TW", Language.ChineseTraditional)]
    [InlineData("ko-KR", Language.Korean)]
    [InlineData("en-GB", Language.English)]
    [InlineData("fr-FR", Language.French)]
    [InlineData("", Language.Unspecified)]
    public void System_language_follows_the_culture(string culture, Language expected) =>
        Assert.Equal(expected, SystemLanguage.FromCulture(new CultureInfo(culture)));
}

[Collection("FrameworkRegistryCollection")]
public sealed class LocalizationComponentTests : IDisposable
{
    private readonly FrameworkHost _host = new();
    private readonly EventComponent _events;
    private readonly LocalizationComponent _localization;
    private readonly List<string> _outcomes = new();

    /// <summary>Lines of "key=value"; a line without '=' makes the text invalid.</summary>
    private sealed class LineHelper : LocalizationHelper
    {
        public override bool ParseData(LocalizationDictionary dictionary, string text, object? userData)
        {
            foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                // The limit of 2 splits at the first '=' only, so "a=b=c" gives key "a" and text
                // "b=c".
                var parts = line.Split('=', 2);
                // A repeated key also fails the parse, since AddRawString answers false for it.
                // Lines read before the bad one stay in the dictionary.
                if (parts.Length != 2 || !dictionary.AddRawString(parts[0], parts[1])) return false;
            }
            return true;
        }
    }

    public LocalizationComponentTests()
    {
        _events = _host.AddResourceStack().Events;
        _localization = _host.Add<LocalizationComponent>();
        // The helper has to be in place before a dictionary is read, as it does the parsing; the
        // last test removes it to show the error.
        _localization.Helper = new LineHelper();
        _events.Subscribe(DictionaryReadSuccessEventArgs.EventId,
            (_, e) => _outcomes.Add($"ok {((DictionaryReadSuccessEventArgs)e).DictionaryAssetName} {((DictionaryReadSuccessEventArgs)e).UserData}"));
        _events.Subscribe(DictionaryReadFailureEventArgs.EventId,
            (_, e) => _outcomes.Add($"fail {((DictionaryReadFailureEventArgs)e).UserData} {((DictionaryReadFailureEventArgs)e).ErrorMessage}"));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ReadData_loads_parses_and_reports_with_the_user_data()
    {
        // The file has an .xml name but holds key=value lines. That works because the helper alone
        // decides how the text is read.
        _host.WriteFile("Assets/GameMain/AssetBundle/Lang/English/Default.xml", "Common.Exit=Exit\nCommon.Retry=Retry");
        _localization.ReadData("Assets/GameMain/AssetBundle/Lang/English/Default.xml", 100, "preload");
        _host.StepUntil(() => _outcomes.Count > 0, "the dictionary event");

        Assert.Equal(["ok Assets/GameMain/AssetBundle/Lang/English/Default.xml preload"], _outcomes);
        Assert.Equal("Retry", _localization.GetString("Common.Retry"));
    }

    [Theory]
    [InlineData("Assets/Lang/Bad.xml", "no equals sign", "could not be parsed")]
    [InlineData("Assets/Lang/Missing.xml", null, "could not be loaded (NotFound)")]
    public void ReadData_failures_name_the_dictionary(string assetName, string? content, string reason)
    {
        // Null content means the file is not written, so the same test covers a text that cannot
        // be parsed and an asset that cannot be found.
        if (content != null) _host.WriteFile(assetName, content);
        _localization.ReadData(assetName, userData: 5);
        _host.StepUntil(() => _outcomes.Count > 0, "the dictionary event");

        // Exactly one event is allowed, so a failure must not be followed by a second report.
        var outcome = Assert.Single(_outcomes);
        Assert.StartsWith("fail 5 ", outcome);
        Assert.Contains(assetName, outcome);
        Assert.Contains(reason, outcome);
    }

    [Fact]
    public void Language_starts_as_the_editor_language_in_editor_mode_else_the_system_language()
    {
        // The system language is set before the first step, because the component has picked its
        // language by the end of that step.
        _localization.SystemLanguage = Language.Korean;
        _host.Step();
        Assert.Equal(Language.Korean, _localization.Language);

        using var other = new FrameworkHost();
        // This host has the same system language as the first one but also an editor language, and
        // the editor language must win.
        other.Add<BaseComponent>().EditorLanguage = Language.ChineseTraditional;
        var localization = other.Add<LocalizationComponent>();
        localization.SystemLanguage = Language.Korean;
        other.Step();
        Assert.Equal(Language.ChineseTraditional, localization.Language);
    }

    [Fact]
    public void ParseData_without_a_helper_says_so()
    {
        _localization.Helper = null;
        Assert.Contains("no helper", Assert.Throws<FrameworkException>(() => _localization.ParseData("a=b")).Message);
    }
}
