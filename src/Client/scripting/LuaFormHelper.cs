/*
 * Connects one UI form to the Lua controller named after its scene object. Awake builds the
 * controller's table, runs the module in it and caches the life-cycle functions it finds there;
 * the later overrides only call those cached delegates, so Awake has to come first. A missing
 * module or function leaves a null delegate, which the call helper skips, and the form then runs
 * on its base behaviour alone. A script error during a call is logged and does not stop the base
 * step that follows. OnDestroy makes the last script call, then releases the delegates and the
 * table.
 */
using System.Globalization;
using Zund.Lua;
using Zund.Engine;
using static ZUND.LuaUtility;

namespace ZUND
{
    /// <summary>The form logic of every Lua form: forwards the form's life cycle to its controller module "UI.Controller.{name}Ctrl".</summary>
    [Zund.Lua.ExportToLua(Global = true)]
    public class LuaFormHelper : UGuiForm
    {
        public delegate void OnOpenDialogConfirm();

        public Injection[] injections = [];

        /// <summary>
        /// Null when the Lua host was not running at Awake. It can be set while scriptEnv is null,
        /// if making the table failed, so lookups check both.
        /// </summary>
        internal LuaEnvironment? luaEnv;
        internal LuaTable? scriptEnv;

        private LuaFuncWithStrDelegate? luaInit;
        private LuaFuncWithStrDelegate? luaOpen;
        private LuaFuncWithStrDelegate? luaOnPause;
        private LuaFuncWithStrDelegate? luaOnResume;
        private LuaFuncWithStrDelegate? luaOnRefocus;
        private LuaFuncWithStrDelegate? luaOnClose;
        private LuaFuncWithStrDelegate? luaOnDestroy;
        private LuaFuncWithFloatDelegate? luaUpdate;

        /// <summary>A dialog with the mode, title and message; confirm calls <paramref name="onConfirm"/>, the rest are the dialog's defaults.</summary>
        public void OpenDialog(int mode, string title, string message, OnOpenDialogConfirm? onConfirm)
        {
            GameEntry.UI.OpenDialog(new DialogParams
            {
                Mode = mode,
                Title = title,
                Message = message,
                OnClickConfirm = _ => onConfirm?.Invoke(),
            });
        }

        public EngineObject? GetUIDot(string name) => Injection.Find(injections, name);

        protected override void Awake()
        {
            base.Awake();
            // Has to precede the lookups below: it runs the module that defines these functions,
            // and its "awake". A function the script first defines after this point stays null
            // here and is not called.
            scriptEnv = InjectionEnvironment.Create(this, injections, "UI.Controller", out luaEnv);
            luaInit = Function<LuaFuncWithStrDelegate>("OnInit");
            luaOpen = Function<LuaFuncWithStrDelegate>("OnOpen");
            luaOnPause = Function<LuaFuncWithStrDelegate>("OnPause");
            luaOnResume = Function<LuaFuncWithStrDelegate>("OnResume");
            luaOnRefocus = Function<LuaFuncWithStrDelegate>("OnRefocus");
            luaOnClose = Function<LuaFuncWithStrDelegate>("OnClose");
            luaOnDestroy = Function<LuaFuncWithStrDelegate>("OnDestroy");
            luaUpdate = Function<LuaFuncWithFloatDelegate>("OnUpdate");
        }

        private T? Function<T>(string name) where T : Delegate => InjectionEnvironment.Function<T>(luaEnv, scriptEnv, name);

        /// <summary>
        /// Scripts receive text only: null becomes "", and the number 1.5 becomes "1.5" whatever
        /// the device's locale.
        /// </summary>
        private static string Text(object? userData) => userData == null ? "" : Convert.ToString(userData, CultureInfo.InvariantCulture) ?? "";

        protected override void OnInit(object? userData)
        {
            base.OnInit(userData);
            InjectionEnvironment.Call(luaEnv, luaInit, Text(userData));
        }

        protected override void OnOpen(object? userData)
        {
            base.OnOpen(userData);
            InjectionEnvironment.Call(luaEnv, luaOpen, Text(userData));
        }

        protected override void OnClose(bool isShutdown, object? userData)
        {
            // The script goes first here, before the base closes the form, whereas OnInit and
            // OnOpen run the base first. It gets neither isShutdown nor userData.
            InjectionEnvironment.Call(luaEnv, luaOnClose, "");
            base.OnClose(isShutdown, userData);
        }

        protected override void OnPause()
        {
            InjectionEnvironment.Call(luaEnv, luaOnPause, "");
            base.OnPause();
        }

        protected override void OnResume()
        {
            InjectionEnvironment.Call(luaEnv, luaOnResume, "");
            base.OnResume();
        }

        protected override void OnRefocus(object? userData)
        {
            InjectionEnvironment.Call(luaEnv, luaOnRefocus, "");
            base.OnRefocus(userData);
        }

        protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
        {
            // A controller with OnUpdate replaces the base update instead of adding to it, and
            // receives only elapseSeconds.
            if (luaUpdate == null) base.OnUpdate(elapseSeconds, realElapseSeconds);
            else InjectionEnvironment.Call(luaEnv, luaUpdate, elapseSeconds);
        }

        protected override void OnDestroy()
        {
            // Needs the delegate, the table and the environment, so it precedes the clearing
            // below.
            InjectionEnvironment.Call(luaEnv, luaOnDestroy, "");
            luaInit = null;
            luaOpen = null;
            luaOnPause = null;
            luaOnResume = null;
            luaOnRefocus = null;
            luaOnClose = null;
            luaOnDestroy = null;
            luaUpdate = null;
            injections = [];
            // The table is disposed only while its environment is alive; at shutdown the
            // environment may already be gone.
            if (luaEnv is { IsDisposed: false }) scriptEnv?.Dispose();
            scriptEnv = null;
            luaEnv = null;
            base.OnDestroy();
        }
    }
}
