namespace GameEditor
{
    /// <summary>
    /// The folders of the designers' workspace, the folder "Workspace" beside the project's assets folder. Every
    /// result is an absolute, normalised path; the per-branch data folders are created when missing.
    /// </summary>
    public sealed class Const
    {
        /// <summary>The extension of the workspace's batch steps: batch files on Windows, shell scripts elsewhere.</summary>
        public static readonly string ScriptExtension = OperatingSystem.IsWindows() ? ".bat" : ".sh";

        private readonly string m_DataPath;

        /// <param name="dataPath">The project's assets folder.</param>
        public Const(string dataPath)
        {
            ArgumentException.ThrowIfNullOrEmpty(dataPath);
            m_DataPath = dataPath;
        }

        /// <summary>The workspace of the project whose assets folder is "Assets" in <paramref name="projectFolder"/>.</summary>
        public static Const ForProject(string projectFolder) => new(Path.Combine(projectFolder, "Assets"));

        public string DataPath => m_DataPath;

        public string WorkspaceDir()
        {
            var path = WorkspaceRoot();
            if (!Directory.Exists(path)) throw new Exception("WorkspaceDir Error : " + path);
            return path;
        }

        public string WorkspaceBat(string cmd)
        {
            var path = Full(WorkspaceRoot() + "/" + WorkspaceName.Check(cmd, "command") + ScriptExtension);
            if (!File.Exists(path)) throw new Exception("WorkspaceBat Error : " + path);
            return path;
        }

        private const string ExcelFolder = "/svn-data/zund-tarsk/excels/";
        private const string CsvFolder = "/svn-data/zund-tarsk/tables/";
        private const string TxtFolder = "/tmp-data/zund-tarsk/txt/";

        public string ExcelDir(string branchName) => Created(ExcelFolder + Branch(branchName) + "/");

        public string ExcelBat(string branchName)
        {
            var path = Full(WorkspaceRoot() + "/svn-data/zund-tarsk/" + Branch(branchName) + ScriptExtension);
            if (!File.Exists(path)) throw new Exception("ExcelBat Error : " + path);
            return path;
        }

        public string CsvDir(string branchName) => Created(CsvFolder + Branch(branchName) + "/");

        public string TxtDir(string branchName) => Created(TxtFolder + Branch(branchName) + "/");

        public string LuaDir(string branchName) => Created("/tmp-data/zund-tarsk/lua/" + Branch(branchName) + "/");

        /// <summary>
        /// The branch folders a step reads, which must exist: a missing workspace or branch folder is an error naming
        /// it, and nothing is created.
        /// </summary>
        public string ExistingExcelDir(string branchName) => Existing(ExcelFolder, branchName);

        public string ExistingCsvDir(string branchName) => Existing(CsvFolder, branchName);

        public string ExistingTxtDir(string branchName) => Existing(TxtFolder, branchName);

        private string Existing(string folder, string branchName)
        {
            var path = Full(WorkspaceDir() + folder + Branch(branchName) + "/");
            if (!Directory.Exists(path)) throw new DirectoryNotFoundException($"Branch '{branchName}' has no folder '{path}'.");
            return path;
        }

        private string WorkspaceRoot() => Full(m_DataPath + "/../Workspace");

        private string Created(string relativePath)
        {
            var path = Full(WorkspaceRoot() + relativePath);
            Directory.CreateDirectory(path);
            return path;
        }

        private static string Branch(string branchName) => WorkspaceName.Check(branchName, "branch name");

        private static string Full(string path) => Path.GetFullPath(path).Replace('\\', '/');
    }
}
