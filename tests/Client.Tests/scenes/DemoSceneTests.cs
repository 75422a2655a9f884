using Client.Tests.Host;
using Zund.Engine;
using Zund.Framework;
using ZUND;

namespace Client.Tests.Scenes;

/// <summary>The game's demo scene as shipped, with its Lua controller, loaded the way the home form's Demo button does.</summary>
public sealed class DemoSceneTests
{
    private const string SceneAsset = "Assets/GameMain/Scenes/GameDemo.tranzel";

    [Fact]
    public void The_demo_scene_animates_reports_the_animation_end_the_trigger_and_the_path_and_plays_its_video()
    {
        using var host = new HostWorld(prepare: root =>
        {
            HostWorld.CopyFromGame(root, "Assets/GameMain/Scenes/GameDemo.tranzel");
            HostWorld.CopyFromGame(root, "Assets/GameArt/AssetBundle/Demo");
            HostWorld.CopyFromGame(root, "Assets/GameArt/AssetBundle/Atlas");
            HostWorld.CopyFromGame(root, "Assets/GameMain/LuaScripts/Features/Demo.lua.txt");
            HostWorld.CopyFromGame(root, "Assets/GameMain/LuaScripts/Scene/Controller/DemoSceneCtrl.lua.txt");
            File.WriteAllText(Path.Combine(root, "Assets/GameMain/LuaScripts/LuaMain.lua.txt"), "LuaMain = {}");
        });
        GameEntry.Mondel!.Init();
        host.Step();
        string? failure = null;
        var loaded = false;
        GameEntry.Event!.Subscribe(SceneLoadFailureEventArgs.EventId, (_, e) => failure = ((SceneLoadFailureEventArgs)e).ErrorMessage);
        GameEntry.Event.Subscribe(SceneLoadSuccessEventArgs.EventId, (_, _) => loaded = true);
        GameEntry.Scene!.LoadScene(SceneAsset, 0, null);
        host.StepUntil(() => loaded || failure != null, "the demo scene");
        Assert.True(failure == null, failure);

        var demo = host.Manager.GetLuaEnv()!.Run("return require('Features.Demo')", "=test")[0] as Zund.Lua.LuaTable;
        string Status(string key) => host.Manager.GetLuaEnv()!.Run($"return require('Features.Demo').Get('{key}')", "=test")[0] as string ?? "";
        host.StepUntil(() => Status("path").Contains("found"), "the path");
        host.StepUntil(() => Status("video").Contains("playing"), "the video");
        var hero = host.World.Find("Hero") ?? throw new InvalidOperationException("roots: " + string.Join(",", host.World.Roots.Select(r => r.Name + (r.ActiveInHierarchy ? "" : "(off)"))) + " errors: " + string.Join(" / ", host.Errors));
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
        Assert.Contains(console.logs, l => l.message == "单例测试");
    }
}
