/*
 * Prepares the shared components in one synchronous pass on entering, then hands over to
 * ProcedureSplash on the next update. Most values are read from the settings store and pushed into
 * the localization, sound, resource and engine objects, with a default where nothing is stored.
 * The language step comes before the variant step, which derives its result from the language
 * chosen. Some steps also write back: an unsupported language is replaced in the store, and
 * applying a sound group's mute or volume saves it under that group's own key.
 */
using Zund.Engine;
using Zund.Framework;

namespace ZUND
{
    /// <summary>The first procedure: build information, language, resource variant, sound and game settings, built-in dictionary.</summary>
    public class ProcedureLaunch : ProcedureBase
    {
        /// <summary>
        /// Each group, the shared keys it starts from, and whether its own keys win where the store has them: so for
        /// the groups the settings form sets (UI sound has keys of its own there); the story groups follow the music,
        /// sound and voice keys, since their own keys are only ever this launch's copies of those.
        /// </summary>
        private static readonly (string Group, string MutedKey, string VolumeKey, bool OwnKeysFirst)[] s_SoundGroups =
        {
            ("Music", Constant.Setting.MusicMuted, Constant.Setting.MusicVolume, true),
            ("StoryMusic", Constant.Setting.MusicMuted, Constant.Setting.MusicVolume, false),
            ("Sound", Constant.Setting.SoundMuted, Constant.Setting.SoundVolume, true),
            ("UISound", Constant.Setting.SoundMuted, Constant.Setting.SoundVolume, true),
            ("StorySound", Constant.Setting.SoundMuted, Constant.Setting.SoundVolume, false),
            ("StoryVoice", Constant.Setting.VoiceMuted, Constant.Setting.VoiceVolume, false),
        };

        public override bool UseNativeDialog => true;

        protected override void OnEnter(StateMachine<ProcedureComponent> machine)
        {
            base.OnEnter(machine);
            GameEntry.BuiltinData!.InitBuildInfo();
            InitLanguageSettings();
            InitCurrentVariant();
            InitSoundSettings();
            InitGameSettings();
            // Needs the language settled first, since XmlLocalizationHelper takes only the strings
            // of the current language from a dictionary.
            GameEntry.BuiltinData.InitDefaultDictionary();
        }

        /// <summary>
        /// Leaves on the first update without a wait condition, because OnEnter has finished all
        /// its steps by then.
        /// </summary>
        protected override void OnUpdate(StateMachine<ProcedureComponent> machine, float elapseSeconds, float realElapseSeconds)
        {
            base.OnUpdate(machine, elapseSeconds, realElapseSeconds);
            ChangeState<ProcedureSplash>(machine);
        }

        /// <summary>
        /// Picks the language by precedence: the editor's choice in editor resource mode, then a
        /// valid stored name, then the localization component's language, then the system's.
        /// </summary>
        private static void InitLanguageSettings()
        {
            var localization = GameEntry.Localization!;
            var package = TranslationPackage.Instance;
            var baseComponent = GameEntry.Base!;
            if (baseComponent.EditorResourceMode && baseComponent.EditorLanguage != Language.Unspecified)
            {
                package.DeviceLanguage = DeviceLanguageName(baseComponent.EditorLanguage);
                localization.Language = baseComponent.EditorLanguage;
                package.LocalizeAll(true);
                // Returning here keeps the editor's choice from being overridden by the store or
                // written to it.
                return;
            }

            var language = localization.Language == Language.Unspecified ? localization.SystemLanguage : localization.Language;
            var setting = GameEntry.Setting!;
            var stored = setting.GetString(Constant.Setting.Language, null);
            // Only an exact member name counts. Enum.TryParse also accepts numbers, so "7" is
            // stopped by the digit check and an undefined "-1" by IsDefined; "english" fails
            // because case matters. A rejected value leaves the fallback language in place.
            if (stored is { Length: > 0 } && !char.IsDigit(stored[0]) && Enum.TryParse<Language>(stored, false, out var parsed) && Enum.IsDefined(parsed)) language = parsed;

            if (!LangUtility.IsSupported(language))
            {
                // Saved at once, so the next launch reads "English" as a valid stored name instead
                // of repeating the fallback.
                setting.SetString(Constant.Setting.Language, Language.English.ToString());
                setting.Save();
                language = Language.English;
            }

            localization.Language = language;
            package.SetLanguageAndCode(language.ToString(), LangUtility.GetCode(language), remember: true, force: false);
            package.LocalizeAll(true);
        }

        /// <summary>The translation package's own names for the two Chinese languages.</summary>
        private static string DeviceLanguageName(Language language) => language switch
        {
            Language.ChineseSimplified => "Chinese (Simplified)",
            Language.ChineseTraditional => "Chinese (Traditional)",
            _ => language.ToString(),
        };

        private static void InitCurrentVariant()
        {
            // Editor resource mode leaves the variant untouched.
            if (GameEntry.Base!.EditorResourceMode) return;
            GameEntry.Resource!.CurrentVariant = LangUtility.GetVariant(GameEntry.Localization!.Language);
        }

        private static void InitSoundSettings()
        {
            var setting = GameEntry.Setting!;
            var sound = GameEntry.Sound!;
            foreach (var (group, sharedMutedKey, sharedVolumeKey, ownKeysFirst) in s_SoundGroups)
            {
                // A store written before the form had the group's own keys keeps starting from the shared ones.
                var mutedKey = string.Format(Constant.Setting.SoundGroupMuted, group);
                var volumeKey = string.Format(Constant.Setting.SoundGroupVolume, group);
                // Mute saves the result under the group's own key. With an empty store, Music
                // starts unmuted from the shared key and its own key wins from the next launch;
                // StoryMusic reads the shared key again each time.
                sound.Mute(group, setting.GetBool(ownKeysFirst && setting.HasSetting(mutedKey) ? mutedKey : sharedMutedKey, false));
                sound.SetVolume(group, setting.GetFloat(ownKeysFirst && setting.HasSetting(volumeKey) ? volumeKey : sharedVolumeKey, 1f));
            }
        }

        private static void InitGameSettings()
        {
            var setting = GameEntry.Setting!;
            var world = GameEntry.Base!.World;
            world.Screen.QualityLevel = setting.GetInt(Constant.Setting.QualityLevel, 3);
            world.Time.VSyncCount = 0;
            GameEntry.Base.FrameRate = setting.GetInt(Constant.Setting.TargetFrameRate, 30);
            world.Screen.AntiAliasing = setting.GetInt(Constant.Setting.ScreenRatio, 1);
            // Event, download and resource components are optional here: limits are skipped where
            // one is null, and the download limits need both of theirs.
            if (GameEntry.Event is { } events) LimitSettings.ApplyTo(events, setting);
            if (GameEntry.Download is { } downloads && GameEntry.Resource is { } resource) LimitSettings.ApplyTo(downloads, resource, setting);
        }
    }
}
