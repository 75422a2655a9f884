/*
 * Checks how music, sounds, UI sounds and story audio start, loop, fade, mute and change volume
 * when driven through the game's sound component. A test builds a SoundWorld, which starts a
 * FormWorld over prepared clips, adds the sound groups, fills the music, UI sound and sound tables
 * and records success events. Its Play method starts a sound and steps the world until the
 * matching event arrives, then hands back the agent for inspection. Time moves only through
 * Forms.Step, so the fade checks are sums of step count and step length.
 */
using Zund.Engine;
using Zund.Framework;
using ZUND;

namespace Client.Tests.UI;

public class SoundExtensionTests
{
    /// <summary>
    /// Tab-separated rows whose first column is empty; the raw string strips the indentation but
    /// keeps the leading tab. The Loop values 0, 1 and 2 are deliberate cases: 2 must not count as
    /// looping.
    /// </summary>
    private const string SoundTable = """
        #	Id	Code	Name	AssetName	Group	Priority	Loop	Volume	FadeDuration	SpatialBlend	MaxDistance
        	1	a	once	sfx_hit	Sound	3	0	0.5	0	0	50
        	2	b	loop	sfx_rain	Sound	4	1	0.6	0.5	0.25	50
        	3	c	two	sfx_coin	Sound	5	2	0.7	0	0	50
        """;

    /// <summary>
    /// Names that the tests compare with SoundGroup.Name. "NoGroup" must stay out of this list,
    /// because the mute and volume test uses it as a group that does not exist.
    /// </summary>
    private static readonly string[] Groups = ["Music", "Sound", "UISound", "StoryMusic", "StorySound", "StoryVoice"];

    private sealed class SoundWorld : IDisposable
    {
        public readonly FormWorld Forms;
        public readonly List<PlaySoundSuccessEventArgs> Played = new();

        /// <summary>
        /// The FormWorld comes first because the sound, table and event components used below are
        /// read from GameEntry once it is running.
        /// </summary>
        public SoundWorld()
        {
            Forms = new FormWorld(prepare: root => GameContent.Provide(root,
                "Assets/GameArt/AssetBundle/Musics/bgm_login.ogg", "Assets/GameArt/AssetBundle/Musics/bgm_main.ogg",
                "Assets/GameArt/AssetBundle/Sounds/sfx_hit.ogg", "Assets/GameArt/AssetBundle/Sounds/sfx_rain.ogg",
                "Assets/GameArt/AssetBundle/Sounds/sfx_coin.ogg", "Assets/GameMain/AssetBundle/UI/UISounds/ui_click.ogg"));
            foreach (var group in Groups) Sound.AddSoundGroup(group, agentCount: 2);
            var tables = GameEntry.DataTable!;
            // Music and UISound rows are read from the game's own table files, so tests that play
            // row 1 depend on that content: music row 1 has to name bgm_login. The Sound table
            // comes from the constant above instead.
            tables.CreateDataTable<DRMusic>().ParseText("Music", File.ReadAllText(Path.Combine(GameContent.Folder, "Assets/GameMain/DataTables/Music.txt")), null);
            tables.CreateDataTable<DRUISound>().ParseText("UISound", File.ReadAllText(Path.Combine(GameContent.Folder, "Assets/GameMain/DataTables/UISound.txt")), null);
            tables.CreateDataTable<DRSound>().ParseText("Sound", SoundTable, null);
            GameEntry.Event!.Subscribe(PlaySoundSuccessEventArgs.EventId, (_, e) =>
            {
                var a = (PlaySoundSuccessEventArgs)e;
                // Stores a new event object filled from the fields, so the list does not depend on
                // what becomes of the raised one after the handler returns.
                Played.Add(PlaySoundSuccessEventArgs.Create(a.SerialId, a.SoundAssetName, a.SoundAgent!, a.Duration, a.UserData));
            });
        }

        public SoundComponent Sound => GameEntry.Sound!;

        /// <summary>
        /// Turns an asynchronous play call into a loaded agent. A null serial id throws here, so
        /// tests that expect null call Sound directly.
        /// </summary>
        public SoundAgent Play(Func<SoundComponent, int?> play)
        {
            var serialId = play(Sound) ?? throw new InvalidOperationException("nothing was played");
            // Runs at most 500 steps of 1 ms, half a second of world time, so a fade hardly
            // advances while the clip loads. The real sleep gives loading work outside the step
            // some time to finish.
            for (var i = 0; i < 500 && Played.All(p => p.SerialId != serialId); i++) { Forms.Step(1, 0.001f); Thread.Sleep(1); }
            // Single fails both when the wait ran out and when the same serial id was reported
            // twice.
            return Played.Single(p => p.SerialId == serialId).SoundAgent!;
        }

        public void Dispose() => Forms.Dispose();
    }

    /// <summary>
    /// Ids 1, 2 and 3 carry Loop 0, 1 and 2. Priority, volume and blend are compared with the
    /// parsed row, so editing the table text does not mean editing the assertions.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void A_sound_plays_from_its_row_and_loops_only_when_Loop_is_one(int soundId, bool loops)
    {
        using var world = new SoundWorld();
        var agent = world.Play(s => s.PlaySound(soundId, null, null));
        var row = GameEntry.DataTable!.GetDataTable<DRSound>()!.GetRow(soundId)!;

        Assert.Equal(loops, agent.Helper.Loop);
        Assert.Equal("Sound", agent.SoundGroup.Name);
        Assert.Equal(row.Priority, agent.Priority);
        Assert.Equal(row.Volume, agent.VolumeInSoundGroup, 3);
        Assert.Equal(row.SpatialBlend, agent.Helper.SpatialBlend, 3);
        Assert.Equal(AssetUtility.GetSoundAsset(row.AssetName), agent.SoundAssetName);
    }

    [Fact]
    public void Missing_rows_play_nothing()
    {
        using var world = new SoundWorld();
        Assert.Null(world.Sound.PlaySound(999, null, null));
        Assert.Null(world.Sound.PlayUISound(999, null));
        Assert.Null(world.Sound.PlayMusic(999, null));
    }

    [Fact]
    public void Music_loops_in_the_music_group_and_a_missing_row_still_stops_it_while_replay_plays_the_last_one_again()
    {
        using var world = new SoundWorld();
        var music = world.Play(s => s.PlayMusic(1, null));
        Assert.True(music.Helper.Loop);
        Assert.Equal(64, music.Priority);
        Assert.Equal(0.8f, music.VolumeInSoundGroup, 3);
        Assert.Equal("Music", music.SoundGroup.Name);
        // Taken now because the agent object can later be reset or carry another sound, which
        // would change its SerialId.
        var firstSerial = music.SerialId;

        // The missing row returns null yet still ends the current track. The 60 steps of 0.02 s
        // that follow give 1.2 s for the fade-out.
        Assert.Null(world.Sound.PlayMusic(999, null));
        world.Forms.Step(60, 0.02f);
        // Fails just when the agent still plays the same serial id; an agent that has moved on to
        // another sound would count as stopped.
        Assert.False(music.SerialId == firstSerial && music.IsPlaying);

        // The lambda gets no id from RePlayMusic, so it takes the one being loaded. Single also
        // proves that one replay starts exactly one load.
        var again = world.Play(s => { s.RePlayMusic(); return s.GetAllLoadingSoundSerialIds().Single(); });
        Assert.Equal(AssetUtility.GetMusicAsset("bgm_login"), again.SoundAssetName);
    }

    /// <summary>
    /// Serial ids start over in the second world, so its first sound gets the id the earlier music
    /// had. If the remembered music id outlived the first world, StopMusic would fade out this
    /// unrelated sound.
    /// </summary>
    [Fact]
    public void After_a_restart_the_music_of_the_earlier_run_cannot_fade_out_a_new_sound_with_the_same_serial_id()
    {
        int musicSerial;
        using (var first = new SoundWorld())
        {
            musicSerial = first.Play(s => s.PlayMusic(1, null)).SerialId;
        }

        using var second = new SoundWorld();
        // Row 2 loops, so after 1.2 s of stepping it can have stopped only because something
        // stopped it, not because the clip ended.
        var sound = second.Play(s => s.PlaySound(2, null, null));
        Assert.Equal(musicSerial, sound.SerialId);
        second.Sound.StopMusic();
        second.Sound.RePlayMusic();
        second.Forms.Step(60, 0.02f);
        Assert.True(sound.IsPlaying);
        Assert.Equal(musicSerial, sound.SerialId);
        // Nothing is loading, which shows that RePlayMusic did not remember the track of the first
        // world either.
        Assert.Empty(second.Sound.GetAllLoadingSoundSerialIds());
    }

    /// <summary>
    /// Here 0 means loop, the reverse of the table's Loop column, where 1 does. Story voice takes
    /// no loop status and must not loop.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void Story_audio_loops_when_the_loop_status_is_zero(int loopStatus, bool loops)
    {
        using var world = new SoundWorld();
        var music = world.Play(s => s.PlayStoryMusic("Assets/GameArt/AssetBundle/Musics/bgm_main.ogg", loopStatus, 0.5f, null));
        var sound = world.Play(s => s.PlayStorySound("Assets/GameArt/AssetBundle/Sounds/sfx_hit.ogg", 7, loopStatus, 0.5f, null));
        var voice = world.Play(s => s.PlayStoryVoice("Assets/GameArt/AssetBundle/Sounds/sfx_coin.ogg", 0.5f, null));

        Assert.Equal(loops, music.Helper.Loop);
        Assert.Equal(loops, sound.Helper.Loop);
        Assert.False(voice.Helper.Loop);
        Assert.Equal(7, sound.Priority);
        Assert.Equal(("StoryMusic", "StorySound", "StoryVoice"), (music.SoundGroup.Name, sound.SoundGroup.Name, voice.SoundGroup.Name));
    }

    [Fact]
    public void Story_music_fades_in_over_the_music_fade_duration_and_UI_sounds_over_a_tenth_of_a_second()
    {
        using var world = new SoundWorld();
        world.Sound.SetMusicFadeDuration(0.5f);
        var music = world.Play(s => s.PlayStoryMusic("Assets/GameArt/AssetBundle/Musics/bgm_main.ogg", 0, 1f, null));
        var click = world.Play(s => s.PlayUISound(1, null));
        Assert.InRange(music.Helper.FadeLevel, 0f, 0.1f);
        Assert.InRange(click.Helper.FadeLevel, 0f, 0.5f);

        // A step of 0.1 s is 0.1 / 0.5 = 0.2 of the music fade and the whole of the click's 0.1 s
        // fade. The range around 0.2 leaves room for the 1 ms steps already spent while the clips
        // were loading.
        world.Forms.Step(1, 0.1f);
        Assert.InRange(music.Helper.FadeLevel, 0.15f, 0.3f);
        Assert.Equal(1f, click.Helper.FadeLevel);
        Assert.False(click.Helper.Loop);
        Assert.Equal("UISound", click.SoundGroup.Name);
    }

    [Fact]
    public void Mute_and_volume_write_the_groups_keys_and_save_and_missing_groups_write_nothing()
    {
        using var world = new SoundWorld();
        world.Sound.Mute("UISound", true);
        world.Sound.SetVolume("Music", 0.3f);
        world.Sound.Mute("NoGroup", true);
        world.Sound.SetVolume("", 0.3f);

        // Reads the settings file itself without asking for a save first, so Mute and SetVolume
        // must have written it on their own.
        var saved = File.ReadAllText(GameEntry.Setting!.FilePath);
        Assert.True(world.Sound.IsMuted("UISound"));
        Assert.True(GameEntry.Setting.GetBool("Setting.UISoundMuted"));
        Assert.Contains("Setting.UISoundMuted", saved);
        Assert.Contains("Setting.MusicVolume", saved);
        Assert.DoesNotContain("NoGroup", saved);
        // An unknown or empty group name reads as muted and at volume 0, rather than throwing.
        Assert.True(world.Sound.IsMuted("NoGroup"));
        Assert.True(world.Sound.IsMuted(""));
        Assert.Equal(0f, world.Sound.GetVolume("NoGroup"));
    }

    [Fact]
    public void Hiding_twice_then_resuming_fades_back_to_the_volume_before_the_first_hide()
    {
        using var world = new SoundWorld();
        world.Sound.GetSoundGroup("Music")!.Volume = 0.7f;
        world.Sound.HideMusic();
        world.Forms.Step(30, 0.02f);
        // The second hide comes 0.6 s after the first, when the volume has already dropped. Were
        // that lower value remembered, ResumeMusic would not get back to 0.7.
        world.Sound.HideMusic();
        world.Forms.Step(60, 0.02f);
        Assert.Equal(0f, world.Sound.GetVolume("Music"), 3);

        world.Sound.ResumeMusic();
        world.Forms.Step(60, 0.02f);
        Assert.Equal(0.7f, world.Sound.GetVolume("Music"), 3);

        // With the hide already undone, another resume must leave a volume set since then alone:
        // 0.2 stays and does not go back to 0.7.
        world.Sound.GetSoundGroup("Music")!.Volume = 0.2f;
        world.Sound.ResumeMusic();
        world.Forms.Step(60, 0.02f);
        Assert.Equal(0.2f, world.Sound.GetVolume("Music"), 3);
        // The key is absent because hiding, resuming and setting the group's Volume change the
        // live value without saving it.
        Assert.False(GameEntry.Setting!.HasSetting("Setting.MusicVolume"));
    }

    /// <summary>
    /// No step runs between the call and the check, so a zero or negative fade time has to take
    /// effect inside SetTempVolume.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_temporary_volume_without_a_fade_time_is_set_at_once_and_never_saved(float fadeTime)
    {
        using var world = new SoundWorld();
        world.Sound.SetTempVolume("Sound", 0.35f, fadeTime);
        Assert.Equal(0.35f, world.Sound.GetVolume("Sound"));
        Assert.False(GameEntry.Setting!.HasSetting("Setting.SoundVolume"));
    }

    /// <summary>
    /// Both halves interrupt a 1 s fade to 0 after 10 x 0.02 = 0.2 s, then step another 1.2 s,
    /// longer than the 0.8 s left. A fade that was still alive would end at 0 and overwrite the new
    /// volume, whether that came from SetVolume or from an immediate temporary one.
    /// </summary>
    [Fact]
    public void A_newer_volume_is_not_overwritten_by_an_older_fade()
    {
        using var world = new SoundWorld();
        world.Sound.SetTempVolume("Music", 0f, 1f);
        world.Forms.Step(10, 0.02f);
        world.Sound.SetVolume("Music", 0.9f);
        world.Forms.Step(60, 0.02f);
        Assert.Equal(0.9f, world.Sound.GetVolume("Music"), 3);

        world.Sound.SetTempVolume("Music", 0f, 1f);
        world.Forms.Step(10, 0.02f);
        world.Sound.SetTempVolume("Music", 0.6f, 0f);
        world.Forms.Step(60, 0.02f);
        Assert.Equal(0.6f, world.Sound.GetVolume("Music"), 3);
    }
}
