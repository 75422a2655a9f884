/*
 * Turns a command line into one tool run and one exit status. Run checks the arguments, picks a
 * private method by verb, and maps its answer: false for wrong arguments, null for an unknown
 * verb, true once the step has run, whether or not it went well. Failures travel separately,
 * through the shared counter m_Failures, which is fed by log events, caught exceptions and the
 * results of a few steps. Verbs that work on tables pass their list to Each, which isolates one
 * table's exception from the next. The counter is reset per run, so one instance handles runs one
 * after another, not at the same time.
 */
using Zund.Engine;
using static System.FormattableString;

namespace GameEditor
{
    /// <summary>
    /// The designers' commands from the command line: a project folder, a verb and its arguments. Prints the tools'
    /// success and failure lines and a progress line per table when there are several; the result is 0 when every
    /// step succeeded, 1 when a step failed or logged a warning or error, 2 for a wrong command line.
    /// </summary>
    public sealed class ToolCommandLine
    {
        /// <summary>
        /// These values are the process exit status, since Program.Main returns what Run returns.
        /// UsageError takes precedence over Failure: a verb that rejects its arguments returns 2
        /// without the counter being looked at.
        /// </summary>
        public const int Success = 0;
        public const int Failure = 1;
        public const int UsageError = 2;

        /// <summary>The variable that tells the export script how to reach this front end.</summary>
        public const string CliVariable = "ZUND_TOOLS_CLI";

        /// <summary>
        /// Goes to the output writer when help was asked for and to the error writer when the
        /// command line was wrong. The verbs here are matched by the switch in Run, so a new verb
        /// needs an entry in both.
        /// </summary>
        public const string Usage =
            "usage: Zund.Tools.Cli <project folder> <verb> [arguments]\n" +
            "       Zund.Tools.Cli --help | -h | help   (this text)\n" +
            "  excel2csv                         run the workspace export script Workspace/svn-data/zund-tarsk/pub.sh (pub.bat on Windows)\n" +
            "  sheets2csv <branch>               export the branch's spreadsheets (.xlsx, .xls) to tab-separated .csv files\n" +
            "  csv2txt <branch> [table ...]      .csv exports to the workspace text tables\n" +
            "  txt2lua <branch> [table ...]      workspace text tables to Lua modules\n" +
            "  txt2assets <branch> [table ...]   copy workspace text tables into Assets/GameMain/DataTables\n" +
            "  txt2bytes [table ...]             Assets/GameMain/DataTables text tables to .bytes tables beside them\n" +
            "  txt2code [--code-dir <folder>] [--template <file>] [table ...]\n" +
            "                                    Assets/GameMain/DataTables text tables to row classes DR<table>.cs\n" +
            "                                    (defaults: src/Client/datatables in this repository, else Assets/GameMain/Scripts/DataTable;\n" +
            "                                    Assets/GameMain/Configs/DataTableCodeTemplate.txt)\n" +
            "  build-resources <output folder> <Linux64|Windows64|MacOS|Android|IOS> [resource version] [update prefix]\n" +
            "                                    package folder, update folder and version reply (prefix default http://127.0.0.1:8082/<platform>/)\n" +
            "  lua-bindings <assembly> <Namespace.Type.Registry> <output .cs>\n" +
            "                                    the generated Lua bindings of a built assembly's export registry (a public static member)\n" +
            "Workspace verbs take spreadsheet names (item_pet) and default to every .csv of the branch; txt2bytes and\n" +
            "txt2code take table names (ItemPet) and default to every text table of Assets/GameMain/DataTables.\n" +
            "Exit status: 0 success, 1 a step failed or warned (csv2txt warns for each empty int cell it sets to 0), 2 a wrong command line.";

        private readonly TextWriter m_Out;
        private readonly TextWriter m_Error;
        private readonly TimeProvider m_Clock;
        /// <summary>
        /// Only zero or not zero matters. One problem may be counted more than once, as when a
        /// sheet logs an error and ExportBranch then also returns false.
        /// </summary>
        private int m_Failures;

        /// <summary>
        /// The writers stay the caller's: nothing here closes them. The clock is handed on to the
        /// converters and generators.
        /// </summary>
        public ToolCommandLine(TextWriter output, TextWriter error, TimeProvider clock)
        {
            m_Out = output;
            m_Error = error;
            m_Clock = clock;
        }

        /// <summary>
        /// Help is tested before the folder, so "missing-folder --help" prints the usage and
        /// returns 0, while "missing-folder txt2bytes" names the folder on the error writer and
        /// returns 2. No arguments at all, or an existing folder without a verb, gives the usage
        /// alone and 2.
        /// </summary>
        public int Run(string[] args)
        {
            // Asked for the usage, before or in place of the verb.
            if ((args.Length == 1 && IsHelp(args[0])) || (args.Length >= 2 && IsHelp(args[1])))
            {
                m_Out.WriteLine(Usage);
                return Success;
            }
            if (args.Length < 2 || !Directory.Exists(args[0]))
            {
                if (args.Length >= 1 && !Directory.Exists(args[0])) m_Error.WriteLine($"Project folder '{args[0]}' does not exist.");
                m_Error.WriteLine(Usage);
                return UsageError;
            }

            var projectFolder = Path.GetFullPath(args[0]);
            var verb = args[1];
            var rest = args.Skip(2).ToList();
            // Captured before subscribing, so that OnLog can compare the thread that raises an
            // event with the one that called Run. A step that logged from a worker thread would be
            // neither printed nor counted.
            var thread = Environment.CurrentManagedThreadId;
            void OnLog(LogLevel level, string message)
            {
                // Only the lines of this run: other work of the process may log on other threads.
                if (Environment.CurrentManagedThreadId != thread) return;
                // A warning counts as a failure although it is printed to the output writer; only
                // errors go to the error writer.
                if (level is LogLevel.Warning or LogLevel.Error) m_Failures++;
                (level == LogLevel.Error ? m_Error : m_Out).WriteLine(level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " } + message);
            }

            m_Failures = 0;
            // The handler is attached after the early returns and removed in the finally block,
            // which also runs on the usage return below. Left attached, it would print and count
            // the lines of a later run a second time.
            Log.Written += OnLog;
            try
            {
                // True: the verb ran; false: its arguments are wrong; null: there is no such verb.
                var known = verb switch
                {
                    "excel2csv" => Excel2Csv(projectFolder, rest),
                    "sheets2csv" => Sheets2Csv(projectFolder, rest),
                    "csv2txt" => ForWorkspaceTables(projectFolder, verb, rest, (w, b) => w.ExistingCsvDir(b), Csv2Txt),
                    "txt2lua" => ForWorkspaceTables(projectFolder, verb, rest, (w, b) => w.ExistingTxtDir(b), (c, b, t) => c.Txt2Lua(b, t)),
                    "txt2assets" => ForWorkspaceTables(projectFolder, verb, rest, (w, b) => w.ExistingTxtDir(b), (_, b, t) => CopyToAssets(projectFolder, b, t)),
                    "txt2bytes" => Txt2Bytes(projectFolder, rest),
                    "txt2code" => Txt2Code(projectFolder, rest),
                    "build-resources" => BuildResources(projectFolder, rest),
                    "lua-bindings" => LuaBindings(projectFolder, rest),
                    _ => (bool?)null,
                };
                // Covers both false and null; only null adds the line naming the verb. Verbs are
                // compared exactly, so "TXT2LUA" is unknown.
                if (known != true)
                {
                    if (known == null) m_Error.WriteLine($"Unknown verb '{verb}'.");
                    m_Error.WriteLine(Usage);
                    return UsageError;
                }
            }
            catch (Exception e)
            {
                // Reached by exceptions thrown outside Each, such as a missing data table folder.
                // They end the whole verb with status 1, not 2, because the command line itself
                // was well formed.
                Fail($"{verb} failure, exception is '{e.Message}'.");
            }
            finally
            {
                Log.Written -= OnLog;
            }
            return m_Failures == 0 ? Success : Failure;
        }

        private bool LuaBindings(string projectFolder, List<string> rest)
        {
            if (rest.Count != 3 || rest.Any(IsOption)) return false;
            // Path.Combine resolves relative paths against the project folder and keeps an
            // absolute path as it is.
            LuaBindingsCommand.Run(Path.Combine(projectFolder, rest[0]), rest[1], Path.Combine(projectFolder, rest[2]), m_Out);
            return true;
        }

        private bool BuildResources(string projectFolder, List<string> rest)
        {
            if (rest.Count is < 2 or > 4) return false;
            // The project folder becomes the first argument of the build command. Any status but 0
            // adds one failure, so even a 2 from it ends as 1 here.
            if (GameEditor.Build.ResourceBuildCommand.Run([projectFolder, .. rest], m_Out, m_Error) != 0) m_Failures++;
            return true;
        }

        private bool Excel2Csv(string projectFolder, List<string> rest)
        {
            if (rest.Count != 0) return false;
            // Must precede the export: a child process receives a copy of the environment as it is
            // when the process starts.
            Environment.SetEnvironmentVariable(CliVariable, typeof(ToolCommandLine).Assembly.Location);
            new ConvertUtil(Const.ForProject(projectFolder), m_Clock).Excel2Csv(ConvertUtil.ExportBranchName, null);
            return true;
        }

        private bool Sheets2Csv(string projectFolder, List<string> rest)
        {
            if (rest.Count != 1 || IsOption(rest[0])) return false;
            Const.ForProject(projectFolder).ExistingExcelDir(rest[0]);
            if (!new SpreadsheetExporter(Const.ForProject(projectFolder)).ExportBranch(rest[0])) m_Failures++;
            return true;
        }

        private void Csv2Txt(ConvertUtil convertUtil, string branch, string table)
        {
            var result = convertUtil.Csv2Txt(branch, table);
            // A null result prints nothing; a text is printed as it is, without a level prefix,
            // and does not count as a failure.
            if (result != null) m_Out.WriteLine(result);
        }

        private static void CopyToAssets(string projectFolder, string branch, string table)
        {
            // Expects the spreadsheet form: item_pet gives ItemPet.txt, whereas ItemPet, having no
            // underscore, would give Itempet.txt. The name is checked before it becomes part of a
            // path, and a refused name fails only this table because the call runs inside Each.
            var source = Path.Combine(Const.ForProject(projectFolder).TxtDir(branch), StringUtil.LineToCamel(WorkspaceNameOf(table)) + ".txt").Replace('\\', '/');
            var target = Path.Combine(projectFolder, DataTableGenerator.DataTablePath, Path.GetFileName(source)).Replace('\\', '/');
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target, overwrite: true);
            Log.Info($"Copy text table '{source}' to '{target}' success.");
        }

        /// <summary>
        /// A workspace verb: a branch, then spreadsheet names (item_pet), by default every ".csv" of the branch. The
        /// branch's input folder must exist.
        /// </summary>
        private bool ForWorkspaceTables(string projectFolder, string verb, List<string> rest, Func<Const, string, string> inputFolder,
            Action<ConvertUtil, string, string> step)
        {
            if (rest.Count == 0 || rest.Any(IsOption)) return false;
            var branch = rest[0];
            var tables = rest.Skip(1).ToList();
            var workspace = Const.ForProject(projectFolder);
            // The returned path is not used. The call comes first so that an exception from it
            // stops the verb once, before the table loop, instead of being reported for each
            // table.
            inputFolder(workspace, branch);
            // Without names, the .csv files supply the list even for verbs that read text tables.
            // Ordinal sorting makes the order independent of the file system and culture.
            if (tables.Count == 0)
                tables = Directory.GetFiles(workspace.ExistingCsvDir(branch), "*.csv")
                    .Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToList();
            var convertUtil = new ConvertUtil(workspace, m_Clock);
            Each(verb, tables, table => step(convertUtil, branch, table));
            return true;
        }

        private bool Txt2Bytes(string projectFolder, List<string> rest)
        {
            if (rest.Any(IsOption)) return false;
            var generator = new DataTableGenerator(projectFolder, string.Empty, string.Empty, m_Clock);
            Each("txt2bytes", AssetTables(projectFolder, rest), table =>
            {
                var processor = generator.CreateDataTableProcessor(table);
                // A table that does not pass the check is skipped without an exception, so the
                // exit status then depends on what the check logs.
                if (DataTableGenerator.CheckRawData(processor, table)) generator.GenerateDataFile(processor, table);
            });
            return true;
        }

        private bool Txt2Code(string projectFolder, List<string> rest)
        {
            var codeDir = DataTableGenerator.DefaultCodeFolder(projectFolder);
            var template = Path.Combine(projectFolder, DataTableGenerator.CodeTemplateFileName);
            var tables = new List<string>();
            for (var i = 0; i < rest.Count; i++)
            {
                // An option takes the next argument as its value, whatever that is, and a repeated
                // option overrides the earlier one. As the last argument it has no value, falls
                // through to IsOption and makes the command line wrong. Relative values resolve
                // against the current directory, unlike the defaults, which start from the project
                // folder.
                if (rest[i] == "--code-dir" && i + 1 < rest.Count) codeDir = Path.GetFullPath(rest[++i]);
                else if (rest[i] == "--template" && i + 1 < rest.Count) template = Path.GetFullPath(rest[++i]);
                else if (IsOption(rest[i])) return false;
                else tables.Add(rest[i]);
            }
            // Resolved before the code folder is created, so a missing table folder or a refused
            // name leaves no new folder behind.
            var assetTables = AssetTables(projectFolder, tables);
            Directory.CreateDirectory(codeDir);
            var generator = new DataTableGenerator(projectFolder, codeDir, template, m_Clock);
            Each("txt2code", assetTables, table =>
            {
                var processor = generator.CreateDataTableProcessor(table);
                if (DataTableGenerator.CheckRawData(processor, table)) generator.GenerateCodeFile(processor, table);
            });
            return true;
        }

        private static List<string> AssetTables(string projectFolder, List<string> tables)
        {
            var folder = Path.Combine(projectFolder, DataTableGenerator.DataTablePath);
            if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"Data table folder '{folder}' does not exist.");
            // ToList checks all the names at once, outside Each: a single refused name ends the
            // verb before any table is processed.
            if (tables.Count > 0) return tables.Select(WorkspaceNameOf).ToList();
            return Directory.GetFiles(folder, "*.txt")
                .Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToList();
        }

        /// <summary>Runs the step for each table; a failing table is reported and the others still run.</summary>
        private void Each(string verb, List<string> tables, Action<string> step)
        {
            for (var k = 0; k < tables.Count; k++)
            {
                // Counts from 1, as in "[2/3] ItemPet"; a single table gets no progress line.
                if (tables.Count > 1) m_Out.WriteLine(Invariant($"[{k + 1}/{tables.Count}] {tables[k]}"));
                try
                {
                    step(tables[k]);
                }
                catch (Exception e)
                {
                    Fail($"{verb} '{tables[k]}' failure, exception is '{e.Message}'.");
                }
            }
        }

        private static bool IsHelp(string argument) => argument is "--help" or "-h" or "help";

        /// <summary>
        /// Only a double dash marks an option, so "-x" is taken as an ordinary branch or table
        /// name.
        /// </summary>
        private static bool IsOption(string argument) => argument.StartsWith("--", StringComparison.Ordinal);

        private static string WorkspaceNameOf(string table) => WorkspaceName.Check(table, "table name");

        /// <summary>
        /// Writes directly instead of through Log, whose event would reach OnLog and count the same
        /// failure twice.
        /// </summary>
        private void Fail(string message)
        {
            m_Failures++;
            m_Error.WriteLine("[error] " + message);
        }
    }
}
