/*
 * Runs the resource update and turns its events into a progress display. The count and total size
 * arrive as values on the state machine, and StartUpdate then asks the resource component to
 * download. Start, change, success and failure events keep one byte count per resource in
 * m_UpdateLengthData, and RefreshProgress adds these up for the bar and its text. The completion
 * callback only sets a flag, which OnUpdate reads to move on to ProcedurePreload. Anything that
 * ends the update early goes to StartupFailure with StartUpdate as the retry.
 */
using System.Globalization;
using Zund.Framework;

namespace ZUND
{
    /// <summary>Downloads every changed resource and shows counts, sizes and speed on the splash progress.</summary>
    public class ProcedureUpdateResources : ProcedureBase
    {
        /// <summary>
        /// One entry per resource name; the sum of the lengths is the downloaded size on display.
        /// </summary>
        private readonly List<UpdateLengthData> m_UpdateLengthData = new();
        private bool m_UpdateResourcesComplete;
        private int m_UpdateCount;
        private long m_UpdateTotalCompressedLength;
        private int m_UpdateSuccessCount;

        public override bool UseNativeDialog => true;

        protected override void OnEnter(StateMachine<ProcedureComponent> machine)
        {
            base.OnEnter(machine);
            m_UpdateResourcesComplete = false;
            // The state that leads here must have set both values. They are removed once read, so
            // they do not linger on the machine for later states.
            m_UpdateCount = machine.GetValue<int>("UpdateResourceCount");
            machine.RemoveValue("UpdateResourceCount");
            m_UpdateTotalCompressedLength = machine.GetValue<long>("UpdateResourceTotalCompressedLength");
            machine.RemoveValue("UpdateResourceTotalCompressedLength");
            m_UpdateSuccessCount = 0;
            m_UpdateLengthData.Clear();

            // Counters are reset and handlers subscribed before StartUpdate, since events raised
            // during that call would otherwise be lost or wiped.
            var events = GameEntry.Event!;
            events.Subscribe(ResourceUpdateStartEventArgs.EventId, OnResourceUpdateStart);
            events.Subscribe(ResourceUpdateChangedEventArgs.EventId, OnResourceUpdateChanged);
            events.Subscribe(ResourceUpdateSuccessEventArgs.EventId, OnResourceUpdateSuccess);
            events.Subscribe(ResourceUpdateFailureEventArgs.EventId, OnResourceUpdateFailure);
            StartUpdate();
            EventUtil.SendMessage(ConstEvent.UIUpdateCheckInfoProcessBar, new CheckInfoProcessParam(ProcessState.UpdateResources, 0f));
        }

        protected override void OnUpdate(StateMachine<ProcedureComponent> machine, float elapseSeconds, float realElapseSeconds)
        {
            base.OnUpdate(machine, elapseSeconds, realElapseSeconds);
            // The completion callback has no state machine at hand, so the change of state happens
            // here on the next update.
            if (m_UpdateResourcesComplete) ChangeState<ProcedurePreload>(machine);
        }

        protected override void OnLeave(StateMachine<ProcedureComponent> machine, bool isShutdown)
        {
            var events = GameEntry.Event!;
            events.Unsubscribe(ResourceUpdateStartEventArgs.EventId, OnResourceUpdateStart);
            events.Unsubscribe(ResourceUpdateChangedEventArgs.EventId, OnResourceUpdateChanged);
            events.Unsubscribe(ResourceUpdateSuccessEventArgs.EventId, OnResourceUpdateSuccess);
            events.Unsubscribe(ResourceUpdateFailureEventArgs.EventId, OnResourceUpdateFailure);
            base.OnLeave(machine, isShutdown);
        }

        /// <summary>The dialog that offers to end the game when the update cannot finish.</summary>
        public void ShutDownDialog()
        {
            GameEntry.UI!.OpenDialog(new DialogParams
            {
                Mode = 2,
                Title = "结束",
                Message = "因无法正常更新，是否结束游戏",
                ConfirmText = "确认",
                OnClickConfirm = _ => GameEntry.Base!.Shutdown(ShutdownType.Quit),
                CancelText = "取消",
                OnClickCancel = _ => { },
            });
        }

        /// <summary>A size for people: "1023 Bytes", "1.00 KB", "1.50 MB" and so on up to EB.</summary>
        public static string GetByteLengthString(long bytes)
        {
            // Negative values also end here and are written as plain bytes.
            if (bytes < 1024L) return string.Format(CultureInfo.InvariantCulture, "{0} Bytes", bytes);
            string[] units = { "KB", "MB", "GB", "TB", "PB", "EB" };
            var scale = 1024L;
            // Covers KB to PB, multiplying scale by 1024 per step. For 1572864 bytes, the KB limit
            // of 1048576 is passed, scale becomes 1048576, and the result is "1.50 MB". EB is left
            // out of the loop because its limit of 2^70 would overflow a long; the loop ends with
            // scale at 2^60, and the largest long gives "8.00 EB".
            for (var i = 0; i < units.Length - 1; i++)
            {
                // The unit is chosen before rounding, so 1048575 bytes shows as "1024.00 KB" and
                // not as "1.00 MB".
                if (bytes < scale * 1024L)
                    return string.Format(CultureInfo.InvariantCulture, "{0} {1}", (bytes / (float)scale).ToString("F2", CultureInfo.InvariantCulture), units[i]);
                scale *= 1024L;
            }
            return string.Format(CultureInfo.InvariantCulture, "{0} EB", (bytes / (float)scale).ToString("F2", CultureInfo.InvariantCulture));
        }

        /// <summary>
        /// Also serves as the retry. It leaves the counters and lengths alone, so the display
        /// carries on from the earlier attempt.
        /// </summary>
        private void StartUpdate()
        {
            // Only file access and framework errors become a reported failure with a retry; other
            // exceptions pass through to the caller.
            try
            {
                GameEntry.Resource!.UpdateResources(OnUpdateResourcesComplete);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FrameworkException)
            {
                StartupFailure.Report($"the resources could not be updated: {e.Message}", StartUpdate);
            }
        }

        private void OnUpdateResourcesComplete(bool result)
        {
            if (result)
            {
                m_UpdateResourcesComplete = true;
                return;
            }
            // What failed its last try is downloaded again from where it stands.
            StartupFailure.Report("some resources did not download after every retry", StartUpdate);
        }

        private void RefreshProgress()
        {
            // Summed afresh each time, so handlers may set, reset or remove a length without
            // keeping a running total in step.
            var current = 0L;
            foreach (var data in m_UpdateLengthData) current += data.Length;
            var speed = (int)GameEntry.Download!.CurrentSpeed;
            var text = GameEntry.Localization!.GetString("UpdateResource.Tips", m_UpdateSuccessCount, m_UpdateCount,
                GetByteLengthString(current), GetByteLengthString(m_UpdateTotalCompressedLength), GetByteLengthString(speed));
            // A total of 0 would make the division 0 / 0, which is NaN in float. The cast comes
            // first because dividing two longs would drop the fraction: 300 of 1200 gives 0.25,
            // not 0.
            var value = m_UpdateTotalCompressedLength > 0 ? (float)current / m_UpdateTotalCompressedLength : 0f;
            EventUtil.SendMessage(ConstEvent.UIUpdateCheckInfoProcessBar, new CheckInfoProcessParam(ProcessState.UpdateResources, value, text));
        }

        /// <summary>
        /// Returns null for a resource without an entry; apart from the start handler, callers then
        /// ignore the event.
        /// </summary>
        private UpdateLengthData? Find(string name) => m_UpdateLengthData.Find(d => d.Name == name);

        private void OnResourceUpdateStart(object? sender, FrameworkEventArgs e)
        {
            var args = (ResourceUpdateStartEventArgs)e;
            var data = Find(args.Name);
            // A first start adds an entry of length 0, which changes no figure, so no refresh is
            // needed. A repeated start sets the length back to 0, so the bytes of the previous try
            // are not counted on top of the new ones.
            if (data == null)
            {
                m_UpdateLengthData.Add(new UpdateLengthData(args.Name));
                return;
            }
            data.Length = 0L;
            RefreshProgress();
        }

        private void OnResourceUpdateChanged(object? sender, FrameworkEventArgs e)
        {
            var args = (ResourceUpdateChangedEventArgs)e;
            var data = Find(args.Name);
            if (data == null) return;
            // Assigned, not added: the event carries the resource's length so far.
            data.Length = args.CurrentLength;
            RefreshProgress();
        }

        private void OnResourceUpdateSuccess(object? sender, FrameworkEventArgs e)
        {
            var args = (ResourceUpdateSuccessEventArgs)e;
            var data = Find(args.Name);
            if (data == null) return;
            // The total is in compressed bytes, so the finished resource must count with its
            // compressed length for the bar to reach the end.
            data.Length = args.CompressedLength;
            m_UpdateSuccessCount++;
            RefreshProgress();
        }

        private void OnResourceUpdateFailure(object? sender, FrameworkEventArgs e)
        {
            var args = (ResourceUpdateFailureEventArgs)e;
            // On the last try the entry stays as it is and completion reports the outcome. Before
            // that, the entry is removed and the next start adds it anew: with a total of 3, retry
            // counts 0 to 2 remove it and 3 returns here.
            if (args.RetryCount >= args.TotalRetryCount) return;
            var data = Find(args.Name);
            if (data == null) return;
            m_UpdateLengthData.Remove(data);
            RefreshProgress();
        }

        /// <summary>The bytes counted so far for one resource.</summary>
        private sealed class UpdateLengthData
        {
            public UpdateLengthData(string name) => Name = name;

            public string Name { get; }
            public long Length { get; set; }
        }
    }
}
