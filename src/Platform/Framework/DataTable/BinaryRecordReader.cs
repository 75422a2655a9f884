using static System.FormattableString;
namespace Zund.Framework;

/// <summary>
/// Walks the records of a binary data table: each is a 7-bit encoded body length followed by the body.
/// A length that is negative, over-long or runs past the end of the data is an error, never a wrong slice.
/// </summary>
public struct BinaryRecordReader
{
    private readonly byte[] _bytes;
    private int _position;

    public BinaryRecordReader(byte[] bytes)
    {
        _bytes = bytes;
        _position = 0;
        RecordIndex = -1;
    }

    /// <summary>0-based index of the record last returned.</summary>
    public int RecordIndex { get; private set; }

    public bool TryReadRecord(out int startIndex, out int length)
    {
        startIndex = 0;
        length = 0;
        if (_position >= _bytes.Length) return false;
        RecordIndex++;
        var prefixAt = _position;
        var value = 0u;
        for (var shift = 0; ; shift += 7)
        {
            if (_position >= _bytes.Length)
                throw new FrameworkException(Invariant($"Record {RecordIndex} at byte {prefixAt}: the length prefix runs past the end of the data."));
            var b = _bytes[_position++];
            if (shift == 28)
            {
                if (b > 0x0F)
                    throw new FrameworkException(Invariant($"Record {RecordIndex} at byte {prefixAt}: the length prefix is longer than 5 bytes or too large."));
                value |= (uint)b << shift;
                break;
            }
            value |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        var signed = (int)value;
        if (signed < 0)
            throw new FrameworkException(Invariant($"Record {RecordIndex} at byte {prefixAt}: the length {signed} is negative."));
        if (signed > _bytes.Length - _position)
            throw new FrameworkException(Invariant($"Record {RecordIndex} at byte {prefixAt}: the length {signed} runs past the end of the data ({_bytes.Length - _position} bytes left)."));
        startIndex = _position;
        length = signed;
        _position += signed;
        return true;
    }
}
