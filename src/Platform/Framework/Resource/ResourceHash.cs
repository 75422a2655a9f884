using System.IO.Hashing;

namespace Zund.Framework;

/// <summary>The hash code of the resource lists: CRC-32 (IEEE, as zip and gzip use it) read as a signed 32-bit number.</summary>
public static class ResourceHash
{
    public static int Compute(ReadOnlySpan<byte> data) => unchecked((int)Crc32.HashToUInt32(data));

    /// <summary>The hash code of a stream's bytes from its position to its end, read in chunks.</summary>
    public static int Compute(Stream data)
    {
        var crc = new Crc32();
        crc.Append(data);
        return unchecked((int)crc.GetCurrentHashAsUInt32());
    }
}
