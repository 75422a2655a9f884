/*
 * Checks the binary table files byte by byte. A test writes a text table through TableFiles, lets
 * a DataTableGenerator build a processor for it and write the .bytes file, then compares that file
 * with expected bytes. A row is stored as a length, the Id and then the cells, without the marker
 * column. The failure tests listen to the static Log.Written event, because a bad cell is reported
 * there and not thrown to the caller.
 */
using System.Globalization;
using System.Text;
using GameEditor;
using Zund.Engine;
using Zund.Framework;

namespace Tools.Tests;

public sealed class BinaryWriterTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of the class for each test case, so a case starts with its own
    /// TableFiles and releases it in Dispose.
    /// </summary>
    private readonly TableFiles _files = new();

    public void Dispose() => _files.Dispose();

    /// <summary>
    /// These tests write data files only, so the template argument has no part in their results.
    /// </summary>
    private DataTableGenerator Generator() => new(_files.ProjectFolder, _files.ProjectFolder, "none.txt", FixedClock.Generation);

    private string BytesPath(string name) => Path.Combine(_files.DataTablesFolder, name + ".bytes");

    /// <summary>Writes a one-column table (after the Id) and returns the file's bytes, or none when the driver removed it.</summary>
    private byte[]? WriteOneColumn(string type, params string[] cells)
    {
        // Each cell becomes one content row with an empty marker and Id 1; no cells at all gives a
        // table with headers only.
        _files.WriteTable("One", new[] { ("Id", "int"), ("Value", type) }, cells.Select(c => new[] { "", "1", c }).ToArray());
        var generator = Generator();
        generator.GenerateDataFile(generator.CreateDataTableProcessor("One"), "One");
        // Null means the file is absent, which differs from an empty array: a table without
        // content rows still leaves a file of zero bytes.
        return File.Exists(BytesPath("One")) ? File.ReadAllBytes(BytesPath("One")) : null;
    }

    [Theory]
    [InlineData("")]
    [InlineData("de-DE")]
    [InlineData("tr-TR")]
    public void The_worked_example_is_sixteen_bytes_under_every_culture(string culture)
    {
        // Under de-DE the point is a group separator, so a culture-bound parse would read "1.5" as
        // 15; under tr-TR the letter i changes case differently, which could break the matching of
        // type names such as "int".
        _files.WriteTable("Slime", new[] { ("Id", "int"), ("Name", "string"), ("Hp", "int"), ("Speed", "float"), ("Enabled", "bool") },
            new[] { "", "1001", "Slime", "300", "1.5", "True" });
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            var generator = Generator();
            generator.GenerateDataFile(generator.CreateDataTableProcessor("Slime"), "Slime");
        }
        finally
        {
            // Restored in finally so that a failing case does not leave its culture behind for
            // later work on this thread.
            CultureInfo.CurrentCulture = saved;
        }
        // 0F counts the 15 bytes after it. E907 is 1001 in groups of seven bits, low group first
        // (0x69 with the continue bit, then 7 * 128). 05 is the byte length of "Slime", AC02 is
        // 300, 0000C03F is the float 1.5 in little-endian order and 01 is true.
        Assert.Equal(Convert.FromHexString("0FE90705536C696D65AC020000C03F01"), File.ReadAllBytes(BytesPath("Slime")));
    }

    /// <summary>
    /// The int, long, uint and ulong cases use seven-bit groups, so -1 takes five bytes as int and
    /// ten as long, while short and double keep a fixed width. Parts beyond those a type needs are
    /// ignored: Vector3 "1,2,3,4" stores three floats, and the 9 in the color32 case is dropped.
    /// Spaces around color32 parts are ignored too.
    /// </summary>
    [Theory]
    [InlineData("int", "-1", "FFFFFFFF0F")]
    [InlineData("long", "-1", "FFFFFFFFFFFFFFFFFF01")]
    [InlineData("uint", "4294967295", "FFFFFFFF0F")]
    [InlineData("ulong", "1", "01")]
    [InlineData("string", "", "00")]
    [InlineData("string", "é", "02C3A9")]
    [InlineData("short", "-2", "FEFF")]
    [InlineData("byte", "255", "FF")]
    [InlineData("sbyte", "-1", "FF")]
    [InlineData("char", "é", "C3A9")]
    [InlineData("double", "1,000.5", "0000000000448F40")]
    [InlineData("decimal", "-1.50", "96000000000000000000000000000280")]
    [InlineData("Vector3", "1,2,3,4", "0000803F0000004000004040")]
    [InlineData("Color", "1,0,0.5,1", "0000803F000000000000003F0000803F")]
    [InlineData("Rect", "0,0,2,1", "0000000000000000000000400000803F")]
    [InlineData("DateTime", "2026-01-02 03:04:05", "8000B796AB49DE08")]
    [InlineData("color32", "255,0, 128 ,7,9", "FF008007")]
    [InlineData("TranzelEngine.Color32", "1,2,3,4", "01020304")]
    public void Each_cell_type_has_its_encoding(string type, string cell, string body)
    {
        var bytes = WriteOneColumn(type, cell)!;
        // Skips the length byte and the Id byte; both fit in one byte because the rows are short
        // and the Id is 1.
        Assert.Equal(Convert.FromHexString(body), bytes.AsSpan(2).ToArray());
        // The length does not count itself: for int -1 the file has 7 bytes and starts with 06.
        Assert.Equal(bytes.Length - 1, bytes[0]);
        Assert.Equal(0x01, bytes[1]); // Id 1
    }

    [Theory]
    [InlineData("int", "", "Type='int' RawValue=''")]
    [InlineData("float", "", "Type='float' RawValue=''")]
    [InlineData("bool", "", "Type='bool' RawValue=''")]
    [InlineData("char", "ab", "Type='char' RawValue='ab'")]
    [InlineData("char", "\uD800", "Type='char' RawValue='\uD800'")]
    [InlineData("Vector3", "1,2", "Type='Vector3' RawValue='1,2'")]
    [InlineData("byte", "256", "Type='byte' RawValue='256'")]
    [InlineData("color32", "255,0,256,1", "Type='Color32' RawValue='255,0,256,1'")]
    [InlineData("color32", "1,2,3", "Type='Color32' RawValue='1,2,3'")]
    public void A_cell_that_does_not_convert_fails_the_file_and_no_file_is_left(string type, string cell, string details)
    {
        // An earlier file is put in place first, so the null result below shows that a failure
        // also removes old output.
        File.WriteAllText(BytesPath("One"), "older file");
        var errors = new List<string>();
        void Capture(LogLevel level, string message)
        {
            // Log.Written is static, so messages of other tests can arrive here, possibly on other
            // threads; hence the filter on the file name and the lock.
            if (level == LogLevel.Error && message.Contains("One.bytes")) lock (errors) errors.Add(message);
        }
        Log.Written += Capture;
        try
        {
            Assert.Null(WriteOneColumn(type, cell));
        }
        finally
        {
            Log.Written -= Capture;
        }
        // The failure is logged twice, first for the cell and then for the whole file.
        Assert.Equal(2, errors.Count);
        // Rows and columns count from zero. The four header rows put the first content row at 4,
        // and the marker and Id columns put Value at 2. The message writes the path with forward
        // slashes.
        Assert.Equal($"Parse raw value failure. OutputFileName='{BytesPath("One").Replace('\\', '/')}' RawRow='4' RowColumn='2' Name='Value' {details}", errors[0]);
        Assert.StartsWith($"Parse data table '{BytesPath("One").Replace('\\', '/')}' failure, exception is '", errors[1]);
    }

    [Fact]
    public void Comment_rows_are_skipped_and_a_table_without_content_is_an_empty_file()
    {
        // Gives 02 01 05, which is also the expected first row of the Gaps table.
        var bytes = WriteOneColumn("int", "5")!;
        // The "x" in the "#" row is no int, so the file could not be written if that row were
        // parsed.
        _files.WriteTable("Gaps", new[] { ("Id", "int"), ("Value", "int") }, new[] { "", "1", "5" }, new[] { "#", "2", "x" }, new[] { "", "3", "6" });
        var generator = Generator();
        generator.GenerateDataFile(generator.CreateDataTableProcessor("Gaps"), "Gaps");
        Assert.Equal(bytes.Concat(new byte[] { 0x02, 0x03, 0x06 }), File.ReadAllBytes(BytesPath("Gaps")));

        Assert.Empty(WriteOneColumn("int")!);
    }

    [Fact]
    public void A_default_value_row_stands_in_for_a_bad_cell()
    {
        // Row 3 holds the default values, here 10 for Hp, which moves the comments to row 4 and
        // the content to row 5.
        var path = _files.Write("Defaults", new[] { "#", "d", "" }, new[] { "#", "Id", "Hp" }, new[] { "#", "int", "int" }, new[] { "#", "", "10" },
            new[] { "#", "c", "c" }, new[] { "", "1", "oops" });
        var processor = new DataTableProcessor(path, Encoding.UTF8, 1, 2, 3, 4, 5, 1);
        // "oops" is replaced by the default 10, stored as 0A. GetRowBytes returns the row without
        // the length that precedes it in a file.
        Assert.Equal(new byte[] { 0x01, 0x0A }, processor.GetRowBytes("out.bytes", 5));
    }

    [Fact]
    public void An_empty_output_name_is_a_caller_error()
    {
        _files.WriteTable("One", new[] { ("Id", "int") });
        // Here the exception reaches the caller, unlike a bad cell, which is only logged.
        var e = Assert.Throws<FrameworkException>(() => Generator().CreateDataTableProcessor("One").GenerateDataFile(""));
        Assert.Equal("Output file name is invalid.", e.Message);
    }
}
