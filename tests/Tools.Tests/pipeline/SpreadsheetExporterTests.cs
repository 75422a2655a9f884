/*
 * Checks the export of .xlsx workbooks to TAB-separated .csv files, both by calling
 * SpreadsheetExporter directly and by running the command line with the workspace's own script.
 * Each test builds a temporary Workspace, puts workbooks into a branch's Excel folder, runs the
 * export and compares the files in the matching CSV folder. The nested Xlsx class supplies valid
 * workbooks by writing the package's XML parts by hand, so a test decides exactly which cells
 * exist. Failures are observed through the returned bool and the lines that LogCapture collects.
 */
using System.IO.Compression;
using System.Security;
using System.Text;
using GameEditor;
using Zund.Engine;

namespace Tools.Tests.Pipeline;

public sealed class SpreadsheetExporterTests
{
    /// <summary>
    /// Pins the cell formats: 1001.0 becomes 1001, a boolean becomes lower-case true, and commas
    /// and quotes pass through unquoted. The first row has an empty third cell yet still ends in a
    /// TAB, so rows are padded to the sheet's width, while the wholly empty sixth row produces no
    /// line.
    /// </summary>
    [Fact]
    public void A_workbook_of_one_sheet_becomes_a_tab_separated_csv_named_after_the_workbook()
    {
        using var workspace = new Workspace();
        Xlsx.Write(Path.Combine(workspace.Const.ExcelDir(Workspace.Branch), "item_pet.xlsx"), ("Sheet1", new[]
        {
            new object?[] { "#", "pet table", null },
            new object?[] { "#", "id", "speed" },
            new object?[] { "#", "int", "float" },
            new object?[] { null, 1001.0, 1.5 },
            new object?[] { null, true, "a,\"b\"" },
            new object?[] { null, null, null },
        }));

        Assert.True(new SpreadsheetExporter(workspace.Const).ExportBranch(Workspace.Branch));

        var bytes = File.ReadAllBytes(Path.Combine(workspace.Const.CsvDir(Workspace.Branch), "item_pet.csv"));
        // 0xEF is the first byte of the UTF-8 byte-order mark, which the CSV must not carry.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal("#\tpet table\t\n#\tid\tspeed\n#\tint\tfloat\n\t1001\t1.5\n\ttrue\ta,\"b\"\n", Encoding.UTF8.GetString(bytes));
    }

    /// <summary>
    /// One bad sheet makes the whole export return false, yet its good neighbour is still written.
    /// Here music succeeds, sound fails on its line break and the sheet named ".." fails because
    /// its name would become a path outside the CSV folder.
    /// </summary>
    [Fact]
    public void A_workbook_of_several_sheets_gives_one_csv_per_sheet_and_a_cell_with_a_line_break_fails_its_sheet()
    {
        using var workspace = new Workspace();
        var workbook = Path.Combine(workspace.Const.ExcelDir(Workspace.Branch), "tables.xlsx");
        Xlsx.Write(workbook,
            ("music", new[] { new object?[] { "#", "music" } }),
            ("sound", new[] { new object?[] { "#", "two\nlines" } }),
            ("..", new[] { new object?[] { "#" } }));
        // Opened before the export because it only hears lines logged after it subscribes, and
        // only those logged on this thread.
        using var log = new LogCapture();

        Assert.False(new SpreadsheetExporter(workspace.Const).ExportBranch(Workspace.Branch));

        var csvDir = workspace.Const.CsvDir(Workspace.Branch);
        Assert.Equal("#\tmusic\n", File.ReadAllText(Path.Combine(csvDir, "music.csv")));
        Assert.False(File.Exists(Path.Combine(csvDir, "sound.csv")));
        var errors = log.At(LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        // The errors come in sheet order, so index 0 belongs to sound and index 1 to "..".
        Assert.Contains("[sound] to '", errors[0]);
        // Row and column in the message count from 1: the offending cell is at indexes 0 and 1 of
        // the array above.
        Assert.EndsWith("failure, exception is 'Sheet 'sound' row 1 column 2 holds a TAB or a line break.'.", errors[0]);
        Assert.Contains("would leave its folder", errors[1]);
        Assert.Single(log.At(LogLevel.Info), l => l.Contains("[music]", StringComparison.Ordinal) && l.EndsWith("success.", StringComparison.Ordinal));
    }

    /// <summary>
    /// Plain text under an .xlsx name cannot be opened as a zip package. The exporter must turn
    /// that into a single error line and a false result instead of letting the exception escape.
    /// </summary>
    [Fact]
    public void An_unreadable_workbook_is_a_failure_line()
    {
        using var workspace = new Workspace();
        File.WriteAllText(Path.Combine(workspace.Const.ExcelDir(Workspace.Branch), "broken.xlsx"), "not a workbook");
        using var log = new LogCapture();

        Assert.False(new SpreadsheetExporter(workspace.Const).ExportBranch(Workspace.Branch));

        Assert.StartsWith("Export spreadsheet '", Assert.Single(log.At(LogLevel.Error)));
    }

    /// <summary>
    /// No branch is named on the command line, so both demo and other must be found and exported by
    /// the script run.
    /// </summary>
    [Fact]
    public void The_workspace_export_script_exports_every_branch_through_the_front_end()
    {
        using var workspace = new Workspace();
        var script = Path.Combine(workspace.WorkspaceFolder, "svn-data", "zund-tarsk", "pub.sh");
        Xlsx.Write(Path.Combine(workspace.Const.ExcelDir("demo"), "music.xlsx"), ("Sheet1", new[] { new object?[] { "#", "music" } }));
        Xlsx.Write(Path.Combine(workspace.Const.ExcelDir("other"), "sound.xlsx"), ("Sheet1", new[] { new object?[] { "#", "sound" } }));
        // Must follow the ExcelDir calls: they create svn-data/zund-tarsk/excels/..., and
        // File.Copy needs the zund-tarsk folder to exist already.
        File.Copy(Path.Combine(RepoPaths.Game, "Workspace", "svn-data", "zund-tarsk", "pub.sh"), script);
        var output = new StringWriter();
        var error = new StringWriter();

        var code = new ToolCommandLine(output, error, FixedClock.Generation).Run(new[] { workspace.ProjectFolder, "excel2csv" });

        // The tool's error text is passed as the assertion message, so a failing script shows its
        // reason in the test report.
        Assert.True(code == ToolCommandLine.Success, error.ToString());
        Assert.Equal("#\tmusic\n", File.ReadAllText(Path.Combine(workspace.Const.CsvDir("demo"), "music.csv")));
        Assert.Equal("#\tsound\n", File.ReadAllText(Path.Combine(workspace.Const.CsvDir("other"), "sound.csv")));
    }

    /// <summary>Writes the smallest .xlsx package that spreadsheet readers accept: inline strings, numbers, booleans.</summary>
    private static class Xlsx
    {
        /// <summary>
        /// Sheet i is tied together by number across the parts: for i = 0, sheetId 1 and rId1 in
        /// the workbook, rId1 in its relationships, and the part sheet1.xml. Change the numbering
        /// in one place and the others must follow.
        /// </summary>
        public static void Write(string path, params (string Name, object?[][] Rows)[] sheets)
        {
            // Create mode refuses a path that already exists, and the zip directory is written
            // only on dispose, so the workbook is readable only after this method returns.
            using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
            Entry(zip, "[Content_Types].xml",
                "<Types xmlns=\"http://schemas.openxmlformats.org/package/2006/content-types\">" +
                "<Default Extension=\"rels\" ContentType=\"application/vnd.openxmlformats-package.relationships+xml\"/>" +
                "<Default Extension=\"xml\" ContentType=\"application/xml\"/>" +
                "<Override PartName=\"/xl/workbook.xml\" ContentType=\"application/vnd.openxmlformats-officedocument.spreadsheetml.sheet.main+xml\"/>" +
                string.Concat(sheets.Select((_, i) => $"<Override PartName=\"/xl/worksheets/sheet{i + 1}.xml\" ContentType=\"application/vnd.openxmlformats-officedocument.spreadsheetml.worksheet+xml\"/>")) +
                "</Types>");
            Entry(zip, "_rels/.rels",
                "<Relationships xmlns=\"http://schemas.openxmlformats.org/package/2006/relationships\">" +
                "<Relationship Id=\"rId1\" Type=\"http://schemas.openxmlformats.org/officeDocument/2006/relationships/officeDocument\" Target=\"xl/workbook.xml\"/>" +
                "</Relationships>");
            Entry(zip, "xl/workbook.xml",
                "<workbook xmlns=\"http://schemas.openxmlformats.org/spreadsheetml/2006/main\" xmlns:r=\"http://schemas.openxmlformats.org/officeDocument/2006/relationships\"><sheets>" +
                string.Concat(sheets.Select((s, i) => $"<sheet name=\"{SecurityElement.Escape(s.Name)}\" sheetId=\"{i + 1}\" r:id=\"rId{i + 1}\"/>")) +
                "</sheets></workbook>");
            Entry(zip, "xl/_rels/workbook.xml.rels",
                "<Relationships xmlns=\"http://schemas.openxmlformats.org/package/2006/relationships\">" +
                string.Concat(sheets.Select((_, i) => $"<Relationship Id=\"rId{i + 1}\" Type=\"http://schemas.openxmlformats.org/officeDocument/2006/relationships/worksheet\" Target=\"worksheets/sheet{i + 1}.xml\"/>")) +
                "</Relationships>");
            for (var i = 0; i < sheets.Length; i++)
                Entry(zip, $"xl/worksheets/sheet{i + 1}.xml",
                    "<worksheet xmlns=\"http://schemas.openxmlformats.org/spreadsheetml/2006/main\"><sheetData>" +
                    string.Concat(sheets[i].Rows.Select((row, r) => $"<row r=\"{r + 1}\">" + string.Concat(row.Select((cell, c) => Cell(cell, r, c))) + "</row>")) +
                    "</sheetData></worksheet>");
        }

        /// <summary>
        /// Row and column count from 0 and only double is accepted for numbers, which is why the
        /// tests write 1001.0; an int would reach the throwing case. A null gives no element at
        /// all, leaving a reader to place later cells by their reference.
        /// </summary>
        private static string Cell(object? value, int row, int column)
        {
            // Row 3, column 1 gives B4. The single letter limits columns to 0 through 25.
            var reference = $"{(char)('A' + column)}{row + 1}";
            return value switch
            {
                null => string.Empty,
                string s => $"<c r=\"{reference}\" t=\"inlineStr\"><is><t xml:space=\"preserve\">{SecurityElement.Escape(s)}</t></is></c>",
                bool b => $"<c r=\"{reference}\" t=\"b\"><v>{(b ? 1 : 0)}</v></c>",
                double d => $"<c r=\"{reference}\"><v>{d.ToString(System.Globalization.CultureInfo.InvariantCulture)}</v></c>",
                _ => throw new ArgumentException("Unsupported cell " + value),
            };
        }

        private static void Entry(ZipArchive zip, string name, string xml)
        {
            // Disposing the writer closes the entry, which a zip in Create mode requires before
            // the next entry can be opened. The encoding omits the byte-order mark, so the XML
            // declaration comes first.
            using var writer = new StreamWriter(zip.CreateEntry(name).Open(), new UTF8Encoding(false));
            writer.Write("<?xml version=\"1.0\" encoding=\"UTF-8\" standalone=\"yes\"?>" + xml);
        }
    }
}
