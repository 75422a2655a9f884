using Zund.Engine;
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
        public const string DefaultDictionaryAsset = "Assets/GameMain/Configs/DefaultDictionary.xml";

        /// <summary>
        /// Creates the entry object in the current world, with the project folder and the user's data folder of
        /// <see cref="AppEnvironment.Current"/> and the start-up procedures; <see cref="GameEntry"/> fills its properties when it starts.
        /// </summary>
        public static SceneObject Create(bool editorResourceMode, IEnumerable<Procedure> procedures, Type entranceProcedure)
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
            TranslationSourceAsset.Register(resource.AssetLoaders);
            entry.AddComponent<SceneComponent>();
            var setting = entry.AddComponent<SettingComponent>();
            setting.Folder = app.PersistentDataPath;
            entry.AddComponent<SoundComponent>();
            entry.AddComponent<UIComponent>();
            entry.AddComponent<WebRequestComponent>();
            entry.AddComponent<BrakelComponent>();

            var builtinData = entry.AddComponent<BuiltinDataComponent>();
            builtinData.m_BuildInfoTextAsset = ReadBuiltinText(app.ProjectRoot, BuildInfoAsset);
            builtinData.m_DefaultDictionaryTextAsset = ReadBuiltinText(app.ProjectRoot, DefaultDictionaryAsset);
            entry.AddComponent<SplashComponent>();
            entry.AddComponent<MondelComponent>();
            entry.AddComponent<PluginComponent>();
            entry.AddComponent<ChannelComponent>();

            entry.AddComponent<LocalizationBundleLoader>();
            entry.AddComponent<GameEntry>();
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
