/*
 * Pins where Const places the branch folders and scripts of a workspace, which names it refuses,
 * and how PathUtil converts between full paths and asset paths. Most tests use a temporary
 * Workspace; one looks at the repository's own game folder to check that the export scripts are
 * really there. The expected paths are written with forward slashes, and the branch folders end in
 * one.
 */
using GameEditor;

namespace Tools.Tests.Pipeline;

public sealed class WorkspaceFolderTests
{
    /// <summary>
    /// Excel and CSV folders lie under svn-data, while the txt and lua folders lie under tmp-data.
    /// </summary>
    [Fact]
    public void Branch_folders_are_absolute_and_created()
    {
        using var workspace = new Workspace();
        var root = Path.GetFullPath(workspace.WorkspaceFolder);
        Assert.Equal(root, workspace.Const.WorkspaceDir());
        Assert.Equal(root + "/svn-data/zund-tarsk/excels/b1/", workspace.Const.ExcelDir("b1"));
        Assert.Equal(root + "/svn-data/zund-tarsk/tables/b1/", workspace.Const.CsvDir("b1"));
        Assert.Equal(root + "/tmp-data/zund-tarsk/txt/b1/", workspace.Const.TxtDir("b1"));
        Assert.Equal(root + "/tmp-data/zund-tarsk/lua/b1/", workspace.Const.LuaDir("b1"));
        Assert.True(Directory.Exists(workspace.Const.LuaDir("b1")));
    }

    [Fact]
    public void The_game_workspace_ships_the_export_step_for_Windows_and_for_other_systems()
    {
        var scripts = Path.Combine(RepoPaths.Game, "Workspace", "svn-data", "zund-tarsk");
        Assert.True(File.Exists(Path.Combine(scripts, "pub.sh")));
        Assert.True(File.Exists(Path.Combine(scripts, "pub.bat")));
        Assert.Contains("sheets2csv", File.ReadAllText(Path.Combine(scripts, "pub.bat")));
        // ExcelBat picks the extension by operating system and throws when the script is absent,
        // so this also needs the file for the current system.
        Assert.EndsWith("/svn-data/zund-tarsk/pub" + (OperatingSystem.IsWindows() ? ".bat" : ".sh"), Const.ForProject(RepoPaths.Game).ExcelBat("pub"));
    }

    /// <summary>
    /// A new Workspace has its folder but no scripts, so both lookups fail with the full path they
    /// tried. Assert.Throws accepts only the exact type, so a derived exception would fail here.
    /// </summary>
    [Fact]
    public void Missing_workspace_and_scripts_raise_with_their_path()
    {
        using var workspace = new Workspace();
        var root = Path.GetFullPath(workspace.WorkspaceFolder);
        Assert.Equal("ExcelBat Error : " + root + "/svn-data/zund-tarsk/pub" + Const.ScriptExtension, Assert.Throws<Exception>(() => workspace.Const.ExcelBat("pub")).Message);
        Assert.Equal("WorkspaceBat Error : " + root + "/tool" + Const.ScriptExtension, Assert.Throws<Exception>(() => workspace.Const.WorkspaceBat("tool")).Message);
        // ForProject must accept a folder that does not exist; the error comes only when
        // WorkspaceDir is asked for.
        var elsewhere = Const.ForProject(Path.Combine(workspace.ProjectFolder, "none"));
        Assert.StartsWith("WorkspaceDir Error : ", Assert.Throws<Exception>(() => elsewhere.WorkspaceDir()).Message);
    }

    /// <summary>
    /// The rule covers branch, script and table names alike. Both kinds of slash are refused on
    /// every system, so a\b fails on Linux too, where a backslash is a legal file name character.
    /// </summary>
    [Theory]
    [InlineData("../other")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/tmp")]
    public void Names_that_would_leave_their_folder_are_refused(string name)
    {
        using var workspace = new Workspace();
        Assert.Throws<ArgumentException>(() => workspace.Const.CsvDir(name));
        Assert.Throws<ArgumentException>(() => workspace.Const.ExcelBat(name));
        Assert.Throws<ArgumentException>(() => workspace.Convert().Csv2Txt("demo", name));
        Assert.Throws<ArgumentException>(() => workspace.Convert().Txt2Lua("demo", name));
        Assert.False(Directory.Exists(Path.Combine(workspace.ProjectFolder, "other")));
    }

    /// <summary>
    /// The first case has two folders named Assets: only the last is dropped before the asset path
    /// is joined on, so the earlier one survives. A trailing slash or backslashes in the data path
    /// do not change the outcome.
    /// </summary>
    [Theory]
    [InlineData("/home/designer/Assets/zund/Assets", "Assets/GameMain/a.txt", "/home/designer/Assets/zund/Assets/GameMain/a.txt")]
    [InlineData("/p/Assets/", "Assets/x", "/p/Assets/x")]
    [InlineData("C:\\Work\\Assets", "Assets/x", "C:/Work/Assets/x")]
    public void AssetPathToFullPath_removes_only_the_final_assets_segment(string dataPath, string assetPath, string expected)
    {
        Assert.Equal(expected, new PathUtil(dataPath).AssetPathToFullPath(assetPath));
    }

    /// <summary>
    /// Backslashes are normalized before the folder is matched, and a path outside the assets
    /// folder comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("/p/Assets", "/p/Assets/GameMain/a.txt", "Assets/GameMain/a.txt")]
    [InlineData("/p/Assets", "\\p\\Assets\\GameMain\\a.txt", "Assets/GameMain/a.txt")]
    [InlineData("/p/Assets", "/q/a.txt", "/q/a.txt")]
    public void FullPathToAssetPath_replaces_the_assets_folder(string dataPath, string path, string expected)
    {
        Assert.Equal(expected, new PathUtil(dataPath).FullPathToAssetPath(path));
    }
}
