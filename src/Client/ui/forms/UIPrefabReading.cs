using Zund.Engine;

namespace ZUND
{
    /// <summary>How the host's prefab and scene files are read: the component types they may name and where their assets come from.</summary>
    public static class UIPrefabReading
    {
        /// <summary>The engine's components (the UI toolkit included), the translation marker and the host's.</summary>
        public static ComponentTypeRegistry CreateComponentTypes()
        {
            var types = ComponentTypeRegistry.CreateWithEngineTypes();
            Register(types);
            return types;
        }

        /// <summary>Adds the host's component types and the translation marker to a registry.</summary>
        public static void Register(ComponentTypeRegistry types)
        {
            types.Register(typeof(Zund.Framework.TranslatedText));
            types.RegisterAssembly(typeof(UIPrefabReading).Assembly);
        }

        /// <summary>A reader over the project folder, whose loaders also make prefabs (a prefab may reference another).</summary>
        public static SceneFileReader CreateProjectReader(string projectRoot, AssetLoaders loaders)
        {
            var reader = new SceneFileReader(CreateComponentTypes(), new ProjectFolderAssets(projectRoot, loaders));
            if (!loaders.CanLoad("a.prefab", typeof(Prefab))) reader.RegisterPrefabLoader(loaders);
            return reader;
        }
    }
}
