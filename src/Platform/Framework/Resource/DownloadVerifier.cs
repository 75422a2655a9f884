using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.IO.Hashing;

namespace Zund.Framework;

/// <summary>
/// Checks a file received from the update server against the lengths and hash codes of its list entry and puts its
/// stored form in place. The file is read in chunks, never whole, so a large resource costs no more memory than a small one.
/// </summary>
internal static class DownloadVerifier
{
    private const int ChunkSize = 64 * 1024;

    /// <summary>
    /// Checks <paramref name="receivedPath"/> against the compressed pair, un-gzips it when compressed, checks the result
    /// against the plain pair (unmasked when <paramref name="masked"/>) and moves it to <paramref name="storedPath"/>
    /// (whole or not at all). A mismatch throws a <see cref="FrameworkException"/> naming <paramref name="what"/>, and
    /// <paramref name="storedPath"/> stays as it was.
    /// </summary>
    public static void VerifyInto(string receivedPath, string storedPath, string what, long length, int hashCode, long compressedLength,
        int compressedHashCode, bool masked)
    {
        var compressed = compressedLength != length || compressedHashCode != hashCode;
        var receivedLength = new FileInfo(receivedPath).Length;
        if (!compressed)
        {
            if (receivedLength != length)
                throw new FrameworkException(string.Create(CultureInfo.InvariantCulture, $"{what}: the file has {receivedLength} bytes, the list says {length}."));
            using (var file = OpenRead(receivedPath)) CheckPlain(file, Stream.Null, what, length, hashCode, masked);
            Directory.CreateDirectory(Path.GetDirectoryName(storedPath)!);
            File.Move(receivedPath, storedPath, overwrite: true);
            return;
        }

        if (receivedLength != compressedLength)
            throw new FrameworkException(string.Create(CultureInfo.InvariantCulture, $"{what}: received {receivedLength} bytes, the list says {compressedLength}."));
        int receivedHash;
        using (var file = OpenRead(receivedPath)) receivedHash = ResourceHash.Compute(file);
        if (receivedHash != compressedHashCode)
            throw new FrameworkException(string.Create(CultureInfo.InvariantCulture, $"{what}: the received file has hash code {receivedHash}, the list says {compressedHashCode}."));

        Directory.CreateDirectory(Path.GetDirectoryName(storedPath)!);
        var temporary = storedPath + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".unpacked";
        try
        {
            using (var input = new GZipStream(OpenRead(receivedPath), CompressionMode.Decompress))
            using (var output = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, ChunkSize))
            {
                try
                {
                    CheckPlain(input, output, what, length, hashCode, masked);
                }
                catch (InvalidDataException e)
                {
                    throw new FrameworkException(string.Create(CultureInfo.InvariantCulture, $"{what}: the received file is not valid gzip: {e.Message}"));
                }
                output.Flush(flushToDisk: true);
            }
            File.Move(temporary, storedPath, overwrite: true);
        }
        finally
        {
            ResourceUpdater.TryDelete(temporary);
        }
    }

    /// <summary>
    /// Copies <paramref name="source"/> to <paramref name="copy"/> while hashing it, reading at most one byte more than
    /// <paramref name="length"/> so a hostile stream cannot run on; the first bytes are unmasked for the hash only.
    /// </summary>
    private static void CheckPlain(Stream source, Stream copy, string what, long length, int hashCode, bool masked)
    {
        var crc = new Crc32();
        var buffer = new byte[ChunkSize];
        Span<byte> key = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(key, hashCode);
        Span<byte> head = stackalloc byte[ResourceMask.MaskedLength];
        long total = 0;
        int read;
        while ((read = source.Read(buffer, 0, (int)Math.Min(buffer.Length, length + 1 - total))) > 0)
        {
            copy.Write(buffer, 0, read);
            var chunk = buffer.AsSpan(0, read);
            if (masked && total < ResourceMask.MaskedLength)
            {
                var masks = (int)Math.Min(ResourceMask.MaskedLength - total, read);
                for (var i = 0; i < masks; i++) head[i] = (byte)(chunk[i] ^ key[(int)((total + i) & 3)]);
                crc.Append(head[..masks]);
                chunk = chunk[masks..];
            }
            crc.Append(chunk);
            total += read;
            if (total > length)
                throw new FrameworkException(string.Create(CultureInfo.InvariantCulture, $"{what}: the file unpacks to more than the {length} bytes the list says."));
        }
        if (total != length)
            throw new FrameworkException(string.Create(CultureInfo.InvariantCulture, $"{what}: the file has {total} bytes, the list says {length}."));
        if (masked && total < ResourceMask.MaskedLength)
            throw new FrameworkException(string.Create(CultureInfo.InvariantCulture, $"{what}: a masked file must have at least {ResourceMask.MaskedLength} bytes."));
        var hash = unchecked((int)crc.GetCurrentHashAsUInt32());
        if (hash != hashCode) throw new FrameworkException(string.Create(CultureInfo.InvariantCulture, $"{what}: the file has hash code {hash}, the list says {hashCode}."));
    }

    private static FileStream OpenRead(string path) => new(path, FileMode.Open, FileAccess.Read, FileShare.Read, ChunkSize);
}
