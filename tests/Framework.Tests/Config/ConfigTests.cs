/*
 * Covers configuration reading at two levels: the parser that turns tab-separated text into
 * ordered entries, and the component that stores them and serves typed values. The parser tests
 * need no setup. The component tests run in a FrameworkHost with a resource stack, whose event
 * component reports how asset reads end. Reads finish over later steps, so the host must be
 * stepped before their outcome can be checked.
 */
using System.Globalization;
using Framework.Tests.Support;
using Zund.Framework;

namespace Framework.Tests.Config;

public sealed class ConfigTextTests
{
    [Fact]
    public void Entries_skip_comments_and_blank_lines_and_keep_file_order()
    {
        // The sample mixes a byte order mark, both line endings, a line of spaces and a third
        // column. The third column is dropped and " 2 " is trimmed, while the space inside "Zund
        // Quest" stays.
        var text = "\uFEFF# Default config\r\n\r\nScene.GameLogin\t1\tlogin scene row\r\n  \r\nScene.GameMain\t 2 \r\nGame.Name\tZund Quest\n";
        var entries = ConfigText.Parse(text, "DefaultConfig.txt");
        Assert.Equal(
        [
            new KeyValuePair<string, string>("Scene.GameLogin", "1"),
            new KeyValuePair<string, string>("Scene.GameMain", "2"),
            new KeyValuePair<string, string>("Game.Name", "Zund Quest"),
        ], entries);
    }

    [Theory]
    [InlineData("A\t1\nB 2\n", "line 2: expected a name and a value")]
    [InlineData("\t1\n", "line 1: expected a name and a value")]
    [InlineData("A\t1\n# c\nA\t2\n", "line 3: 'A' is given twice")]
    public void Malformed_lines_are_errors_naming_the_source_and_line(string text, string message)
    {
        var error = Assert.Throws<FrameworkException>(() => ConfigText.Parse(text, "DefaultConfig.txt"));
        Assert.Contains("'DefaultConfig.txt' " + message, error.Message);
    }
}

[Collection("FrameworkRegistryCollection")]
public sealed class ConfigComponentTests : IDisposable
{
    private readonly FrameworkHost _host = new();
    private readonly EventComponent _events;
    private readonly ConfigComponent _config;

    public ConfigComponentTests()
    {
        // The resource stack goes in first; it supplies the event component that the ReadData test
        // subscribes to.
        _events = _host.AddResourceStack().Events;
        _config = _host.Add<ConfigComponent>();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Typed_values_parse_with_the_invariant_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        // German number format uses the dot for grouping, so a parse with the current culture
        // would read "1.5" as 15.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            _config.ParseData("Scene.GameLogin\t1\nSpeed\t1.5\nDebug\tTrue\nName\tZund\n");
            Assert.Equal(1, _config.GetInt("Scene.GameLogin"));
            Assert.Equal(1.5f, _config.GetFloat("Speed"));
            Assert.True(_config.GetBool("Debug"));
            Assert.Equal("Zund", _config.GetString("Name"));
            Assert.Equal(9, _config.GetInt("Scene.Missing", 9));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Missing_and_mistyped_values_and_repeated_parses_are_errors_naming_the_key()
    {
        _config.ParseData("Name\tZund\n", "first");
        Assert.Contains("'Scene.GameMain' does not exist", Assert.Throws<FrameworkException>(() => _config.GetInt("Scene.GameMain")).Message);
        // The default stands in for a missing key only; a value that is present but mistyped still
        // throws.
        Assert.Contains("'Name' is 'Zund', not an int", Assert.Throws<FrameworkException>(() => _config.GetInt("Name", 0)).Message);

        // "Other" precedes the clashing "Name" but is not kept either: a failed parse adds
        // nothing. AddConfig reports the same clash by returning false.
        var error = Assert.Throws<FrameworkException>(() => _config.ParseData("Other\t1\nName\tAgain\n", "second"));
        Assert.Contains("'second': 'Name' is already set", error.Message);
        Assert.False(_config.HasConfig("Other"));
        Assert.False(_config.AddConfig("Name", "x"));
    }

    [Fact]
    public void ReadData_reports_success_and_failure_through_events_with_the_user_data()
    {
        // The handlers format their text at once, because event arguments are pooled and cleared
        // after dispatch.
        var outcomes = new List<string>();
        _events.Subscribe(ConfigReadSuccessEventArgs.EventId, (_, e) =>
            outcomes.Add($"ok {((ConfigReadSuccessEventArgs)e).ConfigAssetName} {((ConfigReadSuccessEventArgs)e).UserData}"));
        _events.Subscribe(ConfigReadFailureEventArgs.EventId, (_, e) =>
            outcomes.Add($"fail {((ConfigReadFailureEventArgs)e).ConfigAssetName} {((ConfigReadFailureEventArgs)e).UserData} {((ConfigReadFailureEventArgs)e).ErrorMessage}"));
        _host.WriteFile("Assets/GameMain/Configs/DefaultConfig.txt", "Scene.GameLogin\t1\nScene.GameMain\t2\n");
        _host.WriteFile("Assets/GameMain/Configs/Bad.txt", "Scene.GameLogin 1\n");

        // One read succeeds, one fails in the parser (a space instead of a tab) and one finds no
        // asset. The outcomes are expected in the order of the requests.
        _config.ReadData("Assets/GameMain/Configs/DefaultConfig.txt", userData: "preload");
        _config.ReadData("Assets/GameMain/Configs/Bad.txt", userData: "other");
        _config.ReadData("Assets/GameMain/Configs/None.txt", userData: "third");
        _host.StepUntil(() => outcomes.Count == 3, "three config events");

        Assert.Equal("ok Assets/GameMain/Configs/DefaultConfig.txt preload", outcomes[0]);
        Assert.StartsWith("fail Assets/GameMain/Configs/Bad.txt other Config 'Assets/GameMain/Configs/Bad.txt' line 1", outcomes[1]);
        Assert.StartsWith("fail Assets/GameMain/Configs/None.txt third", outcomes[2]);
        Assert.Contains("NotFound", outcomes[2]);
        Assert.Equal(2, _config.GetInt("Scene.GameMain"));
    }
}
