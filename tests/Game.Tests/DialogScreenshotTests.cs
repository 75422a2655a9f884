namespace Game.Tests;

/// <summary>The built-in dialog with Chinese and English text, drawn by the real window backend under Xvfb.</summary>
[Collection("Window")]
public class DialogScreenshotTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "zund-dialog-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [SkippableFact]
    public void A_dialog_with_Chinese_and_English_text_draws_its_glyphs()
    {
        Skip.IfNot(GameProcess.CanOpenWindow, GameProcess.NoWindow);
        var (exit, output, picture) = GameProcess.RunScriptedCopy(_root, """
            local start = LuaMain.OnStart
            function LuaMain.OnStart()
                start()
                local dialog = Host.ZUND.DialogParams("提示 Notice", "你好，世界！Hello, world!", nil)
                Host.ZUND.UIExtension.OpenNativeDialog(dialog)
            end
            """, frames: 90);

        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.DoesNotContain("[error]", output);
        Assert.NotNull(picture);
        // The message line sits in the dialog's middle band; glyphs are light pixels on the dark panel.
        var light = 0;
        for (var y = 280; y < 360; y++)
            for (var x = 300; x < 980; x++)
                if (picture.GetPixel(x, y).R > 0.6f) light++;
        Assert.True(light > 300, $"only {light} text pixels in the dialog's message band");
    }
}
