/*
 * Checks that a text component marked with a key is rewritten whenever the package's language
 * changes. The package is one shared static instance, so it is reset before and after the test to
 * keep languages and entries from leaking into other tests.
 */
using Zund.Engine;
using Zund.Engine.UI;
using Zund.Framework;

namespace Framework.Tests.Translation;

[Collection("FrameworkRegistryCollection")]
public class TranslatedTextTests : IDisposable
{
    private readonly World _world = new();

    public TranslatedTextTests() => TranslationPackage.Reset();

    public void Dispose()
    {
        _world.Dispose();
        TranslationPackage.Reset();
    }

    [Fact]
    public void A_marked_text_follows_the_package_language_and_keeps_its_text_for_unknown_keys()
    {
        var package = TranslationPackage.Instance;
        package.DefaultSource.Set("en", "UI.Title", "Adventure");
        package.DefaultSource.Set("cn", "UI.Title", "冒险");
        var obj = new SceneObject("Title", _world);
        var text = obj.AddComponent<Text>();
        text.Value = "designed";
        var marker = obj.AddComponent<TranslatedText>();
        marker.Key = "UI.Title";

        package.SetLanguageAndCode("ChineseSimplified", "cn");
        Assert.Equal("冒险", text.Value);
        package.SetLanguageAndCode("English", "en");
        Assert.Equal("Adventure", text.Value);

        // No language has an entry for this key, so the pass leaves the last translation standing
        // and does not bring back "designed".
        marker.Key = "Unknown";
        package.LocalizeAll(true);
        Assert.Equal("Adventure", text.Value);
    }
}
