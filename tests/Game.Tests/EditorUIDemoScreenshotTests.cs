namespace Game.Tests;

/// <summary>The editor UI kit's demo scene in the real window under Xvfb: its Chinese labels draw as glyphs.</summary>
[Collection("Window")]
public class EditorUIDemoScreenshotTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "zund-editorui-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [SkippableFact]
    public void The_demo_scene_draws_its_menus_with_Chinese_glyphs()
    {
        Skip.IfNot(GameProcess.CanOpenWindow, GameProcess.NoWindow);
        // In simplified Chinese (the scene's texts are dictionary keys), straight to the demo, as the home form's button takes a player there.
        Directory.CreateDirectory(Path.Combine(_root, "data", "Zund"));
        File.WriteAllText(Path.Combine(_root, "data", "Zund", "Settings.json"), "{ \"Setting.Language\": \"ChineseSimplified\" }");
        var (exit, output, picture) = GameProcess.RunScriptedCopy(_root, """
            function LuaMain.OnStart()
                Host.ZUND.GameEntry.Scene:LoadScene("Assets/GameMain/Scenes/EditorUIDemo.tranzel", 0, nil)
            end
            """, frames: 90);

        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.DoesNotContain("[error]", output);
        Assert.NotNull(picture);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        // "编辑器界面" in the dark top bar, and the left menu's first button "确认框": white glyphs.
        Assert.True(LightPixels(picture, 540, 740, 10, 40) > 150, "the title has no glyphs");
        Assert.True(LightPixels(picture, 100, 160, 68, 92) > 60, "the first menu button's Chinese label has no glyphs");
    }

    private static int LightPixels(Zund.Engine.Texture2D picture, int x0, int x1, int y0, int y1)
    {
        var light = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (picture.GetPixel(x, y) is { R: > 0.8f, G: > 0.8f, B: > 0.8f }) light++;
        return light;
    }
}
