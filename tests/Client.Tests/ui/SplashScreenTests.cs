/*
 * Checks the start-up splash: how progress messages become a target, two text lines and a moving
 * bar, and when the screen goes away. LoadSplash starts the splash and steps until its scene is
 * ready, and Send then raises the progress event that the screen listens for. The target changes
 * as soon as a message is sent, while the bar follows it during later steps.
 */
using Zund.Engine;
using Zund.Engine.UI;
using ZUND;

namespace Client.Tests.UI;

public class SplashScreenTests
{
    private static FormWorld World() => new(prepare: root => GameContent.Provide(root, AssetUtility.GetSceneAsset("GameSplash")));

    /// <summary>
    /// Waits at most 500 short steps, sleeping so that loading can progress. On failure the logged
    /// errors become the assertion message.
    /// </summary>
    private static SplashScreen LoadSplash(FormWorld world)
    {
        GameEntry.Splash!.StartSplash();
        for (var i = 0; i < 500 && !GameEntry.Splash.SceneReady; i++) { world.Step(1, 0.001f); Thread.Sleep(1); }
        Assert.True(GameEntry.Splash.SceneReady, string.Join(" | ", world.Errors));
        return world.World.FindComponent<SplashScreen>()!;
    }

    private static string Line(SplashScreen screen, string name) => screen.Transform.Find("Bg/" + name)!.SceneObject.GetComponent<Text>()!.Value;

    private static void Send(ProcessState state, float value, string? describe = null) =>
        EventUtil.SendMessage(ConstEvent.UIUpdateCheckInfoProcessBar, new CheckInfoProcessParam(state, value, describe));

    [Fact]
    public void A_stage_without_detail_shows_its_status_and_sets_its_share_of_the_bar()
    {
        using var world = World();
        var screen = LoadSplash(world);
        Assert.Equal("Initializing ...", Line(screen, "CheckInfo"));

        // Half of this stage is 0.015 of the whole bar: the value sent is progress within the
        // stage, and TargetValue is progress over the complete start-up.
        Send(ProcessState.CheckVersion, 0.5f);
        Assert.Equal(0.015f, screen.TargetValue, 5);
        Assert.Equal("Checking Version ...", Line(screen, "CheckInfo"));
        Assert.Equal("", Line(screen, "DownInfo"));
        Assert.Contains(world.LogLines, l => l.Text == "[SplashScreen] CheckVersion 0.015");
    }

    [Fact]
    public void A_download_with_detail_shows_the_percentage_and_the_detail_line()
    {
        using var world = World();
        var screen = LoadSplash(world);
        Send(ProcessState.UpdateResources, 0.25f, "3 / 12 MB");

        Assert.Equal(0.255f, screen.TargetValue, 5);
        // The percentage is that of the whole bar, not of the stage: 0.25 sent gives a target of
        // 0.255 and so 25.50%.
        Assert.Equal("Downloading ... 25.50%", Line(screen, "CheckInfo"));
        Assert.Equal("3 / 12 MB", Line(screen, "DownInfo"));
    }

    [Fact]
    public void A_value_above_one_is_clamped_to_its_stage()
    {
        using var world = World();
        var screen = LoadSplash(world);
        Send(ProcessState.Preload, 5f);
        Assert.Equal(0.99f, screen.TargetValue, 5);
    }

    [Fact]
    public void The_bar_moves_at_most_a_bar_a_second_towards_the_target_and_the_screen_goes_once_full()
    {
        using var world = World();
        var screen = LoadSplash(world);
        var bar = screen.Transform.Find("Bg/Bar")!.SceneObject.GetComponent<Slider>()!;
        Send(ProcessState.Preload, 0f);
        // Ten steps of 0.05 s make 0.5 s, and at one bar a second the bar reaches 0.5.
        world.Step(10, 0.05f);
        Assert.Equal(0.5f, screen.BarValue, 3);
        Assert.Equal(screen.BarValue, bar.Value, 3);

        Send(ProcessState.Finished, 1f);
        // The remaining half needs 0.5 s and gets 0.6 s. At that point the splash scene is already
        // unloaded but the screen still exists, so it must not depend on its scene to stay alive.
        world.Step(12, 0.05f);
        Assert.Equal(1f, screen.BarValue);
        Assert.False(GameEntry.Scene!.SceneIsLoaded(AssetUtility.GetSceneAsset("GameSplash")));
        Assert.False(screen.IsDestroyed);
        // After a further 1.25 s the screen is destroyed and has removed its listener; a listener
        // left behind would receive later progress messages for a dead screen.
        world.Step(25, 0.05f);
        Assert.True(screen.IsDestroyed);
        Assert.False(EventUtil.HasListener(ConstEvent.UIUpdateCheckInfoProcessBar));
    }

    [Fact]
    public void Without_any_applied_stage_the_bar_stays_still()
    {
        using var world = World();
        var screen = LoadSplash(world);
        // The screen's own Init record counts: a value of 0 targets 0, so nothing moves yet.
        world.Step(10, 0.05f);
        Assert.Equal(0f, screen.BarValue);
        // None is not applied as a stage, so even a value of 1 leaves the bar at 0.
        Send(ProcessState.None, 1f);
        world.Step(10, 0.05f);
        Assert.Equal(0f, screen.BarValue);
    }

    [Fact]
    public void A_splash_scene_that_cannot_load_is_logged_and_start_up_goes_on()
    {
        // No scene file is prepared here, so loading fails. SceneReady must become true
        // regardless, or code waiting for it would never continue.
        using var world = new FormWorld();
        GameEntry.Splash!.StartSplash();
        for (var i = 0; i < 300 && !GameEntry.Splash.SceneReady; i++) { world.Step(1, 0.001f); Thread.Sleep(1); }
        Assert.True(GameEntry.Splash.SceneReady);
        Assert.Contains(world.Errors, e => e.StartsWith("The splash scene Assets/GameMain/Scenes/GameSplash.tranzel cannot be loaded", StringComparison.Ordinal));
    }
}
