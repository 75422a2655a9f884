namespace Zund.Framework;

/// <summary>The hash code of the resource lists: CRC-32 (IEEE, as zip and gzip use it) read as a signed 32-bit number.</summary>
public static class ResourceHash
{
    private static readonly uint[] s_Table = BuildTable();

    public static int Compute(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data) crc = s_Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return unchecked((int)~crc);
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var c = i;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[i] = c;
        }
        return table;
    }
}
