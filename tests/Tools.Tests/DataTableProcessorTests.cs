/*
 * Checks how the text of a table is read and how bad input is refused. Type cells are looked up
 * through DataProcessorUtility; the other tests write a file through TableFiles and open it with a
 * DataTableProcessor. Open holds the usual row layout, and the argument test calls the constructor
 * itself to vary it. The last test hands an opened table to DataTableGenerator.CheckRawData, which
 * answers with a bool and a logged warning where the others throw.
 */
using System.Globalization;
using System.Text;
using GameEditor;
using Zund.Engine;
using Zund.Framework;

namespace Tools.Tests;

public sealed class DataTableProcessorTests : IDisposable
{
    private readonly TableFiles _files = new();

    public void Dispose() => _files.Dispose();

    /// <summary>
    /// Counting from zero: names in row 1, types in row 2, no row of default values, comments in
    /// row 3, content from row 4, and the Id in column 1.
    /// </summary>
    private static DataTableProcessor Open(string path) => new(path, Encoding.UTF8, 1, 2, null, 3, 4, 1);

    /// <summary>
    /// A null keyword does not mean a failed lookup: empty, "#", "comment" and null cells still
    /// select a processor, one that has no C# keyword.
    /// </summary>
    [Theory]
    [InlineData("Int", "int")]
    [InlineData("INT32", "int")]
    [InlineData("System.Int32", "int")]
    [InlineData("Vector3", "Vector3")]
    [InlineData("TRANZELENGINE.VECTOR3", "Vector3")]
    [InlineData("Rect", "Rect")]
    [InlineData("tranzelengine.color", "Color")]
    [InlineData("SINGLE", "float")]
    [InlineData("System.Boolean", "bool")]
    [InlineData("uint64", "ulong")]
    [InlineData("", null)]
    [InlineData("#", null)]
    [InlineData("Comment", null)]
    [InlineData(null, null)]
    public void Type_cells_select_processors_in_any_letter_case_and_any_culture(string? type, string? keyword)
    {
        foreach (var culture in new[] { "", "tr-TR", "de-DE" })
        {
            var saved = CultureInfo.CurrentCulture;
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            try
            {
                Assert.Equal(keyword, DataProcessorUtility.GetDataProcessor(type).LanguageKeyword);
            }
            finally
            {
                CultureInfo.CurrentCulture = saved;
            }
        }
    }

    [Fact]
    public void An_unsupported_type_names_the_type_as_written()
    {
        // The message keeps the capital F, so it quotes the cell and not a lower-cased lookup key.
        var e = Assert.Throws<FrameworkException>(() => DataProcessorUtility.GetDataProcessor("Float[]"));
        Assert.Equal("Not supported data processor type 'Float[]'.", e.Message);
        // The error names the Hp type and not "whatever", because the type cell of the Id column
        // is not looked up.
        var path = _files.WriteTable("Bad", new[] { ("Id", "whatever"), ("Hp", "float[]") });
        Assert.Equal("Not supported data processor type 'float[]'.", Assert.Throws<FrameworkException>(() => Open(path)).Message);
    }

    [Fact]
    public void The_header_rows_give_names_types_comments_and_comment_columns()
    {
        // With the marker in front, the raw columns are 0 "#", 1 Id, 2 unnamed, 3 Name, 4 Note and
        // 5 Hp. The second content row starts with "#" and so is a comment row.
        var path = _files.WriteTable("Hero", new[] { ("Id", "not looked up"), ("", "string"), ("Name", "string"), ("Note", "comment"), ("Hp", "int") },
            new[] { "", "1", "x", "\"\"Slime\"\"", "n", "300" },
            new[] { "#", "2", "x", "  ", "n", "1" },
            new[] { "", "3", "x", "x", "n", "2" });
        var p = Open(path);

        // Four header rows and three content rows make 7; the marker and five columns make 6.
        Assert.Equal((7, 6, 4, 1), (p.RawRowCount, p.RawColumnCount, p.ContentStartRow, p.IdColumn));
        Assert.Equal(new[] { "#", "Id", "", "Name", "Note", "Hp" }, Enumerable.Range(0, 6).Select(p.GetName));
        // Columns count as comments for three different reasons here: 0 is the marker, 2 has no
        // name and 4 has the type "comment".
        Assert.Equal(new[] { true, false, true, false, true, false }, Enumerable.Range(0, 6).Select(p.IsCommentColumn));
        Assert.True(p.IsIdColumn(1));
        Assert.Equal(typeof(int), p.GetType(5));
        Assert.Equal("note of Hp", p.GetComment(5));
        // Open passes null for the row of default values, so there is none to return.
        Assert.Null(p.GetDefaultValue(5));
        // The cell was written with two quotes on each side and comes back without them, while the
        // blank cell below keeps its spaces.
        Assert.Equal("Slime", p.GetValue(4, 3));
        Assert.Equal("  ", p.GetValue(5, 3));
        Assert.True(p.IsCommentRow(5));
        // Strings of the content rows that are not comment rows, most frequent first; the empty-named string column counts.
        Assert.Equal(new[] { "x", "Slime" }, Enumerable.Range(0, p.StringCount).Select(p.GetString));
        // "x" occurs three times, once in row 4 and twice in row 6, so it takes index 0 and
        // "Slime", found once, takes 1. The "n" cells are left out because their column is a
        // comment.
        Assert.Equal(1, p.GetStringIndex("Slime"));
        // The blank string stands only in comment row 5, so it was not collected, and a missing
        // string gives -1 and no exception.
        Assert.Equal(-1, p.GetStringIndex("  "));
        Assert.Equal("Raw column '6' is out of range.", Assert.Throws<FrameworkException>(() => p.GetName(6)).Message);
        // Both arguments are out of range, and the message shows that the row is checked first.
        Assert.Equal("Raw row '-1' is out of range.", Assert.Throws<FrameworkException>(() => p.GetValue(-1, 9)).Message);
        Assert.Equal("String index '2' is out of range.", Assert.Throws<FrameworkException>(() => p.GetString(2)).Message);
    }

    [Fact]
    public void Construction_failures_name_the_file_and_the_bad_argument()
    {
        Assert.Equal("Data table file name is invalid.", Assert.Throws<FrameworkException>(() => Open("")).Message);
        // No a.csv is written here, yet the message is about the extension, so that check comes
        // before the one for existence.
        Assert.Equal("Data table file 'a.csv' is not a txt.", Assert.Throws<FrameworkException>(() => Open("a.csv")).Message);
        var missing = Path.Combine(_files.DataTablesFolder, "Missing.txt");
        Assert.Equal($"Data table file '{missing}' is not exist.", Assert.Throws<FrameworkException>(() => Open(missing)).Message);

        // The first row sets the column count to 2; the row at index 2 has three cells and is
        // refused.
        var ragged = _files.Write("Ragged", new[] { "#", "a" }, new[] { "#", "Id" }, new[] { "#", "int", "x" });
        Assert.Equal($"Data table file '{ragged}', raw Column is '2', but line '2' column is '3'.",
            Assert.Throws<FrameworkException>(() => Open(ragged)).Message);

        var three = _files.Write("Three", new[] { "#", "a" }, new[] { "#", "Id" }, new[] { "#", "int" });
        Assert.Equal("Comment row '3' >= raw row count '3' is not allow.", Assert.Throws<FrameworkException>(() => Open(three)).Message);
        // With two rows both the type row 2 and the comment row 3 are missing, and the type row is
        // reported first.
        var two = _files.Write("Two", new[] { "#", "a" }, new[] { "#", "Id" });
        Assert.Equal("Type row '2' >= raw row count '2' is not allow.", Assert.Throws<FrameworkException>(() => Open(two)).Message);
        var four = _files.Write("Four", new[] { "#", "a" }, new[] { "#", "Id" }, new[] { "#", "int" }, new[] { "#", "key" });
        // Content may start right after the last row: start 4 with four rows is a valid table
        // without content.
        Assert.Equal(4, Open(four).RawRowCount);
    }

    /// <summary>
    /// Each case changes one argument of the valid set 1, 2, 4, 1, so the message can only come
    /// from that argument. The name row must be below the row count, but the content start may
    /// equal it, so 4 passes there and 5 does not.
    /// </summary>
    [Theory]
    [InlineData(-1, 2, 4, 1, "Name row '-1' is invalid.")]
    [InlineData(1, -1, 4, 1, "Type row '-1' is invalid.")]
    [InlineData(1, 2, -1, 1, "Content start row '-1' is invalid.")]
    [InlineData(1, 2, 4, -1, "Id column '-1' is invalid.")]
    [InlineData(4, 2, 4, 1, "Name row '4' >= raw row count '4' is not allow.")]
    [InlineData(1, 2, 5, 1, "Content start row '5' > raw row count '4' is not allow.")]
    [InlineData(1, 2, 4, 2, "Id column '2' >= raw column count '2' is not allow.")]
    public void Row_and_column_arguments_are_checked_against_the_file(int nameRow, int typeRow, int contentStartRow, int idColumn, string message)
    {
        var path = _files.Write("Four", new[] { "#", "a" }, new[] { "#", "Id" }, new[] { "#", "int" }, new[] { "#", "key" });
        var e = Assert.Throws<FrameworkException>(() => new DataTableProcessor(path, Encoding.UTF8, nameRow, typeRow, null, 3, contentStartRow, idColumn));
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// A usable name starts with a capital letter and goes on with letters, digits or underscores.
    /// "#" and empty names pass because they mark columns that get no code, and the marker column
    /// itself is named "#".
    /// </summary>
    [Theory]
    [InlineData("Hp", true)]
    [InlineData("Hp_2", true)]
    [InlineData("#", true)]
    [InlineData("", true)]
    [InlineData("hp", false)]
    [InlineData("2Hp", false)]
    [InlineData("Hp-2", false)]
    public void The_name_check_warns_at_the_first_name_code_cannot_use(string name, bool passes)
    {
        var path = _files.WriteTable("Names", new[] { ("Id", "int"), (name, "int") });
        var warnings = new List<string>();
        void Capture(LogLevel level, string message)
        {
            // The table name in the filter keeps out warnings that other tests send through the
            // same static event.
            if (level == LogLevel.Warning && message.Contains("DataTableName='Names'")) lock (warnings) warnings.Add(message);
        }
        Log.Written += Capture;
        try
        {
            Assert.Equal(passes, DataTableGenerator.CheckRawData(Open(path), "Names"));
        }
        finally
        {
            Log.Written -= Capture;
        }
        // A refused name gives exactly one warning, and a passing table gives none.
        Assert.Equal(passes ? Array.Empty<string>() : new[] { $"Check raw data failure. DataTableName='Names' Name='{name}'" }, warnings);
    }
}
