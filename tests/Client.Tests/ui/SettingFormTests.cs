/*
 * Checks the settings form against the real sound, setting and localization components. World
 * prepares the sound groups and the language, a test opens the form, changes its toggles and
 * sliders as a player would, and then looks at the components, the settings file and the shutdown
 * requests. Sound changes are stored at once, but a language is only stored when the form is
 * submitted. The switches say that a group is heard, so they are the opposite of its Mute value.
 */
using Zund.Engine;
using Zund.Engine.UI;
using Zund.Framework;
using ZUND;

namespace Client.Tests.UI;

public class SettingFormTests
{
    private const int SettingFormId = 106;

    /// <summary>
    /// The order matters: FormWorld must exist before GameEntry.Sound is used, the groups must
    /// exist before prepareSound changes them, and all of it precedes the opening of a form, which
    /// reads that state. English is set as the current language, which the language tests rely on.
    /// </summary>
    private static FormWorld World(Action<SoundComponent>? prepareSound = null)
    {
        var world = new FormWorld();
        var sound = GameEntry.Sound!;
        foreach (var group in new[] { "Music", "Sound", "UISound" }) sound.AddSoundGroup(group);
        prepareSound?.Invoke(sound);
        GameEntry.Localization!.Language = Language.English;
        return world;
    }

    /// <summary>
    /// Paths are relative to the form's "Panel" child. A wrong path or a missing component fails at
    /// the call or at the first use of the result.
    /// </summary>
    private static T Part<T>(UGuiForm form, string path) where T : Component =>
        form.Transform.Find("Panel/" + path)!.SceneObject.GetComponent<T>()!;

    /// <summary>
    /// Reads the file on disk rather than the component, so a value that was set but not yet saved
    /// is not found.
    /// </summary>
    private static string SavedSettings() => File.ReadAllText(GameEntry.Setting!.FilePath);

    [Fact]
    public void At_open_each_switch_and_slider_show_the_groups_stored_state()
    {
        using var world = World(sound =>
        {
            sound.GetSoundGroup("Music")!.Mute = true;
            sound.GetSoundGroup("Sound")!.Volume = 0.4f;
        });
        var form = world.Open<SettingForm>(SettingFormId);

        Assert.False(Part<Toggle>(form, "MusicMuteToggle").IsOn);
        // A muted group hides its volume slider, so the check is on the object's active state and
        // not on the slider's value.
        Assert.False(Part<Slider>(form, "MusicVolumeSlider").SceneObject.ActiveSelf);
        Assert.True(Part<Toggle>(form, "SoundMuteToggle").IsOn);
        Assert.True(Part<Slider>(form, "SoundVolumeSlider").SceneObject.ActiveSelf);
        Assert.Equal(0.4f, Part<Slider>(form, "SoundVolumeSlider").Value, 3);
        // Filling the controls at open must not write back to the group and lift the mute.
        Assert.True(GameEntry.Sound!.IsMuted("Music"));
    }

    [Fact]
    public void Each_switch_says_whether_its_group_is_heard_and_each_slider_shows_its_knob_and_value()
    {
        using var world = World(sound =>
        {
            sound.GetSoundGroup("Music")!.Mute = true;
            sound.GetSoundGroup("Sound")!.Volume = 0.4f;
        });
        // The dictionary supplies the English captions expected below, such as "On", "Off" and
        // "Settings".
        GameContent.LoadDictionary(GameEntry.Localization!, "English");
        var form = world.Open<SettingForm>(SettingFormId);
        string Caption(string path) => Part<Text>(form, path).Value;

        Assert.Equal(("Off", "On", "On"), (Caption("MusicMuteToggle/Label"), Caption("SoundMuteToggle/Label"), Caption("UISoundMuteToggle/Label")));
        Assert.Equal("40 %", Caption("SoundVolumeSlider/Value"));
        Assert.Equal("100 %", Caption("UISoundVolumeSlider/Value"));
        var handle = Part<UiRect>(form, "SoundVolumeSlider/Handle Slide Area/Handle");
        // The knob's place is its horizontal anchor, which equals the slider's value: 0.4 lies 40
        // % along the track.
        Assert.Equal(0.4f, handle.AnchorMin.X, 3);
        Assert.True(handle.SceneObject.GetComponent<Image>()!.Enabled);

        Part<Toggle>(form, "SoundMuteToggle").IsOn = false;
        Assert.Equal("Off", Caption("SoundMuteToggle/Label"));
        // Music starts muted with its slider hidden, so it is switched on before the slider is
        // moved.
        Part<Toggle>(form, "MusicMuteToggle").IsOn = true;
        Assert.Equal("On", Caption("MusicMuteToggle/Label"));
        Part<Slider>(form, "MusicVolumeSlider").Value = 0.25f;
        Assert.Equal("25 %", Caption("MusicVolumeSlider/Value"));
        Assert.Equal(0.25f, Part<UiRect>(form, "MusicVolumeSlider/Handle Slide Area/Handle").AnchorMin.X, 3);
        Assert.Equal("Settings", Caption("Title"));
    }

    [Fact]
    public void Switches_and_sliders_write_the_groups_own_keys_and_save_at_once()
    {
        using var world = World();
        var form = world.Open<SettingForm>(SettingFormId);

        // Switching off means muting, so the group reports true and the key stored is the one for
        // "Muted".
        Part<Toggle>(form, "UISoundMuteToggle").IsOn = false;
        Assert.True(GameEntry.Sound!.IsMuted("UISound"));
        Assert.False(Part<Slider>(form, "UISoundVolumeSlider").SceneObject.ActiveSelf);
        Assert.Contains("Setting.UISoundMuted", SavedSettings());

        Part<Slider>(form, "MusicVolumeSlider").Value = 0.25f;
        Assert.Equal(0.25f, GameEntry.Sound!.GetVolume("Music"));
        Assert.Equal(0.25f, GameEntry.Setting!.GetFloat("Setting.MusicVolume"));
        Assert.Contains("Setting.MusicVolume", SavedSettings());
        // Sound changes must leave the language alone: a stored language would otherwise appear
        // without the player having chosen one.
        Assert.False(GameEntry.Setting.HasSetting("Setting.Language"));
    }

    [Fact]
    public void Choosing_the_current_language_hides_the_tip_and_submit_only_closes()
    {
        using var world = World();
        var restarts = 0;
        GameEntry.Base!.ShutdownRequested += _ => restarts++;
        var form = world.Open<SettingForm>(SettingFormId);
        var tip = form.Transform.Find("Panel/LanguageTips")!.SceneObject;

        Part<Toggle>(form, "Languages/KoreanToggle").IsOn = true;
        Assert.True(tip.ActiveSelf);
        // Going back to English, the current language, leaves nothing to restart for, so the tip
        // disappears again.
        Part<Toggle>(form, "Languages/EnglishToggle").IsOn = true;
        Assert.False(tip.ActiveSelf);

        form.OnSubmitButtonClick();
        // Closing is not finished within the submit call, so frames are run before the form is
        // expected to be gone.
        world.Step(20);
        Assert.False(form.Available);
        Assert.Equal(0, restarts);
        Assert.False(GameEntry.Setting!.HasSetting("Setting.Language"));
    }

    [Fact]
    public void Submitting_another_language_stores_its_name_saves_and_restarts_without_closing()
    {
        using var world = World();
        var shutdowns = new List<ShutdownType>();
        // Requests are only collected here, so the test goes on after the restart has been asked
        // for and can still examine the form.
        GameEntry.Base!.ShutdownRequested += shutdowns.Add;
        var form = world.Open<SettingForm>(SettingFormId);

        Part<Toggle>(form, "Languages/ChineseTraditionalToggle").IsOn = true;
        Assert.Equal(Language.ChineseTraditional, form.SelectedLanguage);
        form.OnSubmitButtonClick();

        Assert.Equal("ChineseTraditional", GameEntry.Setting!.GetString("Setting.Language"));
        Assert.Contains("ChineseTraditional", SavedSettings());
        Assert.Equal(new[] { ShutdownType.Restart }, shutdowns);
        Assert.True(form.Available);
    }

    [Fact]
    public void Every_setting_the_form_offers_is_there_again_after_a_restart()
    {
        string saved;
        // The first world ends with this block before the second starts, since both are reached
        // through the static GameEntry. Only the text in "saved" crosses over, and it has to be
        // read while the first world's settings are still there.
        using (var world = World())
        {
            var form = world.Open<SettingForm>(SettingFormId);
            Part<Slider>(form, "MusicVolumeSlider").Value = 0.3f;
            Part<Toggle>(form, "MusicMuteToggle").IsOn = false;
            Part<Slider>(form, "SoundVolumeSlider").Value = 0.6f;
            Part<Slider>(form, "UISoundVolumeSlider").Value = 0.2f;
            Part<Toggle>(form, "UISoundMuteToggle").IsOn = false;
            Part<Toggle>(form, "Languages/KoreanToggle").IsOn = true;
            // Volumes and mutes are already stored by now, but the chosen language is not until
            // the form is submitted.
            form.OnSubmitButtonClick();
            saved = SavedSettings();
        }

        // The start after the restart: the launch reads the store the form saved.
        using var host = new Client.Tests.Host.HostWorld(editorResourceMode: false,
            prepare: root =>
            {
                // The saved text is written where the new host looks for its settings, inside the
                // prepare callback, so that the launch finds it.
                Directory.CreateDirectory(Path.Combine(root, "userdata"));
                File.WriteAllText(Path.Combine(root, "userdata", "Settings.json"), saved);
            },
            procedures: [new ProcedureLaunch(), new Client.Tests.Host.HostWorld.IdleProcedure()]);
        var sound = GameEntry.Sound!;
        // The pairs are mute and volume. Music and UISound were switched off, so they come back
        // muted and still keep their volumes of 0.3 and 0.2.
        Assert.Equal((true, 0.3f), (sound.GetSoundGroup("Music")!.Mute, sound.GetSoundGroup("Music")!.Volume));
        Assert.Equal((false, 0.6f), (sound.GetSoundGroup("Sound")!.Mute, sound.GetSoundGroup("Sound")!.Volume));
        Assert.Equal((true, 0.2f), (sound.GetSoundGroup("UISound")!.Mute, sound.GetSoundGroup("UISound")!.Volume));
        // The story groups still follow the music and sound keys.
        Assert.Equal((true, 0.3f), (sound.GetSoundGroup("StoryMusic")!.Mute, sound.GetSoundGroup("StoryMusic")!.Volume));
        Assert.Equal((false, 0.6f), (sound.GetSoundGroup("StorySound")!.Mute, sound.GetSoundGroup("StorySound")!.Volume));
        Assert.Equal(Language.Korean, GameEntry.Localization!.Language);
    }

    [Fact]
    public void The_language_tip_blinks_on_scaled_time()
    {
        using var world = World();
        var form = world.Open<SettingForm>(SettingFormId);
        // Choosing a language other than the current one brings up the tip, which must be active
        // to blink.
        Part<Toggle>(form, "Languages/KoreanToggle").IsOn = true;
        var tip = form.Transform.Find("Panel/LanguageTips")!.SceneObject.GetComponent<CanvasGroup>()!;

        world.Step(1, 0.02f);
        // The time is read after the step, so that it matches the frame in which the tip set its
        // alpha. The wave repeats after 2 s: alpha is 0.5 at time 0, 1 at 0.5 s and 0 at 1.5 s.
        var t = world.World.Time.Time;
        Assert.Equal(0.5f + 0.5f * MathF.Sin(MathF.PI * t), tip.Alpha, 3);
    }
}
