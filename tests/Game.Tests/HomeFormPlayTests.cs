
/*
 * Plays a changed copy of the game with real mouse input and checks two things in one run. A probe
 * added to the login form's Lua controller logs which listeners a press reaches, and the last
 * frame's screenshot shows which home page is visible after a drag. The order matters: both
 * presses must be logged before Start leaves the login form, and the drag must be over before
 * frame 1000 ends the run.
 */
namespace Game.Tests;

/// <summary>The login and home forms played in the real window with xdotool: pointer listeners and the page view.</summary>
[Collection("Window")]
public class HomeFormPlayTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "zund-home-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    // Appended to the login form's controller: a one-shot listener and a second one on the form's background.
    private const string ListenerProbe = """

        local probeOpen = OnOpen
        function OnOpen(userData)
            probeOpen(userData)
            local background = go.Transform:Find("Background").SceneObject
            local listener = Host.ZUND.UIEventTriggerListener.Get(background)
            local presses = 0
            local function once(g, data)
                print("probe: once on " .. g.Name)
                listener.onDown:RemoveListener(once)
            end
            listener.onDown:AddListener(once)
            listener.onDown:AddListener(function(g, data) presses = presses + 1; print("probe: second, press " .. presses) end)
        end
        """;

    [SkippableFact]
    public void A_one_shot_listener_leaves_the_first_press_to_the_next_and_the_first_page_drag_turns_the_page()
    {
        Skip.IfNot(PlayedWindow.CanPlay, PlayedWindow.WhyNot);
        Directory.CreateDirectory(_root);
        var project = GameProcess.CopyGame(_root);
        var controller = Path.Combine(project, "Assets/GameMain/LuaScripts/UI/Controller/LoginFormCtrl.lua.txt");
        // The probe wraps the existing OnOpen, so a controller without that function would leave
        // it calling nil.
        Assert.Contains("\nfunction OnOpen(", File.ReadAllText(controller));
        File.AppendAllText(controller, ListenerProbe);
        var shot = Path.Combine(_root, "home.png");

        using var window = PlayedWindow.Start($"--project \"{project}\" --frames 1000 --screenshot \"{shot}\"", Path.Combine(_root, "data"));
        Thread.Sleep(3000);
        // This press reaches both listeners, and the first removes itself while the event is still
        // being delivered. If that made delivery skip the next one, two presses would count only 1
        // and the wait below would time out.
        window.Click(100, 600); // the background, away from the buttons
        Thread.Sleep(500);
        window.Click(100, 600);
        Assert.True(window.WaitForLine("probe: second, press 2", TimeSpan.FromSeconds(10)), "the second press did not reach the listener");
        window.Click(640, 380); // Start: the home form
        Thread.Sleep(2500);
        window.DragHorizontally(800, 650, 255); // leftwards over the page view, 150 pixels
        var (exitCode, log) = window.WaitForExit();
        Assert.True(exitCode == 0, $"exit code {exitCode}\n{log}");

        // Keeps what follows "probe: ", which is 7 characters long, and so drops any log prefix.
        var probe = log.Split('\n').Where(line => line.Contains("probe: ", StringComparison.Ordinal)).Select(line => line[(line.IndexOf("probe: ", StringComparison.Ordinal) + 7)..].Trim());
        Assert.Equal(["once on Background", "second, press 1", "second, press 2"], probe);
        // The second page is brown, the first blue.
        var pixel = System.Text.Encoding.UTF8.GetString(ExternalTool.Run("convert", shot, "-format",
            "%[fx:int(255*p{700,180}.r)] %[fx:int(255*p{700,180}.b)]", "info:")).Trim().Split(" ").Select(p => int.Parse(p, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.True(pixel[0] > pixel[1] + 40, $"the page view still shows the first page: red {pixel[0]}, blue {pixel[1]}");
    }
}
