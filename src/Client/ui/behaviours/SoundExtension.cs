/*
 * Extends SoundComponent with the game's ways to play audio. Each play method fills a
 * PlaySoundParams, from a data table row or from its arguments, and hands it to the component with
 * a group name; the id returned is what the matching stop method needs. Only the current music has
 * its id kept here, in static fields shared by the whole process. Mute and SetVolume change a
 * group and save the setting, while SetTempVolume, HideMusic and ResumeMusic change the live
 * volume alone.
 */
using Zund.Engine;
using Zund.Framework;

namespace ZUND
{
    /// <summary>
    /// All music, sound, UI sound and story audio of the game, and the mute and volume of each sound group, which
    /// are saved in the settings store as they change.
    /// </summary>
    public static class SoundExtension
    {
        /// <summary>
        /// Seconds, used when music or story music stops and when story music starts. PlayMusic
        /// sets no fade-in from it.
        /// </summary>
        private static float s_FadeVolumeDuration = 1f;
        /// <summary>
        /// Null when there is no music to stop. The row id below outlives StopMusic, which is how
        /// RePlayMusic can start the same music again.
        /// </summary>
        private static int? s_MusicSerialId;
        private static int? s_LastMusicId;
        /// <summary>
        /// Group volume from before HideMusic; -1 means nothing is hidden, since 0 is a volume
        /// worth restoring.
        /// </summary>
        private static float tempMusicVolume = -1f;

        private const string MusicGroup = "Music";

        public static void SetMusicFadeDuration(this SoundComponent soundComponent, float fadeSec) => s_FadeVolumeDuration = fadeSec;

        /// <summary>Fades out the current music (also when the new row is missing) and plays the music of the row.</summary>
        public static int? PlayMusic(this SoundComponent soundComponent, int musicId, object? userData = null)
        {
            // Must come before the new id is stored, as overwriting s_MusicSerialId would leave
            // the old music playing with no id to stop it by.
            soundComponent.StopMusic();
            // A missing table and a missing row both end as null, and s_LastMusicId then still
            // names the music played before.
            var row = GameEntry.DataTable?.GetDataTable<DRMusic>()?.GetRow(musicId);
            if (row == null) return null;
            var playSoundParams = PlaySoundParams.Create();
            playSoundParams.Priority = 64;
            playSoundParams.Loop = true;
            playSoundParams.VolumeInSoundGroup = row.Volume;
            playSoundParams.SpatialBlend = 0f;
            s_MusicSerialId = soundComponent.PlaySound(AssetUtility.GetMusicAsset(row.AssetName), MusicGroup, Constant.AssetPriority.MusicAsset, playSoundParams, userData);
            s_LastMusicId = musicId;
            return s_MusicSerialId;
        }

        public static void StopMusic(this SoundComponent soundComponent)
        {
            if (!s_MusicSerialId.HasValue) return;
            soundComponent.StopSound(s_MusicSerialId.Value, s_FadeVolumeDuration);
            // Cleared at once, though the fade may still be running, so a second call does not
            // stop the same sound again.
            s_MusicSerialId = null;
        }

        public static void RePlayMusic(this SoundComponent soundComponent)
        {
            // Goes through PlayMusic, so music still playing is faded out and started anew.
            if (s_LastMusicId.HasValue) soundComponent.PlayMusic(s_LastMusicId.Value);
        }

        /// <summary>Plays the sound of the row in the row's group; <paramref name="bindingEntity"/> has no effect.</summary>
        public static int? PlaySound(this SoundComponent soundComponent, int soundId, object? bindingEntity = null, object? userData = null)
        {
            var row = GameEntry.DataTable?.GetDataTable<DRSound>()?.GetRow(soundId);
            if (row == null) return null;
            var playSoundParams = PlaySoundParams.Create();
            playSoundParams.Priority = row.Priority;
            // The table marks a loop with 1, the reverse of the story methods, where a loopStatus
            // of 0 loops.
            playSoundParams.Loop = row.Loop == 1;
            playSoundParams.VolumeInSoundGroup = row.Volume;
            playSoundParams.FadeInSeconds = row.FadeDuration;
            playSoundParams.SpatialBlend = row.SpatialBlend;
            return soundComponent.PlaySound(AssetUtility.GetSoundAsset(row.AssetName), row.Group, Constant.AssetPriority.SoundAsset, playSoundParams, userData);
        }

        public static int? PlayUISound(this SoundComponent soundComponent, int uiSoundId, object? userData = null)
        {
            var row = GameEntry.DataTable?.GetDataTable<DRUISound>()?.GetRow(uiSoundId);
            if (row == null) return null;
            var playSoundParams = PlaySoundParams.Create();
            playSoundParams.Loop = false;
            playSoundParams.Priority = row.Priority;
            playSoundParams.VolumeInSoundGroup = row.Volume;
            // UI sounds share this fixed fade-in; only priority, volume and asset come from the
            // row.
            playSoundParams.FadeInSeconds = 0.1f;
            playSoundParams.SpatialBlend = 0f;
            return soundComponent.PlaySound(AssetUtility.GetUISoundAsset(row.AssetName), "UISound", Constant.AssetPriority.UISoundAsset, playSoundParams, userData);
        }

        /// <summary>Story music by asset path; <paramref name="loopStatus"/> 0 loops, anything else plays once.</summary>
        public static int? PlayStoryMusic(this SoundComponent soundComponent, string musicPath, int loopStatus, float volume, object? userData = null)
        {
            // The id is not remembered here: the caller must keep the returned value for
            // StopStoryMusic, and StopMusic does not affect story music.
            var playSoundParams = PlaySoundParams.Create();
            playSoundParams.Priority = 64;
            playSoundParams.Loop = loopStatus == 0;
            playSoundParams.VolumeInSoundGroup = volume;
            playSoundParams.FadeInSeconds = s_FadeVolumeDuration;
            playSoundParams.SpatialBlend = 0f;
            return soundComponent.PlaySound(musicPath, "StoryMusic", Constant.AssetPriority.MusicAsset, playSoundParams, userData);
        }

        /// <summary>
        /// Uses the fade duration in force at the moment of stopping, which may differ from the one
        /// the music started with.
        /// </summary>
        public static void StopStoryMusic(this SoundComponent soundComponent, int serialId) =>
            soundComponent.StopSound(serialId, s_FadeVolumeDuration);

        /// <summary>
        /// As with story music, loopStatus 0 loops and anything else plays once, but there is no
        /// fade at either end.
        /// </summary>
        public static int? PlayStorySound(this SoundComponent soundComponent, string soundPath, int priority, int loopStatus, float volume, object? userData = null)
        {
            var playSoundParams = PlaySoundParams.Create();
            playSoundParams.Priority = priority;
            playSoundParams.Loop = loopStatus == 0;
            playSoundParams.VolumeInSoundGroup = volume;
            playSoundParams.FadeInSeconds = 0f;
            playSoundParams.SpatialBlend = 0f;
            return soundComponent.PlaySound(soundPath, "StorySound", Constant.AssetPriority.SoundAsset, playSoundParams, userData);
        }

        public static void StopStorySound(this SoundComponent soundComponent, int serialId) => soundComponent.StopSound(serialId, 0f);

        public static int? PlayStoryVoice(this SoundComponent soundComponent, string musicPath, float volume, object? userData = null)
        {
            // Priority is left as Create supplies it, unlike in the other play methods.
            var playSoundParams = PlaySoundParams.Create();
            playSoundParams.Loop = false;
            playSoundParams.VolumeInSoundGroup = volume;
            playSoundParams.FadeInSeconds = 0f;
            playSoundParams.SpatialBlend = 0f;
            return soundComponent.PlaySound(musicPath, "StoryVoice", Constant.AssetPriority.SoundAsset, playSoundParams, userData);
        }

        public static void StopStoryVoice(this SoundComponent soundComponent, int serialId) => soundComponent.StopSound(serialId, 0f);

        public static bool IsMuted(this SoundComponent soundComponent, string? soundGroupName)
        {
            var group = Group(soundComponent, soundGroupName);
            // An unknown or unnamed group counts as muted, in line with GetVolume, which reports 0
            // for it.
            return group == null || group.Mute;
        }

        public static void Mute(this SoundComponent soundComponent, string? soundGroupName, bool mute)
        {
            var group = Group(soundComponent, soundGroupName);
            if (group == null) return;
            group.Mute = mute;
            var setting = GameEntry.Setting;
            // The group is already changed at this point, so without a settings store the mute
            // still works but is not saved.
            if (setting == null) return;
            // The key is built from the group name, so renaming a group loses its saved state.
            setting.SetBool(string.Format(Constant.Setting.SoundGroupMuted, soundGroupName), mute);
            setting.Save();
        }

        public static float GetVolume(this SoundComponent soundComponent, string? soundGroupName) =>
            Group(soundComponent, soundGroupName)?.Volume ?? 0f;

        public static void SetVolume(this SoundComponent soundComponent, string? soundGroupName, float volume)
        {
            var group = Group(soundComponent, soundGroupName);
            if (group == null) return;
            // An older fade must not overwrite the volume set now.
            soundComponent.World.Module<TweenRunner>().Kill(group);
            group.Volume = volume;
            var setting = GameEntry.Setting;
            // Without a settings store the new volume applies for this run only.
            if (setting == null) return;
            setting.SetFloat(string.Format(Constant.Setting.SoundGroupVolume, soundGroupName), volume);
            setting.Save();
        }

        /// <summary>Changes the group's volume for now, fading over <paramref name="fadeTime"/>; nothing is saved.</summary>
        public static void SetTempVolume(this SoundComponent soundComponent, string? soundGroupName, float volume, float fadeTime = 1f)
        {
            var group = Group(soundComponent, soundGroupName);
            if (group == null) return;
            var runner = soundComponent.World.Module<TweenRunner>();
            // Only the newest fade of a group runs, so an older one never overwrites a newer volume.
            runner.Kill(group);
            // Written as a negated comparison so that NaN also lands here, along with zero and
            // negative times, and the volume is set at once.
            if (!(fadeTime > 0f))
            {
                group.Volume = volume;
                return;
            }
            // The group is passed last as the tween's owner, the same object given to Kill, which
            // is how a later call finds this fade.
            runner.To(() => group.Volume, v => group.Volume = v, volume, fadeTime, group);
        }

        public static void HideMusic(this SoundComponent soundComponent)
        {
            var group = soundComponent.GetSoundGroup(MusicGroup);
            if (group == null) return;
            // Only the first of several calls records the volume. If 0.8 was stored and a second
            // call comes while the fade is at 0.3, 0.8 is kept and ResumeMusic returns to it.
            if (tempMusicVolume == -1f) tempMusicVolume = group.Volume;
            soundComponent.SetTempVolume(MusicGroup, 0f, 1f);
        }

        public static void ResumeMusic(this SoundComponent soundComponent)
        {
            // Does nothing unless HideMusic recorded a volume, so an unpaired call cannot change
            // the music.
            if (!(tempMusicVolume > -1f)) return;
            soundComponent.SetTempVolume(MusicGroup, tempMusicVolume, 1f);
            // Marks the music as no longer hidden, so the next HideMusic records a fresh volume.
            tempMusicVolume = -1f;
        }

        /// <summary>
        /// Filters out null and empty names before the component is asked; callers must handle the
        /// null result.
        /// </summary>
        private static SoundGroup? Group(SoundComponent soundComponent, string? soundGroupName) =>
            string.IsNullOrEmpty(soundGroupName) ? null : soundComponent.GetSoundGroup(soundGroupName);

        /// <summary>Forgets the process-wide state (tests, and a restart of the game in the same process).</summary>
        internal static void ResetState()
        {
            // These values must match the field initialisers above. No sound is stopped here, and
            // afterwards StopMusic has no id to act on, so music that should end must be stopped
            // first.
            s_FadeVolumeDuration = 1f;
            s_MusicSerialId = null;
            s_LastMusicId = null;
            tempMusicVolume = -1f;
        }
    }
}
