/*
 * Runs scene loading end to end: SceneComponent with its SceneFileLoader reads JSON scene files
 * through the resource component and builds their objects in the host's world. The constructor
 * adds the resource stack before the scene component and records scene events as text in _seen.
 * The success tests differ only in where the file comes from, a project folder or a package
 * bundle, and share LoadAndUnload for the rest. The failure test checks that a bad scene leaves no
 * objects behind.
 */
using Framework.Tests.Resource;
using Framework.Tests.Support;
using Zund.Engine;
using Zund.Framework;

namespace Framework.Tests.Scene;

[Collection("FrameworkRegistryCollection")]
public sealed class SceneFileLoaderTests : IDisposable
{
    private const string Login = "Assets/GameMain/Scenes/GameLogin.tranzel";
    private const string LoginJson = """
        { "name": "GameLogin", "objects": [
            { "name": "LoginRoot", "children": [ { "name": "Panel" } ] },
            { "name": "Hidden", "active": false } ] }
        """;

    private readonly FrameworkHost _host = new();
    private readonly ResourceComponent _resource;
    private readonly SceneComponent _scenes;
    private readonly List<string> _seen = new();

    public SceneFileLoaderTests()
    {
        EventComponent events;
        (events, _resource) = _host.AddResourceStack();
        _scenes = _host.Add<SceneComponent>();
        events.Subscribe(SceneLoadUpdateEventArgs.EventId, (_, e) => _seen.Add($"update {((SceneLoadUpdateEventArgs)e).Progress} {((SceneLoadUpdateEventArgs)e).UserData}"));
        events.Subscribe(SceneLoadSuccessEventArgs.EventId, (_, e) => _seen.Add($"loaded {((SceneLoadSuccessEventArgs)e).SceneAssetName} {((SceneLoadSuccessEventArgs)e).UserData}"));
        events.Subscribe(SceneLoadFailureEventArgs.EventId, (_, e) => _seen.Add($"failed {((SceneLoadFailureEventArgs)e).ErrorMessage} {((SceneLoadFailureEventArgs)e).UserData}"));
        events.Subscribe(SceneUnloadSuccessEventArgs.EventId, (_, e) => _seen.Add($"unloaded {((SceneUnloadSuccessEventArgs)e).SceneAssetName} {((SceneUnloadSuccessEventArgs)e).UserData}"));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Expects the scene file to be reachable already, and _seen to be empty, because it waits for
    /// an exact number of events.
    /// </summary>
    private void LoadAndUnload()
    {
        Assert.IsType<SceneFileLoader>(_scenes.SceneLoader);
        _scenes.LoadScene(Login, 0, "proc");
        // Three events make up a full load: progress 0.5, progress 1 and success. The number of
        // frames varies because file reads finish off the main thread.
        _host.StepUntil(() => _seen.Count == 3, "the scene load");

        Assert.Equal(["update 0.5 proc", "update 1 proc", $"loaded {Login} proc"], _seen);
        Assert.Equal([Login], _scenes.GetLoadedSceneAssetNames());
        var root = _host.World.Find("LoginRoot");
        Assert.NotNull(root);
        Assert.True(root!.ActiveInHierarchy);
        Assert.NotNull(_host.World.Find("LoginRoot/Panel"));
        // The file's scene is looked up among the world's scenes by the name given in its JSON,
        // not by its asset path.
        Assert.Contains(_host.World.Scenes, s => s.Name == "GameLogin");

        foreach (var name in _scenes.GetLoadedSceneAssetNames()) _scenes.UnloadScene(name, "leave");
        // After two frames the event, the list of loaded scenes and the world itself must all
        // agree that the scene is gone.
        _host.Step(2);
        Assert.Equal($"unloaded {Login} leave", _seen[^1]);
        Assert.Empty(_scenes.GetLoadedSceneAssetNames());
        Assert.Null(_host.World.Find("LoginRoot"));
        Assert.DoesNotContain(_host.World.Scenes, s => s.Name == "GameLogin");
    }

    [Fact]
    public void A_scene_file_of_the_project_folder_loads_additively_with_progress_and_unloads()
    {
        _host.WriteFile(Login, LoginJson);
        LoadAndUnload();
    }

    [Fact]
    public void A_scene_file_of_a_package_bundle_loads_and_unloads()
    {
        // Lies beside the project folder but still inside the host's temporary root, so disposing
        // the host deletes it too.
        var readOnly = Path.Combine(_host.Folder, "..", "readonly");
        var bundle = ResourceFiles.Bundle((Login, LoginJson));
        ResourceFiles.WriteFolder(readOnly, ResourceListFile.PackageListFileName, 1, [(ResourceFiles.Entry("GameMain/Scenes", bundle), bundle, [Login])]);
        // AddResourceStack sets up reading from the project folder. This test never writes the
        // scene there, so a successful load shows that the content came from the bundle.
        _host.Entry.GetComponent<BaseComponent>()!.EditorResourceMode = false;
        _resource.ResourceMode = ResourceMode.Package;
        _resource.ReadOnlyPath = readOnly;
        _resource.InitResources(() => { });
        LoadAndUnload();
    }

    [Theory]
    [InlineData("Assets/GameMain/Scenes/Missing.tranzel", "does not exist")]
    [InlineData("Assets/GameMain/Scenes/Broken.tranzel", "could not be created: ")]
    public void A_missing_or_broken_scene_fails_with_the_scene_named(string scene, string reason)
    {
        // Written for both cases, while Missing.tranzel is never created. The valid object "Made"
        // comes before the one with the unknown component, so creation can fail with part of the
        // scene already built.
        _host.WriteFile("Assets/GameMain/Scenes/Broken.tranzel",
            """{ "name": "Broken", "objects": [ { "name": "Made" }, { "name": "A", "components": [ { "type": "NoSuchComponent" } ] } ] }""");
        // Counted before the load, so the last assertion catches any root object left over from a
        // half-built scene.
        var roots = _host.World.Roots.Count;
        _scenes.LoadScene(scene, 0, 9);
        _host.StepUntil(() => _seen.Any(s => s.StartsWith("failed")), "the failure");
        // Progress events may come before the failure, so the line is picked by its prefix. Single
        // also fails the test if the failure is reported twice.
        var failure = _seen.Single(s => s.StartsWith("failed"));
        Assert.Contains(reason, failure);
        Assert.Contains(scene, failure);
        Assert.EndsWith(" 9", failure);
        Assert.Empty(_scenes.GetLoadedSceneAssetNames());
        Assert.Equal(roots, _host.World.Roots.Count);
    }
}
