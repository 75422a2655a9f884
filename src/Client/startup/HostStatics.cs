using Zund.Framework;

namespace ZUND
{
    /// <summary>
    /// The one reset of the state that lives in statics for the whole process: the component registry, the event
    /// bus, pooled references, translations, the sound, UI, network and SDK helpers' remembered ids, queues and
    /// callbacks, singletons, the installed JSON helper, the web server address a version reply gave. A restart of
    /// the game in the same process calls it before building the new world, and so does every test host, so nothing
    /// of an earlier run (a music serial id, a queued dialog, a channel) reaches the next.
    /// Kept on purpose: the addresses given on the command line (<see cref="Constant.Network"/>), which are settings;
    /// <see cref="GameEntry"/>'s accessors, set again when the new entry object starts; the components that statics
    /// point at (the HTTP helper, the built-in dialog), found destroyed with the old world and made anew; and the
    /// built-in dialog's template, read once from the project folder.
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
            ChannelComponent.ResetState();
            LocalizationBundleLoader.HotLanguageSource = null;
            Game.Design.MadeSingletons.ResetAll();
            FrameworkJson.Helper = null;
            WebHelper.SetServerUrl(null);
        }
    }
}
