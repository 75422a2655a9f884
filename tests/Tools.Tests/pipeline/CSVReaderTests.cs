/*
 * Checks CSVReader in two steps: Read splits text into lines that still hold all their cells, and
 * ParseLine cuts one such line into cells. Well-formed text is also read by CsvHelper as a second
 * opinion, while doubled quotes and blank lines are checked against cells written out here.
 */
using CsvHelper;
using GameEditor;

namespace Tools.Tests.Pipeline;

public sealed class CSVReaderTests
{
    [Fact]
    public void Quoted_commas_and_doubled_quotes_stay_in_their_cell()
    {
        var csv = CSVReader.Read("a,\"b,c\",\"d\"\"e\"");
        var line = Assert.Single(csv.lines);
        Assert.Equal(new[] { "a", "b,c", "d\"e" }, CSVReader.ParseLine(line));
        Assert.Empty(csv.header);
    }

    [Theory]
    [InlineData("a,b,c\nd,e,f")]
    [InlineData("a,\"b,c\",d")]
    [InlineData("\"say \"\"hi\"\"\",2")]
    [InlineData("a,\"two\nlines\",b\nc,d,e")]
    [InlineData("a,,b\n,,")]
    [InlineData("x,y\r\nz,w")]
    [InlineData("名前,\"説明, 長い\",値")]
    public void Reads_well_formed_text_as_CsvHelper_does(string text)
    {
        Assert.Equal(ReadWithCsvHelper(text), CSVReader.Read(text).lines.Select(CSVReader.ParseLine).ToList());
    }

    /// <summary>
    /// An empty quoted cell reads as one quote character, and four quotes in a row read as two, so
    /// these inputs are kept apart from the CsvHelper comparison.
    /// </summary>
    [Theory]
    [InlineData("\"\",a\nb,c", "\"|a", "b|c")]
    [InlineData("x\"\"y,\"\"\"\"", "x\"y|\"\"")]
    [InlineData("\"\"\"\",\"a\"\"\"", "\"\"|a\"")]
    public void Every_doubled_quote_is_one_quote_character_inside_quotes_or_not(string text, params string[] lines)
    {
        Assert.Equal(lines, CSVReader.Read(text).lines.Select(l => string.Join("|", CSVReader.ParseLine(l))));
    }

    [Fact]
    public void Empty_lines_are_kept_and_surrounding_blanks_trimmed()
    {
        var csv = CSVReader.Read("  \na,b\n\nc\n  ");
        // Cells within a kept line are joined by [sp], the mark ParseLine splits on, so a,b is
        // held as a[sp]b.
        Assert.Equal(new[] { "a[sp]b", "", "c" }, csv.lines);
    }

    private static List<string[]> ReadWithCsvHelper(string text)
    {
        using var reader = CsvReader.FromText(text, new CsvReaderOptions { HasHeader = false, Mode = CsvMode.Rfc4180 });
        var rows = new List<string[]>();
        while (reader.Read())
        {
            var row = new string[reader.FieldCount];
            // Carriage returns are dropped so that the comparison rests on the cell text alone.
            for (var i = 0; i < row.Length; i++) row[i] = reader.GetString(i).Replace("\r", "");
            rows.Add(row);
        }
        return rows;
    }
}
