using Zund.Lua;
using Zund.Engine;

namespace ZUND
{
    /// <summary>
    /// The environment table of one Lua controller: globals readable through it, the helper as "go", the
    /// injections as variables, and the controller module run inside it.
    /// </summary>
    internal static class InjectionEnvironment
    {
        private const string CloneSuffix = "(Clone)";

        /// <summary>The object's name up to the first "(Clone)".</summary>
        public static string BaseName(string objectName)
        {
            var i = objectName.IndexOf(CloneSuffix, StringComparison.Ordinal);
            return i < 0 ? objectName : objectName[..i];
        }

        /// <summary>
        /// Makes the table and runs the module "{prefix}.{baseName}Ctrl" in it under the chunk name "{baseName}Ctrl.lua".
        /// Null, logged, when the Lua host is not running yet or the table cannot be made; a module that is missing
        /// or fails leaves the table without controller functions.
        /// </summary>
        public static LuaTable? Create(Component helper, Injection[]? injections, string modulePrefix, out LuaEnvironment? luaEnv)
        {
            luaEnv = GameEntry.Mondel?.LuaManager?.GetLuaEnv();
            var baseName = BaseName(helper.SceneObject.Name);
            if (luaEnv == null || luaEnv.IsDisposed)
            {
                Logger.Error($"Lua controller of '{helper.SceneObject.Name}' is skipped: the Lua environment does not exist yet.");
                luaEnv = null;
                return null;
            }

            LuaTable scriptEnv;
            try
            {
                scriptEnv = (LuaTable)luaEnv.Run("return setmetatable({}, { __index = _G })", "=controller environment")[0]!;
                scriptEnv["go"] = helper;
                if (injections != null)
                    foreach (var injection in injections)
                        if (injection != null) scriptEnv[injection.name] = injection.value;
            }
            catch (Exception e)
            {
                MondelManager.LogException(e);
                return null;
            }

            var moduleName = modulePrefix + "." + baseName + "Ctrl";
            var bytes = MondelManager.CustomLoader(ref moduleName);
            if (bytes == null) return scriptEnv;
            try
            {
                var chunks = GameEntry.Mondel?.LuaManager?.ControllerChunks;
                if (chunks != null) chunks.Run(moduleName, bytes, baseName + "Ctrl.lua", scriptEnv);
                else luaEnv.Run(bytes, baseName + "Ctrl.lua", scriptEnv);
                luaEnv.GetFunction<Action>(scriptEnv, "awake")?.Invoke();
            }
            catch (Exception e)
            {
                MondelManager.LogException(e);
            }
            return scriptEnv;
        }

        /// <summary>A controller function, or null when the table is missing or has none.</summary>
        public static T? Function<T>(LuaEnvironment? luaEnv, LuaTable? scriptEnv, string name) where T : Delegate
        {
            if (luaEnv == null || scriptEnv == null || luaEnv.IsDisposed) return null;
            try { return luaEnv.GetFunction<T>(scriptEnv, name); }
            catch (Exception e)
            {
                MondelManager.LogException(e);
                return null;
            }
        }

        /// <summary>
        /// Calls a cached controller function; a failure is logged for this call and the object goes on. Nothing is
        /// called once the environment is gone (a shutdown closes forms after the Lua host has stopped).
        /// </summary>
        public static void Call(LuaEnvironment? luaEnv, LuaUtility.LuaFuncWithStrDelegate? function, string argument)
        {
            if (function == null || luaEnv == null || luaEnv.IsDisposed) return;
            try { function(argument); }
            catch (Exception e) { MondelManager.LogException(e); }
        }

        public static void Call(LuaEnvironment? luaEnv, LuaUtility.LuaFuncWithFloatDelegate? function, float argument)
        {
            if (function == null || luaEnv == null || luaEnv.IsDisposed) return;
            try { function(argument); }
            catch (Exception e) { MondelManager.LogException(e); }
        }
    }
}
