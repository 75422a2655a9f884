/*
 * Follows start-up from preload through ProcedureChangeScene to the login procedure and on to the
 * main scene. HeldSceneLoader keeps each scene load open until a test reports progress, succeeds
 * or fails it, so the state in between can be checked. Start builds a host with the needed tables,
 * dialog and config, while ProgressLog records what the loading screen is told. The last test
 * repeats the first half from a built package instead of loose project files.
 */
using Client.Tests.Host;
using GameEditor.Build;
using Zund.Framework;
using ZUND;

namespace Client.Tests.Startup;

public class ChangeSceneProcedureTests
{
    /// <summary>
    /// Filled by the configure callback while the HostWorld is being built, so it is null until
    /// Start has run.
    /// </summary>
    private ProgressLog _progress = null!;
    private readonly HeldSceneLoader _scenes = new();

    private HostWorld Start(string config = StartupContent.GoodConfig)
    {
        // The table names are static and outlive a host, so they are reset before each one.
        ProcedurePreload.ResetDataTableNames();
        return new HostWorld(StartupContent.LuaMain,
            prepare: root =>
            {
                // Past preload a dialog is the game's dialog form.
                StartupContent.Write(root, "Scene", "UIForm");
                HostWorld.CopyFromGame(root, AssetUtility.GetUIFormAsset("DialogForm"));
                StartupContent.Put(root, StartupContent.ConfigAsset, config);
            },
            procedures: new Procedure[] { new ProcedurePreload(), new ProcedureChangeScene(), new ProcedureGameLogin() },
            configure: entry =>
            {
                _progress = new ProgressLog();
                // Replaces the loader before the procedures run, so even the first scene load is
                // held.
                entry.GetComponent<SceneComponent>()!.SceneLoader = _scenes;
            });
    }

    private static DialogForm? Dialog(HostWorld host) => host.World.FindComponent<DialogForm>();

    [Fact]
    public void Login_scene_progress_login_then_StartGame_loads_the_main_scene_and_stays()
    {
        using var host = Start();
        host.StepUntil(() => _scenes.Loads.Count == 1, "the login scene load");
        var login = _scenes.Loads[0].Operation;

        login.ReportProgress(0.5f);
        host.Step();
        // A scene load that is half done moves the reported progress to 0.1, not to 0.5.
        Assert.Equal(new object?[] { 0.1f }, _progress.Loading);

        login.Succeed();
        host.StepUntil(() => host.CurrentProcedure is ProcedureGameLogin, "the login procedure");
        // The last report must be Finished at 1, or the loading display would be left short of its
        // end.
        Assert.Equal((ProcessState.Finished, 1f), (_progress.Stages[^1].State, _progress.Stages[^1].Value));

        // The extra frames show that the login procedure waits: nothing moves on until StartGame
        // is called.
        host.Step(3);
        Assert.IsType<ProcedureGameLogin>(host.CurrentProcedure);
        GameEntry.Procedure!.GetProcedure<ProcedureGameLogin>()!.StartGame();
        host.StepUntil(() => _scenes.Loads.Count == 2, "the main scene load");

        Assert.Equal(new[] { "Assets/GameMain/Scenes/GameLogin.tranzel" }, _scenes.Unloads);
        Assert.Equal("Assets/GameMain/Scenes/GameMain.tranzel", _scenes.Loads[1].Operation.SceneAssetName);
        // 12 is the id of the main scene, the value that "Scene.GameMain" also has in the config
        // written out further below.
        Assert.Equal(12, GameEntry.Procedure.Machine.GetValue<int>("NextSceneId"));

        _scenes.Loads[1].Operation.Succeed();
        // After the main scene there is no further procedure to enter, so it must stay in
        // ProcedureChangeScene without starting a third load.
        host.Step(5);
        Assert.IsType<ProcedureChangeScene>(host.CurrentProcedure);
        Assert.Equal(2, _scenes.Loads.Count);
        Assert.Equal(new[] { "Assets/GameMain/Scenes/GameMain.tranzel" }, GameEntry.Scene!.GetLoadedSceneAssetNames());
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Progress_of_scene_loads_of_others_is_not_reported()
    {
        using var host = Start();
        host.StepUntil(() => _scenes.Loads.Count == 1, "the login scene load");

        // Starts a foreign load while the login scene at index 0 is still held. Its progress and
        // success raise the same scene events, so the procedure has to tell them apart; otherwise
        // it would report progress or move on to login here.
        GameEntry.Scene!.LoadScene("Assets/GameMain/Scenes/Other.tranzel", 0, "someone else");
        _scenes.Loads[1].Operation.ReportProgress(0.5f);
        _scenes.Loads[1].Operation.Succeed();
        host.Step(5);

        Assert.Empty(_progress.Loading);
        Assert.IsType<ProcedureChangeScene>(host.CurrentProcedure);
    }

    [Fact]
    public void A_missing_scene_row_is_logged_and_offers_a_retry()
    {
        // The config points the login scene at row 99, which the scene table does not have, so the
        // failure comes before any load is asked for.
        using var host = Start("Scene.GameLogin\t99\nScene.GameMain\t12\n");
        host.StepUntil(() => Dialog(host) != null, "the failure dialog");

        Assert.Contains(host.Errors, e => e.Contains("DRScene") && e.Contains("99"));
        Assert.Empty(_scenes.Loads);
        Assert.IsType<ProcedureChangeScene>(host.CurrentProcedure);

        Dialog(host)!.OnConfirmButtonClick();
        host.Step(3);
        // The retry repeats the same lookup and fails again, so a second error proves that the
        // button really tried.
        Assert.Equal(2, host.Errors.Count(e => e.Contains("has no row 99")));
    }

    [Fact]
    public void A_failing_scene_load_is_logged_and_its_retry_loads_the_scene_again()
    {
        using var host = Start();
        host.StepUntil(() => _scenes.Loads.Count == 1, "the login scene load");
        _scenes.Loads[0].Operation.Fail("the file is damaged");
        host.StepUntil(() => Dialog(host) != null, "the failure dialog");
        // The error must carry both the scene's name and the loader's reason.
        Assert.Contains(host.Errors, e => e.Contains("GameLogin.tranzel") && e.Contains("the file is damaged"));

        Dialog(host)!.OnConfirmButtonClick();
        host.StepUntil(() => _scenes.Loads.Count == 2, "the second try");
        // The second load is a new operation; completing it shows that the failed one left nothing
        // behind that blocks the way to login.
        _scenes.Loads[1].Operation.Succeed();
        host.StepUntil(() => host.CurrentProcedure is ProcedureGameLogin, "the login procedure");
    }

    [Fact]
    public void From_a_package_the_login_scene_is_asked_for_only_once_the_lua_host_runs()
    {
        // Lies outside the host's own folder, so it needs its own clean-up in the finally block.
        var build = Path.Combine(Path.GetTempPath(), "zund-package-" + Guid.NewGuid().ToString("N"));
        try
        {
            ProcedurePreload.ResetDataTableNames();
            using var host = new HostWorld(StartupContent.LuaMain, editorResourceMode: false, resourceMode: ResourceMode.Package,
                prepare: root =>
                {
                    StartupContent.Write(root, "Scene");
                    // Built in the prepare step, so the package exists before the procedures start
                    // and ReadOnlyPath is pointed at it.
                    ResourceBuilder.Build(root, build, "Linux64");
                },
                procedures: new Procedure[] { new ProcedureInitResources(), new ProcedurePreload(), new ProcedureChangeScene(), new ProcedureGameLogin() },
                configure: entry =>
                {
                    entry.GetComponent<ResourceComponent>()!.ReadOnlyPath = Path.Combine(build, ResourceBuilder.PackageFolderName);
                    entry.GetComponent<SceneComponent>()!.SceneLoader = _scenes;
                });
            host.StepUntil(() => _scenes.Loads.Count == 1, "the login scene load");

            // LuaStarted was noted with the load, so a scene asked for too early is caught even if
            // Lua is running by now.
            Assert.True(_scenes.Loads[0].LuaStarted, "the script bundle is read after preload; the scene must wait for it");
            Assert.Contains(host.LogLines, l => l.Text == "LoadLuaAb");
            _scenes.Loads[0].Operation.Succeed();
            host.StepUntil(() => host.CurrentProcedure is ProcedureGameLogin, "the login procedure");
            Assert.Empty(host.Errors);
        }
        finally
        {
            // The host is declared inside the try block and is therefore disposed before this
            // runs, so it no longer uses the package when the folder goes.
            try { Directory.Delete(build, true); } catch (IOException) { }
        }
    }
}
