using Zund.Engine;

namespace ZUND
{
    /// <summary>Receives the "OverCall" clip event of its object's animator and hands it to <see cref="AnimatorOverCallMgr"/>.</summary>
    public class AnimatorOverCall : Component
    {
        public string instanceID = "";

        public void SetInstanceID(string id) => instanceID = id;

        public void OverCall() => AnimatorOverCallMgr.I.HandleEvent(instanceID);

        protected override void OnDestroy() => AnimatorOverCallMgr.I.RemoveHandleEvent(instanceID);
    }
}
