using Zund.Engine;

namespace Game.Design
{
    /// <summary>
    /// One component of type <typeparamref name="T"/> in the world, found or created on first access under a lock.
    /// Once the application quits, or the instance itself is destroyed, it answers none until a new one wakes.
    /// </summary>
    public abstract class MonoSingleton<T> : Component where T : Component, new()
    {
        private static T? instance;
        private static readonly object locker = new();
        private static bool bAppQuitting;

        public static T? Instance
        {
            get
            {
                if (bAppQuitting)
                {
                    instance = null;
                    return null;
                }
                lock (locker)
                {
                    if (EngineObject.IsNull(instance))
                    {
                        var world = World.Current ?? throw new InvalidOperationException($"No world is current for the singleton {typeof(T).FullName}.");
                        var found = world.FindComponents<T>(includeInactive: true).ToArray();
                        if (found.Length > 1) ZUND.Logger.Error("不应该存在多个单例！");
                        instance = found.Length > 0 ? found[0] : new SceneObject("(singleton)" + typeof(T).FullName, world).AddComponent<T>();
                        MadeSingletons.Add(ResetInstance);
                    }
                    return instance;
                }
            }
        }

        /// <summary>Forgets the instance and the quitting mark; a restart of the game and tests call it.</summary>
        public static void ResetInstance()
        {
            lock (locker)
            {
                instance = null;
                bAppQuitting = false;
            }
        }

        protected override void Awake() => bAppQuitting = false;

        protected override void OnApplicationQuit() => bAppQuitting = true;

        // Only the instance's own end means quitting; a stray copy destroyed in play must not switch the singleton off.
        protected override void OnDestroy()
        {
            if (ReferenceEquals(instance, this)) bAppQuitting = true;
        }
    }

    /// <summary>One <typeparamref name="T"/> per process, created on first access under a lock.</summary>
    public class Singleton<T> where T : class, new()
    {
        private static T? instance;
        private static readonly object locker = new();

        public static T Instance
        {
            get
            {
                lock (locker)
                {
                    if (instance != null) return instance;
                    MadeSingletons.Add(ResetInstance);
                    return instance = new T();
                }
            }
        }

        /// <summary>Forgets the instance; a restart of the game and tests call it.</summary>
        public static void ResetInstance()
        {
            lock (locker) instance = null;
        }
    }

    /// <summary>The resets of the singletons made in this process, so that one call forgets them all.</summary>
    public static class MadeSingletons
    {
        private static readonly List<Action> s_Resets = new();

        internal static void Add(Action reset)
        {
            lock (s_Resets) if (!s_Resets.Contains(reset)) s_Resets.Add(reset);
        }

        public static void ResetAll()
        {
            Action[] resets;
            lock (s_Resets)
            {
                resets = s_Resets.ToArray();
                s_Resets.Clear();
            }
            foreach (var reset in resets) reset();
        }
    }
}
