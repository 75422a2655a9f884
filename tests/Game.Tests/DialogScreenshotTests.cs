using System.Diagnostics;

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

    [Fact]
    public void A_dialog_with_Chinese_and_English_text_draws_its_glyphs()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 } && !File.Exists("/usr/bin/xvfb-run")) return;
        var project = CopyGame();
        var main = Path.Combine(project, "Assets", "GameMain", "LuaScripts", "LuaMain.lua.txt");
        var script = File.ReadAllText(main);
        Assert.EndsWith("return LuaMain\n", script);
        File.WriteAllText(main, script[..^"return LuaMain\n".Length] + """
            local start = LuaMain.OnStart
            function LuaMain.OnStart()
                start()
                local dialog = Host.ZUND.DialogParams("提示 Notice", "你好，世界！Hello, world!", nil)
                Host.ZUND.UIExtension.OpenNativeDialog(dialog)
            end
            return LuaMain

            """);
        var shot = Path.Combine(_root, "dialog.png");

        var (exit, output) = Run(project, shot);
        // A virtual display that did not come up (a busy machine) says nothing about the game: try once more.
        if (exit != 0 && output.Contains("Failed to open display", StringComparison.Ordinal)) (exit, output) = Run(project, shot);

        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.DoesNotContain("[error]", output);
        var picture = Zund.Engine.Texture2D.Decode(File.ReadAllBytes(shot), "dialog");
        // The message line sits in the dialog's middle band; glyphs are light pixels on the dark panel.
        var light = 0;
        for (var y = 280; y < 360; y++)
            for (var x = 300; x < 980; x++)
                if (picture.GetPixel(x, y).R > 0.6f) light++;
        Assert.True(light > 300, $"only {light} text pixels in the dialog's message band");
    }

    private string CopyGame()
    {
        var game = Zund.Engine.AppEnvironment.FindProjectRoot(AppContext.BaseDirectory);
        var target = Path.Combine(_root, "game");
        foreach (var file in Directory.GetFiles(game, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(game, file);
            if (relative.StartsWith("Workspace", StringComparison.Ordinal)) continue;
            var destination = Path.Combine(target, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
            File.Copy(file, destination);
        }
        return target;
    }

    private (int Exit, string Output) Run(string project, string screenshot)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Zund.Game.dll");
        var args = $"\"{game}\" --project \"{project}\" --frames 90 --screenshot \"{screenshot}\"";
        var info = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }
            ? new ProcessStartInfo("dotnet", args)
            : new ProcessStartInfo("xvfb-run", $"-a -n {Random.Shared.Next(200, 60000)} dotnet {args}");
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.Environment["XDG_DATA_HOME"] = Path.Combine(_root, "data");
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000)) process.Kill(entireProcessTree: true);
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
