using Zund.Engine;

namespace ZUND
{
    /// <summary>Plays animator states for the scripts and tells them when the animation ends.</summary>
    [Zund.Lua.ExportToLua(Global = true)]
    public static class AnimatorExtend
    {
        public const string DestroyedWarning = "animator had destroy...";

        /// <summary>Plays <paramref name="name"/> on layer <paramref name="layout"/> and calls <paramref name="action"/> once the clip ends.</summary>
        public static void Play(this Animator animator, string name, Action? action, int layout)
        {
            if (EngineObject.IsNull(animator))
            {
                Logger.Warn(DestroyedWarning);
                return;
            }
            if (animator.HasState(layout, Animator.NameToHash(name)))
            {
                animator.Play(name, layout);
                if (action != null) AnimatorOverCallMgr.I.AddListener(animator, action);
                return;
            }
            action?.Invoke();
            Logger.Error("没有：" + name + "State");
        }

        public static void AddOverCall(this Animator animator, Action<int, int> callback) => AnimatorOverCallMgr.I.AddListener(animator, callback);

        public static void RemoveOverCall(this Animator animator, Action<int, int> callback) => AnimatorOverCallMgr.I.RemoveListener(animator, callback);
    }
}
