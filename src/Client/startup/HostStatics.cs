using Zund.Framework;

namespace ZUND
{
    /// <summary>
    /// The one reset of the state that lives in statics for the whole process: the component registry, the event
    /// bus, pooled references, translations, the sound, UI, network and SDK helpers' remembered ids, queues and
    /// callbacks. A restart of the game in the same process calls it before building the new world, and so does
    /// every test host, so nothing of an earlier run (a music serial id, a queued dialog, a channel) reaches the next.
    /// Settings given on the command line (server addresses) are not state and stay.
    /// </summary>
    public static class HostStatics
    {
        public static void Reset()
        {
            FrameworkRegistry.Clear();
            EventUtil.Clear();
            ReferencePool.ClearAll();
            TranslationPackage.Reset();
            SoundExtension.ResetState();
            UIExtension.ResetState();
            UGuiForm.ResetFonts();
            NetworkHelper.ResetState();
            ProcedurePreload.ResetDataTableNames();
            AnimatorOverCallMgr.Reset();
            AnalyticsApi.Reset();
            AdManagerSettings.Reset();
            SdkBackends.Reset();
        }
    }
}
