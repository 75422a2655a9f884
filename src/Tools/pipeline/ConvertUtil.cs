using System.Globalization;
using System.Text;
using Zund.Engine;
using Zund.Framework;
using static System.FormattableString;

namespace GameEditor
{
    /// <summary>
    /// The designers' conversion steps for one workspace: spreadsheets to tab-separated ".csv" (an external script),
    /// ".csv" to normalised text tables, and text tables to Lua modules.
    /// </summary>
    public sealed class ConvertUtil
    {
        /// <summary>The export script of this branch does the export of every branch.</summary>
        public const string ExportBranchName = "pub";

        private readonly Const m_Const;
        private readonly LuaTableGenerator m_LuaTableGenerator;

        public ConvertUtil(Const workspace, TimeProvider clock)
        {
            m_Const = workspace;
            m_LuaTableGenerator = new LuaTableGenerator(workspace, clock);
        }

        /// <summary>Runs the export script and waits for its end; the branch argument is not used.</summary>
        public void Excel2Csv(string branchName, ProcessUtil.AfterProcessCommand? callback) =>
            ProcessUtil.ProcessCommand(m_Const.ExcelBat(ExportBranchName), string.Empty, callback);

        /// <summary>
        /// Writes the ".csv" export of a spreadsheet as the text table of its camel-cased name: the description and name
        /// rows camel-cased, empty "int" cells filled with 0, each fill (column 0 aside) a warning naming its line and
        /// column. Returns the lines where cells were filled, or none when no cell was filled or the ".csv" does not
        /// exist (logged as a warning). Lines and columns count from 0, as the text table tools name them.
        /// </summary>
        public string? Csv2Txt(string branchName, string dataTableName)
        {
            WorkspaceName.Check(dataTableName, "table name");
            var csvPath = Path.Combine(m_Const.CsvDir(branchName), dataTableName + ".csv").Replace('\\', '/');
            var txtPath = Path.Combine(m_Const.TxtDir(branchName), StringUtil.LineToCamel(dataTableName) + ".txt").Replace('\\', '/');
            if (!File.Exists(csvPath))
            {
                Log.Warning($"Csv file '{csvPath}' does not exist, nothing is converted.");
                return null;
            }

            var lines = File.ReadAllLines(csvPath, Encoding.UTF8);
            var text = new StringBuilder();
            var filledLines = new List<string>();
            string[] nameRow = Array.Empty<string>();
            string[] typeRow = Array.Empty<string>();
            for (var i = 0; i < lines.Length; i++)
            {
                var cells = lines[i].Split('\t');
                if (i < 2)
                {
                    for (var j = 0; j < cells.Length; j++) cells[j] = StringUtil.LineToCamel(cells[j]);
                    if (i == 1) nameRow = cells;
                }
                else if (i == 2) typeRow = cells;
                else
                {
                    if (cells.Length != typeRow.Length)
                        Log.Error(Invariant($"Csv file '{csvPath}' line '{i}' has '{cells.Length}' cells, but the type row has '{typeRow.Length}'."));
                    for (var j = 0; j < cells.Length && j < typeRow.Length; j++)
                    {
                        if (typeRow[j] != "int" || cells[j].Length != 0) continue;
                        cells[j] = "0";
                        if (j == 0) continue;
                        filledLines.Add(i.ToString(CultureInfo.InvariantCulture));
                        Log.Warning(Invariant($"Csv file '{csvPath}' line '{i}' column '{j}' ({ColumnName(nameRow, j)}) is an empty int cell, set to 0."));
                    }
                }
                text.Append(string.Join('\t', cells)).Append('\n');
            }
            File.WriteAllText(txtPath, text.ToString(), new UTF8Encoding(true));
            return filledLines.Count == 0 ? null : branchName + " " + dataTableName + " filled lines : " + string.Join(",", filledLines);
        }

        private static string ColumnName(string[] nameRow, int column) => column < nameRow.Length && nameRow[column].Length > 0 ? nameRow[column] : "no name";

        /// <summary>
        /// Writes the Lua module of a spreadsheet's text table, named after its camel-cased name, after the name check
        /// of its columns. The table name becomes a Lua variable, so it must pass the same name check.
        /// </summary>
        public void Txt2Lua(string branchName, string dataTableName)
        {
            WorkspaceName.Check(dataTableName, "table name");
            dataTableName = StringUtil.LineToCamel(dataTableName);
            if (!DataTableGenerator.NameRegex.IsMatch(dataTableName))
                throw new FrameworkException($"Data table name '{dataTableName}' is not a valid Lua name.");
            m_LuaTableGenerator.BranchName = branchName;
            var dataTableProcessor = m_LuaTableGenerator.CreateDataTableProcessor(dataTableName);
            if (!LuaTableGenerator.CheckRawData(dataTableProcessor, dataTableName))
                throw new FrameworkException("Check raw data failure. dataTableName='" + dataTableName + "'");
            m_LuaTableGenerator.GenerateCodeFile(dataTableProcessor, dataTableName);
        }
    }
}
