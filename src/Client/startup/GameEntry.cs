/*
 * Looks up the components of the running game when the entry object starts and holds them in
 * static properties, so other classes reach them without searching the registry. Start fills those
 * properties first, then hooks up the dialog for failed setting saves, the SDK backends and the
 * developer gesture. The gesture later leads, through the script manager held by Mondel, to a Lua
 * function that opens a form. The properties belong to the process and not to an instance, so a
 * later start overwrites them with what the registry then holds.
 */
using Zund.Engine;
using Zund.Framework;

namespace ZUND
{
    /// <summary>
    /// The entry object: looks up the framework's components and the game's own once, when it starts, and keeps
    /// them in static properties, which the rest of the host and the scripts use.
    /// </summary>
    [Zund.Lua.ExportToLua]
    public class GameEntry : Component
    {
        /// <summary>
        /// One delegate instance for the whole process: Start hands it to the gesture detector and
        /// DeveloperListener exposes the same one, so code that holds either can match it against
        /// the other.
        /// </summary>
        private static readonly Action s_DeveloperListener = OpenDeveloperForm;

        /// <summary>
        /// Null until Start has run, which is why callers go through null checks. Only the two Init
        /// methods below assign these properties; HostStatics.Reset leaves them alone, so between a
        /// reset and the next Start they still point at the earlier run's components.
        /// </summary>
        public static BaseComponent? Base { get; private set; }
        public static ConfigComponent? Config { get; private set; }
        public static DataNodeComponent? DataNode { get; private set; }
        public static DataTableComponent? DataTable { get; private set; }
        public static DebuggerComponent? Debugger { get; private set; }
        public static DownloadComponent? Download { get; private set; }
        public static EntityComponent? Entity { get; private set; }
        public static EventComponent? Event { get; private set; }
        public static FileSystemComponent? FileSystem { get; private set; }
        public static FsmComponent? Fsm { get; private set; }
        public static LocalizationComponent? Localization { get; private set; }
        public static NetworkComponent? Network { get; private set; }
        public static ObjectPoolComponent? ObjectPool { get; private set; }
        public static ProcedureComponent? Procedure { get; private set; }
        public static ResourceComponent? Resource { get; private set; }
        public static SceneComponent? Scene { get; private set; }
        public static SettingComponent? Setting { get; private set; }
        public static SoundComponent? Sound { get; private set; }
        public static UIComponent? UI { get; private set; }
        public static WebRequestComponent? WebRequest { get; private set; }
        public static BrakelComponent? Brakel { get; private set; }

        public static BuiltinDataComponent? BuiltinData { get; private set; }
        public static SplashComponent? Splash { get; private set; }
        public static MondelComponent? Mondel { get; private set; }
        public static PluginComponent? Plugin { get; private set; }
        public static ChannelComponent? Channel { get; private set; }

        protected override void Start()
        {
            // The lookups come first because the next steps read their results: with Setting still
            // null, the save-failure dialog would silently not be attached.
            InitBuiltinComponents();
            InitCustomComponents();
            // The event's delegate keeps the new dialog object alive, so no field is needed for
            // it.
            if (Setting != null) Setting.SaveFailed += new StorageFailureDialog().Report;
            // Runs after the lookups, so any backend code that reads the static properties finds
            // them filled.
            SdkBackends.Start(World);
            GestureAroundDebugger.I.AddListener(s_DeveloperListener);
        }

        private static void InitBuiltinComponents()
        {
            Base = FrameworkRegistry.GetComponent<BaseComponent>();
            Config = FrameworkRegistry.GetComponent<ConfigComponent>();
            DataNode = FrameworkRegistry.GetComponent<DataNodeComponent>();
            DataTable = FrameworkRegistry.GetComponent<DataTableComponent>();
            Debugger = FrameworkRegistry.GetComponent<DebuggerComponent>();
            Download = FrameworkRegistry.GetComponent<DownloadComponent>();
            Entity = FrameworkRegistry.GetComponent<EntityComponent>();
            Event = FrameworkRegistry.GetComponent<EventComponent>();
            FileSystem = FrameworkRegistry.GetComponent<FileSystemComponent>();
            Fsm = FrameworkRegistry.GetComponent<FsmComponent>();
            Localization = FrameworkRegistry.GetComponent<LocalizationComponent>();
            Network = FrameworkRegistry.GetComponent<NetworkComponent>();
            ObjectPool = FrameworkRegistry.GetComponent<ObjectPoolComponent>();
            Procedure = FrameworkRegistry.GetComponent<ProcedureComponent>();
            Resource = FrameworkRegistry.GetComponent<ResourceComponent>();
            Scene = FrameworkRegistry.GetComponent<SceneComponent>();
            Setting = FrameworkRegistry.GetComponent<SettingComponent>();
            Sound = FrameworkRegistry.GetComponent<SoundComponent>();
            UI = FrameworkRegistry.GetComponent<UIComponent>();
            WebRequest = FrameworkRegistry.GetComponent<WebRequestComponent>();
            Brakel = FrameworkRegistry.GetComponent<BrakelComponent>();
        }

        private static void InitCustomComponents()
        {
            BuiltinData = FrameworkRegistry.GetComponent<BuiltinDataComponent>();
            Splash = FrameworkRegistry.GetComponent<SplashComponent>();
            Mondel = FrameworkRegistry.GetComponent<MondelComponent>();
            Plugin = FrameworkRegistry.GetComponent<PluginComponent>();
            Channel = FrameworkRegistry.GetComponent<ChannelComponent>();
        }

        /// <summary>Opens the developer form through LuaMain.ApiProxy:OpenForm, when the scripts provide it.</summary>
        private static void OpenDeveloperForm()
        {
            // Read anew at each gesture rather than kept from Start, so the call follows the
            // current script environment. A gesture made before the scripts are up ends quietly at
            // the null check below.
            var manager = Mondel?.LuaManager;
            var luaMain = manager?.LuaMain;
            var env = manager?.GetLuaEnv();
            if (luaMain == null || env == null) return;
            // The type test covers both a missing ApiProxy and one that is not a table.
            if (luaMain["ApiProxy"] is not Zund.Lua.LuaTable apiProxy) return;
            var openForm = env.GetFunction<LuaUtility.LuaFuncLogicStrDelegate>(apiProxy, "OpenForm");
            // The table goes in as the first argument because a Lua method called with a colon
            // expects itself there; "DeveloperForm" is then its first declared parameter. A
            // missing function makes this a no-op.
            openForm?.Invoke(apiProxy, "DeveloperForm");
        }

        internal static Action DeveloperListener => s_DeveloperListener;
    }
}
