/*
 * Checks the version reply that VersionReplyWriter.Write puts beside the update files of a
 * resource build. Each test works under its own random temp folder, which Dispose removes
 * afterwards.
 */
using GameEditor.Build;
using Newtonsoft.Json.Linq;
using Zund.Framework;

namespace Tools.Tests.Build;

public class VersionReplyWriterTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "zund-reply-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a test that never created the folder
        // still ends quietly.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The last numbers matter: 7 is the internal resource version, and 10, -5, 4, 99 are the list
    /// values that the reply must repeat in that order.
    /// </summary>
    private ResourceBuildSummary Summary() => new(Path.Combine(_root, "out", "package"), Path.Combine(_root, "out", "update", "Linux64"), "Linux64", 7,
        Array.Empty<ResourceInfo>(), 0, 10, -5, 4, 99, Array.Empty<string>());

    [Fact]
    public void The_reply_sits_where_the_version_check_address_points_and_carries_the_list_numbers()
    {
        var project = Path.Combine(_root, "game");
        Directory.CreateDirectory(Path.Combine(project, "Assets", "GameMain", "Configs"));
        File.WriteAllText(Path.Combine(project, VersionReplyWriter.BuildInfoAsset), """{"GameVersion":"1.2.3","InternalGameVersion":4}""");
        var summary = Summary();
        Directory.CreateDirectory(summary.UpdateFolder);

        var path = VersionReplyWriter.Write(project, summary, "https://cdn.example/Linux64/");

        // The game version names the file with its dots turned into underscores, so 1.2.3 becomes
        // version_1_2_3.json.
        Assert.Equal(Path.Combine(summary.UpdateFolder, "version_1_2_3.json"), path);
        var reply = JObject.Parse(File.ReadAllText(path!));
        Assert.False((bool)reply["ForceUpdateGame"]!);
        Assert.Equal(7, (int)reply["InternalResourceVersion"]!);
        Assert.Equal("https://cdn.example/Linux64/", (string)reply["UpdatePrefixUri"]!);
        Assert.Equal(new[] { 10, -5, 4, 99 }, new[] { "VersionListLength", "VersionListHashCode", "VersionListCompressedLength", "VersionListCompressedHashCode" }.Select(k => (int)reply[k]!));
    }

    [Fact]
    public void A_project_without_build_information_gets_no_reply_and_a_bad_prefix_is_refused()
    {
        Assert.Null(VersionReplyWriter.Write(Path.Combine(_root, "nothing"), Summary(), "http://127.0.0.1:8082/Linux64/"));
        // _root holds no build information either, so the prefix has to be refused before the
        // missing file can lead to a null result.
        Assert.Throws<ArgumentException>(() => VersionReplyWriter.Write(_root, Summary(), "file:///etc/"));
    }
}
