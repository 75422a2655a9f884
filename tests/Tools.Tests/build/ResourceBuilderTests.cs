/*
 * Checks the resource builder from three sides: the rule that maps an asset path to a resource,
 * builds of a tiny made-up project, and a build of the real game project. ResourceBuilderTests
 * writes its project in the constructor, builds it into a package folder and an update folder, and
 * for the loading tests starts the framework in a chosen mode and steps the world until the
 * callbacks arrive. The framework lives in the static FrameworkRegistry, so that class joins a
 * collection that does not run in parallel and clears the registry around its use.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using GameEditor.Build;
using Zund.Engine;
using Zund.Framework;

namespace Tools.Tests.Build;

/// <summary>
/// Test classes that join this collection by name run one after another and not beside other
/// collections, because they replace the contents of the static FrameworkRegistry.
/// </summary>
[CollectionDefinition("FrameworkRegistry", DisableParallelization = true)]
public sealed class FrameworkRegistryCollection { }

public sealed class ResourceLayoutTests
{
    /// <summary>
    /// Null means the asset is not packed. Scripts of any depth share one resource, while below
    /// AssetBundle one more folder level goes into the name: Lang/English/Default.xml belongs to
    /// GameMain/AssetBundle/Lang, and Loose.txt, with no such folder, to GameMain/AssetBundle.
    /// </summary>
    [Theory]
    [InlineData("Assets/GameMain/LuaScripts/LuaMain.lua.txt", "LuaScripts")]
    [InlineData("Assets/GameMain/LuaScripts/UI/Controller/LoginCtrl.lua.txt", "LuaScripts")]
    [InlineData("Assets/GameMain/LuaScripts/README.md", null)]
    [InlineData("Assets/GameMain/DataTables/Scene.txt", "GameMain/DataTables")]
    [InlineData("Assets/GameMain/Configs/DefaultConfig.txt", "GameMain/Configs")]
    [InlineData("Assets/GameMain/Scenes/GameLogin.tranzel", "GameMain/Scenes")]
    [InlineData("Assets/GameMain/AssetBundle/Lang/English/Default.xml", "GameMain/AssetBundle/Lang")]
    [InlineData("Assets/GameMain/AssetBundle/Loose.txt", "GameMain/AssetBundle")]
    [InlineData("Assets/GameArt/AssetBundle/Fonts/Main.ttf", "GameArt/AssetBundle/Fonts")]
    [InlineData("Assets/GameArt/Atlases/Common/a.png", "GameArt/Atlases")]
    [InlineData("Assets/GameMain/Root.txt", "GameMain")]
    [InlineData("Assets/GameMain/DataTables/Scene.txt.meta", null)]
    [InlineData("Assets/GameMain/.hidden/a.txt", null)]
    [InlineData("Assets/Other/a.txt", null)]
    [InlineData("Assets/GameMain/Scripts/DataTable/DRItem.cs", null)]
    [InlineData("Assets/GameMain/Configs/DataTableCodeTemplate.txt", null)]
    [InlineData("Assets/GameMain/AssetBundle/UI/Readme.md", null)]
    [InlineData("Assets/GameMain/AssetBundle/UI/Icons/Start.PNG", "GameMain/AssetBundle/UI")]
    [InlineData("Assets/GameArt/AssetBundle/Demo/hero.controller", "GameArt/AssetBundle/Demo")]
    [InlineData("Assets/GameArt/AssetBundle/Demo/panel.mp4", "GameArt/AssetBundle/Demo")]
    [InlineData("Assets/GameArt/AssetBundle/Atlas/Demo.spriteatlas", "GameArt/AssetBundle/Atlas")]
    [InlineData("Assets/GameMain/AssetBundle/Lang/LocalizationHot.asset", "GameMain/AssetBundle/Lang")]
    public void Assets_go_into_the_resource_of_their_top_folder(string assetName, string? resource) =>
        Assert.Equal(resource, ResourceLayout.ResourceOf(assetName));

    [Fact]
    public void Every_file_the_game_ships_under_Assets_is_packed_except_the_designers_template()
    {
        // A kind of file the builder leaves out loads in editor mode and is missing from every built package.
        var game = AppEnvironment.FindProjectRoot(AppContext.BaseDirectory);
        // Asset names use forward slashes, so the separators are replaced before the path is
        // looked up. StreamingAssets files are left out because the build copies them as they are
        // instead of packing them.
        var left = Directory.GetFiles(Path.Combine(game, "Assets"), "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(game, f).Replace('\\', '/'))
            .Where(a => !a.StartsWith(ResourceLayout.StreamingAssetsFolder, StringComparison.Ordinal) && ResourceLayout.ResourceOf(a) == null)
            .Order(StringComparer.Ordinal).ToArray();
        // The comparison is exact and in ordinal order, so it fails both for a new file that no
        // resource takes and for a listed file that is gone or now packed.
        Assert.Equal(ResourceLayout.EditorOnlyAssets, left);
    }
}

[Collection("FrameworkRegistry")]
public sealed class ResourceBuilderTests : IDisposable
{
    private const string LuaMain = "Assets/GameMain/LuaScripts/LuaMain.lua.txt";
    private const string LoginCtrl = "Assets/GameMain/LuaScripts/UI/LoginCtrl.lua.txt";
    private const string Config = "Assets/GameMain/Configs/DefaultConfig.txt";

    /// <summary>
    /// The random name gives each test instance a folder of its own, so leftovers of an earlier run
    /// cannot mix into a build.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "zund-build-" + Guid.NewGuid().ToString("N"));
    private readonly string _project;
    private readonly string _output;
    private World? _world;

    public ResourceBuilderTests()
    {
        _project = Path.Combine(_root, "game");
        _output = Path.Combine(_root, "out");
        // The tests count on this mix: the two scripts, the config, the table and the font are the
        // 5 packed assets; notes.md, DRScene.cs and the code template are the 3 skipped files; the
        // StreamingAssets file is copied and appears in neither count.
        Write(LuaMain, "LuaMain = {}");
        Write(LoginCtrl, "return {}");
        Write("Assets/GameMain/LuaScripts/notes.md", "not a script");
        Write(Config, "Scene.GameLogin\t1");
        Write("Assets/GameMain/DataTables/Scene.txt", "#\tScene\n\t1\tGameLogin");
        Write("Assets/GameArt/AssetBundle/Fonts/Main.ttf", "font bytes");
        Write("Assets/StreamingAssets/LocalAssets/Config/DataTablesRuntime.txt", "Scene\r\n");
        Write("Assets/GameMain/Scripts/DataTable/DRScene.cs", "// generated source");
        Write("Assets/GameMain/Configs/DataTableCodeTemplate.txt", "__DATA_TABLE_PROPERTIES__");
    }

    public void Dispose()
    {
        _world?.Dispose();
        FrameworkRegistry.Clear();
        // An IOException, for example from a file still held open, is swallowed so that cleanup
        // cannot fail a test that passed; other exceptions still surface.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Creates missing folders and overwrites an existing file, which is how a test changes an
    /// asset between two builds.
    /// </summary>
    private void Write(string assetName, string text)
    {
        var path = Path.Combine(_project, assetName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Starts a world with just the components that resource loading needs. The registry is cleared
    /// first so that nothing from an earlier start is found, and EditorResourceMode is off so that
    /// the given mode decides where assets come from. The caller must still set the paths on the
    /// returned component before it initialises or checks resources.
    /// </summary>
    private ResourceComponent StartFramework(ResourceMode mode)
    {
        FrameworkRegistry.Clear();
        _world = new World();
        var entry = new SceneObject("GameFramework", _world);
        entry.AddComponent<BaseComponent>().EditorResourceMode = false;
        entry.AddComponent<EventComponent>();
        entry.AddComponent<DownloadComponent>();
        var resource = entry.AddComponent<ResourceComponent>();
        resource.ResourceMode = mode;
        return resource;
    }

    private void StepUntil(Func<bool> condition, string what) => HeadlessStepping.StepUntil(_world!, condition, what);

    /// <summary>
    /// A failed load writes its status and message into the same variable as the text, so the wait
    /// ends at once and the caller's comparison shows the loader's error instead of a timeout.
    /// </summary>
    private string LoadText(ResourceComponent resource, string assetName)
    {
        string? text = null;
        resource.LoadAsset(assetName, typeof(TextAsset), 0,
            new AssetLoadCallbacks((_, asset, _, _) => text = ((TextAsset)asset).Text, (_, status, message, _) => text = $"{status}: {message}"));
        StepUntil(() => text != null, assetName);
        return text!;
    }

    [Fact]
    public void The_package_folder_is_read_back_by_package_mode_with_the_masked_scripts_bundle()
    {
        var summary = ResourceBuilder.Build(_project, _output, "Linux64", internalResourceVersion: 5);

        // Five assets make four resources because both scripts go into LuaScripts.
        Assert.Equal(["GameArt/AssetBundle/Fonts", "GameMain/Configs", "GameMain/DataTables", "LuaScripts"], summary.Resources.Select(r => r.Name).ToArray());
        Assert.Equal(5, summary.AssetCount);
        Assert.Equal(["Assets/GameMain/Configs/DataTableCodeTemplate.txt", "Assets/GameMain/LuaScripts/notes.md", "Assets/GameMain/Scripts/DataTable/DRScene.cs"],
            summary.SkippedFiles);
        // The line ending \r\n must survive, which shows that the file is copied and not rewritten
        // as text.
        Assert.Equal("Scene\r\n", File.ReadAllText(Path.Combine(summary.PackageFolder, "LocalAssets/Config/DataTablesRuntime.txt")));

        var resource = StartFramework(ResourceMode.Package);
        resource.ReadOnlyPath = summary.PackageFolder;
        resource.InitResources(() => { });
        // No world step lies between InitResources and this check, so the list has to be loaded by
        // the time the call returns.
        Assert.Equal(5, resource.ResourceList!.InternalResourceVersion);
        Assert.Equal("Scene.GameLogin\t1", LoadText(resource, Config));
        Assert.Equal("LuaMain = {}", LoadText(resource, LuaMain));

        byte[]? scripts = null;
        // LoadBytes hands over the resource as stored, still masked, whereas LoadAsset above
        // returned readable script text.
        resource.LoadBytes("LuaScripts", new BytesLoadCallbacks((_, bytes, _, _) => scripts = bytes, (_, error, _) => throw new Xunit.Sdk.XunitException(error)));
        StepUntil(() => scripts != null, "LuaScripts.dat");
        var hash = resource.GetResourceHash(LuaMain);
        Assert.NotEqual(0, hash);
        // Masked bytes must not open as a zip archive; without this check the test would also pass
        // for a bundle that was never masked.
        Assert.Throws<InvalidDataException>(() => new ZipArchive(new MemoryStream(scripts!)).Entries.Count);
        // The mask is taken off in place, with the resource's own hash as its key, so the array
        // changes here and the bundle can open it afterwards.
        ResourceMask.Apply(scripts, hash);
        using var bundle = AssetBundle.LoadFromMemory(scripts!, "LuaScripts");
        // The bundle reports asset names in lower case, so the expected names are lowered too.
        Assert.Equal([LuaMain.ToLowerInvariant(), LoginCtrl.ToLowerInvariant()], bundle.GetAllAssetNames().Order(StringComparer.Ordinal).ToArray());
        // A hash of 0 marks a resource without a mask, as the config's is, in contrast to the
        // nonzero hash of the scripts.
        Assert.Equal(0, resource.GetResourceHash(Config));
    }

    [Fact]
    public void The_update_folder_holds_the_announced_version_list_and_files_that_pass_their_checks()
    {
        var summary = ResourceBuilder.Build(_project, _output, "Android");
        Assert.EndsWith(Path.Combine("update", "Android"), summary.UpdateFolder);

        // The name under which the list is served contains the hash of the unpacked JSON, not of
        // the compressed bytes that the file holds.
        var served = File.ReadAllBytes(Path.Combine(summary.UpdateFolder, ResourceListFile.ServerVersionListFileName(summary.VersionListHashCode)));
        Assert.Equal(summary.VersionListCompressedLength, served.Length);
        Assert.Equal(summary.VersionListCompressedHashCode, ResourceHash.Compute(served));
        using var gzip = new GZipStream(new MemoryStream(served), CompressionMode.Decompress);
        // A GZipStream cannot tell its length, so the JSON is unpacked into memory, where its
        // length and hash can be compared with the announced pair.
        using var json = new MemoryStream();
        gzip.CopyTo(json);
        Assert.Equal(summary.VersionListLength, (int)json.Length);
        Assert.Equal(summary.VersionListHashCode, ResourceHash.Compute(json.ToArray()));
        var list = ResourceListFile.Parse(json.ToArray(), "version list");
        Assert.Equal(summary.Resources, list.Resources);
        foreach (var r in list.Resources)
        {
            var file = File.ReadAllBytes(Path.Combine(summary.UpdateFolder, r.ServerFileName));
            // Length and hash are those of the file as served, which is what a client can check
            // before it unpacks anything.
            Assert.Equal((r.CompressedLength, r.CompressedHashCode), (file.LongLength, ResourceHash.Compute(file)));
        }
        Assert.True(list.FindResource("LuaScripts", null)!.IsServedCompressed);
    }

    [Fact]
    public void Building_again_gives_the_same_files_and_a_changed_folder_changes_only_its_resource()
    {
        var first = ResourceBuilder.Build(_project, _output, "Linux64");
        // The new text has the same length as the old one, so only a check of the content can
        // notice the change.
        Write(Config, "Scene.GameLogin\t2");
        var second = ResourceBuilder.Build(_project, _output, "Linux64", internalResourceVersion: 2);

        // Zip pairs the entries by position, which works because both builds list the same
        // resources in the same order.
        var changed = first.Resources.Zip(second.Resources).Where(p => p.First != p.Second).Select(p => p.First.Name).ToArray();
        Assert.Equal(["GameMain/Configs"], changed);
        Assert.True(File.Exists(Path.Combine(second.UpdateFolder, first.Resources.Single(r => r.Name == "GameMain/Configs").ServerFileName)),
            "files of the earlier version stay on the server");
    }

    [Theory]
    [InlineData("Linux", "is not one of")]
    [InlineData("inside", "must be outside the project folder")]
    public void Bad_arguments_are_refused(string platform, string reason)
    {
        // "inside" is not a platform but a marker for the second case: it puts the output under
        // the project folder and passes the valid Linux64, so that the folder is the only thing to
        // refuse.
        var output = platform == "inside" ? Path.Combine(_project, "Build") : _output;
        var error = Assert.Throws<ArgumentException>(() => ResourceBuilder.Build(_project, output, platform == "inside" ? "Linux64" : platform));
        Assert.Contains(reason, error.Message);
        Assert.False(Directory.Exists(Path.Combine(_project, "Build")));
    }

    [Fact]
    public void The_command_prints_the_version_list_numbers()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, ResourceBuildCommand.Run([_project, _output, "Windows64", "3"], output, error));
        Assert.Contains("InternalResourceVersion 3, 4 resources, 5 assets, 3 files skipped.", output.ToString());
        Assert.Contains("VersionListCompressedHashCode ", output.ToString());
        // Exit code 2 stands for missing arguments and 1 for a build that was refused; the success
        // above returns 0.
        Assert.Equal(2, ResourceBuildCommand.Run([_project], output, error));
        Assert.Equal(1, ResourceBuildCommand.Run([_project, _output, "Plan9"], output, error));
        Assert.Contains("Resource build failure, exception is 'Platform 'Plan9'", error.ToString());
    }

    [Fact]
    public void Updatable_mode_updates_from_a_server_serving_the_update_folder_and_then_loads_the_assets()
    {
        var summary = ResourceBuilder.Build(_project, _output, "Linux64", internalResourceVersion: 9);
        using var server = new FolderServer(Path.Combine(_output, ResourceBuilder.UpdateFolderName));
        var resource = StartFramework(ResourceMode.Updatable);
        // This folder is never created, so nothing is available locally and all four resources
        // must come from the server.
        resource.ReadOnlyPath = Path.Combine(_root, "empty-read-only");
        resource.ReadWritePath = Path.Combine(_root, "read-write");
        resource.UpdatePrefixUri = server.Prefix + "Linux64/";

        // The calls have to follow this order: compare the version number, download the list, work
        // out which resources differ from the local ones, then download those.
        Assert.Equal(CheckVersionListResult.NeedUpdate, resource.CheckVersionList(9));
        string? versionList = null;
        resource.UpdateVersionList(summary.VersionListLength, summary.VersionListHashCode, summary.VersionListCompressedLength, summary.VersionListCompressedHashCode,
            new UpdateVersionListCallbacks((_, _) => versionList = "ok", (_, error) => versionList = error));
        StepUntil(() => versionList != null, "the version list");
        Assert.Equal("ok", versionList);
        // Starts at -1 so that the check below also proves the callback ran, and that it ran
        // before CheckResources returned.
        var count = -1;
        resource.CheckResources((_, _, c, _, _) => count = c);
        Assert.Equal(4, count);
        bool? updated = null;
        resource.UpdateResources(ok => updated = ok);
        StepUntil(() => updated != null, "the resource update");

        Assert.True(updated);
        Assert.Equal("Scene.GameLogin\t1", LoadText(resource, Config));
        Assert.NotEqual(0, resource.GetResourceHash(LuaMain));
        Assert.Equal("LuaMain = {}", LoadText(resource, LuaMain));
    }

    /// <summary>Serves the files of a folder over HTTP on 127.0.0.1.</summary>
}

public sealed class GameProjectBuildTests : IDisposable
{
    /// <summary>
    /// The output lies in the temporary folder because the builder refuses one inside the project.
    /// </summary>
    private readonly string _output = Path.Combine(Path.GetTempPath(), "zund-build-game-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_output, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_game_project_builds_with_its_scripts_in_the_masked_bundle()
    {
        var summary = ResourceBuilder.Build(RepoPaths.Game, _output, "Linux64");
        var scripts = summary.Resources.Single(r => r.Name == ResourceLayout.LuaScriptsResourceName);
        Assert.Equal(ResourceLoadType.FromMemoryQuickUnmask, scripts.LoadType);
        // Reads the list back from the package folder, so the file a player's game would load is
        // checked and not just the summary in memory.
        var list = ResourceListFile.Read(Path.Combine(summary.PackageFolder, ResourceListFile.PackageListFileName));
        Assert.Equal("LuaScripts", list.Assets["Assets/GameMain/LuaScripts/LuaMain.lua.txt"]);
        Assert.Equal("GameMain/DataTables", list.Assets["Assets/GameMain/DataTables/Scene.txt"]);
        Assert.True(File.Exists(Path.Combine(summary.PackageFolder, "LocalAssets", "Config", "DataTablesRuntime.txt")));
    }
}
