using System.Text;
using BenchmarkDotNet.Attributes;
using Zund.Engine;
using Zund.Framework;
using ZUND;

namespace Zund.Bench;

/// <summary>
/// Loading 100,000 DRStage rows (35 cells a line) from text, against only cutting the same lines into trimmed cells:
/// the load should stay within 2x of the split and allocate little beyond the rows and their strings. The split that
/// keeps its cells shows how much of the load is the collector's cost of holding the rows. Also the load of all 75
/// tables of game/.
/// </summary>
[MemoryDiagnoser]
public class DataTableBench
{
    private const int RowCount = 100_000;

    private string _stageText = string.Empty;
    private Dictionary<string, TextAsset> _gameTables = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        var text = new StringBuilder("#\tStage\n#\tId\n#\tint\n#\tkey\n");
        for (var i = 1; i <= RowCount; i++)
        {
            text.Append('\t').Append(i).Append("\tstage_").Append(i).Append("\tchapter_").Append(i % 12).Append('\t').Append(i % 40)
                .Append("\tMeadow Gate\tA quiet gate in the meadow\t1\t2\tnormal\tstage_asset\tprofile_").Append(i % 30)
                .Append("\t1\t120\tmap_1\t10,4\t5\t0,0\t1\tskill_1,skill_2\t2\tskill_3,skill_4\tnone\tskill_5\titem_1:100\titem_2:50")
                .Append("\titem_3:10\titem_1:80\t1\t3\t10\tshow\t100\t100\t3\n");
        }
        _stageText = text.ToString();

        var folder = Path.Combine(FindRoot(), "game", "Assets", "GameMain", "DataTables");
        _gameTables = Directory.GetFiles(folder, "*.txt").ToDictionary(
            f => "Assets/GameMain/DataTables/" + Path.GetFileName(f),
            f => new TextAsset(Path.GetFileNameWithoutExtension(f), File.ReadAllBytes(f)));
    }

    [Benchmark(Baseline = true)]
    public int SplitStageLinesIntoCells()
    {
        var cells = 0;
        var lines = new TextLineReader(_stageText);
        while (lines.TryReadLine(out var line))
        {
            if (line[0] == '#') continue;
            var columnStrings = line.ToString().Split(DataTableExtension.DataSplitSeparators);
            for (var i = 0; i < columnStrings.Length; i++) columnStrings[i] = columnStrings[i].Trim(DataTableExtension.DataTrimSeparators);
            cells += columnStrings.Length;
        }
        return cells;
    }

    /// <summary>The split again, keeping every line's cells: what holding 100,000 rows' worth of strings costs the collector.</summary>
    [Benchmark]
    public int SplitStageLinesAndKeepCells()
    {
        var kept = new List<string[]>(RowCount);
        var lines = new TextLineReader(_stageText);
        while (lines.TryReadLine(out var line))
        {
            if (line[0] == '#') continue;
            var columnStrings = line.ToString().Split(DataTableExtension.DataSplitSeparators);
            for (var i = 0; i < columnStrings.Length; i++) columnStrings[i] = columnStrings[i].Trim(DataTableExtension.DataTrimSeparators);
            kept.Add(columnStrings);
        }
        return kept.Count;
    }

    [Benchmark]
    public int LoadStageRows()
    {
        var table = new DataTableService().CreateDataTable<DRStage>();
        table.ParseText("Stage.txt", _stageText, null);
        return table.Count;
    }

    [Benchmark]
    public int LoadAllGameTables()
    {
        var source = new ImmediateAssetSource(_gameTables);
        var dataTables = new DataTableComponent();
        dataTables.SetAssetSource(source);
        foreach (var assetName in _gameTables.Keys)
            DataTableExtension.LoadDataTable(dataTables, Path.GetFileNameWithoutExtension(assetName), assetName, null);
        return dataTables.Count;
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zund.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Zund.slnx not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Completes every load at once, so the benchmark measures parsing, not a frame loop.</summary>
    private sealed class ImmediateAssetSource(Dictionary<string, TextAsset> assets) : IDataTableAssetSource
    {
        public void LoadAsset(string assetName, int priority, object? userData, DataTableAssetLoaded loaded, DataTableAssetFailed failed) =>
            loaded(assetName, assets[assetName], userData);
    }
}
