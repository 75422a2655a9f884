/*
 * Checks ZlibUtility, which packs and unpacks raw DEFLATE streams. The first class sends inputs
 * through Deflate and back through Inflate, then gives Inflate fixed, shortened and malformed
 * streams. The second class tests the output cap of Inflate with streams made by a python3
 * process, so python3 must be runnable where these tests run.
 */
using System.Text;
using ZUND;

namespace Client.Tests.Common;

public class ZlibUtilityTests
{
    /// <summary>
    /// The fixed seed gives the same bytes on every run, so a failing case can be repeated.
    /// </summary>
    private static byte[] RandomBytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Random bytes hardly shrink and zeros shrink greatly, so the two 100 KB cases give a long and
    /// a very short compressed stream. 1024 and 1025 lie on either side of a 1024-byte edge.
    /// </summary>
    public static IEnumerable<object[]> Inputs() => new[]
    {
        new object[] { "empty", Array.Empty<byte>() },
        new object[] { "one byte", new byte[] { 0x41 } },
        new object[] { "text", Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("hello 中文 ", 500))) },
        new object[] { "1024 bytes", RandomBytes(1024, 1) },
        new object[] { "1025 bytes", RandomBytes(1025, 2) },
        new object[] { "100 KB random", RandomBytes(100 * 1024, 3) },
        new object[] { "100 KB zeros", new byte[100 * 1024] },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Inflate_gives_back_what_Deflate_took(string name, byte[] input)
    {
        // The case name is the failure message, which tells more than a dump of bytes would.
        Assert.True(input.SequenceEqual(ZlibUtility.Inflate(ZlibUtility.Deflate(input))), name);
    }

    [Fact]
    public void An_input_whose_compressed_form_is_exactly_1024_bytes_round_trips()
    {
        // Tries lengths 900 to 1099, each length also serving as its seed, until one packs to 1024
        // bytes. First throws if none does, so a change in compression can fail the test here,
        // before the round trip.
        var input = Enumerable.Range(900, 200).Select(n => RandomBytes(n, n)).First(bytes => ZlibUtility.Deflate(bytes).Length == 1024);

        Assert.Equal(input, ZlibUtility.Inflate(ZlibUtility.Deflate(input)));
    }

    [Fact]
    public void Empty_input_gives_the_two_byte_empty_stream_of_other_codecs()
    {
        // The stream is one final block with fixed codes holding only the end mark: 3 header bits
        // and 7 zero bits, padded to two bytes.
        Assert.Equal(new byte[] { 0x03, 0x00 }, ZlibUtility.Deflate(Array.Empty<byte>()));
        Assert.Empty(ZlibUtility.Inflate(new byte[] { 0x03, 0x00 }));
    }

    [Theory]
    [InlineData("ykjNyckHAAAA//8=", "hello", 1)] // sync-flushed, no final block
    [InlineData("C8lIVSgszUzOVkgqyi/PU0jLr1DIKs0tKFbIL0stUigBSuckVlUqpOSn6ymEjCoeVTyqmNqKAQ==",
        "The quick brown fox jumps over the lazy dog. ", 20)] // another codec at level 6
    public void Inflates_streams_written_by_other_codecs(string base64, string text, int repeats)
    {
        var inflated = Encoding.UTF8.GetString(ZlibUtility.Inflate(Convert.FromBase64String(base64)));

        Assert.Equal(string.Concat(Enumerable.Repeat(text, repeats)), inflated);
    }

    [Fact]
    public void A_stream_that_ends_early_gives_the_bytes_decoded_so_far()
    {
        // The digits of 0 to 4999 make 18,890 bytes, varied enough that half of the packed form
        // still decodes to something.
        var input = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Range(0, 5000).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        var compressed = ZlibUtility.Deflate(input);

        var partial = ZlibUtility.Inflate(compressed[..(compressed.Length / 2)]);

        Assert.NotEmpty(partial);
        Assert.True(partial.Length < input.Length);
        // What comes out must be an exact prefix of the input.
        Assert.Equal(input[..partial.Length], partial);
    }

    [Fact]
    public void A_stream_the_codec_rejects_throws_its_error()
    {
        // The low three bits of 0xFF announce a final block of type 3, which DEFLATE reserves.
        Assert.Throws<InvalidDataException>(() => ZlibUtility.Inflate(new byte[] { 0xFF, 0xFF, 0xFF }));
    }
}

public class ZlibInflateCapTests
{
    // A raw DEFLATE stream from Python's zlib, so the bomb is not made by the code under test.
    private static byte[] PythonDeflate(int zeros) => ExternalTool.Run("python3", "-c",
        $"import sys,zlib; c=zlib.compressobj(9, zlib.DEFLATED, -15); sys.stdout.buffer.write(c.compress(bytes({zeros})) + c.flush())");

    /// <summary>
    /// Output exactly as long as the cap passes and one byte more fails. The last case unpacks to
    /// 67,108,864 bytes against the default cap.
    /// </summary>
    [Theory]
    [InlineData(4096, 4096, true)]
    [InlineData(4096, 4097, false)]
    [InlineData(ZlibUtility.DefaultMaxInflatedLength, 64 << 20, false)]
    public void Output_above_the_cap_is_refused_before_it_is_stored(int cap, int unpacked, bool accepted)
    {
        var bomb = PythonDeflate(unpacked);
        // Read after the stream is built, so its bytes don't count. The counter only grows, so
        // buffers already dropped during growth still count towards the limit.
        var before = GC.GetAllocatedBytesForCurrentThread();
        if (accepted)
        {
            Assert.Equal(unpacked, ZlibUtility.Inflate(bomb, cap).Length);
            return;
        }
        var e = Assert.Throws<InvalidDataException>(() => ZlibUtility.Inflate(bomb, cap));
        Assert.Contains($"cap of {cap} bytes", e.Message);
        // The refused output is never held at its full size: at most about twice the cap while the buffer grows.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 3L * cap + (1 << 20));
    }
}
