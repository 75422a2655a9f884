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
        localization.Language = language;

        var builtIn = File.ReadAllText(Path.Combine(Game, EntryScene.DefaultDictionaryAsset));
        var downloadable = File.ReadAllText(Path.Combine(Game, "Assets/GameMain/AssetBundle/Lang", language.ToString(), "Default.xml"));

        Assert.True(localization.ParseData(builtIn), "built-in dictionary");
        var afterBuiltIn = localization.DictionaryCount;
        Assert.True(afterBuiltIn > 0);
        Assert.True(localization.ParseData(downloadable), "Default dictionary");
        Assert.Equal(afterBuiltIn + System.Text.RegularExpressions.Regex.Count(downloadable, "<String "), localization.DictionaryCount);
    }
}
