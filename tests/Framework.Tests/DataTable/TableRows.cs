using System.Text;
using Zund.Engine;
using Zund.Framework;

namespace Framework.Tests.DataTable;

/// <summary>A row of Id and one text value, cut at TAB like the generated rows; "fail" in the value makes its parse return false.</summary>
public sealed class NoteRow : TableRow
{
    private int _id;

    public override int Id => _id;

    public string Note { get; private set; } = string.Empty;

    public override bool ParseDataRow(string dataRowString, object? userData)
    {
        var cells = dataRowString.Split('\t');
        _id = int.Parse(cells[1], System.Globalization.CultureInfo.InvariantCulture);
        Note = cells[2];
        return Note != "fail";
    }

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
    {
        using var reader = new BinaryReader(new MemoryStream(dataRowBytes, startIndex, length, false), Encoding.UTF8);
        _id = reader.Read7BitEncodedInt();
        Note = reader.ReadString();
        return true;
    }
}

public sealed class OtherRow : TableRow
{
    public override int Id => 0;
    public override bool ParseDataRow(string dataRowString, object? userData) => true;
    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData) => true;
}
