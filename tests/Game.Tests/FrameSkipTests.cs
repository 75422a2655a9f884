using System.Text.RegularExpressions;

namespace Game.Tests;

/// <summary>
/// The window leaves a frame that would show the same picture on screen instead of drawing it again, and draws every
/// frame in which something changed: the real window under Xvfb, counted by the game's debug line at its end.
/// </summary>
[Collection("Window")]
public class FrameSkipTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "zund-frameskip-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private (int Drawn, int Skipped, Zund.Engine.Texture2D Picture) Run(string lua)
    {
        var project = GameProcess.CopyGame(_root, lua);
        var shot = Path.Combine(_root, "shot.png");
        var (exit, output) = GameProcess.Run($"--project \"{project}\" --frames 240 --screenshot \"{shot}\" --debug-log", Path.Combine(_root, "data"), windowed: true);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        var counts = Regex.Match(output, @"Frames drawn: (\d+), unchanged and left on screen: (\d+)\.");
        Assert.True(counts.Success, output);
        return (int.Parse(counts.Groups[1].Value), int.Parse(counts.Groups[2].Value), Zund.Engine.Texture2D.Decode(File.ReadAllBytes(shot), "shot"));
    }

    [SkippableFact]
    public void The_still_login_form_is_not_drawn_again_but_a_text_that_changes_every_frame_is()
    {
        Skip.IfNot(GameProcess.CanOpenWindow, GameProcess.NoWindow);
        var still = Run("");
        Directory.Delete(_root, true);
        var changing = Run("""
            local frameSkipFrames = 0
            local frameSkipUpdate = LuaMain.OnUpdate
            function LuaMain.OnUpdate(dt, step)
                frameSkipUpdate(dt, step)
                frameSkipFrames = frameSkipFrames + 1
                local form = Host.ZUND.UIExtension.GetUIForm(Host.ZUND.GameEntry.UI, 201)
                if form == nil then return end
                local components = Host.ZUND.LuaUtility.GetChild(form.Transform, "Status").SceneObject.Components
                for i = 0, components.Count - 1 do
                    if string.match(tostring(components[i]), "%((%w+)%)$") == "Text" then components[i].Value = "frame " .. frameSkipFrames end
                end
            end
            """);

        Assert.Equal(240, still.Drawn + still.Skipped);
        Assert.Equal(240, changing.Drawn + changing.Skipped);
        // Standing still, most frames (all after the splash has gone) are left on screen; changing, each one is drawn.
        Assert.True(still.Skipped > 120, $"still: {still}");
        Assert.True(changing.Skipped < still.Skipped / 4, $"changing: {changing}, still: {still}");
        // The last frame shows the form in both: its start button stands out from the background.
        foreach (var picture in new[] { still.Picture, changing.Picture })
        {
            var background = picture.GetPixel(100, picture.Height - 100);
            var startButton = picture.GetPixel(500, picture.Height - 360);
            Assert.True(Math.Abs(startButton.B - background.B) + Math.Abs(startButton.G - background.G) > 0.2f, $"no login form: {startButton} on {background}");
        }
    }
}
