using System.Globalization;
using System.IO.Compression;

namespace Zund.Framework;

/// <summary>Checks a file received from the update server against the lengths and hash codes of its list entry and returns the file to store.</summary>
internal static class DownloadVerifier
{
    /// <summary>
    /// The stored form of <paramref name="received"/>: checked against the compressed pair, un-gzipped when
    /// compressed, then checked against the plain pair (after unmasking a copy when <paramref name="masked"/>).
    /// A mismatch throws a <see cref="FrameworkException"/> that names <paramref name="what"/>.
    /// </summary>
    public static byte[] Verify(byte[] received, string what, long length, int hashCode, long compressedLength, int compressedHashCode, bool masked)
    {
        var compressed = compressedLength != length || compressedHashCode != hashCode;
        if (compressed)
        {
            if (received.LongLength != compressedLength)
                throw new FrameworkException(string.Create(CultureInfo.InvariantCulture, $"{what}: received {received.LongLength} bytes, the list says {compressedLength}."));
            var receivedHash = ResourceHash.Compute(received);
            if (receivedHash != compressedHashCode)
                throw new FrameworkException(string.Create(CultureInfo.InvariantCulture, $"{what}: the received file has hash code {receivedHash}, the list says {compressedHashCode}."));
        }
        var stored = compressed ? Decompress(received, length, what) : received;
        if (stored.LongLength != length)
            throw new FrameworkException(string.Create(CultureInfo.InvariantCulture, $"{what}: the file has {stored.LongLength} bytes, the list says {length}."));
        var plain = stored;
        if (masked)
        {
            plain = (byte[])stored.Clone();
            try { ResourceMask.Apply(plain, hashCode); }
            catch (ArgumentException) { throw new FrameworkException(string.Create(CultureInfo.InvariantCulture, $"{what}: a masked file must have at least {ResourceMask.MaskedLength} bytes.")); }
        }
        var hash = ResourceHash.Compute(plain);
        if (hash != hashCode) throw new FrameworkException(string.Create(CultureInfo.InvariantCulture, $"{what}: the file has hash code {hash}, the list says {hashCode}."));
        return stored;
    }

    /// <summary>Un-gzips, reading at most one byte more than expected so a hostile stream cannot fill the memory.</summary>
    private static byte[] Decompress(byte[] gzip, long expectedLength, string what)
    {
        try
        {
            using var input = new GZipStream(new MemoryStream(gzip, writable: false), CompressionMode.Decompress);
            using var output = new MemoryStream();
            var buffer = new byte[64 * 1024];
            int read;
            while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
            {
                output.Write(buffer, 0, read);
                if (output.Length > expectedLength) throw new FrameworkException(string.Create(CultureInfo.InvariantCulture, $"{what}: the file unpacks to more than the {expectedLength} bytes the list says."));
            }
            return output.ToArray();
        }
        catch (InvalidDataException e)
        {
            throw new FrameworkException(string.Create(CultureInfo.InvariantCulture, $"{what}: the received file is not valid gzip: {e.Message}"));
        }
    }
}
