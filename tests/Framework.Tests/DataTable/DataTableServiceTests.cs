/*
 * Covers the data table service without the component or the event pool: registering tables, and
 * reading rows from text and from binary records. The constructor collects the service's success
 * and failure events in two lists. A read is only requested by ReadData; the queued source
 * delivers the asset in CompleteAll, and the rows and the event follow from that. The helpers at
 * the end build the raw bytes, so encoding, line breaks and record lengths are under the test's
 * control.
 */
using System.Text;
using Zund.Framework;

namespace Framework.Tests.DataTable;

public sealed class DataTableServiceTests
{
    /// <summary>
    /// The ending of the asset name picks the reader: ".bytes" means binary records, other names
    /// mean text.
    /// </summary>
    private const string TextAsset = "Assets/GameMain/DataTables/Note.txt";
    private const string BytesAsset = "Assets/GameMain/DataTables/Note.bytes";

    private readonly QueuedAssetSource _source = new();
    private readonly DataTableService _service;
    private readonly List<DataTableReadEventArgs> _succeeded = new();
    private readonly List<DataTableReadEventArgs> _failed = new();

    public DataTableServiceTests()
    {
        _service = new DataTableService(_source);
        _service.ReadSucceeded += (_, e) => _succeeded.Add(e);
        _service.ReadFailed += (_, e) => _failed.Add(e);
    }

    [Fact]
    public void A_table_is_registered_under_row_class_and_variant_and_a_second_one_is_refused()
    {
        var plain = _service.CreateDataTable<NoteRow>();
        var en = _service.CreateDataTable<NoteRow>("en");
        var other = _service.CreateDataTable(typeof(OtherRow));

        // The generic and the Type-based calls reach the same tables, and an empty name finds the
        // table created without one. A variant that was not created gives null.
        Assert.Same(plain, _service.GetDataTable<NoteRow>(""));
        Assert.Same(en, _service.GetDataTable(typeof(NoteRow), "en"));
        Assert.Same(other, _service.GetDataTable<OtherRow>());
        Assert.Null(_service.GetDataTable<NoteRow>("fr"));
        Assert.Equal(3, _service.Count);
        Assert.Equal("Framework.Tests.DataTable.NoteRow.en", en.FullName);

        // A null name counts as the empty variant, so it clashes with the plain table.
        var duplicate = Assert.Throws<FrameworkException>(() => _service.CreateDataTable(typeof(NoteRow), null));
        Assert.Equal("Data table 'Framework.Tests.DataTable.NoteRow' already exists.", duplicate.Message);
        Assert.Throws<FrameworkException>(() => _service.CreateDataTable<NoteRow>("en"));
    }

    [Theory]
    [InlineData(typeof(string))]
    [InlineData(typeof(TableRow))]
    public void Only_concrete_row_classes_make_tables(Type type)
    {
        var e = Assert.Throws<FrameworkException>(() => _service.CreateDataTable(type));
        Assert.Contains(type.FullName!, e.Message);
    }

    /// <summary>
    /// Each case gives its label, the raw file and the Ids expected in file order. A data line
    /// starts with an empty cell, so the Id follows the first tab, and lines starting with # are
    /// skipped. An empty or header-only file is a success with no rows.
    /// </summary>
    public static TheoryData<string, byte[], int[]> GoodTexts() => new()
    {
        { "header rows and BOM", Utf8Bom("#\tNotes\n#\tId\tNote\n#\tint\tstring\n#\tkey\tnote\n\t1\ta\n\t2\tb\n"), new[] { 1, 2 } },
        { "CR LF, last line without break", Utf8("\t1\ta\r\n\t2\tb"), new[] { 1, 2 } },
        { "bare CR", Utf8("\t1\ta\r\t2\tb\r"), new[] { 1, 2 } },
        { "blank lines anywhere", Utf8("\n\r\n\t1\ta\n\n\r\r\n\t2\tb\n\n"), new[] { 1, 2 } },
        { "header only", Utf8Bom("#\tNotes\n#\tId\tNote\n#\tint\tstring\n#\tkey\tnote\n"), Array.Empty<int>() },
        { "commented-out data line", Utf8("\t1\ta\n#\t2\tb\n\t3\tc"), new[] { 1, 3 } },
        { "empty file", Array.Empty<byte>(), Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(GoodTexts))]
    public void Text_lines_are_read_the_same_whatever_their_breaks(string why, byte[] asset, int[] ids)
    {
        var userData = new object();
        _source.Add(TextAsset, asset);
        var table = _service.CreateDataTable<NoteRow>();
        table.ReadData(TextAsset, 100, userData);
        Assert.Equal(0, table.Count); // nothing before the asset has loaded
        _source.CompleteAll();

        Assert.Empty(_failed);
        var success = Assert.Single(_succeeded);
        Assert.Equal(TextAsset, success.AssetName);
        Assert.Same(userData, success.UserData);
        Assert.Same(table, success.Table);
        // The case label is passed as the message, so a failure tells which text was misread.
        Assert.True(ids.SequenceEqual(table.GetAllRows().Select(r => r.Id)), why);
        // The asset is requested exactly once, with the number 100 handed through unchanged.
        Assert.Equal((TextAsset, 100), Assert.Single(_source.Requests));
    }

    [Fact]
    public void Rows_are_found_by_id_and_keep_their_cells_unchanged()
    {
        // Cells are not trimmed: " a b " keeps its outer spaces and an empty last cell becomes an
        // empty string. Negative Ids are valid.
        _source.Add(TextAsset, "\t7\t a b \n\t-3\t\n");
        var table = _service.CreateDataTable<NoteRow>();
        table.ReadData(TextAsset, 0, null);
        _source.CompleteAll();

        Assert.Equal(" a b ", table.GetRow(7)!.Note);
        Assert.Equal("", table.GetRow(-3)!.Note);
        Assert.Null(table.GetRow(8));
        Assert.True(table.HasRow(-3));
        Assert.Same(table.GetRow(7), table.GetRowObject(7));
        Assert.Equal(2, table.GetAllRowObjects().Length);
    }

    [Theory]
    [InlineData("\t1\ta\n   \n\t2\tb", 1, "line 2")] // spaces only: a data row, not a blank line
    [InlineData(" #\tId\tNote\n\t1\ta", 0, "line 1")] // a header line indented by a space is data
    [InlineData("\t1\ta\n\t1\tb\n\t2\tc", 1, "line 2: duplicate Id 1.")]
    [InlineData("\t1\ta\n\n\t2\tfail", 1, "line 3: the row did not parse.")]
    [InlineData("\tx\ta", 0, "line 1")]
    public void A_bad_line_fails_the_table_once_and_the_lines_after_it_are_not_read(string text, int rowsKept, string where)
    {
        _source.Add(TextAsset, text);
        var table = _service.CreateDataTable<NoteRow>();
        table.ReadData(TextAsset, 100, "me");
        _source.CompleteAll();

        Assert.Empty(_succeeded);
        var failure = Assert.Single(_failed);
        Assert.Equal("me", failure.UserData);
        Assert.StartsWith($"Data table 'Framework.Tests.DataTable.NoteRow' asset '{TextAsset}' ", failure.ErrorMessage);
        Assert.Contains(where, failure.ErrorMessage);
        Assert.Equal(rowsKept, table.Count);
        // Where a text contains Id 2, it is on the bad line or after it, so finding that row would
        // mean reading went on.
        Assert.False(table.HasRow(2));
    }

    [Fact]
    public void A_missing_asset_fails_the_read()
    {
        var table = _service.CreateDataTable<NoteRow>("en");
        table.ReadData("Assets/GameMain/DataTables/Nowhere.txt", 100, null);
        _source.CompleteAll();

        Assert.Empty(_succeeded);
        // The message uses the table's full name including the variant, and passes on the reason
        // given by the source.
        var failure = Assert.Single(_failed);
        Assert.Equal("Data table 'Framework.Tests.DataTable.NoteRow.en' asset 'Assets/GameMain/DataTables/Nowhere.txt' could not be loaded: Asset not found.",
            failure.ErrorMessage);
    }

    [Fact]
    public void A_read_without_asset_source_is_refused()
    {
        // With no source the call itself throws, rather than reporting through ReadFailed.
        var table = new DataTableService().CreateDataTable<NoteRow>();
        var e = Assert.Throws<FrameworkException>(() => table.ReadData(TextAsset, 100, null));
        Assert.Contains("no asset source", e.Message);
    }

    [Fact]
    public void Binary_records_are_read_when_the_asset_name_ends_with_bytes()
    {
        // Id 300 takes two bytes in the 7-bit encoding, so this record also covers a number longer
        // than one byte.
        _source.Add(BytesAsset, Records((1, "one"), (300, "drei"))).Add("Note.Bytes", Records((1, "one")));
        var table = _service.CreateDataTable<NoteRow>();
        table.ReadData(BytesAsset, 100, null);
        _source.CompleteAll();

        Assert.Single(_succeeded);
        Assert.Equal("drei", table.GetRow(300)!.Note);

        // The extension test is exact: ".Bytes" is read as text, and these bytes are no text rows.
        var other = _service.CreateDataTable<NoteRow>("x");
        other.ReadData("Note.Bytes", 100, null);
        _source.CompleteAll();
        Assert.Single(_failed);
    }

    /// <summary>
    /// Each byte of a length holds seven bits and a flag for "more follows". Four times 0xFF and
    /// then 0x0F gives 32 set bits, which is -1. A length of 5 with 2 bytes left is too long, 0x80
    /// 0x80 stops while more is promised, and a fifth byte that still has the flag exceeds the
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F, 0x01 }, "the length -1 is negative")]
    [InlineData(new byte[] { 0x05, 0x01, 0x00 }, "the length 5 runs past the end of the data (2 bytes left)")]
    [InlineData(new byte[] { 0x80, 0x80 }, "the length prefix runs past the end")]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 }, "longer than 5 bytes")]
    public void A_bad_record_length_fails_the_table_instead_of_reading_a_wrong_slice(byte[] bytes, string error)
    {
        _source.Add(BytesAsset, bytes);
        var table = _service.CreateDataTable<NoteRow>();
        table.ReadData(BytesAsset, 100, null);
        _source.CompleteAll();

        Assert.Empty(_succeeded);
        Assert.Contains(error, Assert.Single(_failed).ErrorMessage);
        Assert.Equal(0, table.Count);
    }

    [Fact]
    public void A_record_body_that_ends_early_fails_the_table_naming_the_record()
    {
        var good = Records((1, "one"));
        var bytes = good.Concat(new byte[] { 0x02, 0x02, 0x05 }).ToArray(); // body: Id 2, string of 5 bytes missing
        _source.Add(BytesAsset, bytes);
        var table = _service.CreateDataTable<NoteRow>();
        table.ReadData(BytesAsset, 100, null);
        _source.CompleteAll();

        // Records are counted from 0, so the broken second one is record 1. The good record before
        // it stays in the table.
        Assert.Contains("record 1:", Assert.Single(_failed).ErrorMessage);
        Assert.Equal(1, table.Count);
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// GetBytes does not write a byte order mark, so its three bytes are put in front by hand.
    /// </summary>
    private static byte[] Utf8Bom(string text) => new byte[] { 0xEF, 0xBB, 0xBF }.Concat(Utf8(text)).ToArray();

    /// <summary>
    /// Writes each row as a 7-bit encoded length followed by a body of Id and length-prefixed
    /// string. For (1, "one") the body has 1 + 1 + 3 = 5 bytes, so the record starts with 5.
    /// </summary>
    private static byte[] Records(params (int Id, string Note)[] rows)
    {
        var stream = new MemoryStream();
        var writer = new BinaryWriter(stream, new UTF8Encoding(false));
        foreach (var (id, note) in rows)
        {
            // The body goes to a stream of its own first, because its length must be known before
            // the prefix is written.
            var body = new MemoryStream();
            var bodyWriter = new BinaryWriter(body, new UTF8Encoding(false));
            bodyWriter.Write7BitEncodedInt(id);
            bodyWriter.Write(note);
            bodyWriter.Flush();
            writer.Write7BitEncodedInt((int)body.Length);
            writer.Write(body.ToArray());
        }
        writer.Flush();
        return stream.ToArray();
    }
}
