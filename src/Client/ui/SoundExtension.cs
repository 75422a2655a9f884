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
        private static float s_FadeVolumeDuration = 1f;
        /// <summary>
        /// The volume HideMusic put aside for ResumeMusic. -1 means none is held, so a held volume
        /// of 0 still counts.
        /// </summary>
        private static float tempMusicVolume = -1f;

        private const string MusicGroup = "Music";

        public static void SetMusicFadeDuration(this SoundComponent soundComponent, float fadeSec) => s_FadeVolumeDuration = fadeSec;

        /// <summary>
        /// A group that has no name or is not found counts as muted, and GetVolume gives 0 for it,
        /// so the settings form shows it as off.
        /// </summary>
        public static bool IsMuted(this SoundComponent soundComponent, string? soundGroupName)
        {
            var group = Group(soundComponent, soundGroupName);
            return group == null || group.Mute;
        }

        public static void Mute(this SoundComponent soundComponent, string? soundGroupName, bool mute)
        {
            var group = Group(soundComponent, soundGroupName);
            if (group == null) return;
            // Applied before the settings store is looked up, so without a store the change still
            // works but is not kept.
            group.Mute = mute;
            var setting = GameEntry.Setting;
            if (setting == null) return;
            // The constant is a format string filled with the group's name, which gives each group
            // its own key; renaming a group leaves its saved values behind.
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
            TweenRunner.Of(soundComponent.World).Kill(group);
            group.Volume = volume;
            var setting = GameEntry.Setting;
            if (setting == null) return;
            setting.SetFloat(string.Format(Constant.Setting.SoundGroupVolume, soundGroupName), volume);
            setting.Save();
        }

        /// <summary>Changes the group's volume for now, fading over <paramref name="fadeTime"/>; nothing is saved.</summary>
        public static void SetTempVolume(this SoundComponent soundComponent, string? soundGroupName, float volume, float fadeTime = 1f)
        {
            var group = Group(soundComponent, soundGroupName);
            if (group == null) return;
            var runner = TweenRunner.Of(soundComponent.World);
            // Only the newest fade of a group runs, so an older one never overwrites a newer volume.
            runner.Kill(group);
            // The negated comparison also catches NaN, which is then handled like zero: the volume
            // is set at once.
            if (!(fadeTime > 0f))
            {
                group.Volume = volume;
                return;
            }
            // The group is passed as the tween's target, which is how Kill finds this fade later.
            runner.To(() => group.Volume, v => group.Volume = v, volume, fadeTime, group);
        }

        public static void HideMusic(this SoundComponent soundComponent)
        {
            var group = soundComponent.GetSoundGroup(MusicGroup);
            if (group == null) return;
            // Only the first call stores the volume. A second call during the fade, say at 0.3 on
            // the way down from 0.8, keeps the 0.8 and not the half-faded value.
            if (tempMusicVolume == -1f) tempMusicVolume = group.Volume;
            soundComponent.SetTempVolume(MusicGroup, 0f, 1f);
        }

        public static void ResumeMusic(this SoundComponent soundComponent)
        {
            // Without an earlier HideMusic there is nothing to restore. The mark is reset at the
            // end, so the next HideMusic reads the group's volume anew.
            if (!(tempMusicVolume > -1f)) return;
            soundComponent.SetTempVolume(MusicGroup, tempMusicVolume, 1f);
            tempMusicVolume = -1f;
        }

        /// <summary>
        /// Gives an empty name the same null as a group that is not found, so the callers need one
        /// test for both.
        /// </summary>
        private static SoundGroup? Group(SoundComponent soundComponent, string? soundGroupName) =>
            string.IsNullOrEmpty(soundGroupName) ? null : soundComponent.GetSoundGroup(soundGroupName);

        /// <summary>Forgets the process-wide state (tests, and a restart of the game in the same process).</summary>
        internal static void ResetState()
        {
            s_FadeVolumeDuration = 1f;
            tempMusicVolume = -1f;
        }
    }
}
