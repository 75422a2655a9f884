using System.Text;
using GameEditor;
using Zund.Engine;
using Zund.Lua;

namespace Tools.Tests.Pipeline;

/// <summary>A temporary project folder with an assets folder and a designers' workspace beside it.</summary>
internal sealed class Workspace : IDisposable
{
    public const string Branch = "demo";

    public Workspace(bool withLuaTemplate = true)
    {
        Directory.CreateDirectory(Path.Combine(ProjectFolder, "Assets", "GameMain", "DataTables"));
        Directory.CreateDirectory(WorkspaceFolder);
        if (withLuaTemplate)
            File.Copy(Path.Combine(RepoPaths.Game, "Workspace", "CodeTemplateLuaTable.txt"), Path.Combine(WorkspaceFolder, "CodeTemplateLuaTable.txt"));
        Const = Const.ForProject(ProjectFolder);
    }

    public string ProjectFolder { get; } = Directory.CreateTempSubdirectory("workspace").FullName;

    public string WorkspaceFolder => Path.Combine(ProjectFolder, "Workspace");

    public string AssetTables => Path.Combine(ProjectFolder, "Assets", "GameMain", "DataTables");

    public Const Const { get; }

    public ConvertUtil Convert() => new(Const, FixedClock.Generation);

    /// <summary>Writes {name}.csv of the branch from lines of TAB-separated cells (UTF-8 without byte-order mark, LF).</summary>
    public string WriteCsv(string name, params string[] lines) =>
        WriteText(Path.Combine(Const.CsvDir(Branch), name + ".csv"), string.Concat(lines.Select(l => l + "\n")), bom: false);

    /// <summary>Writes the workspace text table {name}.txt: description, names, types, comments, then content lines.</summary>
    public string WriteTxt(string name, string names, string types, params string[] content) =>
        WriteText(Path.Combine(Const.TxtDir(Branch), name + ".txt"), TableText(name, names, types, content), bom: true);

    private static string TableText(string name, string names, string types, string[] content)
    {
        var comments = string.Join("\t", names.Split('\t').Select(n => n.Length == 0 || n == "#" ? n : "note of " + n));
        var description = "#\t" + name + " table" + new string('\t', Math.Max(0, names.Split('\t').Length - 2));
        var lines = new[] { description, names, types, comments }.Concat(content);
        return string.Concat(lines.Select(l => l + "\n"));
    }

    /// <summary>The game's row-class template, where the generator reads it in a project.</summary>
    public void CopyCodeTemplate()
    {
        var target = Path.Combine(ProjectFolder, DataTableGenerator.CodeTemplateFileName);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(RepoPaths.CodeTemplate, target);
    }

    /// <summary>Writes the project's text table {name}.txt in Assets/GameMain/DataTables, laid out as <see cref="WriteTxt"/>.</summary>
    public string WriteAssetTable(string name, string names, string types, params string[] content) =>
        WriteText(Path.Combine(AssetTables, name + ".txt"), TableText(name, names, types, content), bom: true);

    public string LuaPath(string name) => Path.Combine(Const.LuaDir(Branch), name + ".lua.txt");

    private static string WriteText(string path, string text, bool bom)
    {
        File.WriteAllText(path, text, new UTF8Encoding(bom));
        return path;
    }

    public void Dispose() => Directory.Delete(ProjectFolder, recursive: true);
}

/// <summary>The log lines written on the current thread while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly int _thread = Environment.CurrentManagedThreadId;

    public LogCapture() => Log.Written += OnWritten;

    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    public IEnumerable<string> At(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Message);

    private void OnWritten(LogLevel level, string message)
    {
        if (Environment.CurrentManagedThreadId == _thread) Lines.Add((level, message));
    }

    public void Dispose() => Log.Written -= OnWritten;
}

/// <summary>A generated Lua module loaded by Lua 5.4 as the global T, with expressions evaluated in Lua.</summary>
internal sealed class LoadedModule : IDisposable
{
    private readonly LuaEnvironment _lua = new(_ => { });

    public LoadedModule(string modulePath)
    {
        var results = _lua.Run(File.ReadAllText(modulePath), Path.GetFileName(modulePath));
        _lua.SetGlobal("T", results[0]);
    }

    /// <summary>The value of a Lua expression, as Lua's tostring prints it.</summary>
    public string Eval(string expression) => (string)_lua.Run("return tostring(" + expression + ")", "eval")[0]!;

    public void Dispose() => _lua.Dispose();
}
