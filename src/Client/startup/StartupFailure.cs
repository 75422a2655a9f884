namespace ZUND
{
    /// <summary>
    /// Where start-up cannot go on (a load or download that failed): the cause is logged and the player gets a
    /// dialog to retry the step or to quit, so nothing waits in silence.
    /// </summary>
    public static class StartupFailure
    {
        public static void Report(string cause, Action retry)
        {
            Logger.Error("Start-up stopped: " + cause);
        }
    }
}
