/*
 * Runs Csv2Txt on exports written to a temporary workspace and checks its three results: the
 * returned list of filled lines, the text table on disk, and the log. The return value is null
 * when no fill is listed, so it says nothing about errors or a missing export; those are seen in
 * the log. A log capture is opened before the conversion it observes.
 */
using System.Text;
using Zund.Engine;

namespace Tools.Tests.Pipeline;

public sealed class Csv2TxtTests
{
    [Fact]
    public void Camel_cases_the_headers_fills_empty_int_cells_and_lists_their_lines()
    {
        using var workspace = new Workspace();
        // The third line is the type row, and its first cell is int as well, so empty cells in
        // column 0 become 0. The headers show the casing rule: monster_num_1 becomes MonsterNum1,
        // while SkillCode has no underscore and becomes Skillcode.
        workspace.WriteCsv("item_pet",
            "#\tpet table\t\t\t",
            "#\tid\tmonster_num_1\tskill_code\tSkillCode",
            "int\tint\tint\tInt\tstring",
            "#\tunique key\t\tnote\tnote",
            "\t1\t\t\t",
            "\t\t5\t6\tx",
            "#\t3\t\t\t",
            "\t4\t\t7\ty");
        using var log = new LogCapture();

        var result = workspace.Convert().Csv2Txt(Workspace.Branch, "item_pet");

        // The comment rows are filled too; fills in column 0 are not listed; "Int" is not "int".
        Assert.Equal("demo item_pet filled lines : 3,4,5,6,7", result);
        // Raw bytes are read because reading the file as text would swallow the byte order mark.
        var bytes = File.ReadAllBytes(Path.Combine(workspace.Const.TxtDir(Workspace.Branch), "ItemPet.txt"));
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        Assert.Equal(
            "#\tPet table\t\t\t\n" +
            "#\tId\tMonsterNum1\tSkillCode\tSkillcode\n" +
            "int\tint\tint\tInt\tstring\n" +
            "#\tunique key\t0\tnote\tnote\n" +
            "0\t1\t0\t\t\n" +
            "0\t0\t5\t6\tx\n" +
            "#\t3\t0\t\t\n" +
            "0\t4\t0\t7\ty\n",
            Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3));
        // A fill is a warning naming its line and column, never an error.
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        var csv = Path.Combine(workspace.Const.CsvDir(Workspace.Branch), "item_pet.csv").Replace('\\', '/');
        Assert.Equal(
            new[] { (3, 2, "MonsterNum1"), (4, 2, "MonsterNum1"), (5, 1, "Id"), (6, 2, "MonsterNum1"), (7, 2, "MonsterNum1") }
                .Select(f => $"Csv file '{csv}' line '{f.Item1}' column '{f.Item2}' ({f.Item3}) is an empty int cell, set to 0."),
            log.At(LogLevel.Warning));
    }

    [Fact]
    public void A_table_without_filled_cells_returns_nothing_and_crlf_input_gives_lf_output()
    {
        using var workspace = new Workspace();
        // The byte order mark is written by hand and the encoding adds none, so the input starts
        // with exactly one. The type row starts with # here, so the empty first cell of the data
        // row is not an int cell and stays empty.
        File.WriteAllText(Path.Combine(workspace.Const.CsvDir(Workspace.Branch), "music.csv"),
            "\uFEFF#\tmusic\r\n#\tid\tasset_name\r\n#\tint\tstring\r\n#\tkey\tasset\r\n\t1\tbgm\r\n", new UTF8Encoding(false));

        Assert.Null(workspace.Convert().Csv2Txt(Workspace.Branch, "music"));
        Assert.Equal("#\tMusic\n#\tId\tAssetName\n#\tint\tstring\n#\tkey\tasset\n\t1\tbgm\n",
            File.ReadAllText(Path.Combine(workspace.Const.TxtDir(Workspace.Branch), "Music.txt")));
    }

    [Fact]
    public void Lines_whose_cell_count_differs_from_the_type_row_are_logged_and_written()
    {
        using var workspace = new Workspace();
        // The type row has three cells, and the data lines have two, one and four: an empty line
        // still counts as one cell.
        workspace.WriteCsv("short",
            "#\tshort",
            "#\tid\tcount",
            "#\tint\tint",
            "#\tkey\tcount",
            "\t1",
            "",
            "\t2\t3\textra");
        using var log = new LogCapture();

        Assert.Null(workspace.Convert().Csv2Txt(Workspace.Branch, "short"));

        var errors = log.At(LogLevel.Error).ToList();
        Assert.Equal(3, errors.Count);
        Assert.DoesNotContain("11", errors);
        Assert.Contains(errors, e => e.Contains("short.csv' line '4' has '2' cells, but the type row has '3'", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("line '5' has '1' cells", StringComparison.Ordinal));
        // Skipping the four header lines leaves the faulty lines unchanged and in order, the empty
        // one included.
        Assert.Equal(new[] { "\t1", "", "\t2\t3\textra" },
            File.ReadAllLines(Path.Combine(workspace.Const.TxtDir(Workspace.Branch), "Short.txt")).Skip(4));
    }

    [Fact]
    public void A_missing_csv_writes_nothing_and_is_logged_as_a_warning()
    {
        using var workspace = new Workspace();
        using var log = new LogCapture();

        // The result is null, as for a table without fills, so the warning is what tells the two
        // cases apart.
        Assert.Null(workspace.Convert().Csv2Txt(Workspace.Branch, "absent"));

        Assert.Contains("absent.csv' does not exist", Assert.Single(log.At(LogLevel.Warning)));
        Assert.Empty(Directory.GetFiles(workspace.Const.TxtDir(Workspace.Branch)));
    }
}
