using System.Buffers.Binary;

namespace Zund.Framework;

/// <summary>
/// The quick mask of the quick-unmask load types: the first 220 bytes of the file XOR-ed with the 4 little-endian
/// bytes of the resource's hash code, in turn. Applying it twice gives the plain bytes back.
/// </summary>
public static class ResourceMask
{
    public const int MaskedLength = 220;

    /// <summary>Masks or unmasks in place; a file shorter than the masked length is refused.</summary>
    public static void Apply(Span<byte> bytes, int hashCode)
    {
        if (bytes.Length < MaskedLength) throw new ArgumentException("Start index or length is invalid.", nameof(bytes));
        Span<byte> key = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(key, hashCode);
        for (var i = 0; i < MaskedLength; i++) bytes[i] ^= key[i & 3];
    }
}
