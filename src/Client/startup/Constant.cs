namespace ZUND
{
    /// <summary>The host's constant tables.</summary>
    public static partial class Constant
    {
        /// <summary>
        /// The values run from 0 for scenes to 100 for configs, data tables and dictionaries, so
        /// what counts is their order relative to each other. Keep that order in mind when adding a
        /// kind of asset.
        /// </summary>
        public static class AssetPriority
        {
            public const int ConfigAsset = 100;
            public const int DataTableAsset = 100;
            public const int DictionaryAsset = 100;
            public const int FontAsset = 50;
            public const int MusicAsset = 20;
            public const int SceneAsset = 0;
            public const int SoundAsset = 30;
            public const int UIFormAsset = 50;
            public const int UISoundAsset = 30;
        }

        public static class Setting
        {
            public const string Language = "Setting.Language";
            public const string SoundGroupMuted = "Setting.{0}Muted";
            public const string SoundGroupVolume = "Setting.{0}Volume";
            public const string MusicMuted = "Setting.MusicMuted";
            public const string MusicVolume = "Setting.MusicVolume";
            public const string SoundMuted = "Setting.SoundMuted";
            public const string SoundVolume = "Setting.SoundVolume";
            public const string VoiceMuted = "Setting.VoiceMuted";
            public const string VoiceVolume = "Setting.VoiceVolume";
            public const string QualityLevel = "Setting.QualityLevel";
            public const string VSyncCount = "Setting.VSyncCount";
            public const string TargetFrameRate = "Setting.TargetFrameRate";
            public const string ScreenRatio = "Setting.ScreenRatio";
            /// <summary>Largest game-server message in bytes (default 4 MiB).</summary>
            public const string NetworkMaxMessageLength = "Setting.Network.MaxMessageLength";
            /// <summary>Received messages waiting for the main thread before the connection is dropped (default 4096).</summary>
            public const string NetworkMaxInboxCount = "Setting.Network.MaxInboxCount";
            /// <summary>Received bytes waiting for the main thread before the connection is dropped (default 16 MiB).</summary>
            public const string NetworkMaxInboxBytes = "Setting.Network.MaxInboxBytes";
            /// <summary>Received messages handed on per frame at most (default 64).</summary>
            public const string NetworkDispatchCountPerFrame = "Setting.Network.DispatchCountPerFrame";
            /// <summary>Received bytes handed on per frame at most (default 4 MiB; one message always goes).</summary>
            public const string NetworkDispatchBytesPerFrame = "Setting.Network.DispatchBytesPerFrame";
            /// <summary>Seconds without heartbeats that the server may stay silent after a request (default 15, 0 for ever).</summary>
            public const string NetworkReceiveTimeoutSeconds = "Setting.Network.ReceiveTimeoutSeconds";
            /// <summary>Seconds one call from the host into the scripts may run before it is stopped with a Lua error (default 5).</summary>
            public const string LuaCallTimeLimitSeconds = "Setting.Lua.CallTimeLimitSeconds";
            /// <summary>Seconds one try of a download may take in all (default 600, 0 no limit).</summary>
            public const string DownloadTransferTimeoutSeconds = "Setting.Download.TransferTimeoutSeconds";
            /// <summary>The largest resource an update downloads, whatever the version list claims (default 1 GiB).</summary>
            public const string ResourceMaxLength = "Setting.Resource.MaxLength";
            /// <summary>Events the event queue holds at most (default 8192).</summary>
            public const string EventMaxQueuedCount = "Setting.Event.MaxQueuedCount";
            /// <summary>Payload bytes the event queue holds at most (default 64 MiB).</summary>
            public const string EventMaxQueuedBytes = "Setting.Event.MaxQueuedBytes";
            /// <summary>Queued events dispatched per frame at most (default 256).</summary>
            public const string EventDispatchCountPerFrame = "Setting.Event.DispatchCountPerFrame";

            public static void ResetSetting() { }
        }

        /// <summary>Built-in network values. The two addresses are defaults that the command line may replace.</summary>
        public static class Network
        {
            public const string ServerName = "test_cn";
            public const string DefaultChannel = "KX";
            public const int HeartBeatInterval = 0;
            public const string ChannelCode = "ga_006";

            /// <summary>The game's web server (default of the HTTP helper).</summary>
            public static string ServerUrl { get; set; } = "http://127.0.0.1:8000/";

            /// <summary>The resource server (fills the version-check address).</summary>
            public static string ResourceServerUrl { get; set; } = "http://127.0.0.1:8082/";
        }

        public static class Symbol
        {
            /// <summary>
            /// Being constant, a false value here makes the compiler treat a branch that depends on
            /// it as unreachable; it cannot be switched on at run time.
            /// </summary>
            public const bool DesignMode = false;
            public const bool EditorMode = false;
        }

        /// <summary>
        /// Each suffix has its only underscore at the start, so an object name can end with at most
        /// one of them. Compare the end of the name: a search anywhere in "Main_CanvasGroup" would
        /// also find "_Canvas". A new suffix should keep to this form.
        /// </summary>
        public static class UISuffix
        {
            public const string GameObject = "_Go";
            public const string Transform = "_Tsf";
            public const string Image = "_Img";
            public const string Text = "_Txt";
            public const string Button = "_Btn";
            public const string Animation = "_Animation";
            public const string Animator = "_Animator";
            public const string Canvas = "_Canvas";
            public const string CanvasGroup = "_CanvasGroup";
            public const string Camera = "_Camera";
            public const string InputField = "_InputField";
            public const string Slider = "_Slider";
            public const string Toggle = "_Toggle";
            public const string Scrollbar = "_Scrollbar";
            public const string ScrollRect = "_ScrollRect";
            public const string ScrollViewEx = "_ScrollViewEx";
            public const string RawImage = "_RawImage";
            public const string Dropdown = "_Dropdown";
        }
    }
}
