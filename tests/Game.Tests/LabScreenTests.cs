
namespace Game.Tests;

/// <summary>
/// The lab screen played as a player would, in the real window on a virtual display of its own: Start on the login
/// form, Lab on the home form, then Capture. The capture PNG is read back by ImageMagick.
/// </summary>
[Collection("Window")]
public class LabScreenTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "zund-lab-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [SkippableFact]
    public void The_lab_shows_a_ray_hit_and_a_walking_agent_and_writes_an_upright_capture()
    {
        Skip.IfNot(PlayedWindow.CanPlay, PlayedWindow.WhyNot);
        Directory.CreateDirectory(_root);
        var shot = Path.Combine(_root, "lab.png");
        var data = Path.Combine(_root, "data");
        using var window = PlayedWindow.Start("", data);
        Thread.Sleep(3000);
        window.Click(640, 380);
        Thread.Sleep(2500);
        window.Click(1110, 220);
        Assert.True(window.WaitForLine("Lab: world ready", TimeSpan.FromSeconds(30)), "the lab world did not come up");
        window.Click(1080, 585);
        // The test ends once the capture is written: the window is read as it is then, and the game asked to quit.
        var capture = Path.Combine(data, "Zund", "lab-capture.png");
        Assert.True(window.WaitForLine("Lab: capture written to " + capture, TimeSpan.FromSeconds(60)), "no capture was written");
        Thread.Sleep(500);
        window.CaptureWindow(shot);
        var (exitCode, log) = window.Stop();
        Assert.True(exitCode == 0, $"exit code {exitCode}\n{log}");
        Assert.DoesNotContain("[error]", log);

        Assert.Contains("Lab: capture written to " + capture, log);
        // 640 x 360, the red sky at the top and the blue ground at the bottom: upright.
        Assert.Equal("640 360 srgba(208,52,44,1) srgba(44,95,208,1)", Magick(capture, "%w %h %[pixel:p{320,5}] %[pixel:p{320,355}]"));

        // On screen: the first ray's hit mark (yellow) on the crate's left face at world (-4.6, 1.6), and the
        // agent (green) away from its start at (-7, -3) on the found path.
        var (r, g, b) = Rgb(Magick(shot, "%[fx:int(255*p{272,232}.r)] %[fx:int(255*p{272,232}.g)] %[fx:int(255*p{272,232}.b)]"));
        Assert.True(r > 200 && g > 150 && b < 90, $"no hit mark at the crate: ({r}, {g}, {b})");
        var (sr, sg, sb) = Rgb(Magick(shot, "%[fx:int(255*p{80,600}.r)] %[fx:int(255*p{80,600}.g)] %[fx:int(255*p{80,600}.b)]"));
        Assert.False(sg > 150 && sr < 100, $"the agent is still at its start: ({sr}, {sg}, {sb})");
    }

    private static (int R, int G, int B) Rgb(string text)
    {
        var parts = text.Split(' ').Select(p => int.Parse(p, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        return (parts[0], parts[1], parts[2]);
    }

    private static string Magick(string file, string format) =>
        System.Text.Encoding.UTF8.GetString(ExternalTool.Run("convert", file, "-format", format, "info:")).Trim();
}
