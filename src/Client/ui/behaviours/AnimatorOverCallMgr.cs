using Zund.Engine;

namespace ZUND
{
    /// <summary>
    /// Calls the scripts back when an animator's clips end. Each animator object gets one element, keyed by the
    /// object's instance id in decimal text, holding one-shot callbacks (from <see cref="AnimatorExtend.Play"/>) and
    /// persistent callbacks (layer index, state hash). The first registration arms the animator: an
    /// <see cref="AnimatorOverCall"/> receiver on its object and an "OverCall" event at the end of every clip.
    /// </summary>
    [Zund.Lua.ExportToLua(Global = true)]
    public class AnimatorOverCallMgr
    {
        public const string OverCallEvent = "OverCall";

        private static AnimatorOverCallMgr? instance;

        private readonly Dictionary<string, AnimatorCallElement> callManager = new(StringComparer.Ordinal);

        /// <summary>The process's manager, created on first read.</summary>
        public static AnimatorOverCallMgr I => instance ??= new AnimatorOverCallMgr();

        /// <summary>Drops the manager and every element; a restart of the game and tests call it.</summary>
        public static void Reset() => instance = null;

        public class AnimatorCallElement
        {
            public AnimatorCallElement(Animator animator) => this.animator = animator;

            public Animator animator;
            public List<Action> onOver = new();
            public List<Action<int, int>> onOverByStateNameHash = new();

            /// <summary>
            /// One of the animator's clips ended. The one-shot list is taken and cleared before its callbacks run, so
            /// a callback that registers the next one (a chained play) keeps it.
            /// </summary>
            public void DoOver()
            {
                if (onOverByStateNameHash.Count > 0)
                {
                    var persistent = onOverByStateNameHash.ToArray();
                    for (var layer = 0; layer < animator.LayerCount; layer++)
                        foreach (var callback in persistent)
                        {
                            if (animator.IsDestroyed) return;
                            callback(layer, animator.CurrentStateHash(layer));
                        }
                }
                if (onOver.Count == 0) return;
                var oneShot = onOver.ToArray();
                onOver.Clear();
                foreach (var action in oneShot) action();
            }
        }

        public static string KeyOf(Animator animator) =>
            animator.SceneObject.InstanceId.ToString(System.Globalization.CultureInfo.InvariantCulture);

        /// <summary>Adds a one-shot callback, held once however often it is added.</summary>
        public void AddListener(Animator animator, Action action)
        {
            var element = Arm(animator, nameof(AddListener));
            if (element == null) return;
            element.onOver.Remove(action);
            element.onOver.Add(action);
        }

        /// <summary>Adds a persistent callback, held once however often it is added.</summary>
        public void AddListener(Animator animator, Action<int, int> callback)
        {
            var element = Arm(animator, nameof(AddListener));
            if (element == null) return;
            element.onOverByStateNameHash.Remove(callback);
            element.onOverByStateNameHash.Add(callback);
        }

        public void RemoveListener(Animator animator, Action<int, int> callback)
        {
            if (EngineObject.IsNull(animator))
            {
                Logger.Warn(AnimatorExtend.DestroyedWarning);
                return;
            }
            if (callManager.TryGetValue(KeyOf(animator), out var element)) element.onOverByStateNameHash.Remove(callback);
        }

        public void HandleEvent(string key)
        {
            if (callManager.TryGetValue(key, out var element)) element.DoOver();
        }

        public void RemoveHandleEvent(string key) => callManager.Remove(key);

        /// <summary>Gives the animator's object its receiver and every clip of its controller an "OverCall" event at its end.</summary>
        public void CheckEvent(Animator animator, string key)
        {
            if (animator.GetComponent<AnimatorOverCall>() != null) return;
            animator.AddComponent<AnimatorOverCall>().SetInstanceID(key);
            var controller = animator.Controller;
            if (controller == null) return;
            foreach (var clip in controller.Clips)
            {
                // Clips are shared assets: once armed, a clip stays armed for every animator that plays it.
                if (clip == null || clip.Events.Any(e => e.FunctionName == OverCallEvent)) continue;
                clip.AddEvent(new AnimationEvent(clip.Length, OverCallEvent));
            }
        }

        private AnimatorCallElement? Arm(Animator animator, string operation)
        {
            if (EngineObject.IsNull(animator))
            {
                Logger.Warn(AnimatorExtend.DestroyedWarning);
                return null;
            }
            var key = KeyOf(animator);
            if (!callManager.TryGetValue(key, out var element)) callManager[key] = element = new AnimatorCallElement(animator);
            CheckEvent(animator, key);
            return element;
        }
    }
}
