/*
 * Runs the game's Lua side from creating the environment to disposing of it. Init creates the
 * environment, loads the LuaMain module and calls its OnStart; afterwards the owning component
 * forwards frames and pause changes. The order matters: the module loader must be attached before
 * LuaMain is required, and the entry functions are fetched from the table that LuaMain defines.
 * HasGameStart gates the calls to OnStart, OnUpdate, pause, resume and quit, and stays false when
 * the environment or LuaMain is missing. Script errors are logged here instead of reaching the
 * caller.
 */
using System.Text;
using Newtonsoft.Json;
using Zund.Lua;
using static ZUND.LuaUtility;

namespace ZUND
{
    /// <summary>Owns the one Lua environment: loads LuaMain, keeps its entry functions and drives them.</summary>
    [Zund.Lua.ExportToLua]
    public class MondelManager
    {
        public const string luaAssetbundleAssetName = "Lua";
        public const string luaScriptsFolder = "GameMain/LuaScripts";
        public const string commonMainScriptName = "LuaMain";

        /// <summary>
        /// Counted in frames, not seconds.
        /// </summary>
        private const int FullCollectInterval = 100;

        private LuaEnvironment? luaEnv;
        private LuaTable? m_LuaMain;

        /// <summary>
        /// OnInit fills these callbacks from the LuaMain table; one is null when the script does
        /// not define that function, so callers test before calling.
        /// </summary>
        internal Action? LuaMainOnStart;
        internal Action? LuaMainOnApplicationPause;
        internal Action? LuaMainOnApplicationResume;
        internal Action? LuaMainOnApplicationQuit;
        internal LuaFuncUpdateDelegate? LuaMainOnUpdate;
        internal LuaFuncWithStrDelegate? LuaMainSetDefine;

        public LuaTable? LuaMain => m_LuaMain;

        /// <summary>
        /// Turns true at the end of a successful OnInit and false again in InitLuaEnv and Dispose;
        /// MondelComponent.Update also tests it before ticking.
        /// </summary>
        public bool HasGameStart { get; private set; }

        /// <summary>The controller modules compiled in the current environment; made and dropped with it.</summary>
        internal ControllerChunks? ControllerChunks { get; private set; }

        public string? AssetbundleName { get; set; }

        public void Init()
        {
            InitLuaEnv();
            OnInit();
            Start();
        }

        public void InitLuaEnv()
        {
            // A script that restarts the host runs inside the environment it replaces: wait until its call returns.
            if (luaEnv is { IsInCall: true } running)
            {
                HasGameStart = false;
                running.RunWhenIdle(InitLuaEnv);
                return;
            }
            // Cleared before the environment is replaced, so a failed creation leaves the host
            // stopped: luaEnv is then null and OnInit returns at once.
            HasGameStart = false;
            luaEnv = CreateEnvironment();
            ControllerChunks = luaEnv == null ? null : new ControllerChunks(luaEnv);
            if (luaEnv != null) luaEnv.AddModuleLoader(CustomLoader);
            else Logger.Error("InitLuaEnv null!!!");
        }

        private static LuaEnvironment? CreateEnvironment()
        {
            try
            {
                var env = new LuaEnvironment(line => Logger.Debug(line));
                env.CallTimeLimit = CallTimeLimit();
                // Binding belongs to creation, so the Host table exists before any script runs; if
                // it throws, the caller gets null rather than a half-bound environment.
                MondelCustomExport.Bind(env);
                return env;
            }
            catch (Exception e)
            {
                Logger.Error(string.Format("mOndel exception : {0}\n {1}", e.Message, e.StackTrace));
                return null;
            }
        }

        /// <summary>The setting's limit on one call into the scripts; a value that is not a positive number gives the default, with a warning.</summary>
        private static TimeSpan CallTimeLimit()
        {
            var fallback = LuaEnvironment.DefaultCallTimeLimit;
            var seconds = GameEntry.Setting?.GetFloat(Constant.Setting.LuaCallTimeLimitSeconds, (float)fallback.TotalSeconds) ?? (float)fallback.TotalSeconds;
            // NaN fails the first comparison, and infinity, zero, negatives and values above 3600
            // are refused too: 3600 is accepted, while 3601 gives the default.
            if (seconds > 0 && float.IsFinite(seconds) && seconds <= 3600) return TimeSpan.FromSeconds(seconds);
            Logger.Warn($"MondelManager: setting '{Constant.Setting.LuaCallTimeLimitSeconds}' = {seconds} is not a number of seconds from 0 to 3600; {fallback.TotalSeconds} s is used.");
            return fallback;
        }

        public void OnInit()
        {
            if (luaEnv == null) return;
            if (luaEnv.IsInCall)
            {
                luaEnv.RunWhenIdle(OnInit);
                return;
            }
            // A load error is logged inside SafeDoString and not thrown, so a broken entry module
            // usually shows up below as a LuaMain that is not a table.
            LoadScript("LuaMain");
            m_LuaMain = luaEnv.GetGlobal("LuaMain") as LuaTable;
            if (m_LuaMain == null)
            {
                Logger.Error("LuaMain is not a table: the game's entry module must define the global table LuaMain. The host does not start.");
                // Restart is passed as the follow-up action and builds a fresh environment before
                // loading LuaMain again.
                StartupFailure.Report("the game's scripts did not start (LuaMain is not a table)", Restart);
                return;
            }

            LuaMainOnUpdate = GetLuaMainFun<LuaFuncUpdateDelegate>("OnUpdate");
            LuaMainOnStart = GetLuaMainFun<Action>("OnStart");
            LuaMainOnApplicationPause = GetLuaMainFun<Action>("OnApplicationPause");
            LuaMainOnApplicationResume = GetLuaMainFun<Action>("OnApplicationResume");
            LuaMainOnApplicationQuit = GetLuaMainFun<Action>("OnApplicationQuit");
            LuaMainSetDefine = GetLuaMainFun<LuaFuncWithStrDelegate>("OnSetSymbol");

            // The script receives one string holding a JSON object with the single key
            // CHANNEL_CODE.
            var symbols = JsonConvert.SerializeObject(new Dictionary<string, string> { ["CHANNEL_CODE"] = Constant.Network.ChannelCode });
            if (LuaMainSetDefine != null) CallSafely(() => LuaMainSetDefine(symbols));
            // Set after OnSetSymbol, so the script has its symbols before OnStart or OnUpdate can
            // run; an exception in OnSetSymbol is logged and does not stop the start.
            HasGameStart = true;
        }

        public void Start()
        {
            if (HasGameStart && LuaMainOnStart != null) CallSafely(LuaMainOnStart);
        }

        public void Update(float frameTime, float physicsStep)
        {
            if (luaEnv == null || !HasGameStart) return;
            luaEnv.Tick();
            // Collects on frames 100, 200 and so on; with no current world the comparison with
            // null is false and nothing is collected.
            if (Zund.Engine.World.Current?.Time.FrameCount % FullCollectInterval == 0) luaEnv.FullCollect();
            // The flag is read again because it may have been cleared while Tick ran.
            if (HasGameStart && LuaMainOnUpdate != null) CallSafely(LuaMainOnUpdate, frameTime, physicsStep);
        }

        public void OnApplicationPause(bool pause)
        {
            if (!HasGameStart) return;
            var fn = pause ? LuaMainOnApplicationPause : LuaMainOnApplicationResume;
            if (fn != null) CallSafely(fn);
        }

        public void OnApplicationQuit()
        {
            if (luaEnv != null && HasGameStart && LuaMainOnApplicationQuit != null) CallSafely(LuaMainOnApplicationQuit);
        }

        public void Restart()
        {
            // Dispose sets luaEnv to null first, so InitLuaEnv does not take its waiting branch
            // and creates the new environment immediately.
            Dispose();
            InitLuaEnv();
            OnInit();
        }

        public void Dispose()
        {
            HasGameStart = false;
            ControllerChunks = null;
            var env = luaEnv;
            if (env == null) return;
            // The field is cleared before the environment is disposed, so GetLuaEnv no longer
            // hands it out meanwhile, a second Dispose returns early, and a failing disposal still
            // leaves the manager without an environment.
            luaEnv = null;
            try
            {
                env.Dispose();
            }
            catch (Exception e)
            {
                Logger.Error(string.Format("mOndel exception : {0}\n {1}", e.Message, e.StackTrace));
            }
        }

        /// <summary>
        /// Lua's require keeps loaded modules in package.loaded, so loading the same name twice
        /// does not run the script again.
        /// </summary>
        public void LoadScript(string name) => SafeDoString(string.Format("require('{0}')", name));

        public void ReloadScript(string name)
        {
            // Removing the cached entry makes the following require go through the loader and run
            // the script afresh.
            SafeDoString(string.Format("package.loaded['{0}'] = nil", name));
            LoadScript(name);
        }

        public void SafeDoString(string text)
        {
            if (luaEnv == null) return;
            try
            {
                luaEnv.Run(text, "chunk");
            }
            catch (Exception e)
            {
                LogException(e);
            }
        }

        /// <summary>
        /// Null before InitLuaEnv, after Dispose and when creation failed; a reference kept across
        /// a restart points to the disposed environment.
        /// </summary>
        public LuaEnvironment? GetLuaEnv() => luaEnv;

        /// <summary>The module searcher: serves "a.b.c" from the script "Assets/GameMain/LuaScripts/a/b/c.lua.txt".</summary>
        public static byte[]? CustomLoader(ref string filepath)
        {
            filepath = filepath.Replace('.', '/');
            // Answered before the lookup, because LoadAssetSync would log an error for a script it
            // cannot find.
            if (filepath.Contains("emmy_core")) return null;
            var text = GameEntry.Mondel?.LoadAssetSync(AssetUtility.GetLuaAsset(filepath));
            // Empty text counts as not found, just like a missing script.
            return string.IsNullOrEmpty(text) ? null : Encoding.UTF8.GetBytes(text);
        }

        /// <summary>The entry function of LuaMain as a typed callback, or null when LuaMain or the function is missing.</summary>
        public T? GetLuaMainFun<T>(string name) where T : Delegate =>
            m_LuaMain == null || luaEnv == null ? null : luaEnv.GetFunction<T>(m_LuaMain, name);

        private static void CallSafely(Action call)
        {
            try { call(); }
            catch (Exception e) { LogException(e); }
        }

        /// <summary>
        /// Taking the two floats as arguments avoids allocating a closure on each frame.
        /// </summary>
        private static void CallSafely(LuaFuncUpdateDelegate call, float a, float b)
        {
            try { call(a, b); }
            catch (Exception e) { LogException(e); }
        }

        internal static void LogException(Exception e)
        {
            // Message and stack trace are format arguments, so braces inside them do not upset
            // string.Format.
            Logger.Error(string.Format("mOndel exception : {0}\n {1}", e.Message, e.StackTrace));
        }
    }
}
