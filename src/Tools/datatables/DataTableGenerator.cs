using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Zund.Engine;
using Zund.Framework;
using static System.FormattableString;

namespace GameEditor
{
    /// <summary>
    /// The drivers of the table pipeline for one project: read a designers' text table, check its names, write its
    /// binary form and generate its row class from the code template.
    /// </summary>
    public sealed partial class DataTableGenerator
    {
        public const string DataTablePath = "Assets/GameMain/DataTables";
        public const string CodePath = "Assets/GameMain/Scripts/DataTable";
        public const string CodeTemplateFileName = "Assets/GameMain/Configs/DataTableCodeTemplate.txt";

        /// <summary>Where this repository keeps the row classes the client compiles, from the repository root.</summary>
        public const string RepositoryCodePath = "src/Client/datatables";
        public const string RowClassNamespace = "ZUND";

        public static readonly Regex EndWithNumberRegex = new(@"\d+$", RegexOptions.CultureInvariant);
        public static readonly Regex NameRegex = new(@"^[A-Z][A-Za-z0-9_]*$", RegexOptions.CultureInvariant);

        private readonly string m_ProjectFolder;
        private readonly string m_CodePath;
        private readonly string m_CodeTemplateFileName;
        private readonly TimeProvider m_Clock;

        /// <param name="projectFolder">The folder that holds "Assets/GameMain/DataTables".</param>
        /// <param name="codePath">The folder the row-class sources are written to.</param>
        /// <param name="codeTemplateFileName">The row-class template.</param>
        /// <param name="clock">The time written into each generated file.</param>
        public DataTableGenerator(string projectFolder, string codePath, string codeTemplateFileName, TimeProvider clock)
        {
            m_ProjectFolder = projectFolder;
            m_CodePath = codePath;
            m_CodeTemplateFileName = codeTemplateFileName;
            m_Clock = clock;
        }

        /// <summary>
        /// The row-class folder of a project: the client's own row-class folder when the project is the game folder of
        /// this repository (the generated classes are compiled from there), otherwise the project's "Assets/GameMain/Scripts/DataTable".
        /// </summary>
        public static string DefaultCodeFolder(string projectFolder)
        {
            var repository = Path.GetDirectoryName(Path.GetFullPath(projectFolder).TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar));
            if (repository != null && File.Exists(Path.Combine(repository, "Zund.slnx")) && Directory.Exists(Path.Combine(repository, RepositoryCodePath)))
                return Path.Combine(repository, RepositoryCodePath).Replace('\\', '/');
            return Path.Combine(projectFolder, CodePath).Replace('\\', '/');
        }

        public DataTableProcessor CreateDataTableProcessor(string dataTableName) =>
            new(GetDataTableFileName(dataTableName, ".txt"), Encoding.UTF8, 1, 2, null, 3, 4, 1);

        /// <summary>False, with a warning naming the column, at the first column name that generated code cannot use.</summary>
        public static bool CheckRawData(DataTableProcessor dataTableProcessor, string dataTableName)
        {
            for (var i = 0; i < dataTableProcessor.RawColumnCount; i++)
            {
                var name = dataTableProcessor.GetName(i);
                if (string.IsNullOrEmpty(name) || name == "#" || NameRegex.IsMatch(name)) continue;
                Log.Warning($"Check raw data failure. DataTableName='{dataTableName}' Name='{name}'");
                return false;
            }
            return true;
        }

        /// <summary>Writes the table's ".bytes" file beside its text; a failed file is deleted.</summary>
        public void GenerateDataFile(DataTableProcessor dataTableProcessor, string dataTableName)
        {
            var binaryDataFileName = GetDataTableFileName(dataTableName, ".bytes");
            if (!dataTableProcessor.GenerateDataFile(binaryDataFileName) && File.Exists(binaryDataFileName))
                File.Delete(binaryDataFileName);
        }

        /// <summary>Writes the row class "DR" + the table name; a failed file is deleted.</summary>
        public void GenerateCodeFile(DataTableProcessor dataTableProcessor, string dataTableName)
        {
            dataTableProcessor.SetCodeTemplate(m_CodeTemplateFileName, Encoding.UTF8);
            dataTableProcessor.SetCodeGenerator(DataTableCodeGenerator);
            var csharpCodeFileName = GetCodeFileName(dataTableName);
            if (!dataTableProcessor.GenerateCodeFile(csharpCodeFileName, new UTF8Encoding(true), dataTableName) && File.Exists(csharpCodeFileName))
                File.Delete(csharpCodeFileName);
        }

        public string GetCodeFileName(string dataTableName) => Path.Combine(m_CodePath, "DR" + dataTableName + ".cs").Replace('\\', '/');

        /// <summary>The row-class callback: fills every placeholder of the template; the user data is the table name.</summary>
        public void DataTableCodeGenerator(DataTableProcessor dataTableProcessor, StringBuilder codeContent, object? userData)
        {
            var dataTableName = (string)userData!;
            codeContent.Replace("__DATA_TABLE_CREATE_TIME__", m_Clock.GetLocalNow().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
            // The loader looks row classes up as "ZUND.DR" + name, so they must be declared in ZUND.
            codeContent.Replace("__DATA_TABLE_NAME_SPACE__", RowClassNamespace);
            codeContent.Replace("__DATA_TABLE_CLASS_NAME__", "DR" + dataTableName);
            codeContent.Replace("__DATA_TABLE_COMMENT__", dataTableProcessor.GetValue(0, 1) + "。");
            codeContent.Replace("__DATA_TABLE_ID_COMMENT__", "获取" + dataTableProcessor.GetComment(dataTableProcessor.IdColumn) + "。");
            codeContent.Replace("__DATA_TABLE_PROPERTIES__", GenerateDataTableProperties(dataTableProcessor));
            codeContent.Replace("__DATA_TABLE_PARSER__", GenerateDataTableParser(dataTableProcessor));
            codeContent.Replace("__DATA_TABLE_PROPERTY_ARRAY__", GenerateDataTablePropertyArray(dataTableProcessor));
        }

        private string GetDataTableFileName(string dataTableName, string extension) =>
            Path.Combine(m_ProjectFolder, DataTablePath, dataTableName + extension).Replace('\\', '/');

        /// <summary>One group of digit-suffixed columns: the name without the digits, its type, and (digits, column) pairs.</summary>
        public sealed class PropertyCollection
        {
            private readonly string m_Name;
            private readonly string m_LanguageKeyword;
            private readonly List<KeyValuePair<int, string>> m_Items = new();

            public PropertyCollection(string name, string languageKeyword)
            {
                m_Name = name;
                m_LanguageKeyword = languageKeyword;
            }

            public string Name => m_Name;

            public string LanguageKeyword => m_LanguageKeyword;

            public int ItemCount => m_Items.Count;

            public KeyValuePair<int, string> GetItem(int index)
            {
                if (index < 0 || index >= m_Items.Count) throw new FrameworkException(Invariant($"GetItem with invalid index '{index}'."));
                return m_Items[index];
            }

            public void AddItem(int id, string propertyName) => m_Items.Add(new KeyValuePair<int, string>(id, propertyName));
        }
    }
}
