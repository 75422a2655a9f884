/*
 * Checks how row classes read a line of text: the number of cells they need, skipped comment
 * cells, quoted empty text, and a column whose name collides with a member of object. Most cases
 * parse a single line with Rows.Parse; one loads several lines through a DataTableService table
 * and compares the result with parsing each line alone. StageLine supplies the DRStage lines at a
 * chosen length.
 */
using Zund.Framework;
using ZUND;

namespace Client.Tests.datatables;

public sealed class RowTemplateTests
{
    /// <summary>
    /// Starts from 35 valid cells, then pads with "extra" or cuts from the end. StageLine(34)
    /// therefore loses the final "3", which is RefreshSkillAmount.
    /// </summary>
    private static string StageLine(int cells)
    {
        var values = new List<string> { "", "1", "stage_1", "chapter_1", "1", "Meadow Gate", "desc", "1", "1", "normal", "stage_asset", "profile_1", "1", "120",
            "map_1", "0,0", "5", "0,0", "1", "boss_skills", "2", "random_skills", "limit", "chara_skills", "first", "win", "lose", "sweep", "1", "3", "10",
            "show", "100", "100", "3" };
        Assert.Equal(35, values.Count);
        while (values.Count < cells) values.Add("extra");
        return string.Join("\t", values.Take(cells));
    }

    [Fact]
    public void DRStage_reads_35_cells_and_ignores_more()
    {
        var row = Rows.Parse<DRStage>(StageLine(35));
        Assert.Equal((1, "stage_1", "chapter_1", 1, "Meadow Gate", 3), (row.Id, row.Code, row.ChapterCode, row.Order, row.Name, row.RefreshSkillAmount));
        Assert.Equal(3, Rows.Parse<DRStage>(StageLine(40)).RefreshSkillAmount);
    }

    [Fact]
    public void DRStage_with_a_cell_missing_names_the_missing_column()
    {
        var e = Assert.Throws<FrameworkException>(() => Rows.Parse<DRStage>(StageLine(34)));
        Assert.Equal("row Id 1, column 34 'RefreshSkillAmount' (int) is missing: the line has 34 cells.", e.Message);
    }

    [Fact]
    public void A_table_load_reads_what_a_row_alone_reads_and_shares_equal_text_cells_between_rows()
    {
        // The tabs in the search text limit the replacement to the Id and Code cells. The third
        // line also has one cell too many and a Code of two quote characters.
        var lines = new[] { StageLine(35), StageLine(35).Replace("\t1\tstage_1\t", "\t2\tstage_2\t"), StageLine(36).Replace("\t1\tstage_1\t", "\t3\t\"\"\t") };
        var table = new DataTableService().CreateDataTable<DRStage>();
        table.ParseText("Stage.txt", "#\tStage\r\n" + string.Join("\r\n", lines), null);

        var rows = table.GetAllRows();
        Assert.Equal([1, 2, 3], rows.Select(r => r.Id));
        foreach (var (row, line) in rows.Zip(lines))
        {
            var alone = Rows.Parse<DRStage>(line);
            // Comparing by reflection includes newly added columns without a change here.
            foreach (var property in typeof(DRStage).GetProperties())
                Assert.Equal(property.GetValue(alone), property.GetValue(row));
        }
        // Same compares references. Equal text cut from two different lines would normally give
        // two string objects, so this passes only if the table load reuses one.
        Assert.Same(rows[0].Name, rows[2].Name);
        Assert.Same(rows[0].BossSureSkills, rows[1].BossSureSkills);
        // A cell holding just two quotes is read as the empty string, not as the quotes.
        Assert.Same(string.Empty, rows[2].Code);
    }

    [Fact]
    public void The_comment_cell_of_DRMusic_is_skipped_but_must_be_there()
    {
        var row = Rows.Parse<DRMusic>("\t7\tfor the login screen\tbgm_login\t0.8");
        Assert.Equal((7, "bgm_login", 0.8f), (row.Id, row.AssetName, row.Volume));
        // Without the comment cell everything moves left: "bgm_login" lands in the skipped place,
        // "0.8" is taken as AssetName, and nothing is left for Volume.
        var e = Assert.Throws<FrameworkException>(() => Rows.Parse<DRMusic>("\t7\tbgm_login\t0.8"));
        Assert.Contains("column 4 'Volume' (float) is missing", e.Message);
    }

    [Fact]
    public void DRMallProduct_keeps_its_GetType_column_beside_the_runtime_type()
    {
        // Each cell holds its own index, so the value 6 below also proves which column was read.
        var cells = Enumerable.Range(0, 23).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        cells[0] = "";
        var row = Rows.Parse<DRMallProduct>(string.Join("\t", cells));
        Assert.Equal(6, row.GetType);
        // The column property hides object's method of that name, so the cast is needed to reach
        // the runtime type.
        Assert.Equal(typeof(DRMallProduct), ((object)row).GetType());
    }
}
