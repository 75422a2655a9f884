using Zund.Engine;
using Zund.Engine.UI;
using Zund.Framework;

namespace ZUND
{
    /// <summary>
    /// Builds the entry object: the framework's twenty components, the game's six and <see cref="GameEntry"/>,
    /// with the designer-set values the entry scene carries.
    /// </summary>
    public static class EntryScene
    {
        public const string BuildInfoAsset = "Assets/GameMain/Configs/BuildInfo.txt";

        /// <summary>The UI groups and their depths; a group's canvas sorts at 10000 × its depth.</summary>
        public static readonly (string Name, int Depth)[] UIGroups = { ("Default", 1), ("Dialog", 2), ("Loading", 3), ("Top", 4) };

        /// <summary>The sound groups and how many sounds each plays at once.</summary>
        public static readonly (string Name, int Agents)[] SoundGroups =
        {
            ("Music", 1), ("Sound", 4), ("UISound", 4), ("StoryMusic", 1), ("StorySound", 2), ("StoryVoice", 1),
        };

        /// <summary>The game's start-up, from launch to the login scene.</summary>
        public static Procedure[] StartupProcedures() => new Procedure[]
        {
            new ProcedureLaunch(), new ProcedureSplash(), new ProcedureCheckVersion(), new ProcedureUpdateVersion(),
            new ProcedureCheckResources(), new ProcedureUpdateResources(), new ProcedureInitResources(),
            new ProcedurePreload(), new ProcedureChangeScene(), new ProcedureGameLogin(),
        };
        public const string DefaultDictionaryAsset = "Assets/GameMain/Configs/DefaultDictionary.xml";
        /// <summary>The font that stands for the engine's built-in font, so code-made texts draw Chinese too.</summary>
        public const string BundledFontAsset = "Assets/GameArt/AssetBundle/Fonts/WenQuanYiMicroHei.ttf";

        /// <summary>
        /// Creates the entry object in the current world, with the project folder and the user's data folder of
        /// <see cref="AppEnvironment.Current"/> and the start-up procedures; <see cref="GameEntry"/> fills its properties when it starts.
        /// </summary>
        public static SceneObject Create(bool editorResourceMode, IEnumerable<Procedure> procedures, Type entranceProcedure,
            ResourceMode resourceMode = ResourceMode.Unspecified)
        {
            var app = AppEnvironment.Current;
            var entry = new SceneObject("GameEntry");
            entry.DontDestroyOnLoad();

            var baseComponent = entry.AddComponent<BaseComponent>();
            baseComponent.EditorResourceMode = editorResourceMode;
            baseComponent.JsonHelper = new JsonHelper();
            entry.AddComponent<ConfigComponent>();
            entry.AddComponent<DataNodeComponent>();
            entry.AddComponent<DataTableComponent>();
            entry.AddComponent<DebuggerComponent>();
            entry.AddComponent<DownloadComponent>();
            entry.AddComponent<EntityComponent>();
            entry.AddComponent<EventComponent>();
            entry.AddComponent<FileSystemComponent>();
            entry.AddComponent<FsmComponent>();
            var localization = entry.AddComponent<LocalizationComponent>();
            localization.Helper = new XmlLocalizationHelper();
            entry.AddComponent<NetworkComponent>();
            entry.AddComponent<ObjectPoolComponent>();
            entry.AddComponent<ProcedureComponent>().Configure(procedures, entranceProcedure);
            var resource = entry.AddComponent<ResourceComponent>();
            resource.EditorProjectFolder = app.ProjectRoot;
            resource.ResourceMode = resourceMode;
            TranslationSourceAsset.Register(resource.AssetLoaders);
            AnimatorControllerFile.Register(resource.AssetLoaders, resource.AssetResolver);
            SpriteAtlasFile.Register(resource.AssetLoaders, resource.AssetResolver);
            VideoClip.Register(resource.AssetLoaders);
            var engineResources = entry.World.Module<EngineResources>();
            engineResources.Assets = resource.AssetResolver;
            engineResources.BuiltinFontAsset = BundledFontAsset;
            var scene = entry.AddComponent<SceneComponent>();
            UIPrefabReading.Register(scene.ComponentTypes);
            scene.BuiltinSceneAssetNames.Add(AssetUtility.GetSceneAsset(SplashScreen.SplashScene));
            var setting = entry.AddComponent<SettingComponent>();
            setting.Folder = app.PersistentDataPath;
            var sound = entry.AddComponent<SoundComponent>();
            foreach (var (name, agents) in SoundGroups) sound.AddSoundGroup(name, agents);
            var ui = entry.AddComponent<UIComponent>();
            ui.GroupHelperFactory = UGuiGroupHelper.Create;
            UIPrefabReading.Register(ui.PrefabComponentTypes);
            foreach (var (name, depth) in UIGroups) ui.AddUIGroup(name, depth);
            entry.AddComponent<WebRequestComponent>();
            entry.AddComponent<BrakelComponent>();

            var builtinData = entry.AddComponent<BuiltinDataComponent>();
            builtinData.m_BuildInfoTextAsset = ReadBuiltinText(app.ProjectRoot, BuildInfoAsset);
            builtinData.m_DefaultDictionaryTextAsset = ReadBuiltinText(app.ProjectRoot, DefaultDictionaryAsset);
            entry.AddComponent<SplashComponent>();
            entry.AddComponent<MondelComponent>();
            entry.AddComponent<PluginComponent>();
            entry.AddComponent<SceneLoadFailureNotice>();
            entry.AddComponent<ChannelComponent>();

            entry.AddComponent<LocalizationBundleLoader>();
            entry.AddComponent<GameEntry>();

            var channelCallbacks = new SceneObject(KXSDKCallbackListerner.ObjectName);
            channelCallbacks.DontDestroyOnLoad();
            channelCallbacks.AddComponent<KXSDKCallbackListerner>();

            var eventSystem = new SceneObject("EventSystem");
            eventSystem.DontDestroyOnLoad();
            eventSystem.AddComponent<UiEventSystem>();
            return entry;
        }

        /// <summary>Built-in data ships with the application; a missing file leaves the field unset.</summary>
        private static TextAsset? ReadBuiltinText(string projectFolder, string assetName)
        {
            var path = Path.Combine(projectFolder, assetName);
            if (!File.Exists(path))
            {
                Log.Warning($"Built-in data {assetName} is missing from {projectFolder}.");
                return null;
            }
            return new TextAsset(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));
        }
    }
}
