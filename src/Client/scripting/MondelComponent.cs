using System.Buffers.Binary;
using System.Text;
using Zund.Engine;
using Zund.Framework;

namespace ZUND
{
    /// <summary>
    /// The Lua host on the entry object: loads the script bundle, starts the manager that owns the Lua
    /// environment, ticks it every frame and hands results of scene loads and sound plays back to the scripts.
    /// </summary>
    public partial class MondelComponent : FrameworkComponent
    {
        public const int CachedHashBytesLength = 4;
        private const int MaskedLength = 220;
        private const string LuaMainAsset = "Assets/GameMain/LuaScripts/LuaMain.lua.txt";

        private readonly byte[] m_CachedHashBytes = new byte[CachedHashBytesLength];
        private MondelManager? m_LuaManager;
        private Dictionary<string, string> luaDict = new(StringComparer.Ordinal);

        public MondelManager? LuaManager => m_LuaManager;

        protected override void Start()
        {
            m_LuaManager = new MondelManager();
            SubscribeCompletions();
        }

        protected override void OnDestroy()
        {
            try { UnsubscribeCompletions(); }
            catch (Exception) { /* the event pool may already be gone at shutdown */ }
            base.OnDestroy();
        }

        /// <summary>Starts the host: at once in editor mode, else after the script bundle is read.</summary>
        public void Init()
        {
            m_LuaManager ??= new MondelManager();
            if (GameEntry.Base?.EditorResourceMode ?? true)
            {
                m_LuaManager.Init();
                return;
            }
            Logger.Debug("LoadLuaAb");
            var resource = GameEntry.Resource ?? throw new InvalidOperationException("The resource component is missing: the script bundle cannot be read.");
            resource.LoadBytes("LuaScripts", new BytesLoadCallbacks(OnBundleLoaded, OnBundleLoadFailed), null);
        }

        private void OnBundleLoaded(string fileUri, byte[] bytes, float duration, object? userData) => LoadScriptBundle(bytes, fileUri);

        /// <summary>Unmasks the bundle when its resource is masked, keeps its scripts and starts the manager.</summary>
        internal void LoadScriptBundle(byte[] bytes, string fileUri)
        {
            try
            {
                var hash = GameEntry.Resource?.GetResourceHash(LuaMainAsset) ?? 0;
                if (hash != 0)
                {
                    BinaryPrimitives.WriteInt32LittleEndian(m_CachedHashBytes, hash);
                    Unmask(bytes, m_CachedHashBytes);
                }
                ReadBundle(bytes, fileUri);
                m_LuaManager!.Init();
            }
            catch (Exception e)
            {
                Logger.Error(string.Format("mOndel exception : {0}\n {1}", e.Message, e.StackTrace));
                StartupFailure.Report($"the script bundle {fileUri} could not be read: {e.Message}", Init);
            }
            finally
            {
                Array.Clear(m_CachedHashBytes);
            }
        }

        internal static void OnBundleLoadFailed(string fileUri, string errorMessage, object? userData)
        {
            // Format first, then append the message: an error text may hold braces.
            Logger.Error(string.Format("Bytes {0} File Load Failed：", fileUri) + errorMessage);
            StartupFailure.Report($"the script bundle {fileUri} did not load", () => GameEntry.Mondel?.Init());
        }

        /// <summary>XORs the first 220 bytes with the key bytes in turn; a shorter bundle is refused.</summary>
        public static void Unmask(byte[] bytes, byte[] key)
        {
            if (bytes.Length < MaskedLength) throw new ArgumentException("Start index or length is invalid.");
            for (var i = 0; i < MaskedLength; i++) bytes[i] ^= key[i % key.Length];
        }

        private void ReadBundle(byte[] bytes, string name)
        {
            using var bundle = AssetBundle.LoadFromMemory(bytes, name);
            var scripts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var assetName in bundle.GetAllAssetNames())
                scripts[assetName] = bundle.LoadAsset<TextAsset>(assetName).Text;
            bundle.Unload(false);
            luaDict = scripts;
        }

        /// <summary>The text of a script by its full asset path, or null (logged) when there is none.</summary>
        public string? LoadAssetSync(string assetName)
        {
            if (GameEntry.Base?.EditorResourceMode ?? true)
            {
                var root = Path.GetFullPath(AppEnvironment.Current.ProjectRoot);
                var path = Path.GetFullPath(Path.Combine(root, assetName));
                // A project folder given as "game/" keeps its separator; do not add a second one.
                var rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
                if (!path.StartsWith(rootWithSeparator, StringComparison.Ordinal) || !File.Exists(path))
                {
                    Logger.Error(string.Format("Lua {0} File Load Failed：", path));
                    return null;
                }
                return File.ReadAllText(path, Encoding.UTF8);
            }

            var name = assetName.ToLowerInvariant();
            if (luaDict.TryGetValue(name, out var text))
            {
                Logger.Debug("LoadAsset " + name);
                return text;
            }
            Logger.Error(string.Format("Lua {0} File Load Failed：", name));
            return null;
        }

        public string? LoadDbTableAssetSync(string assetName) => null;

        protected override void Update()
        {
            if (m_LuaManager is not { HasGameStart: true }) return;
            m_LuaManager.Update(World.Time.DeltaTime, World.Time.FixedDeltaTime);
        }

        protected override void OnApplicationPause(bool paused) => m_LuaManager?.OnApplicationPause(paused);
    }
}
