namespace GameEditor
{
    /// <summary>Conversions between full paths and asset paths ("Assets/...") of one project.</summary>
    public sealed class PathUtil
    {
        private const string AssetsFolder = "Assets";

        private readonly string m_DataPath;

        /// <param name="dataPath">The project's assets folder.</param>
        public PathUtil(string dataPath)
        {
            ArgumentException.ThrowIfNullOrEmpty(dataPath);
            m_DataPath = Slashes(dataPath).TrimEnd('/');
        }

        /// <summary>The path with the project's assets folder replaced by "Assets".</summary>
        public string FullPathToAssetPath(string path) => Slashes(path).Replace(m_DataPath, AssetsFolder, StringComparison.Ordinal);

        /// <summary>
        /// The project folder followed by the asset path. Only the assets folder's own final "Assets" is removed, so a
        /// project below another folder named Assets keeps its full path.
        /// </summary>
        public string AssetPathToFullPath(string assetPath)
        {
            var projectFolder = m_DataPath;
            if (projectFolder == AssetsFolder) projectFolder = string.Empty;
            else if (projectFolder.EndsWith("/" + AssetsFolder, StringComparison.Ordinal)) projectFolder = projectFolder[..^AssetsFolder.Length];
            return projectFolder + assetPath;
        }

        private static string Slashes(string path) => path.Replace('\\', '/');
    }
}
