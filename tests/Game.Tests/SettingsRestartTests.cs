/*
 * Checks that a UI sound volume and mute chosen in the settings form outlast the process. The test
 * starts the game twice, from two separate copies that share one data folder, so that folder has
 * to carry the choice over. Both copies get the same Lua driver, which opens the form, waits for
 * it and calls OnForm once. Each run supplies its own OnForm: the first sets the controls, the
 * second prints what the sound system and the form hold.
 */
namespace Game.Tests;

/// <summary>The settings form's choices as a player makes them, then a quit and a new start of the real executable.</summary>
public class SettingsRestartTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "zund-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    // Opens the settings form a few frames after start, then runs the chunk on it once it is up.
    private const string OnSettingsForm = """
        local GameEntry = Host.ZUND.GameEntry
        local UIExtension = Host.ZUND.UIExtension
        local U = Host.ZUND.LuaUtility
        local function Part(form, name, typeName)
            local components = U.GetChild(form.Transform, name).SceneObject.Components
            for i = 0, components.Count - 1 do
                -- A component prints as "Object (TypeName)"; scripts get no reflection to ask its type.
        if string.match(tostring(components[i]), "%((%w+)%)$") == typeName then return components[i] end
            end
        end
        local settingsFrames, done = 0, false
        local settingsUpdate = LuaMain.OnUpdate
        function LuaMain.OnUpdate(dt, step)
            settingsUpdate(dt, step)
            settingsFrames = settingsFrames + 1
            if settingsFrames == 5 then UIExtension.OpenUIForm(GameEntry.UI, 106, nil) end
            local form = UIExtension.GetUIForm(GameEntry.UI, 106)
            if form ~= nil and settingsFrames > 20 and not done then
                done = true
                OnForm(form)
            end
        end
        """;

    [Fact]
    public void A_UI_sound_volume_and_mute_set_in_the_settings_form_are_set_after_a_quit_and_a_new_start()
    {
        // Lies beside the two game copies, not inside either; giving each run its own folder would
        // leave the second with nothing to restore.
        var data = Path.Combine(_root, "data");
        // OnForm is appended to the driver's text because it uses the driver's locals Part and
        // GameEntry. The driver looks OnForm up as a global when the form is ready, so defining it
        // last is fine. The switch works in reverse of its name: IsOn = false gives muted true.
        var first = GameProcess.CopyGame(Path.Combine(_root, "first"), OnSettingsForm + "\n" + """
            function OnForm(form)
                Part(form, "UISoundVolumeSlider", "Slider").Value = 0.35
                Part(form, "UISoundMuteToggle", "Toggle").IsOn = false
                print("Set: UI sound muted " .. tostring(Host.ZUND.SoundExtension.IsMuted(GameEntry.Sound, "UISound")))
            end
            """);
        var (exit, output) = GameProcess.Run($"--project \"{first}\" --headless --frames 200", data, windowed: false);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.True(output.Contains("Set: UI sound muted true", StringComparison.Ordinal), output);

        var second = GameProcess.CopyGame(Path.Combine(_root, "second"), OnSettingsForm + "\n" + """
            function OnForm(form)
                print(string.format("After the start: UI sound muted %s, volume %.2f; the form shows switch %s, slider %.2f",
                    tostring(Host.ZUND.SoundExtension.IsMuted(GameEntry.Sound, "UISound")), Host.ZUND.SoundExtension.GetVolume(GameEntry.Sound, "UISound"),
                    tostring(Part(form, "UISoundMuteToggle", "Toggle").IsOn), Part(form, "UISoundVolumeSlider", "Slider").Value))
            end
            """);
        (exit, output) = GameProcess.Run($"--project \"{second}\" --headless --frames 200", data, windowed: false);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        // The volume is compared as text with two decimals, since 0.35 has no exact binary form.
        // Sound system and form are both checked, so a form that shows stale controls fails too.
        Assert.True(output.Contains("After the start: UI sound muted true, volume 0.35; the form shows switch false, slider 0.35", StringComparison.Ordinal), output);
    }
}
