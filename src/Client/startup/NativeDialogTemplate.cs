using Zund.Engine;

namespace ZUND
{
    /// <summary>
    /// The built-in dialog's template: a file that ships with the application, read from the application's own
    /// folder, never downloaded. Read once per project folder.
    /// </summary>
    internal static class NativeDialogTemplate
    {
        public const string AssetPath = "Assets/GameMain/AssetBundle/UI/Builtin/NativeDialog.prefab";

        private static Prefab? s_Template;
        private static string? s_ProjectRoot;

        public static Prefab Load()
        {
            var root = AppEnvironment.Current.ProjectRoot;
            if (s_Template != null && s_ProjectRoot == root) return s_Template;
            var loaders = AssetLoaders.CreateDefault();
            var reader = UIPrefabReading.CreateProjectReader(root, loaders);
            var path = Path.Combine(root, AssetPath);
            if (!File.Exists(path)) throw new FileNotFoundException($"The built-in dialog template {AssetPath} is missing from {root}.", path);
            s_Template = reader.ReadPrefab(File.ReadAllText(path), AssetPath);
            s_ProjectRoot = root;
            return s_Template;
        }
    }
}
