/*
 * Drives ToolCommandLine inside the test process through Run, which hands back the exit code and
 * the two output texts. Tests work on a temporary project: csv2txt turns .csv exports into text
 * tables, txt2assets and txt2lua read those, and txt2bytes and txt2code read the data table folder
 * that txt2assets fills. The order of the verbs therefore matters. The first tests compare the
 * results with the committed files and load them back; the later ones pin exit codes, messages and
 * what is left on disk after a failure.
 */
using System.Globalization;
using System.Reflection;
using GameEditor;
using Zund.Framework;
using ZUND;

namespace Tools.Tests.Pipeline;

/// <summary>The front end run from .csv exports through text, binary, row-class and Lua outputs into the loaders.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// Output goes to writers owned by this call, so runs do not mix their texts. The fixed clock
    /// gives generated files a constant time, without which they could not be compared byte for
    /// byte with committed ones.
    /// </summary>
    private static (int Code, string Out, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = new ToolCommandLine(output, error, FixedClock.Generation).Run(args);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>A temporary project whose workspace holds the game's committed .csv exports and templates.</summary>
    private static Workspace GameWorkspace()
    {
        // The caller owns the returned workspace and disposes it.
        var workspace = new Workspace();
        workspace.CopyCodeTemplate();
        // The exports are copied out of the repository, so the verbs write into the temporary
        // project and leave the committed files as they are.
        foreach (var csv in Directory.GetFiles(Path.Combine(RepoPaths.Game, "Workspace", "svn-data", "zund-tarsk", "tables", Workspace.Branch), "*.csv"))
            File.Copy(csv, Path.Combine(workspace.Const.CsvDir(Workspace.Branch), Path.GetFileName(csv)));
        return workspace;
    }

    [Fact]
    public void The_game_workspace_exports_become_the_committed_tables_and_row_classes_and_loadable_binary_and_Lua_tables()
    {
        using var workspace = GameWorkspace();
        var project = workspace.ProjectFolder;
        var codeDir = Path.Combine(project, "code");

        // The array elements run from top to bottom, and that order is needed: csv2txt writes the
        // text tables, txt2assets brings them to the data table folder, and txt2bytes and txt2code
        // then read from there.
        var runs = new[]
        {
            Run(project, "csv2txt", Workspace.Branch),
            Run(project, "txt2assets", Workspace.Branch),
            Run(project, "txt2lua", Workspace.Branch),
            Run(project, "txt2bytes"),
            Run(project, "txt2code", "--code-dir", codeDir),
        };

        // The error text is the assertion message, so a failed verb shows its own explanation.
        foreach (var run in runs) Assert.True(run.Code == ToolCommandLine.Success, run.Error);
        // The counter reaches the last table, so the run without table names took in the whole
        // branch.
        Assert.Contains("[75/75] weapon", runs[0].Out);
        Assert.Contains("[info] Generate code file '" + codeDir + "/DRWeapon.cs' success.", runs[4].Out);
        var names = RepoPaths.TableNames();
        // The fixed count guards the loop below, which would pass without checking anything if the
        // list of names were empty.
        Assert.Equal(75, names.Length);
        foreach (var name in names)
        {
            // Bytes are compared rather than text, so a changed byte order mark or line ending
            // fails too; the message names the table.
            Assert.True(File.ReadAllBytes(Path.Combine(RepoPaths.DataTables, name + ".txt")).AsSpan()
                .SequenceEqual(File.ReadAllBytes(Path.Combine(workspace.AssetTables, name + ".txt"))), name + ".txt");
            Assert.True(File.ReadAllBytes(Path.Combine(RepoPaths.RowClasses, "DR" + name + ".cs")).AsSpan()
                .SequenceEqual(File.ReadAllBytes(Path.Combine(codeDir, "DR" + name + ".cs"))), "DR" + name);

            // The row class is looked up by name in the assembly that holds DRMusic, and
            // throwOnError turns a missing class into a failure here instead of a null type.
            var rowType = typeof(DRMusic).Assembly.GetType("ZUND.DR" + name, throwOnError: true)!;
            var service = new DataTableService();
            // Both tables have the same row type, so they are given different names to live in one
            // service.
            var fromText = service.CreateDataTable(rowType, "text");
            fromText.ParseText(name + ".txt", File.ReadAllText(Path.Combine(workspace.AssetTables, name + ".txt")), null);
            var fromBytes = service.CreateDataTable(rowType, "bytes");
            fromBytes.ParseBytes(name + ".bytes", File.ReadAllBytes(Path.Combine(workspace.AssetTables, name + ".bytes")), null);
            // Text and binary must load to the same public values in the same row order, since
            // Describe keeps the order of the rows.
            Assert.Equal(Describe(fromText), Describe(fromBytes));

            using var module = new LoadedModule(workspace.LuaPath(name));
            var rows = fromText.GetAllRowObjects();
            // Eval gives its result as text, so the row count is formatted the same way before
            // comparing.
            Assert.Equal(rows.Length.ToString(CultureInfo.InvariantCulture), module.Eval("#T._array"));
            // The map is indexed with the id the row class read, and the Id cell of the row found
            // there must be that id again.
            foreach (var row in rows)
                Assert.Equal("true", module.Eval($"T._map[{row.Id}][T._key.Id] == {row.Id}"));
        }
    }

    [Fact]
    public void Lua_cells_hold_the_values_the_row_classes_read()
    {
        // Naming a table limits the verbs to it: the lower-case music is read from the exports and
        // becomes Music in the output names.
        using var workspace = GameWorkspace();
        Assert.Equal(ToolCommandLine.Success, Run(workspace.ProjectFolder, "csv2txt", Workspace.Branch, "music").Code);
        Assert.Equal(ToolCommandLine.Success, Run(workspace.ProjectFolder, "txt2assets", Workspace.Branch, "music").Code);
        var (code, output, _) = Run(workspace.ProjectFolder, "txt2lua", Workspace.Branch, "music");
        Assert.Equal(ToolCommandLine.Success, code);
        // A run for one named table prints no progress counter.
        Assert.DoesNotContain("[1/", output);

        var table = new DataTableService().CreateDataTable<DRMusic>();
        table.ParseText("Music.txt", File.ReadAllText(Path.Combine(workspace.AssetTables, "Music.txt")), null);
        using var module = new LoadedModule(workspace.LuaPath("Music"));
        foreach (var row in table.GetAllRows())
        {
            Assert.Equal(row.AssetName, module.Eval($"T._map[{row.Id}][T._key.AssetName]"));
            // Lua holds the number in double precision, so it is printed with seven significant
            // digits; a cell of 0.8 then reads 0.8 on both sides.
            Assert.Equal(row.Volume.ToString(CultureInfo.InvariantCulture), module.Eval($"string.format('%.7g', T._map[{row.Id}][T._key.Volume])"));
        }
    }

    [Fact]
    public void Failures_give_a_non_zero_exit_and_the_other_tables_still_run()
    {
        using var workspace = new Workspace();
        // The last row splits into three cells, as many as the type row has, but its int count is
        // empty. That is a warning and a fill with 0, not a failure.
        workspace.WriteCsv("good", "#\tgood\t", "#\tid\tcount", "#\tint\tint", "#\tkey\tcount", "\t1\t");
        // The last row splits into four cells where the type row has three, which is an error and
        // makes the whole run fail.
        workspace.WriteCsv("bad", "#\tbad\t", "#\tid\tcount", "#\tint\tint", "#\tkey\tcount", "\t1\t2\t3");

        var csv = Run(workspace.ProjectFolder, "csv2txt", Workspace.Branch);
        Assert.Equal(ToolCommandLine.Failure, csv.Code);
        Assert.StartsWith("[error] Csv file '", csv.Error);
        Assert.Contains("bad.csv' line '4' has '4' cells, but the type row has '3'.", csv.Error);
        Assert.DoesNotContain("error lines", csv.Out);
        Assert.Contains("good.csv' line '4' column '2' (Count) is an empty int cell, set to 0.", csv.Out);
        // Warnings go to standard output, while errors are found in the error text.
        Assert.StartsWith("[warn] ", csv.Out.Split('\n').Single(l => l.Contains("is an empty int cell")));
        Assert.Contains("demo good filled lines : 4", csv.Out);
        Assert.True(File.Exists(Path.Combine(workspace.Const.TxtDir(Workspace.Branch), "Good.txt")));

        var lua = Run(workspace.ProjectFolder, "txt2lua", Workspace.Branch);
        Assert.Equal(ToolCommandLine.Failure, lua.Code);
        // The bad table comes first of the two and fails, yet the module of the good one is still
        // written afterwards.
        Assert.Contains("[1/2] bad", lua.Out);
        Assert.Contains("[error] txt2lua 'bad' failure, exception is 'Data table file '", lua.Error);
        Assert.True(File.Exists(workspace.LuaPath("Good")));

        var missing = Run(workspace.ProjectFolder, "csv2txt", Workspace.Branch, "absent");
        Assert.Equal(ToolCommandLine.Failure, missing.Code);
        // A named table without an export is logged as a warning, but the exit code still reports
        // failure.
        Assert.Contains("[warn] Csv file '", missing.Out);
    }

    /// <summary>
    /// Help is recognised as the first argument and in the place of the verb. The usage goes to
    /// standard output here, whereas a wrong command line prints it as an error.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("help")]
    [InlineData("game", "--help")]
    [InlineData("game", "help")]
    public void Asking_for_help_prints_the_usage_and_exits_0(params string[] args)
    {
        var (code, output, error) = Run(args);
        Assert.Equal(ToolCommandLine.Success, code);
        Assert.Equal(ToolCommandLine.Usage + Environment.NewLine, output);
        Assert.Empty(error);
    }

    [Fact]
    public void txt2code_without_a_code_folder_writes_into_the_repository_row_classes_and_leaves_the_game_folder_clean()
    {
        // A small repository is laid out with a solution file at its root, a row class folder, and
        // a game folder holding the code template and one table. With no --code-dir given,
        // txt2code has to find the row class folder outside the game folder it is pointed at.
        var repository = Directory.CreateTempSubdirectory("repository").FullName;
        try
        {
            File.WriteAllText(Path.Combine(repository, "Zund.slnx"), "<Solution />");
            var rowClasses = Directory.CreateDirectory(Path.Combine(repository, DataTableGenerator.RepositoryCodePath)).FullName;
            var game = Path.Combine(repository, "game");
            var template = Path.Combine(game, DataTableGenerator.CodeTemplateFileName);
            Directory.CreateDirectory(Path.GetDirectoryName(template)!);
            File.Copy(RepoPaths.CodeTemplate, template);
            Directory.CreateDirectory(Path.Combine(game, DataTableGenerator.DataTablePath));
            File.Copy(Path.Combine(RepoPaths.DataTables, "Music.txt"), Path.Combine(game, DataTableGenerator.DataTablePath, "Music.txt"));
            // The list is taken before the run, so a file added to or removed from the game folder
            // shows up in the last assertion.
            var before = Directory.GetFiles(game, "*", SearchOption.AllDirectories);

            var (code, _, error) = Run(game, "txt2code");

            // The exit code comes first, with the error text as message, because a failed run
            // would otherwise show up as a missing file.
            Assert.True(code == ToolCommandLine.Success, error);
            Assert.Equal(File.ReadAllBytes(Path.Combine(RepoPaths.RowClasses, "DRMusic.cs")), File.ReadAllBytes(Path.Combine(rowClasses, "DRMusic.cs")));
            Assert.Equal(before, Directory.GetFiles(game, "*", SearchOption.AllDirectories));
        }
        finally
        {
            Directory.Delete(repository, recursive: true);
        }
    }

    /// <summary>
    /// The branch name is mistyped with every verb that takes one here, and once with a table name
    /// after it, which must not change the outcome.
    /// </summary>
    [Theory]
    [InlineData("csv2txt", "dmeo", "tables/dmeo/")]
    [InlineData("txt2lua", "dmeo", "txt/dmeo/")]
    [InlineData("txt2assets", "dmeo", "txt/dmeo/")]
    [InlineData("sheets2csv", "dmeo", "excels/dmeo/")]
    [InlineData("csv2txt", "dmeo item", "tables/dmeo/")]
    public void A_branch_that_does_not_exist_is_an_error_naming_it_and_creates_nothing(string verb, string arguments, string folder)
    {
        using var workspace = GameWorkspace();
        var before = Directory.GetDirectories(workspace.WorkspaceFolder, "*", SearchOption.AllDirectories);

        // The arguments are split at blanks, so "dmeo item" becomes the branch dmeo and the table
        // item.
        var (code, output, error) = Run([workspace.ProjectFolder, verb, .. arguments.Split(' ')]);

        Assert.Equal(ToolCommandLine.Failure, code);
        Assert.Contains($"[error] {verb} failure, exception is 'Branch 'dmeo' has no folder '", error);
        // The first quote closes the folder path, the full stop ends the inner message, and the
        // last quote closes the text after "exception is".
        Assert.Contains(folder + "'.'", error);
        // The folders are compared as a whole, so a mistyped branch cannot leave an empty output
        // folder that would later look like a real branch.
        Assert.Equal(before, Directory.GetDirectories(workspace.WorkspaceFolder, "*", SearchOption.AllDirectories));
        Assert.Empty(output);
    }

    [Theory]
    [InlineData("csv2txt", "demo", "WorkspaceDir Error : ")]
    [InlineData("sheets2csv", "demo", "WorkspaceDir Error : ")]
    [InlineData("excel2csv", "", "ExcelBat Error : ")]
    [InlineData("txt2bytes", "", "Data table folder '")]
    [InlineData("txt2code", "", "Data table folder '")]
    public void A_project_without_its_workspace_or_table_folder_is_an_error_naming_it(string verb, string arguments, string message)
    {
        var project = Directory.CreateTempSubdirectory("bare").FullName;
        try
        {
            // Empty entries are removed because splitting an empty string would otherwise pass one
            // empty argument after the verb.
            var (code, _, error) = Run([project, verb, .. arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries)]);
            Assert.Equal(ToolCommandLine.Failure, code);
            Assert.Contains($"[error] {verb} failure, exception is '{message}", error);
            // Nothing may be created on the way to the error, not even an empty folder.
            Assert.Empty(Directory.GetFileSystemEntries(project));
        }
        finally
        {
            Directory.Delete(project, recursive: true);
        }
    }

    [Fact]
    public void A_backslash_cell_passes_csv2txt_and_fails_txt2lua_with_its_row_and_column()
    {
        using var workspace = new Workspace();
        // In the second data row the cell holds single backslashes. csv2txt carries string cells
        // over as they are, but Lua knows no escape \d, so the error appears one step later.
        workspace.WriteCsv("paths", "#\tpaths\t", "#\tid\tpath", "#\tint\tstring", "#\tkey\tpath", "\t1\tC:/ok", "\t2\tC:\\dir\\x");

        var csv = Run(workspace.ProjectFolder, "csv2txt", Workspace.Branch);
        var lua = Run(workspace.ProjectFolder, "txt2lua", Workspace.Branch);

        Assert.Equal(ToolCommandLine.Success, csv.Code);
        Assert.Equal(ToolCommandLine.Failure, lua.Code);
        // Rows and columns count from zero. Four header rows make the second data row number 5,
        // and the cell before the id makes Path column 2.
        Assert.Contains("Data table 'Paths' raw row '5' raw column '2' Name='Path' Type='string' RawValue='C:\\dir\\x' does not compile in Lua: Paths.lua.txt:", lua.Error);
        Assert.Contains("invalid escape sequence", lua.Error);
        // A table that does not compile leaves no module behind.
        Assert.False(File.Exists(workspace.LuaPath("Paths")));
    }

    [Theory]
    [InlineData()]
    [InlineData("project")]
    [InlineData("project", "unknown")]
    [InlineData("project", "csv2txt")]
    [InlineData("project", "txt2code", "--bad")]
    public void A_wrong_command_line_prints_the_usage(params string[] args)
    {
        using var workspace = new Workspace();
        // The word project is replaced by a real folder, so the usage error comes from the
        // remaining arguments and not from a missing project.
        var (code, _, error) = Run(args.Select(a => a == "project" ? workspace.ProjectFolder : a).ToArray());
        Assert.Equal(ToolCommandLine.UsageError, code);
        Assert.Contains("usage: Zund.Tools.Cli <project folder> <verb>", error);
        // The line about an unknown verb must appear for that case and must be absent from the
        // others, which start differently.
        Assert.Equal(args is [_, "unknown"], error.StartsWith("Unknown verb 'unknown'.\n" + "usage:", StringComparison.Ordinal));
    }

    [Fact]
    public void excel2csv_runs_the_export_script_and_reports_its_failure()
    {
        using var workspace = new Workspace();
        var script = Path.Combine(workspace.WorkspaceFolder, "svn-data", "zund-tarsk", "pub.sh");
        // The script has not been written yet, so the verb must report failure.
        Assert.Equal(ToolCommandLine.Failure, Run(workspace.ProjectFolder, "excel2csv").Code);

        Directory.CreateDirectory(Path.GetDirectoryName(script)!);
        // The script writes the environment variable named by CliVariable to a file, which lets
        // the test see what the script was handed: the path of the command line program, with
        // which it can call back.
        File.WriteAllText(script, $"printf '%s' \"${ToolCommandLine.CliVariable}\" > '{workspace.ProjectFolder}/cli'\n");
        Assert.Equal(ToolCommandLine.Success, Run(workspace.ProjectFolder, "excel2csv").Code);
        Assert.EndsWith("Zund.Tools.Cli.dll", File.ReadAllText(Path.Combine(workspace.ProjectFolder, "cli")));

        File.WriteAllText(script, "exit 1\n");
        var (code, _, error) = Run(workspace.ProjectFolder, "excel2csv");
        Assert.Equal(ToolCommandLine.Failure, code);
        // The exit code of the script appears in the message, while the verb itself ends with
        // Failure.
        Assert.Contains("pub.sh' failure, exit code is '1'.", error);
    }

    /// <summary>Every row as its public values, the property-array accessors included.</summary>
    private static string[] Describe(RowTable table) => table.GetAllRowObjects()
        .Select(row => string.Join("|", row.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Select(p => p.Name + "=" + Convert.ToString(p.GetValue(row), CultureInfo.InvariantCulture))))
        .ToArray();
}
