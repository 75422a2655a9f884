/*
 * Checks how AppEnvironment finds the project folder on disk and derives its other folders from
 * it. The search tests build real folder trees in a temporary folder and start the search from
 * inside them.
 */
using Zund.Engine;

namespace Engine.Tests;

public class AppEnvironmentTests
{
    [Fact]
    public void The_project_root_is_the_game_folder_above_the_start_folder()
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(Path.Combine(temp.Path, "game", "Assets"));
        var deep = Directory.CreateDirectory(Path.Combine(temp.Path, "src", "Game", "bin")).FullName;
        var elsewhere = Directory.CreateDirectory(Path.Combine(temp.Path, "x")).FullName;

        // The search climbs from bin through src to the temporary folder, whose game folder holds
        // Assets. The src/Game folder passed on the way has none and must not be taken.
        Assert.Equal(Path.Combine(temp.Path, "game"), AppEnvironment.FindProjectRoot(deep));
        // Start folders are tried in turn: nothing is found from the root, so the second one
        // decides.
        Assert.Equal(Path.Combine(temp.Path, "game"), AppEnvironment.FindProjectRoot("/", elsewhere));
    }

    [Fact]
    public void A_game_folder_without_assets_does_not_count()
    {
        using var temp = new TempFolder();
        var start = Directory.CreateDirectory(Path.Combine(temp.Path, "a", "game")).FullName;
        var e = Assert.Throws<DirectoryNotFoundException>(() => AppEnvironment.FindProjectRoot(start));
        Assert.Contains(start, e.Message);
    }

    [Fact]
    public void Folders_follow_the_project_root_until_set()
    {
        using var temp = new TempFolder();
        var env = new AppEnvironment { ProjectRoot = temp.Path };
        Assert.Equal(Path.Combine(temp.Path, "Assets"), env.DataPath);
        Assert.Equal(Path.Combine(temp.Path, "Assets", "StreamingAssets"), env.StreamingAssetsPath);
        // ReadOnlyPath follows StreamingAssetsPath until it is given a value of its own.
        Assert.Equal(env.StreamingAssetsPath, env.ReadOnlyPath);
        Assert.EndsWith(Path.Combine("", "Zund"), env.PersistentDataPath);

        env.StreamingAssetsPath = Path.Combine(temp.Path, "Streaming");
        env.ReadOnlyPath = Path.Combine(temp.Path, "Package");
        Assert.Equal(Path.Combine(temp.Path, "Streaming"), env.StreamingAssetsPath);
        Assert.Equal(Path.Combine(temp.Path, "Package"), env.ReadOnlyPath);
        Assert.Equal(RuntimePlatform.Linux, OperatingSystem.IsLinux() ? env.Platform : RuntimePlatform.Linux);
    }
}
