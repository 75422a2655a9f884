/*
 * Plays a click on a language button through the host: the layer draws the window, the recorded
 * draw calls give the button's position, and simulated mouse input presses it. The choice must be
 * stored and saved to disk at once, while the restart request waits for the next host step.
 */
using System.Numerics;
using Zund.Engine;
using Zund.Framework;
using ZUND;

namespace Client.Tests.Host;

public class ChangeLanguageDebuggerWindowTests
{
    [Fact]
    public void Clicking_a_language_button_stores_and_saves_it_and_restarts_on_the_next_update()
    {
        using var host = new HostWorld();
        var restarts = new List<ShutdownType>();
        GameEntry.Base!.ShutdownRequested += restarts.Add;
        var window = new ChangeLanguageDebuggerWindow();
        GameEntry.Debugger!.RegisterDebuggerWindow("Other/Language", window);
        GameEntry.Debugger.SelectDebuggerWindow("Other/Language");
        GameEntry.Debugger.ActiveWindow = true;
        var backend = new NullRenderBackend();
        backend.Open("test", 800, 600);
        var layer = new DebuggerDrawLayer(host.World, GameEntry.Debugger);
        var input = host.Input;

        // The button must be drawn once before its rectangle can be looked up.
        layer.Draw(backend);
        var english = backend.Calls.Single(c => c.Text == "English");
        Assert.Contains(backend.Calls, c => c.Text == "Change Language");
        input.MoveMouse(english.Rect.Center);
        input.PressButton(MouseButton.Left);
        // Press and release each get a step of their own, then a second draw follows before the
        // results are checked.
        host.Step();
        input.ReleaseButton(MouseButton.Left);
        host.Step();
        layer.Draw(backend);

        Assert.Equal(Language.English, GameEntry.Localization!.Language);
        Assert.Equal("English", GameEntry.Setting!.GetString(Constant.Setting.Language));
        Assert.True(File.Exists(GameEntry.Setting.FilePath));
        Assert.Empty(restarts);

        host.Step();
        Assert.Equal(new[] { ShutdownType.Restart }, restarts);
        // A further step must not request the restart again.
        host.Step();
        Assert.Single(restarts);
    }
}
