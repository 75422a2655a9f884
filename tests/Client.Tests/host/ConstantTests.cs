/*
 * Checks the constants that are computed from the environment: the runtime table list read from a
 * text file, the layer ids taken from the engine, and the hot language source used by the
 * translation package. The list tests build a HostWorld on a folder they prepare, while one test
 * compares the shipped list with the real table files. The translation test changes static state
 * and so resets it at both ends.
 */
using Zund.Framework;
using ZUND;

namespace Client.Tests.Host;

public class ConstantTests
{
    [Theory]
    [InlineData("Item\r\n\r\nMusic\r\n", new[] { "Item", "Music" })]
    [InlineData("Item\nMusic", new[] { "Item", "Music" })]
    [InlineData("", new string[0])]
    public void The_runtime_table_list_gives_its_non_empty_lines_in_order(string text, string[] expected)
    {
        // The callback receives the host's root folder and creates the list there, so the
        // repository's own file isn't touched.
        using var host = new HostWorld(prepare: root =>
        {
            var folder = Path.Combine(root, "Assets", "StreamingAssets", "LocalAssets", "Config");
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "DataTablesRuntime.txt"), text);
        });

        Assert.Equal(expected, Constant.DataTable.RunTimeDataTableNames);
    }

    [Fact]
    public void A_missing_list_is_empty()
    {
        // Nothing is prepared, so the file doesn't exist; the property must give an empty list and
        // not throw.
        using var host = new HostWorld();
        Assert.Empty(Constant.DataTable.RunTimeDataTableNames);
    }

    [Fact]
    public void The_shipped_runtime_list_names_every_table_of_the_game_once()
    {
        var game = Zund.Engine.AppEnvironment.FindProjectRoot(AppContext.BaseDirectory);
        var names = File.ReadAllLines(Path.Combine(game, "Assets", "StreamingAssets", "LocalAssets", "Config", "DataTablesRuntime.txt"));
        var tables = Directory.GetFiles(Path.Combine(game, "Assets", "GameMain", "DataTables"), "*.txt").Select(Path.GetFileNameWithoutExtension);

        // Both sides are sorted, so the order in the file is free, but a missing, extra or
        // repeated name fails.
        Assert.Equal(tables.OrderBy(n => n, StringComparer.Ordinal), names.OrderBy(n => n, StringComparer.Ordinal));
    }

    [Fact]
    public void Layer_ids_come_from_the_engine_layer_names()
    {
        Assert.Equal(0, Constant.Layer.DefaultLayerId);
        Assert.Equal(Zund.Engine.Layers.NameToLayer("UI"), Constant.Layer.UILayerId);
        Assert.True(Constant.Layer.TargetableObjectLayerId > 0);
    }

    [Fact]
    public void The_hot_language_source_answers_only_while_its_loader_is_active_and_loaded()
    {
        // The package and the hot source are static; clearing them first keeps texts from earlier
        // tests out of the first lookup.
        TranslationPackage.Reset();
        LocalizationBundleLoader.HotLanguageSource = null;
        using var host = new HostWorld();
        // The code "en" must match the one the text is stored under below.
        TranslationPackage.Instance.SetLanguageAndCode("English", "en");
        Assert.False(TranslationPackage.Instance.TryGetTranslation("UI.Title", out _));

        var hot = new TranslationSource("LocalizationHot");
        hot.Set("en", "UI.Title", "Zund");
        LocalizationBundleLoader.HotLanguageSource = hot;
        // The source was assigned after the language was chosen and is still found, so no new
        // language selection is needed.
        Assert.True(TranslationPackage.Instance.TryGetTranslation("UI.Title", out var text));
        Assert.Equal("Zund", text);

        // The source is still assigned; disabling the loader component alone must stop its
        // answers.
        host.Entry.GetComponent<LocalizationBundleLoader>()!.Enabled = false;
        Assert.False(TranslationPackage.Instance.TryGetTranslation("UI.Title", out _));
        LocalizationBundleLoader.HotLanguageSource = null;
        TranslationPackage.Reset();
    }
}
