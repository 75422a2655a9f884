/*
 * Tests how binary data tables are decoded, from single values up to a whole table. Reader wraps
 * literal bytes for the 7-bit integer and compound value readers. BinaryRecordReader then finds
 * length-prefixed records in a file, and DRMusic.ParseDataRow turns one record body into a row.
 * The last test sends a bad record through DataTableService to see the low-level error wrapped
 * with its table, asset and record. Multi-byte numbers are little-endian throughout.
 */
using Zund.Framework;
using ZUND;

namespace Client.Tests.datatables;

public sealed class BinaryReadTests
{
    private static BinaryReader Reader(params byte[] bytes) => new(new MemoryStream(bytes), System.Text.Encoding.UTF8);

    /// <summary>
    /// Each byte gives seven bits, lowest group first, and its top bit says that another byte
    /// follows. AC 02 is 0x2C + (2 &lt;&lt; 7) = 44 + 256 = 300. Negative values are stored as
    /// their unsigned 32-bit pattern, so -1 needs all five bytes.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x00 }, 0)]
    [InlineData(new byte[] { 0x7F }, 127)]
    [InlineData(new byte[] { 0x80, 0x01 }, 128)]
    [InlineData(new byte[] { 0xAC, 0x02 }, 300)]
    [InlineData(new byte[] { 0xE8, 0x07 }, 1000)]
    [InlineData(new byte[] { 0x80, 0x80, 0x01 }, 16384)]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x07 }, int.MaxValue)]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F }, -1)]
    [InlineData(new byte[] { 0x80, 0x80, 0x80, 0x80, 0x08 }, int.MinValue)]
    [InlineData(new byte[] { 0x80, 0x00 }, 0)] // a padded zero is still zero
    public void Seven_bit_32_bit_values(byte[] bytes, int value)
    {
        using var reader = Reader(bytes);
        Assert.Equal(value, reader.Read7BitEncodedInt32());
        Assert.Equal(bytes.Length, reader.BaseStream.Position);
        // The first reader has used up its stream, so the unsigned read needs a new one over the
        // same bytes.
        using var unsigned = Reader(bytes);
        Assert.Equal(unchecked((uint)value), unsigned.Read7BitEncodedUInt32());
    }

    [Theory]
    [InlineData(new byte[] { 0x00 }, 0L)]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 }, -1L)]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x7F }, long.MaxValue)]
    [InlineData(new byte[] { 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x01 }, long.MinValue)]
    public void Seven_bit_64_bit_values(byte[] bytes, long value)
    {
        using var reader = Reader(bytes);
        Assert.Equal(value, reader.Read7BitEncodedInt64());
        using var unsigned = Reader(bytes);
        Assert.Equal(unchecked((ulong)value), unsigned.Read7BitEncodedUInt64());
    }

    /// <summary>
    /// Four bytes supply 28 bits, so the fifth may add only four more: 0x0F is the largest allowed,
    /// and 0x1F sets a 33rd bit.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 })] // a fifth byte that still continues
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x1F })] // bits beyond 32
    public void Over_long_32_bit_values_are_errors(byte[] bytes)
    {
        using var reader = Reader(bytes);
        Assert.Throws<FormatException>(() => reader.Read7BitEncodedInt32());
    }

    /// <summary>
    /// Nine bytes supply 63 bits, so a tenth may add one bit and must not continue; here it does. A
    /// value whose last byte promises another one at the end of the data is a different error,
    /// EndOfStreamException.
    /// </summary>
    [Fact]
    public void Over_long_64_bit_values_and_truncated_values_are_errors()
    {
        using var tooLong = Reader(Enumerable.Repeat((byte)0xFF, 10).Append((byte)0x01).ToArray());
        Assert.Throws<FormatException>(() => tooLong.Read7BitEncodedInt64());
        using var truncated = Reader(0x80, 0x80);
        Assert.Throws<EndOfStreamException>(() => truncated.Read7BitEncodedInt32());
    }

    [Fact]
    public void The_worked_example_record_decodes_to_its_cells()
    {
        // 0F is the body length, 15. Then E9 07 is 105 + 7 * 128 = 1001, 05 is the length of
        // "Slime", AC 02 is 300, 00 00 C0 3F is 1.5f and 01 is true: 2 + 1 + 5 + 2 + 4 + 1 = 15
        // bytes.
        var file = Convert.FromHexString("0FE90705536C696D65AC020000C03F01");
        var records = new BinaryRecordReader(file);
        Assert.True(records.TryReadRecord(out var start, out var length));
        Assert.Equal((1, 15), (start, length));
        using var reader = new BinaryReader(new MemoryStream(file, start, length, false), System.Text.Encoding.UTF8);
        // Tuple elements are evaluated from left to right, so the calls must stay in column order.
        Assert.Equal((1001, "Slime", 300, 1.5f, true),
            (reader.Read7BitEncodedInt32(), reader.ReadString(), reader.Read7BitEncodedInt32(), reader.ReadSingle(), reader.ReadBoolean()));
        // Reaching the end exactly after a record returns false and does not throw.
        Assert.False(records.TryReadRecord(out _, out _));
    }

    [Fact]
    public void A_row_body_decodes_its_columns_and_a_negative_id_takes_five_bytes()
    {
        // DRMusic: Id, AssetName, Volume (the comment column has no bytes).
        var body = new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F, 0x03, 0x62, 0xFF, 0x6D, 0x00, 0x00, 0x40, 0x3F, 0xAA };
        var row = new DRMusic();
        // The 0x99 in front lies outside the given range, so the row decodes correctly only if
        // parsing starts at the offset and not at index 0.
        Assert.True(row.ParseDataRow(new byte[] { 0x99 }.Concat(body).ToArray(), 1, body.Length, null));
        Assert.Equal(-1, row.Id);
        Assert.Equal("b\uFFFDm", row.AssetName); // invalid UTF-8 decodes to a replacement character, no error
        Assert.Equal(0.75f, row.Volume); // the byte left over after the last column is ignored
    }

    /// <summary>
    /// Each body starts with a valid Id of 1 and breaks in a later column. EndOfStreamException
    /// derives from IOException, so ThrowsAny accepts both the short reads and the refused negative
    /// length.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x01, 0x05, 0x61 })] // string shorter than its length
    [InlineData(new byte[] { 0x01, 0x00, 0x00, 0x00 })] // float cut short
    [InlineData(new byte[] { 0x01, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F })] // negative string length
    public void A_bad_body_is_an_error(byte[] body) =>
        Assert.ThrowsAny<IOException>(() => new DRMusic().ParseDataRow(body, 0, body.Length, null));

    /// <summary>
    /// Parts beyond those needed are ignored, while missing or unreadable ones raise
    /// FormatException. Color32 parts may carry spaces and a plus sign but must fit 0 to 255, so
    /// 256 and -1 raise OverflowException instead.
    /// </summary>
    [Fact]
    public void Compound_cells_parse_their_parts_and_refuse_too_few()
    {
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), DataTableExtension.ParseVector3("1,2,3,4"));
        Assert.Equal(new System.Numerics.Vector2(0.5f, -1), DataTableExtension.ParseVector2("0.5,-1"));
        Assert.Equal(new Zund.Engine.Color(1, 0, 0.5f, 1), DataTableExtension.ParseColor("1,0,0.5,1"));
        Assert.Equal(new Zund.Engine.Rect(0, 0, 2, 1), DataTableExtension.ParseRect("0,0,2,1,9"));
        Assert.Throws<FormatException>(() => DataTableExtension.ParseRect("0,0,2"));
        Assert.Throws<FormatException>(() => DataTableExtension.ParseVector3("1,2"));
        Assert.Throws<FormatException>(() => DataTableExtension.ParseVector4("1,2,x,4"));
        Assert.Equal(new Zund.Engine.Color32(255, 0, 128, 7), DataTableExtension.ParseColor32("255, 0,+128 ,7,x"));
        Assert.Throws<OverflowException>(() => DataTableExtension.ParseColor32("255,0,256,1"));
        Assert.Throws<OverflowException>(() => DataTableExtension.ParseColor32("-1,0,0,1"));
        Assert.Throws<FormatException>(() => DataTableExtension.ParseColor32("1,2,3"));
        Assert.Equal(new Zund.Engine.Color32(1, 2, 3, 255), Reader(1, 2, 3, 255).ReadColor32());
        // 00 00 80 3F is 1.0f and 00 00 00 40 is 2.0f.
        using var reader = Reader(0, 0, 0x80, 0x3F, 0, 0, 0, 0x40);
        Assert.Equal(new System.Numerics.Vector2(1, 2), reader.ReadVector2());
        // D2 04 is 0x04D2 = 1234, taken as a tick count.
        Assert.Equal(new DateTime(1234), Reader(0xD2, 0x04, 0, 0, 0, 0, 0, 0).ReadDateTime());
    }

    [Fact]
    public void Binary_parse_errors_reach_the_service_as_one_failure()
    {
        var service = new DataTableService();
        var table = service.CreateDataTable<DRMusic>();
        // The first byte announces a two-byte body: Id 1, then a string length of 5 with nothing
        // behind it. Records are counted from 0 in the message.
        var e = Assert.Throws<FrameworkException>(() => table.ParseBytes("Music.bytes", new byte[] { 0x02, 0x01, 0x05 }, null));
        Assert.StartsWith("Data table 'ZUND.DRMusic' asset 'Music.bytes' record 0:", e.Message);
    }
}
