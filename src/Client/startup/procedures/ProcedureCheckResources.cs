/*
 * Has the resource component compare what is on disk with the version list and picks the next
 * procedure from the result. The completion callback only stores its figures and raises a flag;
 * OnUpdate, which holds the state machine, then goes to the download when something is outdated
 * and to preload otherwise. A check that fails to start ends in the retry dialog.
 */
using Zund.Framework;

namespace ZUND
{
    /// <summary>Compares the local resources with the version list.</summary>
    public class ProcedureCheckResources : ProcedureBase
    {
        private bool m_CheckResourcesComplete;
        private bool m_NeedUpdateResources;
        private int m_UpdateResourceCount;
        private long m_UpdateResourceTotalCompressedLength;

        public override bool UseNativeDialog => true;

        protected override void OnEnter(StateMachine<ProcedureComponent> machine)
        {
            base.OnEnter(machine);
            // The fields are reset before Check, so a result delivered during that call would not
            // be wiped, nor would one from an earlier visit be taken for new.
            m_CheckResourcesComplete = false;
            m_NeedUpdateResources = false;
            m_UpdateResourceCount = 0;
            m_UpdateResourceTotalCompressedLength = 0L;
            Check();
            EventUtil.SendMessage(ConstEvent.UIUpdateCheckInfoProcessBar, new CheckInfoProcessParam(ProcessState.CheckResources, 0f));
        }

        protected override void OnUpdate(StateMachine<ProcedureComponent> machine, float elapseSeconds, float realElapseSeconds)
        {
            base.OnUpdate(machine, elapseSeconds, realElapseSeconds);
            if (!m_CheckResourcesComplete) return;
            if (m_NeedUpdateResources)
            {
                // Count and size are stored before the change of state, so that they are in the
                // machine when ProcedureUpdateResources takes over.
                machine.SetValue("UpdateResourceCount", m_UpdateResourceCount);
                machine.SetValue("UpdateResourceTotalCompressedLength", m_UpdateResourceTotalCompressedLength);
                ChangeState<ProcedureUpdateResources>(machine);
            }
            else
            {
                ChangeState<ProcedurePreload>(machine);
            }
        }

        private void Check()
        {
            try
            {
                GameEntry.Resource!.CheckResources(OnCheckResourcesComplete);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FrameworkException)
            {
                // The complete flag is still false here, so OnUpdate keeps waiting while the
                // dialog is open; exceptions outside the filter pass through to the caller.
                StartupFailure.Report($"the resources could not be checked: {e.Message}", Check);
            }
        }

        private void OnCheckResourcesComplete(int movedCount, int removedCount, int updateCount, long updateTotalLength, long updateTotalCompressedLength)
        {
            m_CheckResourcesComplete = true;
            m_NeedUpdateResources = updateCount > 0;
            m_UpdateResourceCount = updateCount;
            m_UpdateResourceTotalCompressedLength = updateTotalCompressedLength;
        }
    }
}
