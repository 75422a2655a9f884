/*
 * Shows start-up progress from the splash scene until the game is ready. Progress records arrive
 * through the event bus, and Apply turns each into a target value and the texts beside the bar.
 * Update then raises the bar frame by frame, while the PlaySplash routine waits for it to reach 1,
 * unloads the splash scene and destroys the object. The state in Param gates the movement: nothing
 * moves until a first record has been applied.
 */
using System.Collections;
using System.Globalization;
using Zund.Engine;
using Zund.Engine.UI;

namespace ZUND
{
    /// <summary>
    /// The start-up progress screen in the splash scene: turns each progress record into a target on the bar,
    /// moves the bar towards it at most one bar a second, and removes itself once the bar is full.
    /// </summary>
    public class SplashScreen : Component
    {
        /// <summary>
        /// Shared with EntryScene, which lists the scene as built in, and SplashComponent, which
        /// loads it; the same name is used here to unload it.
        /// </summary>
        public const string SplashScene = "GameSplash";

        /// <summary>
        /// English fallbacks for the localized status texts. ProcessState.None has no entry, so its
        /// status falls back to an empty string.
        /// </summary>
        public static readonly IReadOnlyDictionary<ProcessState, string> Describe = new Dictionary<ProcessState, string>
        {
            [ProcessState.Init] = "Initializing ...",
            [ProcessState.CheckVersion] = "Checking Version ...",
            [ProcessState.UpdateVersion] = "Updating Version ...",
            [ProcessState.CheckResources] = "Checking Resources ...",
            [ProcessState.UpdateResources] = "Updating Resources ...",
            [ProcessState.Preload] = "Preparing ...",
            [ProcessState.Finished] = "Completed",
        };

        public SceneObject? BgRoot;
        public Text? CheckInfoText;
        public Text? DownInfoText;
        [Serialized] private Slider? m_InfoSlider = null;

        /// <summary>
        /// Created once in the constructor so that Start and OnDestroy pass the same delegate to
        /// the event bus.
        /// </summary>
        private readonly Action<object?> m_OnProgress;
        private float m_TargetValue;
        private float m_BarValue;

        public SplashScreen() => m_OnProgress = OnMsgUpdateCheckInfoProcessBar;

        public CheckInfoProcessParam Param { get; private set; }

        private string? m_LastProgressLine;

        /// <summary>The bar, 0 to 1.</summary>
        public float BarValue
        {
            get => m_BarValue;
            // Every change of the bar goes through here, which keeps the slider in step with the
            // field without raising the slider's change notification.
            private set
            {
                m_BarValue = value;
                m_InfoSlider?.SetValueWithoutNotify(value);
            }
        }

        public float TargetValue => m_TargetValue;

        protected override void Start()
        {
            BarValue = 0f;
            m_TargetValue = 0f;
            Param = new CheckInfoProcessParam(ProcessState.None, 0f);
            EventUtil.AddListener(ConstEvent.UIUpdateCheckInfoProcessBar, m_OnProgress);
            // The object has to outlive its own scene, because PlaySplash unloads that scene and
            // still has a wait and the final destroy to do.
            SceneObject.DontDestroyOnLoad();
            BgRoot?.SetActive(false);
            StartPlaySplash();
        }

        public void StartPlaySplash() => StartRoutine(PlaySplash());

        public void PlayNext() => StartRoutine(PlaySplash());

        private IEnumerator PlaySplash()
        {
            Logger.Debug("[SplashScreen] start");
            BgRoot?.SetActive(true);
            // Moves the state from None to Init, which lets Update run; the target itself stays at
            // 0.
            Apply(new CheckInfoProcessParam(ProcessState.Init, 0f));
            // Tells the splash procedure that the screen is up. The loop below ends only when the
            // bar is full, and the target reaches 1 only with a Finished record of value 1: (99 +
            // 1) / 100.
            if (GameEntry.Splash != null) GameEntry.Splash.SceneReady = true;
            while (BarValue < 1f) yield return null;

            var scene = GameEntry.Scene;
            var assetName = AssetUtility.GetSceneAsset(SplashScene);
            // A scene change may have unloaded the splash scene already; this screen outlives it.
            if (scene != null && scene.SceneIsLoaded(assetName) && !scene.SceneIsUnloading(assetName)) scene.UnloadScene(assetName);
            // Leaves the full bar visible for a second; destroying the object then runs OnDestroy,
            // which removes the listener.
            yield return new WaitSeconds(1f);
            SceneObject.Destroy(SceneObject);
        }

        public void OnMsgUpdateCheckInfoProcessBar(object? param)
        {
            if (param is CheckInfoProcessParam record) Apply(record);
        }

        private void Apply(CheckInfoProcessParam record)
        {
            Param = record;
            // A stage reports 0 to 1; more would push the bar into the next stage's range or past the end.
            var v = Math.Clamp(record.Value, 0f, 1f);
            // Each stage owns a slice of 0 to 100, and the slices join without gaps: four single
            // points, 4 to 90 for the resource update, 90 to 99 for the preload, and the last
            // point for Finished. An update at 0.5 gives 4 + 43 = 47, a target of 0.47. Any other
            // state gives null and leaves the target as it was.
            float? percentage = record.State switch
            {
                ProcessState.Init => v,
                ProcessState.CheckVersion => 1f + v,
                ProcessState.UpdateVersion => 2f + v,
                ProcessState.CheckResources => 3f + v,
                ProcessState.UpdateResources => 4f + 86f * v,
                ProcessState.Preload => 90f + 9f * v,
                ProcessState.Finished => 99f + v,
                _ => null,
            };
            if (percentage is { } p)
            {
                var line = "[SplashScreen] " + record.State + " " + (p / 100f).ToString(CultureInfo.InvariantCulture);
                // The preload repeats its progress every frame until a load ends: the same line again says nothing new.
                if (line == m_LastProgressLine) Zund.Engine.Log.Debug(line);
                else Logger.Debug(line);
                m_LastProgressLine = line;
                m_TargetValue = p / 100f;
            }

            // A record without a description shows the stage's status text; one with a description
            // is shown as a download.
            if (string.IsNullOrEmpty(record.Describe))
            {
                if (CheckInfoText != null) CheckInfoText.Value = Localized("Splash." + record.State, Describe.TryGetValue(record.State, out var status) ? status : "");
                if (DownInfoText != null) DownInfoText.Value = "";
            }
            else
            {
                if (CheckInfoText != null)
                {
                    // This is the position on the whole bar, not the stage's own share: a
                    // half-done resource update reads 47.00.
                    var percent = (m_TargetValue * 100f).ToString("0.00", CultureInfo.InvariantCulture);
                    CheckInfoText.Value = string.Format(CultureInfo.InvariantCulture, Localized("Splash.Downloading", "Downloading ... {0}%"), percent);
                }
                if (DownInfoText != null) DownInfoText.Value = record.Describe;
            }
        }

        // The built-in dictionary of the chosen language holds the splash texts; without it they stay English.
        private static string Localized(string key, string english)
        {
            var text = GameEntry.Localization?.GetString(key);
            return text == null || text.StartsWith(Zund.Framework.LocalizationDictionary.MissingKeyMark, StringComparison.Ordinal) ? english : text;
        }

        protected override void Update()
        {
            // The bar never moves back: when a record lowers the target, the bar stands still
            // until the target passes it again.
            if (Param.State == ProcessState.None || BarValue >= m_TargetValue) return;
            // Adding the frame's seconds gives the speed of one bar a second, so going from 0.04
            // to 0.47 takes about 0.43 seconds. The cap keeps a long frame from pushing the bar
            // past 1.
            BarValue = Math.Min(1f, BarValue + World.Time.DeltaTime);
        }

        protected override void OnDestroy() => EventUtil.RemoveListener(ConstEvent.UIUpdateCheckInfoProcessBar, m_OnProgress);
    }
}
