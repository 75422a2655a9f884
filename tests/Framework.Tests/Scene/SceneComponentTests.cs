/*
 * Checks how SceneComponent tracks scene states and reports events, without reading any scene
 * file. FakeLoader only records the load and unload operations it is handed, and the test then
 * reports progress on them or ends them by hand. Handlers subscribed in the constructor turn each
 * event into a line in _seen, so one list shows order, content and user data together. The usual
 * path is LoadScene, a call on the recorded operation, one host step, then assertions on _seen and
 * the scene lists.
 */
using Framework.Tests.Support;
using Zund.Framework;

namespace Framework.Tests.Scene;

/// <summary>
/// Classes in one xUnit collection do not run in parallel. That matters here because FrameworkHost
/// clears the static FrameworkRegistry both when it is built and when it is disposed.
/// </summary>
[Collection("FrameworkRegistryCollection")]
public sealed class SceneComponentTests : IDisposable
{
    private readonly FrameworkHost _host = new();
    private readonly EventComponent _events;
    private readonly SceneComponent _scenes;
    private readonly List<string> _seen = new();
    private readonly FakeLoader _loader = new();

    /// <summary>
    /// Completes nothing by itself, so a scene stays in its loading or unloading state until the
    /// test calls Succeed or Fail on the stored operation.
    /// </summary>
    private sealed class FakeLoader : ISceneLoader
    {
        public List<SceneLoadOperation> Loads { get; } = new();
        public List<SceneUnloadOperation> Unloads { get; } = new();
        public void BeginLoad(SceneLoadOperation operation) => Loads.Add(operation);
        public void BeginUnload(SceneUnloadOperation operation) => Unloads.Add(operation);
    }

    public SceneComponentTests()
    {
        _events = _host.Add<EventComponent>();
        _scenes = _host.Add<SceneComponent>();
        _scenes.SceneLoader = _loader;
        _events.Subscribe(SceneLoadUpdateEventArgs.EventId, (_, e) => _seen.Add($"update {((SceneLoadUpdateEventArgs)e).Progress} {((SceneLoadUpdateEventArgs)e).UserData}"));
        _events.Subscribe(SceneLoadDependencyEventArgs.EventId, (_, e) => _seen.Add($"dependency {((SceneLoadDependencyEventArgs)e).DependencyAssetName} {((SceneLoadDependencyEventArgs)e).UserData}"));
        _events.Subscribe(SceneLoadSuccessEventArgs.EventId, (_, e) => _seen.Add($"loaded {((SceneLoadSuccessEventArgs)e).SceneAssetName} {((SceneLoadSuccessEventArgs)e).UserData}"));
        _events.Subscribe(SceneLoadFailureEventArgs.EventId, (_, e) => _seen.Add($"failed {((SceneLoadFailureEventArgs)e).ErrorMessage} {((SceneLoadFailureEventArgs)e).UserData}"));
        _events.Subscribe(SceneUnloadSuccessEventArgs.EventId, (_, e) => _seen.Add($"unloaded {((SceneUnloadSuccessEventArgs)e).SceneAssetName}"));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_load_reports_progress_and_success_with_its_user_data_and_the_scene_counts_as_loaded()
    {
        const string login = "Assets/GameMain/Scenes/GameLogin.tranzel";
        _scenes.LoadScene(login, 0, "proc");
        Assert.True(_scenes.SceneIsLoading(login));
        var op = Assert.Single(_loader.Loads);
        op.ReportProgress(0.5f);
        op.ReportDependency("Assets/GameArt/Bg.png", 1, 2);
        op.Succeed();
        // _seen is read only after a frame has been stepped, which leaves the event component a
        // frame in which to deliver.
        _host.Step();

        Assert.Equal(["update 0.5 proc", "dependency Assets/GameArt/Bg.png proc", $"loaded {login} proc"], _seen);
        Assert.Equal([login], _scenes.GetLoadedSceneAssetNames());
        // Loading a scene that is already loaded throws, and so does ending an operation a second
        // time.
        Assert.Throws<FrameworkException>(() => _scenes.LoadScene(login));
        Assert.Throws<FrameworkException>(() => op.Fail("late"));

        _scenes.UnloadScene(login);
        Assert.True(_scenes.SceneIsUnloading(login));
        _loader.Unloads[0].Succeed();
        _host.Step();
        Assert.Empty(_scenes.GetLoadedSceneAssetNames());
        Assert.Equal($"unloaded {login}", _seen[^1]);
    }

    [Fact]
    public void A_failed_load_is_reported_and_the_scene_is_not_loaded()
    {
        _scenes.LoadScene("Assets/GameMain/Scenes/Broken.tranzel", userData: 3);
        _loader.Loads[0].Fail("Scene file 'Broken.tranzel': unknown component 'Foo'.");
        _host.Step();

        Assert.Equal(["failed Scene file 'Broken.tranzel': unknown component 'Foo'. 3"], _seen);
        Assert.False(_scenes.SceneIsLoading("Assets/GameMain/Scenes/Broken.tranzel"));
        Assert.Empty(_scenes.GetLoadedSceneAssetNames());
        // The failed scene is neither loading nor loaded, so there is nothing to unload and the
        // call throws.
        Assert.Throws<FrameworkException>(() => _scenes.UnloadScene("Assets/GameMain/Scenes/Broken.tranzel"));
    }

    [Fact]
    public void Without_a_loader_scenes_are_not_supported()
    {
        _scenes.SceneLoader = null;
        // The message has to name the requested scene, so the caller can tell which load was
        // refused.
        var error = Assert.Throws<NotSupportedException>(() => _scenes.LoadScene("Assets/GameMain/Scenes/GameLogin.tranzel"));
        Assert.Contains("GameLogin.tranzel", error.Message);
    }
}
