/*
 * Gives each Lua function signature a C# delegate type, so host code can hold a script function
 * and call it with typed arguments. The public getters fix the type argument of the generic
 * Lookup, which takes the running environment from GameEntry and asks it for the function.
 */
using System.Numerics;
using Zund.Lua;
using Zund.Engine;
using Zund.Engine.UI;

namespace ZUND
{
    /// <summary>The scripts' facade. This part holds the callback types through which the host calls Lua, and their lookups.</summary>
    [Zund.Lua.ExportToLua]
    public static partial class LuaUtility
    {
        /// <summary>
        /// Carries text in both directions of use: LoadAnyAsset passes it a failure message, and
        /// LuaSceneHelper passes an empty string on start and destroy.
        /// </summary>
        public delegate void LuaFuncWithStrDelegate(string b);
        public delegate void LuaFuncWithStr2Delegate(string a, string b);
        public delegate void LuaFuncWithFloatDelegate(float b);
        public delegate void LuaFuncWithFloat2Delegate(float a, float b);
        public delegate void LuaFuncUpdateDelegate(float dt, float rdt);
        public delegate void LuaFuncWithIntDelegate(int b);
        /// <summary>
        /// LoadAnyAsset calls this only after checking that the asset is an instance of the
        /// requested type.
        /// </summary>
        public delegate void LuaFuncWithObjectDelegate(object b);
        public delegate void LuaFuncWithAudioSourceDelegate(AudioSource b);
        /// <summary>
        /// AddDragListener casts the event's data to PointerEventData before calling this.
        /// </summary>
        public delegate void LuaFuncWithPointerEventDataDelegate(PointerEventData b);
        public delegate void LuaFuncApiDelegate(LuaTable lt, Action<string> succeed, Action<string> failed);
        public delegate void LuaFuncLogicStrDelegate(LuaTable lt, string param);
        public delegate bool LuaFuncIsRaycastDelegate(Vector2 sp, Camera eventCamera);
        public delegate bool LuaFuncBoolDelegate();
        public delegate Color Color2Getter();
        public delegate void Color2Setter(Color color);
        public delegate float Float2Getter();
        public delegate void Float2Setter(float color);

        public static LuaFuncWithStrDelegate? GetLuaFuncWithStrDelegate(LuaTable scriptEnv, string funcName) =>
            Lookup<LuaFuncWithStrDelegate>(scriptEnv, funcName);

        public static LuaFuncWithFloatDelegate? GetLuaFuncWithFloatDelegate(LuaTable scriptEnv, string funcName) =>
            Lookup<LuaFuncWithFloatDelegate>(scriptEnv, funcName);

        public static LuaFuncWithAudioSourceDelegate? GetLuaFuncWithAudioSourceDelegate(LuaTable scriptEnv, string funcName) =>
            Lookup<LuaFuncWithAudioSourceDelegate>(scriptEnv, funcName);

        /// <summary>A function of the table (its metatable's __index honoured) as a typed callback; nil gives null.</summary>
        internal static T? Lookup<T>(LuaTable scriptEnv, string funcName) where T : Delegate
        {
            // A null at any link of this chain ends in the same exception, so a missing
            // environment is not mistaken for a missing function, which gives null. The
            // environment is fetched on every call and not cached here.
            var env = GameEntry.Mondel?.LuaManager?.GetLuaEnv()
                ?? throw new InvalidOperationException($"Cannot look up Lua function '{funcName}': the Lua environment is not running.");
            return env.GetFunction<T>(scriptEnv, funcName);
        }
    }
}
