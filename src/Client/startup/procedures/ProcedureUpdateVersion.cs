/*
 * Fetches the version list described by four numbers that an earlier state left on the state
 * machine. OnEnter copies the numbers into a field and calls StartUpdate; the success callback
 * sets a flag, and OnUpdate then changes to ProcedureCheckResources. An exception or a failed
 * download goes to StartupFailure, which gets StartUpdate as its retry.
 */
using Zund.Framework;

namespace ZUND
{
    /// <summary>Downloads the resource version list that the version check asked for.</summary>
    public class ProcedureUpdateVersion : ProcedureBase
    {
        private bool m_UpdateVersionComplete;
        private UpdateVersionListCallbacks? m_UpdateVersionListCallbacks;
        /// <summary>
        /// Kept for the procedure's whole stay, because a retry needs the numbers after OnEnter has
        /// removed them from the machine.
        /// </summary>
        private (int Length, int HashCode, int CompressedLength, int CompressedHashCode) m_VersionList;

        public override bool UseNativeDialog => true;

        protected override void OnInit(StateMachine<ProcedureComponent> machine)
        {
            base.OnInit(machine);
            // Built once and reused by each attempt; StartUpdate relies on it being set, so OnInit
            // must have run first.
            m_UpdateVersionListCallbacks = new UpdateVersionListCallbacks(OnUpdateVersionListSuccess, OnUpdateVersionListFailure);
        }

        protected override void OnEnter(StateMachine<ProcedureComponent> machine)
        {
            base.OnEnter(machine);
            // Cleared before the request, so a success reported during the call is not
            // overwritten.
            m_UpdateVersionComplete = false;
            // Must come before StartUpdate, which takes its arguments from this field and not from
            // the machine.
            m_VersionList = (machine.GetValue<int>("VersionListLength"), machine.GetValue<int>("VersionListHashCode"),
                machine.GetValue<int>("VersionListCompressedLength"), machine.GetValue<int>("VersionListCompressedHashCode"));
            StartUpdate();
            machine.RemoveValue("VersionListLength");
            machine.RemoveValue("VersionListHashCode");
            machine.RemoveValue("VersionListCompressedLength");
            machine.RemoveValue("VersionListCompressedHashCode");
            EventUtil.SendMessage(ConstEvent.UIUpdateCheckInfoProcessBar, new CheckInfoProcessParam(ProcessState.UpdateVersion, 0f));
        }

        protected override void OnUpdate(StateMachine<ProcedureComponent> machine, float elapseSeconds, float realElapseSeconds)
        {
            base.OnUpdate(machine, elapseSeconds, realElapseSeconds);
            if (m_UpdateVersionComplete) ChangeState<ProcedureCheckResources>(machine);
        }

        private void StartUpdate()
        {
            // Covers errors thrown by the call itself; a download that fails later arrives through
            // OnUpdateVersionListFailure. Both lead to the same retry.
            try
            {
                GameEntry.Resource!.UpdateVersionList(m_VersionList.Length, m_VersionList.HashCode,
                    m_VersionList.CompressedLength, m_VersionList.CompressedHashCode, m_UpdateVersionListCallbacks!);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FrameworkException)
            {
                StartupFailure.Report($"the version list could not be updated: {e.Message}", StartUpdate);
            }
        }

        private void OnUpdateVersionListSuccess(string downloadPath, string downloadUri) => m_UpdateVersionComplete = true;

        private void OnUpdateVersionListFailure(string downloadUri, string errorMessage) =>
            StartupFailure.Report($"the version list {downloadUri} did not download: {errorMessage}", StartUpdate);
    }
}
