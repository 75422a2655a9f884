/*
 * Ties a scene object's lifecycle to functions of a Lua table. Awake creates the table and looks
 * the callbacks up once, so later passes only invoke stored delegates instead of searching by
 * name. Start and destruction hand their function an empty string, while the update passes hand
 * theirs a time step. OnDestroy gives the Lua side its last call, then drops what Awake obtained.
 */
using Zund.Lua;
using Zund.Engine;
using static ZUND.LuaUtility;

namespace ZUND
{
    /// <summary>Drives a scene object by its Lua controller module "Scene.Controller.{name}Ctrl".</summary>
    [Zund.Lua.ExportToLua(Global = true)]
    public class LuaSceneHelper : Component
    {
        public Injection[] injections = [];

        internal LuaEnvironment? luaEnv;
        internal LuaTable? scriptEnv;

        private LuaFuncWithStrDelegate? luaStart;
        private LuaFuncWithStrDelegate? luaOnDestroy;
        private LuaFuncWithFloatDelegate? luaUpdate;
        private LuaFuncWithFloatDelegate? luaFixedUpdate;
        private LuaFuncWithFloatDelegate? luaLateUpdate;

        protected override void Awake()
        {
            // Has to run first, because it also yields luaEnv, which the lookups below need
            // together with the table.
            scriptEnv = InjectionEnvironment.Create(this, injections, "Scene.Controller", out luaEnv);
            luaStart = InjectionEnvironment.Function<LuaFuncWithStrDelegate>(luaEnv, scriptEnv, "OnStart");
            luaOnDestroy = InjectionEnvironment.Function<LuaFuncWithStrDelegate>(luaEnv, scriptEnv, "OnDestroy");
            luaUpdate = InjectionEnvironment.Function<LuaFuncWithFloatDelegate>(luaEnv, scriptEnv, "OnUpdate");
            luaFixedUpdate = InjectionEnvironment.Function<LuaFuncWithFloatDelegate>(luaEnv, scriptEnv, "OnFixedUpdate");
            luaLateUpdate = InjectionEnvironment.Function<LuaFuncWithFloatDelegate>(luaEnv, scriptEnv, "OnFixUpdate");
        }

        protected override void Start() => InjectionEnvironment.Call(luaEnv, luaStart, "");

        // Each step asks for the time only when the controller has that function: a controller with an update
        // alone costs the other two passes as little as can be.
        protected override void Update()
        {
            if (luaUpdate != null) InjectionEnvironment.Call(luaEnv, luaUpdate, World.Time.DeltaTime);
        }

        protected override void FixedUpdate()
        {
            if (luaFixedUpdate != null) InjectionEnvironment.Call(luaEnv, luaFixedUpdate, World.Time.FixedDeltaTime);
        }

        protected override void LateUpdate()
        {
            if (luaLateUpdate != null) InjectionEnvironment.Call(luaEnv, luaLateUpdate, World.Time.DeltaTime);
        }

        protected override void OnDestroy()
        {
            // Comes before the clearing below, since this call still needs the environment and the
            // delegate.
            InjectionEnvironment.Call(luaEnv, luaOnDestroy, "");
            luaStart = null;
            luaOnDestroy = null;
            luaUpdate = null;
            luaFixedUpdate = null;
            luaLateUpdate = null;
            injections = [];
            // The table is disposed only while its environment is alive; if the environment went
            // first, or was not obtained, just the reference is dropped. The delegate fields are
            // already null by now.
            if (luaEnv is { IsDisposed: false }) scriptEnv?.Dispose();
            scriptEnv = null;
            luaEnv = null;
        }
    }
}
