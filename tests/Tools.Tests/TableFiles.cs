using System.Text;

namespace Tools.Tests;

/// <summary>Writes small text tables into a temporary project folder, laid out as the designers' tools expect.</summary>
internal sealed class TableFiles : IDisposable
{
    public TableFiles() => Directory.CreateDirectory(DataTablesFolder);

    public string ProjectFolder { get; } = Directory.CreateTempSubdirectory("tables").FullName;

    public string DataTablesFolder => Path.Combine(ProjectFolder, "Assets", "GameMain", "DataTables");

    /// <summary>Writes {name}.txt from rows of cells (UTF-8 with byte-order mark, LF) and returns its path.</summary>
    public string Write(string name, params string[][] rows)
    {
        var path = Path.Combine(DataTablesFolder, name + ".txt").Replace('\\', '/');
        File.WriteAllText(path, string.Concat(rows.Select(r => string.Join("\t", r) + "\n")), new UTF8Encoding(true));
        return path;
    }

    /// <summary>The four header rows plus content rows, for columns given as (name, type).</summary>
    public string WriteTable(string name, (string Name, string Type)[] columns, params string[][] content)
    {
        var width = columns.Length + 1;
        string[] Row(string first, IEnumerable<string> rest) => new[] { first }.Concat(rest).ToArray();
        var header = new[]
        {
            Row("#", new[] { name + " table" }.Concat(Enumerable.Repeat("", width - 2))),
            Row("#", columns.Select(c => c.Name)),
            Row("#", columns.Select(c => c.Type)),
            Row("#", columns.Select(c => "note of " + c.Name)),
        };
        return Write(name, header.Concat(content).ToArray());
    }

    public void Dispose() => Directory.Delete(ProjectFolder, recursive: true);
}
