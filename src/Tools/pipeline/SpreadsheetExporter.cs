using System.Globalization;
using System.Text;
using ExcelDataReader;
using Zund.Engine;
using static System.FormattableString;

namespace GameEditor
{
    /// <summary>
    /// Exports the spreadsheets (.xlsx, .xls) of a branch to tab-separated ".csv" files: UTF-8, TAB between cells, no
    /// quoting. A workbook of one sheet gives one file named after the workbook, a workbook of several sheets one file
    /// per sheet named after the sheet. A cell holding a TAB, CR or LF cannot be written without quoting and fails
    /// its sheet.
    /// </summary>
    public sealed class SpreadsheetExporter
    {
        private static readonly string[] s_Extensions = { ".xlsx", ".xls" };

        static SpreadsheetExporter()
        {
            // The .xls reader needs the Windows code pages, which .NET leaves out unless registered.
            Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        }

        private readonly Const m_Const;

        public SpreadsheetExporter(Const workspace) => m_Const = workspace;

        /// <summary>Exports every spreadsheet of the branch's spreadsheet folder; false when any sheet failed.</summary>
        public bool ExportBranch(string branchName)
        {
            var excelDir = m_Const.ExcelDir(branchName);
            var csvDir = m_Const.CsvDir(branchName);
            var workbooks = Directory.GetFiles(excelDir)
                .Where(f => s_Extensions.Contains(Path.GetExtension(f), StringComparer.OrdinalIgnoreCase) && !Path.GetFileName(f).StartsWith("~$", StringComparison.Ordinal))
                .Order(StringComparer.Ordinal)
                .ToArray();
            var written = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            var success = true;
            foreach (var workbook in workbooks) success &= ExportWorkbook(workbook, csvDir, written);
            return success;
        }

        /// <summary>Exports one workbook into <paramref name="csvDir"/>; false when any sheet failed.</summary>
        public bool ExportWorkbook(string workbookPath, string csvDir) => ExportWorkbook(workbookPath, csvDir, new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase));

        private static bool ExportWorkbook(string workbookPath, string csvDir, Dictionary<string, string> written)
        {
            List<(string Sheet, List<string[]> Rows)> sheets;
            try
            {
                sheets = ReadSheets(workbookPath);
            }
            catch (Exception e)
            {
                Log.Error($"Export spreadsheet '{workbookPath}' failure, exception is '{e.Message}'.");
                return false;
            }

            var success = true;
            foreach (var (sheet, rows) in sheets)
            {
                var csvName = sheets.Count == 1 ? Path.GetFileNameWithoutExtension(workbookPath) : sheet;
                var csvPath = Path.Combine(csvDir, csvName + ".csv").Replace('\\', '/');
                try
                {
                    WorkspaceName.Check(csvName, "sheet name");
                    if (written.TryGetValue(csvName, out var other))
                        throw new InvalidDataException($"'{csvName}.csv' is also the export of '{other}'.");
                    written.Add(csvName, workbookPath + " [" + sheet + "]");
                    File.WriteAllText(csvPath, ToText(rows, sheet), new UTF8Encoding(false));
                    Log.Info($"Export sheet '{workbookPath}' [{sheet}] to '{csvPath}' success.");
                }
                catch (Exception e) when (e is InvalidDataException or ArgumentException or IOException or UnauthorizedAccessException)
                {
                    Log.Error($"Export sheet '{workbookPath}' [{sheet}] to '{csvPath}' failure, exception is '{e.Message}'.");
                    success = false;
                }
            }
            return success;
        }

        private static List<(string Sheet, List<string[]> Rows)> ReadSheets(string workbookPath)
        {
            var sheets = new List<(string, List<string[]>)>();
            using var stream = File.Open(workbookPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var reader = ExcelReaderFactory.CreateReader(stream);
            do
            {
                var rows = new List<string[]>();
                while (reader.Read())
                {
                    var cells = new string[reader.FieldCount];
                    for (var i = 0; i < cells.Length; i++) cells[i] = CellText(reader.GetValue(i));
                    rows.Add(cells);
                }
                // Formatted but empty rows at the bottom of a sheet are not table rows.
                while (rows.Count > 0 && rows[^1].All(c => c.Length == 0)) rows.RemoveAt(rows.Count - 1);
                sheets.Add((reader.Name, rows));
            }
            while (reader.NextResult());
            return sheets;
        }

        private static string ToText(List<string[]> rows, string sheet)
        {
            var text = new StringBuilder();
            for (var r = 0; r < rows.Count; r++)
            {
                for (var c = 0; c < rows[r].Length; c++)
                {
                    if (rows[r][c].AsSpan().IndexOfAny('\t', '\r', '\n') >= 0)
                        throw new InvalidDataException(Invariant($"Sheet '{sheet}' row {r + 1} column {c + 1} holds a TAB or a line break."));
                }
                text.Append(string.Join('\t', rows[r])).Append('\n');
            }
            return text.ToString();
        }

        // The shortest form that keeps the value: the date alone, to the second, or to the millisecond.
        private static string DateFormat(DateTime t) =>
            t.TimeOfDay == TimeSpan.Zero ? "yyyy-MM-dd" : t.Millisecond == 0 ? "yyyy-MM-dd HH:mm:ss" : "yyyy-MM-dd HH:mm:ss.fff";

        private static string CellText(object? value) => value switch
        {
            null => string.Empty,
            string s => s,
            bool b => b ? "true" : "false",
            double d => d.ToString("R", CultureInfo.InvariantCulture),
            DateTime t => t.ToString(DateFormat(t), CultureInfo.InvariantCulture),
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString() ?? string.Empty,
        };
    }
}
