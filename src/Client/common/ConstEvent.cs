namespace ZUND
{
    /// <summary>Keys of the game's event bus.</summary>
    public enum ConstEvent
    {
        UiRefreshLoadingProgress = 5,
        UiShowStoryDialog = 10,
        UiShowStorySelect = 11,
        UIShowStoryBg = 14,
        UIShowStoryCg = 15,
        UIShowStoryFxScreen = 16,
        UIShowStoryReset = 17,
        UiShowStoryCharacter = 18,
        UIUpdateCheckInfoProcessBar = 1001,
    }

    /// <summary>Stages of start-up, as shown by the splash progress bar.</summary>
    public enum ProcessState
    {
        None = 0,
        Init = 1,
        CheckVersion = 2,
        UpdateVersion = 3,
        CheckResources = 4,
        UpdateResources = 5,
        Preload = 7,
        Finished = 9,
    }

    /// <summary>Progress of one start-up stage, sent on the bus as <see cref="ConstEvent.UIUpdateCheckInfoProcessBar"/>.</summary>
    public struct CheckInfoProcessParam
    {
        public ProcessState State;
        /// <summary>Progress within the stage, 0 to 1.</summary>
        public float Value;
        /// <summary>Null or empty for the stage's standard text, else a detail line.</summary>
        public string? Describe;

        public CheckInfoProcessParam(ProcessState state, float value, string? describe = null)
        {
            State = state;
            Value = value;
            Describe = describe;
        }
    }
}
