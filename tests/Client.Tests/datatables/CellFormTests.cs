/*
 * Checks how table rows turn the text of a cell into int, float, bool and string values. Most
 * theories put one cell into a tab-separated line, parse it into a real row type through
 * Rows.Parse under each culture in Cultures.Names, and read the property back. Bad cells must
 * throw a FrameworkException whose message starts with the row, column, type and text. The last
 * test sends a whole asset through DataTableService, which adds the table, asset and line to that
 * message.
 */
using Zund.Framework;
using ZUND;

namespace Client.Tests.datatables;

/// <summary>Cells read the same under every current culture: "." is the decimal point and "," a group separator.</summary>
public sealed class CellFormTests
{
    /// <summary>
    /// Crosses each case with each culture name, so the 13 int cases under 3 cultures give 39 test
    /// rows. The culture travels as a name and is set only while the row is parsed.
    /// </summary>
    private static TheoryData<string, string, T> UnderEveryCulture<T>(params (string Cell, T Value)[] cases)
    {
        var data = new TheoryData<string, string, T>();
        foreach (var culture in Cultures.Names)
            foreach (var (cell, value) in cases)
                data.Add(culture, cell, value);
        return data;
    }

    /// <summary>
    /// Same crossing for cells that have no value because parsing them must fail.
    /// </summary>
    private static TheoryData<string, string> FailingUnderEveryCulture(params string[] cells)
    {
        var data = new TheoryData<string, string>();
        foreach (var culture in Cultures.Names)
            foreach (var cell in cells)
                data.Add(culture, cell);
        return data;
    }

    /// <summary>
    /// Quotes are stripped first, even doubled ones, and then the spaces inside them. The later
    /// cases sit around the nine and ten digit lengths: 0000000012 has ten digits but a small
    /// value.
    /// </summary>
    public static TheoryData<string, string, int> IntCells() => UnderEveryCulture(
        ("42", 42), (" 42 ", 42), ("+42", 42), ("-42", -42), ("\"42\"", 42), ("\"\" 42 \"\"", 42),
        ("2147483647", int.MaxValue), ("-2147483648", int.MinValue),
        ("0", 0), ("007", 7), ("999999999", 999_999_999), ("1000000000", 1_000_000_000), ("0000000012", 12));

    /// <summary>
    /// 2147483648 is one above int.MaxValue. A group separator is refused here, although float
    /// cells accept it.
    /// </summary>
    public static TheoryData<string, string> BadIntCells() => FailingUnderEveryCulture("", "4 2", "2147483648", "99999999999", "4x", "0x10", "1,000", "4.0", "forty");

    /// <summary>
    /// "0,8" reads as 8 because the comma is dropped as a group separator, even under de-DE, where
    /// it is the decimal sign.
    /// </summary>
    public static TheoryData<string, string, float> FloatCells() => UnderEveryCulture(
        ("0.8", 0.8f), ("1.5e3", 1500f), ("-2E-1", -0.2f), ("1,000.5", 1000.5f), ("0,8", 8f), (".5", 0.5f), ("5.", 5f), (" 2 ", 2f),
        ("Infinity", float.PositiveInfinity), ("-Infinity", float.NegativeInfinity), ("NaN", float.NaN));

    public static TheoryData<string, string> BadFloatCells() => FailingUnderEveryCulture("", "loud", "1.2.3", "0x1", "1.5f");

    /// <summary>
    /// Case, outer spaces and outer quotes don't matter, but 1 and yes are not accepted as true.
    /// </summary>
    public static TheoryData<string, string, bool> BoolCells() => UnderEveryCulture(
        ("True", true), ("false", false), ("TRUE", true), (" fAlSe ", false), ("\"True\"", true));

    public static TheoryData<string, string> BadBoolCells() => FailingUnderEveryCulture("", "1", "yes", "Tru");

    /// <summary>
    /// The leading tab leaves column 0 empty, so Id is column 1, the note column 2 and the tested
    /// cell column 4. The error tests rely on the same count.
    /// </summary>
    [Theory]
    [MemberData(nameof(IntCells))]
    public void Int_cells(string culture, string cell, int value) =>
        Assert.Equal(value, Cultures.Under(culture, () => Rows.Parse<DRScene>($"\t1\tnote\tGameLogin\t{cell}").BackgroundMusicId));

    [Theory]
    [MemberData(nameof(FloatCells))]
    public void Float_cells(string culture, string cell, float value) =>
        Assert.Equal(value, Cultures.Under(culture, () => Rows.Parse<DRMusic>($"\t1\tnote\tbgm\t{cell}").Volume));

    /// <summary>
    /// DRUIForm has one more text column before the flag, which puts the tested cell in column 5.
    /// </summary>
    [Theory]
    [MemberData(nameof(BoolCells))]
    public void Bool_cells(string culture, string cell, bool value) =>
        Assert.Equal(value, Cultures.Under(culture, () => Rows.Parse<DRUIForm>($"\t101\tnote\tDialogForm\tDialog\t{cell}\tFalse").AllowMultiInstance));

    [Theory]
    [MemberData(nameof(BadIntCells))]
    public void Bad_int_cells_name_row_column_type_and_text(string culture, string cell) =>
        AssertCellError<DRScene>(culture, $"\t5\tnote\tGameLogin\t{cell}", $"row Id 5, column 4 'BackgroundMusicId' (int) cannot read the text '{cell.Trim('"')}'");

    [Theory]
    [MemberData(nameof(BadFloatCells))]
    public void Bad_float_cells_name_row_column_type_and_text(string culture, string cell) =>
        AssertCellError<DRMusic>(culture, $"\t7\tnote\tbgm\t{cell}", $"row Id 7, column 4 'Volume' (float) cannot read the text '{cell}'");

    [Theory]
    [MemberData(nameof(BadBoolCells))]
    public void Bad_bool_cells_name_row_column_type_and_text(string culture, string cell) =>
        AssertCellError<DRUIForm>(culture, $"\t101\tnote\tDialogForm\tDialog\t{cell}\tFalse",
            $"row Id 101, column 5 'AllowMultiInstance' (bool) cannot read the text '{cell}'");

    /// <summary>
    /// The message says "row" without an Id, since the Id itself is what could not be read.
    /// </summary>
    [Fact]
    public void A_bad_id_cell_names_the_id_column()
    {
        var e = Assert.Throws<FrameworkException>(() => Rows.Parse<DRMusic>("\tseven\tnote\tbgm\t1"));
        Assert.StartsWith("row, column 1 'Id' (int) cannot read the text 'seven'", e.Message);
    }

    /// <summary>
    /// Spaces inside the quotes survive, unlike in number cells. Quotes within the text stay
    /// because neither end of it is a quote.
    /// </summary>
    [Theory]
    [InlineData("\"\"bgm\"\"", "bgm")]
    [InlineData("\" bgm \"", " bgm ")]
    [InlineData("\"\"", "")]
    [InlineData("say \"hi\" now", "say \"hi\" now")]
    [InlineData("   ", "   ")]
    public void String_cells_lose_their_outer_quotes_and_nothing_else(string cell, string value) =>
        Assert.Equal(value, Rows.Parse<DRMusic>($"\t1\tnote\t{cell}\t1").AssetName);

    [Fact]
    public void A_failing_cell_through_the_service_also_names_the_table_asset_and_line()
    {
        var source = new QueuedAssetSource().Add("Music.txt", "#\tMusic\n\t1\ta\tbgm_a\t0.8\n\n\t7\tb\tbgm_b\tloud\n\t8\tc\tbgm_c\t1\n");
        var service = new DataTableService(source);
        var errors = new List<string>();
        service.ReadFailed += (_, e) => errors.Add(e.ErrorMessage!);
        var table = service.CreateDataTable<DRMusic>();
        table.ReadData("Music.txt", 100, null);
        // The queued source delivers the asset only here, after the error handler is attached and
        // the read requested.
        source.CompleteAll();

        var error = Assert.Single(errors);
        Assert.StartsWith("Data table 'ZUND.DRMusic' asset 'Music.txt' line 4: row Id 7, column 4 'Volume' (float) cannot read the text 'loud'", error);
        // The row before the failure stays in the table, and row 8 after it is not read.
        Assert.Equal(new[] { 1 }, table.GetAllRows().Select(r => r.Id));
    }

    private static void AssertCellError<T>(string culture, string line, string expected) where T : TableRow, new()
    {
        // Assert.Throws runs inside Under, so the culture holds during parsing and is restored
        // afterwards.
        var e = Cultures.Under(culture, () => Assert.Throws<FrameworkException>(() => Rows.Parse<T>(line)));
        Assert.StartsWith(expected, e.Message);
    }
}
