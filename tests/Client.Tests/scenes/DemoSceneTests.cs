/*
 * Loads the demo scene with its assets and Lua scripts into a headless host and checks its layout
 * and its behaviour. LoadDemo copies the needed files into the host's project folder, sets up
 * screen size and texts, and returns once the scene has loaded. The tests then step the host until
 * the Lua side reports a state, because the path, video, animation and trigger each take some
 * frames. Each test disposes the host it was given.
 */
using Client.Tests.Host;
using Zund.Engine;
using Zund.Framework;
using ZUND;

namespace Client.Tests.Scenes;

/// <summary>The game's demo scene as shipped, with its Lua controller, loaded the way the home form's Demo button does.</summary>
public sealed class DemoSceneTests
{
    private const string SceneAsset = "Assets/GameMain/Scenes/GameDemo.tranzel";

    private static HostWorld LoadDemo(int width = 1280, int height = 720)
    {
        // The files are put in place by the prepare callback, which gets the project root. LuaMain
        // is written as an empty table and not copied, so the game's own start-up script does not
        // run.
        var host = new HostWorld(prepare: root =>
        {
            HostWorld.CopyFromGame(root, "Assets/GameMain/Scenes/GameDemo.tranzel");
            HostWorld.CopyFromGame(root, "Assets/GameArt/AssetBundle/Demo");
            HostWorld.CopyFromGame(root, "Assets/GameArt/AssetBundle/Atlas");
            HostWorld.CopyFromGame(root, "Assets/GameMain/LuaScripts/Features/Demo.lua.txt");
            HostWorld.CopyFromGame(root, "Assets/GameMain/LuaScripts/Scene/Controller/DemoSceneCtrl.lua.txt");
            HostWorld.CopyFromGame(root, "Assets/GameMain/LuaScripts/Common/Texts.lua.txt");
            File.WriteAllText(Path.Combine(root, "Assets/GameMain/LuaScripts/LuaMain.lua.txt"), "LuaMain = {}");
        });
        // Set before the scene loads, so that its camera and canvas meet the final size from their
        // first frame.
        host.World.Screen.Width = width;
        host.World.Screen.Height = height;
        GameEntry.Localization!.Language = Language.English;
        Assert.True(GameEntry.Localization.ParseData(File.ReadAllText(Path.Combine(
            AppEnvironment.FindProjectRoot(AppContext.BaseDirectory), "Assets/GameMain/AssetBundle/Lang/English/Default.xml"))));
        GameEntry.Mondel!.Init();
        host.Step();
        string? failure = null;
        var loaded = false;
        // Both outcomes are subscribed before the load begins, and a failure ends the wait too, so
        // the test stops with the loader's message and not with a timeout.
        GameEntry.Event!.Subscribe(SceneLoadFailureEventArgs.EventId, (_, e) => failure = ((SceneLoadFailureEventArgs)e).ErrorMessage);
        GameEntry.Event.Subscribe(SceneLoadSuccessEventArgs.EventId, (_, _) => loaded = true);
        GameEntry.Scene!.LoadScene(SceneAsset, 0, null);
        host.StepUntil(() => loaded || failure != null, "the demo scene");
        Assert.True(failure == null, failure);
        return host;
    }

    /// <summary>
    /// The half height is 5 * (16/9) / (width/height), for 800 by 600 5 * 1.7778 / 1.3333 = 6.6667.
    /// The video scale is width / 1280, there 0.625.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 5f, 1f)]
    [InlineData(800, 600, 6.6667f, 0.625f)]
    [InlineData(720, 1280, 15.8009f, 0.5625f)]
    public void On_a_narrower_screen_the_view_keeps_the_designed_width_and_the_video_panel_scales_with_it(int width, int height, float viewHalfHeight, float videoScale)
    {
        using var host = LoadDemo(width, height);
        host.Step();

        var camera = host.World.Find("Demo Camera")!.GetComponent<Camera>()!;
        Assert.Equal(viewHalfHeight, camera.OrthographicSize, 3);
        // The view is 16:9 design units wide (17.78 for a half height of 5) on every one of these screens.
        Assert.Equal(5f * 16f / 9f, camera.OrthographicSize * width / height, 1);
        var canvas = host.World.Find("VideoCanvas")!.GetComponent<Zund.Engine.UI.Canvas>()!;
        Assert.Equal(videoScale, canvas.ScaleFactor, 4);
        // Brings the layout up to date before the panel's rectangle is read.
        canvas.UpdateLayout();
        var panel = host.World.Find("VideoCanvas/VideoPanel")!.GetComponent<Zund.Engine.UI.UiRect>()!.ScreenRect;
        // The panel is 256 units wide by design, so 160 pixels at a scale of 0.625.
        Assert.Equal(256 * videoScale, panel.Width, 2);
        Assert.True(panel.X >= 0 && panel.XMax <= width && panel.Y >= 0 && panel.YMax <= height, $"{panel} leaves {width}x{height}");
    }

    [Fact]
    public void The_demo_scene_animates_reports_the_animation_end_the_trigger_and_the_path_and_plays_its_video()
    {
        using var host = LoadDemo();

        var demo = host.Manager.GetLuaEnv()!.Run("return require('Features.Demo')", "=test")[0] as Zund.Lua.LuaTable;
        // Asks Lua afresh at each call. A value that is not a string becomes "", so the waits can
        // call Contains before the demo has set that status.
        string Status(string key) => host.Manager.GetLuaEnv()!.Run($"return require('Features.Demo').Get('{key}')", "=test")[0] as string ?? "";
        host.StepUntil(() => Status("path").Contains("found"), "the path");
        host.StepUntil(() => Status("video").Contains("playing"), "the video");
        // If the hero is missing, the message lists the root objects, marking inactive ones, and
        // the logged errors, to show how far the scene got.
        var hero = host.World.Find("Hero") ?? throw new InvalidOperationException("roots: " + string.Join(",", host.World.Roots.Select(r => r.Name + (r.ActiveInHierarchy ? "" : "(off)"))) + " errors: " + string.Join(" / ", host.Errors));
        // Collects the hero's sprite name at each check while the animation runs. At least four
        // different names show that the frames really changed and not just that the end was
        // reported.
        var sprites = new HashSet<string>();
        host.StepUntil(() =>
        {
            sprites.Add(hero.GetComponent<SpriteRenderer>()?.Sprite?.Name ?? "none");
            return Status("animation").Contains("Lua got the end");
        }, "the wave to end");
        Assert.True(sprites.Count >= 4, string.Join(", ", sprites));
        host.StepUntil(() => Status("trigger").Contains("Hero entered"), "the hero in the trigger");
        Assert.True(host.World.Find("PathDots")!.Transform.Children.Count(c => c.SceneObject.ActiveSelf) > 10);
        Assert.NotNull(host.World.Find("Pet/unit")!.GetComponent<SpriteRenderer>()!.Sprite);
        // The demo logs these lines as errors in its normal run, so they are let through by prefix
        // or exact text; any other error fails the test.
        Assert.DoesNotContain(host.Errors, e => !e.StartsWith("支付", StringComparison.Ordinal) && !e.StartsWith("关系", StringComparison.Ordinal)
            && !e.StartsWith("库存", StringComparison.Ordinal) && e != "-------------" && e != "单例测试" && !e.StartsWith("(singleton)", StringComparison.Ordinal));
        Assert.NotNull(demo);

        // The back-quote key opens the log console, which holds the demo's log.
        var console = host.World.Find("Console")!.GetComponent<LogGUI>()!;
        var input = host.Input;
        input.PressKey(Key.BackQuote);
        host.Step();
        input.ReleaseKey(Key.BackQuote);
        host.Step();
        Assert.True(console.visible);
        // One of the lines let through above, so the console holds output from the scene's own run
        // and not only what came after it opened.
        Assert.Contains(console.logs, l => l.message == "单例测试");
    }
}
