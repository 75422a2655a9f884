/*
 * Lets the player mute and set the volume of three sound groups and pick a language. Opening fills
 * the widgets from the sound and localization components. Sound changes are passed to the sound
 * component as soon as a toggle or slider reports them, whereas a language is only held in
 * m_SelectedLanguage until the submit button stores it and restarts the game. A pulsing tip is
 * visible while the held language differs from the running one.
 */
using Zund.Engine;
using Zund.Engine.UI;
using Zund.Framework;

namespace ZUND
{
    /// <summary>Music, sound and UI-sound switches and volumes (saved as they change), and a language choice that restarts the game.</summary>
    public class SettingForm : UGuiForm
    {
        private const string MusicGroup = "Music";
        private const string SoundGroup = "Sound";
        private const string UISoundGroup = "UISound";
        private const string SwitchLabelName = "Label";
        private const string VolumeValueName = "Value";
        private const string SwitchOnKey = "Settings.On";
        private const string SwitchOffKey = "Settings.Off";

        [Serialized] private Toggle? m_MusicMuteToggle = null;
        [Serialized] private Slider? m_MusicVolumeSlider = null;
        [Serialized] private Toggle? m_SoundMuteToggle = null;
        [Serialized] private Slider? m_SoundVolumeSlider = null;
        [Serialized] private Toggle? m_UISoundMuteToggle = null;
        [Serialized] private Slider? m_UISoundVolumeSlider = null;
        [Serialized] private CanvasGroup? m_LanguageTipsCanvasGroup = null;
        [Serialized] private Toggle? m_EnglishToggle = null;
        [Serialized] private Toggle? m_ChineseSimplifiedToggle = null;
        [Serialized] private Toggle? m_ChineseTraditionalToggle = null;
        [Serialized] private Toggle? m_KoreanToggle = null;

        /// <summary>
        /// The pending choice; it is set from the running language at each opening, so a choice
        /// that was not submitted is dropped.
        /// </summary>
        private Language m_SelectedLanguage = Language.Unspecified;

        public Language SelectedLanguage => m_SelectedLanguage;

        /// <summary>
        /// For the three mute handlers isOn means that the group is heard, the opposite of muted.
        /// </summary>
        public void OnMusicMuteChanged(bool isOn) => MuteChanged(MusicGroup, m_MusicMuteToggle, m_MusicVolumeSlider, isOn);
        public void OnMusicVolumeChanged(float volume) => VolumeChanged(MusicGroup, m_MusicVolumeSlider, volume);
        public void OnSoundMuteChanged(bool isOn) => MuteChanged(SoundGroup, m_SoundMuteToggle, m_SoundVolumeSlider, isOn);
        public void OnSoundVolumeChanged(float volume) => VolumeChanged(SoundGroup, m_SoundVolumeSlider, volume);
        public void OnUISoundMuteChanged(bool isOn) => MuteChanged(UISoundGroup, m_UISoundMuteToggle, m_UISoundVolumeSlider, isOn);
        public void OnUISoundVolumeChanged(float volume) => VolumeChanged(UISoundGroup, m_UISoundVolumeSlider, volume);

        public void OnEnglishSelected(bool isOn) => Select(Language.English, isOn);
        public void OnChineseSimplifiedSelected(bool isOn) => Select(Language.ChineseSimplified, isOn);
        public void OnChineseTraditionalSelected(bool isOn) => Select(Language.ChineseTraditional, isOn);
        public void OnKoreanSelected(bool isOn) => Select(Language.Korean, isOn);

        public void OnSubmitButtonClick()
        {
            // Choosing the running language again changes nothing, so the form just fades out
            // without a restart.
            if (m_SelectedLanguage == GameEntry.Localization?.Language)
            {
                Close(false);
                return;
            }
            var setting = GameEntry.Setting!;
            // Stored by enum name, for example "Korean", and saved before the restart is
            // requested. The running localization is not switched here.
            setting.SetString(Constant.Setting.Language, m_SelectedLanguage.ToString());
            setting.Save();
            GameEntry.Sound?.StopMusic();
            GameEntry.Base?.Shutdown(ShutdownType.Restart);
        }

        protected override void OnOpen(object? userData)
        {
            base.OnOpen(userData);
            var sound = GameEntry.Sound;
            // Without a sound component the switches and sliders stay as they are.
            if (sound != null)
            {
                ShowGroup(sound, MusicGroup, m_MusicMuteToggle, m_MusicVolumeSlider);
                ShowGroup(sound, SoundGroup, m_SoundMuteToggle, m_SoundVolumeSlider);
                ShowGroup(sound, UISoundGroup, m_UISoundMuteToggle, m_UISoundVolumeSlider);
            }

            m_SelectedLanguage = GameEntry.Localization?.Language ?? Language.Unspecified;
            // A language that has no toggle here gives null, and no toggle is switched on.
            var toggle = m_SelectedLanguage switch
            {
                Language.English => m_EnglishToggle,
                Language.ChineseSimplified => m_ChineseSimplifiedToggle,
                Language.ChineseTraditional => m_ChineseTraditionalToggle,
                Language.Korean => m_KoreanToggle,
                _ => null,
            };
            // Unlike SetIsOnWithoutNotify, this can run the toggle's handler; Select then only
            // stores the language m_SelectedLanguage already holds, which is why the field is set
            // first.
            if (toggle != null) toggle.IsOn = true;
            RefreshLanguageTips();
        }

        protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
        {
            base.OnUpdate(elapseSeconds, realElapseSeconds);
            if (m_LanguageTipsCanvasGroup == null || !m_LanguageTipsCanvasGroup.SceneObject.ActiveSelf) return;
            // A sine with a period of two seconds, shifted into the range 0 to 1: alpha is 0.5 at
            // 0 s, 1 at 0.5 s, 0.5 at 1 s and 0 at 1.5 s.
            m_LanguageTipsCanvasGroup.Alpha = 0.5f + 0.5f * MathF.Sin(MathF.PI * World.Time.Time);
        }

        /// <summary>The switch and slider show the stored state at open; the slider shows only while the group is heard.</summary>
        private static void ShowGroup(SoundComponent sound, string group, Toggle? toggle, Slider? slider)
        {
            var heard = !sound.IsMuted(group);
            // Set without notice, here and on the slider, so that showing the stored state does
            // not send it back to the sound component through the handlers. The captions must
            // therefore be refreshed by hand.
            toggle?.SetIsOnWithoutNotify(heard);
            ShowSwitch(toggle, heard);
            if (slider == null) return;
            slider.SetValueWithoutNotify(sound.GetVolume(group));
            // Reads the value back from the slider, so the percentage matches what the slider
            // really holds.
            ShowVolume(slider, slider.Value);
            slider.SceneObject.SetActive(heard);
        }

        private static void MuteChanged(string group, Toggle? toggle, Slider? slider, bool isOn)
        {
            // Inverted because the switch says heard and the component wants muted. The slider is
            // only hidden, so its value is still there when the group is switched on again.
            GameEntry.Sound?.Mute(group, !isOn);
            ShowSwitch(toggle, isOn);
            slider?.SceneObject.SetActive(isOn);
        }

        private static void VolumeChanged(string group, Slider? slider, float volume)
        {
            GameEntry.Sound?.SetVolume(group, volume);
            ShowVolume(slider, volume);
        }

        /// <summary>The switch's caption (its child "Label") says whether the group is heard.</summary>
        private static void ShowSwitch(Toggle? toggle, bool isOn)
        {
            // A missing toggle, child or text component means there is no caption to update, and
            // the switch works without one.
            if (toggle?.Transform.Find(SwitchLabelName)?.SceneObject.GetComponent<Text>() is not { } label) return;
            var key = isOn ? SwitchOnKey : SwitchOffKey;
            label.Value = GameEntry.Localization?.GetString(key) ?? key;
        }

        /// <summary>The slider's child "Value" shows the volume in per cent.</summary>
        private static void ShowVolume(Slider? slider, float volume)
        {
            if (slider?.Transform.Find(VolumeValueName)?.SceneObject.GetComponent<Text>() is not { } value) return;
            // Rounded to a whole number: 0.456 shows "46 %". An exact half goes to the even
            // neighbour, so 0.125 shows "12 %".
            value.Value = MathF.Round(volume * 100f).ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
        }

        private void Select(Language language, bool isOn)
        {
            // A toggle being switched off reports too; ignoring that keeps it from overwriting the
            // language just chosen on another toggle.
            if (!isOn) return;
            m_SelectedLanguage = language;
            RefreshLanguageTips();
        }

        /// <summary>
        /// Run after every change of m_SelectedLanguage, so picking the running language again
        /// hides the tip. OnUpdate pulses it only while it is active.
        /// </summary>
        private void RefreshLanguageTips() =>
            m_LanguageTipsCanvasGroup?.SceneObject.SetActive(m_SelectedLanguage != GameEntry.Localization?.Language);
    }
}
