using System.Globalization;
using System.Text;
using Zund.Framework;
using Zund.Lua;

namespace GameEditor
{
    /// <summary>
    /// Turns one workspace text table into a Lua module: the column names, a column-index table, an array of the rows
    /// and a map from row id to row, filled into the workspace's Lua template.
    /// </summary>
    public sealed class LuaTableGenerator
    {
        public const string LuaCodeTemplateFileName = "/CodeTemplateLuaTable.txt";

        private const string CrLf = "\r\n";

        private readonly Const m_Const;
        private readonly TimeProvider m_Clock;

        /// <param name="workspace">The workspace whose text tables are read and whose Lua folder is written.</param>
        /// <param name="clock">The time written into each module.</param>
        public LuaTableGenerator(Const workspace, TimeProvider clock)
        {
            m_Const = workspace;
            m_Clock = clock;
        }

        /// <summary>The branch whose folders are read and written.</summary>
        public string BranchName { get; set; } = "demo";

        public DataTableProcessor CreateDataTableProcessor(string dataTableName) =>
            new(Path.Combine(m_Const.TxtDir(BranchName), WorkspaceName.Check(dataTableName, "table name") + ".txt").Replace('\\', '/'),
                Encoding.UTF8, 1, 2, null, 3, 4, 1);

        /// <summary>The column-name check of the binary and row-class tools.</summary>
        public static bool CheckRawData(DataTableProcessor dataTableProcessor, string dataTableName) =>
            DataTableGenerator.CheckRawData(dataTableProcessor, dataTableName);

        public string GetCodeFileName(string dataTableName) =>
            Path.Combine(m_Const.LuaDir(BranchName), WorkspaceName.Check(dataTableName, "table name") + ".lua.txt").Replace('\\', '/');

        /// <summary>Writes the module "{name}.lua.txt" without byte-order mark; a failed module is deleted.</summary>
        public void GenerateCodeFile(DataTableProcessor dataTableProcessor, string dataTableName)
        {
            dataTableProcessor.SetCodeTemplate(Path.GetFullPath(m_Const.WorkspaceDir() + LuaCodeTemplateFileName), Encoding.UTF8);
            dataTableProcessor.SetCodeGenerator(LuaTableCodeGenerator);
            var luaCodeFileName = GetCodeFileName(dataTableName);
            if (!dataTableProcessor.GenerateCodeFile(luaCodeFileName, new UTF8Encoding(false), dataTableName) && File.Exists(luaCodeFileName))
                File.Delete(luaCodeFileName);
        }

        /// <summary>The module callback: fills every placeholder of the template; the user data is the table name.</summary>
        public void LuaTableCodeGenerator(DataTableProcessor dataTableProcessor, StringBuilder codeContent, object? userData)
        {
            var dataTableName = (string)userData!;
            codeContent.Replace("__DATA_TABLE_CREATE_TIME__", m_Clock.GetLocalNow().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
            codeContent.Replace("__DB_TABLE_CLASS_NEW__", "---@class DR" + dataTableName + CrLf + "local " + dataTableName + " = {}" + CrLf);
            codeContent.Replace("__DB_TABLE_DATA_STRUCTURE__", GenerateDbTableDataStructure(dataTableProcessor, dataTableName));
            codeContent.Replace("__DB_TABLE_KEY_TABLE__", GenerateDbTableKeyTable(dataTableProcessor, dataTableName));
            codeContent.Replace("__DB_TABLE_ARRAY_TABLE__", GenerateDbTableArrayTable(dataTableProcessor, dataTableName));
            codeContent.Replace("__DB_TABLE_MAP_TABLE__", GenerateDbTableMapTable(dataTableProcessor, dataTableName));
            codeContent.Replace("__DB_TABLE_RETURN__", "return " + dataTableName + CrLf);
            CheckCompiles(dataTableProcessor, dataTableName, codeContent.ToString());
        }

        /// <summary>
        /// Compiles the module with the game's Lua; a module that does not compile fails with Lua's message and the first
        /// cell that does not compile on its own, so the designer knows which cell to mend.
        /// </summary>
        private static void CheckCompiles(DataTableProcessor dataTableProcessor, string dataTableName, string module)
        {
            using var lua = new LuaEnvironment(_ => { });
            var error = lua.Compile(module, "=" + dataTableName + ".lua.txt");
            if (error == null) return;
            foreach (var row in DataRows(dataTableProcessor))
            foreach (var column in ValueColumns(dataTableProcessor))
            {
                if (lua.Compile("return " + LuaCellText.Format(dataTableProcessor, dataTableName, row, column), "=cell") == null) continue;
                throw new FrameworkException($"Data table '{dataTableName}' {LuaCellText.Cell(dataTableProcessor, row, column)} does not compile in Lua: {error}");
            }
            throw new FrameworkException($"The Lua module of data table '{dataTableName}' does not compile: {error}");
        }

        /// <summary>One line per value column: Name.Column = "Column".</summary>
        public static string GenerateDbTableDataStructure(DataTableProcessor dataTableProcessor, string dataTableName)
        {
            var text = new StringBuilder();
            foreach (var column in ValueColumns(dataTableProcessor))
            {
                var name = dataTableProcessor.GetName(column);
                text.Append(dataTableName).Append('.').Append(name).Append(" = \"").Append(name).Append('"').Append(Environment.NewLine);
            }
            return text.ToString();
        }

        /// <summary>Name._key: each value column's position in a row of Name._array.</summary>
        public static string GenerateDbTableKeyTable(DataTableProcessor dataTableProcessor, string dataTableName)
        {
            var text = new StringBuilder();
            text.Append(dataTableName).Append("._key = {").Append(Environment.NewLine).Append("  ");
            var k = 0;
            foreach (var column in ValueColumns(dataTableProcessor))
                text.Append(dataTableProcessor.GetName(column)).Append('=').Append((++k).ToString(CultureInfo.InvariantCulture)).Append(',');
            text.Append(Environment.NewLine).Append('}').Append(Environment.NewLine);
            return text.ToString();
        }

        /// <summary>Name._array: every row that is not a comment row, its value cells in column order.</summary>
        public static string GenerateDbTableArrayTable(DataTableProcessor dataTableProcessor, string dataTableName)
        {
            var columns = ValueColumns(dataTableProcessor).ToArray();
            var text = new StringBuilder();
            text.Append(dataTableName).Append("._array = {").Append(Environment.NewLine);
            foreach (var row in DataRows(dataTableProcessor))
            {
                text.Append("  {");
                foreach (var column in columns) text.Append(LuaCellText.Format(dataTableProcessor, dataTableName, row, column)).Append(',');
                text.Append("},").Append(Environment.NewLine);
            }
            text.Append('}').Append(Environment.NewLine);
            return text.ToString();
        }

        /// <summary>Name._map: each row's id to its row in Name._array, in the same order.</summary>
        public static string GenerateDbTableMapTable(DataTableProcessor dataTableProcessor, string dataTableName)
        {
            var text = new StringBuilder();
            text.Append(dataTableName).Append("._map = {").Append(Environment.NewLine);
            var k = 0;
            foreach (var row in DataRows(dataTableProcessor))
            {
                text.Append("  [").Append(LuaCellText.Format(dataTableProcessor, dataTableName, row, dataTableProcessor.IdColumn))
                    .Append("]=").Append(dataTableName).Append("._array[").Append((++k).ToString(CultureInfo.InvariantCulture)).Append("],")
                    .Append(Environment.NewLine);
            }
            text.Append('}').Append(Environment.NewLine);
            return text.ToString();
        }

        private static IEnumerable<int> ValueColumns(DataTableProcessor dataTableProcessor) =>
            Enumerable.Range(0, dataTableProcessor.RawColumnCount).Where(c => !dataTableProcessor.IsCommentColumn(c));

        /// <summary>Every raw row that is not a comment row, header rows included.</summary>
        private static IEnumerable<int> DataRows(DataTableProcessor dataTableProcessor) =>
            Enumerable.Range(0, dataTableProcessor.RawRowCount).Where(r => !dataTableProcessor.IsCommentRow(r));
    }
}
