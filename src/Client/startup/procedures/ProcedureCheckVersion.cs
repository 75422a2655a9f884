/*
 * Sends a web request to the version server and turns the reply into the next start-up step.
 * Entering subscribes to the web events and sends the request; the success handler parses the
 * reply, applies the server addresses and compares the resource version. It then raises a flag,
 * and OnUpdate changes to the version-list update or straight to the resource check. A forced
 * application update never raises that flag: its dialog leads only to quitting. Failed or
 * unreadable replies offer a retry, which works because the handlers stay subscribed until
 * OnLeave.
 */
using System.Globalization;
using System.Text;
using Zund.Engine;
using Zund.Framework;

namespace ZUND
{
    /// <summary>Asks the version server whether the application or its resources must be updated.</summary>
    public class ProcedureCheckVersion : ProcedureBase
    {
        private bool m_CheckVersionComplete;
        private bool m_NeedUpdateVersion;
        private VersionInfo? m_VersionInfo;

        public override bool UseNativeDialog => true;

        /// <summary>The version-check address without the time suffix.</summary>
        public string GetVersionUrl
        {
            // Fills the build's address pattern: {0} is the resource server, {1} the game version
            // with dots turned into underscores ("1.2.3" becomes "1_2_3") and {2} the platform
            // folder. It needs the build information that ProcedureLaunch loads, and throws
            // without it.
            get
            {
                var buildInfo = GameEntry.BuiltinData!.BuildInfo
                    ?? throw new InvalidOperationException("The build information is missing: the version check has no address.");
                return string.Format(CultureInfo.InvariantCulture, buildInfo.CheckVersionUrl ?? "",
                    Constant.Network.ResourceServerUrl, (buildInfo.GameVersion ?? "").Replace('.', '_'), GetPlatformPath());
            }
        }

        /// <summary>The platform folder of the resource server.</summary>
        public static string GetPlatformPath() => GetPlatformPath(AppEnvironment.Current.Platform);

        /// <summary>
        /// These names become part of the request address, so they must match the server's folders
        /// exactly; a platform without an entry throws, and GetVersionUrl throws with it.
        /// </summary>
        public static string GetPlatformPath(RuntimePlatform platform) => platform switch
        {
            RuntimePlatform.MacOS => "MacOS",
            RuntimePlatform.Windows => "Windows64",
            RuntimePlatform.Linux => "Linux64",
            RuntimePlatform.IOS => "IOS",
            RuntimePlatform.Android => "Android",
            _ => throw new NotSupportedException(string.Format("Platform '{0}' is not supported.", platform)),
        };

        protected override void OnEnter(StateMachine<ProcedureComponent> machine)
        {
            base.OnEnter(machine);
            m_CheckVersionComplete = false;
            m_NeedUpdateVersion = false;
            m_VersionInfo = null;
            // Subscribing comes before the request, so that its outcome cannot be missed.
            GameEntry.Event!.Subscribe(WebRequestSucceededEvent.EventId, OnWebRequestSuccess);
            GameEntry.Event.Subscribe(WebRequestFailedEvent.EventId, OnWebRequestFailure);

            var time = GameEntry.Base!.World.Time.RealtimeSinceStartup;
            // The invariant culture keeps the decimal separator a point: 12.5 seconds gives
            // "?t=12.5" even where the system writes "12,5".
            GameEntry.WebRequest!.AddWebRequest(GetVersionUrl + "?t=" + time.ToString(CultureInfo.InvariantCulture), null, this);
            EventUtil.SendMessage(ConstEvent.UIUpdateCheckInfoProcessBar, new CheckInfoProcessParam(ProcessState.CheckVersion, 0f));
        }

        protected override void OnUpdate(StateMachine<ProcedureComponent> machine, float elapseSeconds, float realElapseSeconds)
        {
            base.OnUpdate(machine, elapseSeconds, realElapseSeconds);
            if (!m_CheckVersionComplete) return;
            if (m_NeedUpdateVersion)
            {
                // The record cannot be null here, because the complete flag is raised only after
                // the reply has passed the null check. The lengths and hash codes travel through
                // the machine to ProcedureUpdateVersion.
                machine.SetValue("VersionListLength", m_VersionInfo!.VersionListLength);
                machine.SetValue("VersionListHashCode", m_VersionInfo.VersionListHashCode);
                machine.SetValue("VersionListCompressedLength", m_VersionInfo.VersionListCompressedLength);
                machine.SetValue("VersionListCompressedHashCode", m_VersionInfo.VersionListCompressedHashCode);
                ChangeState<ProcedureUpdateVersion>(machine);
            }
            else
            {
                machine.SetValue("NeedCheckFileHash", false);
                ChangeState<ProcedureCheckResources>(machine);
            }
        }

        protected override void OnLeave(StateMachine<ProcedureComponent> machine, bool isShutdown)
        {
            GameEntry.Event!.Unsubscribe(WebRequestSucceededEvent.EventId, OnWebRequestSuccess);
            GameEntry.Event.Unsubscribe(WebRequestFailedEvent.EventId, OnWebRequestFailure);
            base.OnLeave(machine, isShutdown);
        }

        /// <summary>The forced-update dialog's update button: opens the store address (web addresses only), then quits.</summary>
        public void GotoUpdateApp(object? userData)
        {
            var url = m_VersionInfo?.ForceUpdateUrl;
            if (!string.IsNullOrEmpty(url))
            {
                if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
                    UrlOpener.Open(uri);
                else
                    Logger.Error($"The forced-update address '{url}' is not an http or https address; it is not opened.");
            }
            GameEntry.Base!.Shutdown(ShutdownType.Quit);
        }

        private void OnWebRequestSuccess(object? sender, FrameworkEventArgs e)
        {
            var args = (WebRequestSucceededEvent)e;
            // The events are shared by all web requests, so replies to requests that did not carry
            // this procedure as user data are ignored.
            if (args.UserData != this) return;

            var text = Encoding.UTF8.GetString(args.Bytes);
            try
            {
                m_VersionInfo = SafeJson.Deserialize<VersionInfo>(text);
            }
            catch (Exception ex)
            {
                // Whatever the reply holds, a reply that is not a version record ends in the dialog, never in a stall.
                StartupFailure.Report($"the version reply from {args.Url} is not valid: {ex.Message}", Retry);
                return;
            }
            // The JSON text "null" parses without an exception but yields no record, so it needs
            // its own check after the catch.
            if (m_VersionInfo == null)
            {
                StartupFailure.Report($"the version reply from {args.Url} is empty", Retry);
                return;
            }

            // Applied before the forced-update branch, and only when the reply names a server;
            // otherwise the address already in use stays.
            if (m_VersionInfo.ServerUrl != null) WebHelper.SetServerUrl(m_VersionInfo.ServerUrl);

            if (m_VersionInfo.ForceUpdateGame)
            {
                GameEntry.UI!.OpenDialog(new DialogParams
                {
                    Mode = 2,
                    Title = LangUtility.GetLangStr("Common.Update", "更新"),
                    Message = LangUtility.GetLangStr("Update.Msg", "检测到版本强制更新，是否确认更新最新版本？"),
                    ConfirmText = LangUtility.GetLangStr("Dialog.ConfirmButton", "确认"),
                    OnClickConfirm = GotoUpdateApp,
                    CancelText = LangUtility.GetLangStr("Common.Exit", "退出"),
                    OnClickCancel = _ => GameEntry.Base!.Shutdown(ShutdownType.Quit),
                });
                // Returning with the complete flag still false holds the procedure here: OnUpdate
                // cannot go on with an outdated application, and both buttons end in a shutdown.
                return;
            }

            // Backslashes become forward slashes, so "a\b" is used as "a/b"; a missing prefix is
            // stored as an empty string rather than null.
            GameEntry.Resource!.UpdatePrefixUri = (m_VersionInfo.UpdatePrefixUri ?? "").Replace('\\', '/');
            m_CheckVersionComplete = true;
            // Any result other than NeedUpdate skips the version-list download and leads to
            // ProcedureCheckResources.
            m_NeedUpdateVersion = GameEntry.Resource.CheckVersionList(m_VersionInfo.InternalResourceVersion) == CheckVersionListResult.NeedUpdate;
        }

        private void OnWebRequestFailure(object? sender, FrameworkEventArgs e)
        {
            var args = (WebRequestFailedEvent)e;
            if (args.UserData != this) return;
            // The network error goes to the log only; the player sees a general message. Nothing
            // else changes, so the procedure waits until a retry succeeds or the player quits.
            Logger.Warn($"Version check {args.Url} failed: {args.ErrorMessage}");
            GameEntry.UI!.OpenDialog(new DialogParams
            {
                Mode = 2,
                Title = LangUtility.GetLangStr("Err.Get.Server.Data.Title ", "连接"),
                Message = LangUtility.GetLangStr("Err.Get.Server.Data.Msg", "服务器信息拉取失败，请检查网络"),
                ConfirmText = LangUtility.GetLangStr("Common.Retry", "重新尝试"),
                OnClickConfirm = _ => Retry(),
                CancelText = LangUtility.GetLangStr("Common.Exit", "退出"),
                OnClickCancel = _ => GameEntry.Base!.Shutdown(ShutdownType.Quit),
            });
        }

        /// <summary>Asks again, without the time suffix.</summary>
        private void Retry() => GameEntry.WebRequest!.AddWebRequest(GetVersionUrl, null, this);
    }
}
