/*
 * Runs start-up procedures in a headless host and reads what they left in the static GameEntry
 * components. Launch writes the settings file, sets the device and editor languages, and hands the
 * host the launch procedure followed by an idle one. The tests assert as soon as the host is
 * constructed, so the launch work has to be complete by then. Further classes check static helpers
 * for size texts and platform folders, and the step from splash to preload.
 */
using System.Globalization;
using Client.Tests.Host;
using Zund.Engine;
using Zund.Framework;
using ZUND;

namespace Client.Tests.Startup;

public class LaunchProcedureTests
{
    /// <summary>
    /// The settings file is written in prepare and the languages are set in configure, so both are
    /// in place before ProcedureLaunch reads them.
    /// </summary>
    private static HostWorld Launch(string? settingsJson, Language device, bool editor = false, Language editorLanguage = Language.Unspecified) =>
        new(editorResourceMode: editor,
            prepare: root =>
            {
                // Null means no settings file at all, which differs from the file with an empty
                // object that another test uses.
                if (settingsJson == null) return;
                Directory.CreateDirectory(Path.Combine(root, "userdata"));
                File.WriteAllText(Path.Combine(root, "userdata", "Settings.json"), settingsJson);
            },
            procedures: new Procedure[] { new ProcedureLaunch(), new HostWorld.IdleProcedure() },
            configure: entry =>
            {
                entry.GetComponent<LocalizationComponent>()!.SystemLanguage = device;
                entry.GetComponent<BaseComponent>()!.EditorLanguage = editorLanguage;
            });

    /// <summary>
    /// Stored is the raw setting after launch. French is a known but unsupported language, so
    /// English replaces it in the setting too. Without a setting, a Korean device gives Korean and
    /// stores nothing, while a German device falls back to English and stores that. Text that names
    /// no language, such as Klingon or 14, stays stored as it was and the device language is used.
    /// </summary>
    [Theory]
    [InlineData("{\"Setting.Language\":\"French\"}", Language.Korean, Language.English, "English", "en-us")]
    [InlineData(null, Language.Korean, Language.Korean, null, "ko-kr")]
    [InlineData(null, Language.German, Language.English, "English", "en-us")]
    [InlineData("{\"Setting.Language\":\"ChineseTraditional\"}", Language.English, Language.ChineseTraditional, "ChineseTraditional", "zh-tw")]
    [InlineData("{\"Setting.Language\":\"ChineseSimplified\"}", Language.English, Language.ChineseSimplified, "ChineseSimplified", "zh-cn")]
    [InlineData("{\"Setting.Language\":\"Klingon\"}", Language.Korean, Language.Korean, "Klingon", "ko-kr")]
    [InlineData("{\"Setting.Language\":\"14\"}", Language.Korean, Language.Korean, "14", "ko-kr")]
    public void The_language_comes_from_the_settings_or_the_device_and_only_supported_ones_are_kept(
        string? settings, Language device, Language expected, string? stored, string variant)
    {
        using var host = Launch(settings, device);

        Assert.Equal(expected, GameEntry.Localization!.Language);
        // The null default tells a missing setting apart from a stored one.
        Assert.Equal(stored, GameEntry.Setting!.GetString(Constant.Setting.Language, null));
        Assert.Equal(variant, GameEntry.Resource!.CurrentVariant);
        Assert.Equal(LangUtility.GetCode(expected), TranslationPackage.Instance.CurrentLanguageCode);
    }

    [Fact]
    public void In_editor_mode_the_editor_language_wins_and_the_settings_are_left_alone()
    {
        // The device says English and the settings say French, so Chinese can only have come from
        // the editor language.
        using var host = Launch("{\"Setting.Language\":\"French\"}", Language.English, editor: true, editorLanguage: Language.ChineseSimplified);

        Assert.Equal(Language.ChineseSimplified, GameEntry.Localization!.Language);
        Assert.Equal("Chinese (Simplified)", TranslationPackage.Instance.DeviceLanguage);
        Assert.Equal("French", GameEntry.Setting!.GetString(Constant.Setting.Language, null));
        // No resource variant is chosen in editor resource mode, unlike in the launches above.
        Assert.Null(GameEntry.Resource!.CurrentVariant);
    }

    /// <summary>
    /// The second row shows usable values, including a transfer timeout of 0, which is kept as 0.
    /// The third shows that a queue cap of 0, negative numbers and text that is no number give the
    /// defaults; the default resource cap is 1L &lt;&lt; 30, or 1073741824 bytes.
    /// </summary>
    [Theory]
    [InlineData("{}", 8192, 256, 600f, 1L << 30)]
    [InlineData("{\"Setting.Event.MaxQueuedCount\":\"100\",\"Setting.Event.DispatchCountPerFrame\":\"7\",\"Setting.Download.TransferTimeoutSeconds\":\"0\",\"Setting.Resource.MaxLength\":\"5000\"}", 100, 7, 0f, 5000L)]
    [InlineData("{\"Setting.Event.MaxQueuedCount\":\"0\",\"Setting.Event.DispatchCountPerFrame\":\"-3\",\"Setting.Download.TransferTimeoutSeconds\":\"-1\",\"Setting.Resource.MaxLength\":\"many\"}", 8192, 256, 600f, 1L << 30)]
    public void The_caps_on_outside_input_come_from_the_settings_and_unusable_values_give_the_defaults(
        string settings, int maxEvents, int eventsPerFrame, float transferTimeout, long maxResource)
    {
        using var host = Launch(settings, Language.English);

        Assert.Equal(maxEvents, GameEntry.Event!.MaxQueuedCount);
        Assert.Equal(eventsPerFrame, GameEntry.Event.DispatchCountPerUpdate);
        Assert.Equal(transferTimeout, GameEntry.Download!.TransferTimeoutSeconds);
        Assert.Equal(maxResource, GameEntry.Resource!.MaxResourceLength);
    }

    [Fact]
    public void Sound_settings_are_restored_from_the_shared_keys_and_written_per_group()
    {
        // Only two keys are given. The music mute reaches both music groups and the sound volume
        // reaches three sound groups, and each group then has its own key in the settings.
        using var host = Launch("{\"Setting.MusicMuted\":\"true\",\"Setting.SoundVolume\":\"0.25\"}", Language.English);
        var sound = GameEntry.Sound!;
        var setting = GameEntry.Setting!;

        foreach (var group in new[] { "Music", "StoryMusic" })
        {
            Assert.True(sound.GetSoundGroup(group)!.Mute);
            Assert.True(setting.GetBool($"Setting.{group}Muted"));
        }
        foreach (var group in new[] { "Sound", "UISound", "StorySound" })
        {
            Assert.Equal(0.25f, sound.GetSoundGroup(group)!.Volume);
            Assert.Equal(0.25f, setting.GetFloat($"Setting.{group}Volume"));
        }
        // StoryVoice takes nothing from the shared keys: it stays unmuted, and its volume is
        // written as 1.
        Assert.False(sound.GetSoundGroup("StoryVoice")!.Mute);
        Assert.Equal(1f, setting.GetFloat("Setting.StoryVoiceVolume"));
        Assert.Equal(30, host.World.Time.TargetFrameRate);
        Assert.Equal(0, host.World.Time.VSyncCount);
        Assert.Equal(3, host.World.Screen.QualityLevel);
        Assert.Equal(1, host.World.Screen.AntiAliasing);
    }
}

public class ByteLengthTextTests
{
    /// <summary>
    /// Units step by 1024 and plain bytes carry no decimals: 1023 stays in bytes, and 1572864 /
    /// 1048576 gives 1.50 MB. The largest long is one byte short of 2^63, which rounds to 8.00 EB.
    /// </summary>
    [Theory]
    [InlineData(0L, "0 Bytes")]
    [InlineData(1023L, "1023 Bytes")]
    [InlineData(1024L, "1.00 KB")]
    [InlineData(1572864L, "1.50 MB")]
    [InlineData(1073741824L, "1.00 GB")]
    [InlineData(5L * 1024 * 1024 * 1024 * 1024, "5.00 TB")]
    [InlineData(long.MaxValue, "8.00 EB")]
    public void Sizes_read_as_people_write_them_in_any_culture(long bytes, string expected)
    {
        var previous = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so a formatter that followed the current culture would
        // give 1,50 MB and fail.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            Assert.Equal(expected, ProcedureUpdateResources.GetByteLengthString(bytes));
        }
        finally
        {
            // Restored even when the assertion throws, so that later code on this thread does not
            // run under the German culture.
            CultureInfo.CurrentCulture = previous;
        }
    }
}

public class PlatformPathTests
{
    [Theory]
    [InlineData(RuntimePlatform.Windows, "Windows64")]
    [InlineData(RuntimePlatform.MacOS, "MacOS")]
    [InlineData(RuntimePlatform.Linux, "Linux64")]
    [InlineData(RuntimePlatform.IOS, "IOS")]
    [InlineData(RuntimePlatform.Android, "Android")]
    public void Each_platform_has_its_resource_folder(RuntimePlatform platform, string folder) =>
        Assert.Equal(folder, ProcedureCheckVersion.GetPlatformPath(platform));
}

public class SplashProcedureTests
{
    [Fact]
    public void Without_a_splash_screen_start_up_goes_on_to_the_preload()
    {
        using var host = new HostWorld(
            procedures: new Procedure[] { new ProcedureLaunch(), new ProcedureSplash(), new ProcedurePreload(), new ProcedureChangeScene(), new ProcedureGameLogin() },
            configure: entry => entry.GetComponent<SplashComponent>()!.ShowSplash = false);

        // The procedure changes over several frames, so the host is stepped until preload is
        // current; a fixed frame count would tie the test to the timing.
        host.StepUntil(() => host.CurrentProcedure is ProcedurePreload, "the preload");
    }
}
