/*
 * Checks that asset bundles, which are ZIP archives held in memory, list and load their entries,
 * and that damaged or lying archives are refused. The first class covers names, lifetime and error
 * messages. The second builds archives whose headers declare a false size, or whose content passes
 * a cap, and measures the memory allocated while loading. In both, opening the bundle and reading
 * an entry are separate steps: a false entry size is reported only when that entry is read.
 */
using System.IO.Compression;
using System.Text;
using Zund.Engine;

namespace Engine.Tests;

public class AssetBundleTests
{
    internal static byte[] Zip(params (string Name, string Text)[] entries)
    {
        using var memory = new MemoryStream();
        // The archive writes its central directory when it is disposed, so this block must close
        // before the bytes are taken. leaveOpen keeps the memory stream usable after that.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, text) in entries)
            {
                // Disposed at the end of each pass, because an archive being created allows only
                // one open entry at a time.
                using var s = zip.CreateEntry(name).Open();
                s.Write(Encoding.UTF8.GetBytes(text));
            }
        return memory.ToArray();
    }

    [Fact]
    public void Lists_and_loads_text_assets_by_lower_case_path()
    {
        var data = Zip(("assets/gamemain/luascripts/luamain.lua.txt", "print('hi')"), ("assets/gamemain/luascripts/ui/login.lua.txt", "return {}"));
        using var bundle = AssetBundle.LoadFromMemory(data, "LuaScripts");
        Assert.Equal(["assets/gamemain/luascripts/luamain.lua.txt", "assets/gamemain/luascripts/ui/login.lua.txt"], bundle.GetAllAssetNames());
        // The lookup ignores case, but the asset's name comes from the stored lower-case path.
        // Only the last extension is cut off, which leaves "luamain.lua".
        var text = bundle.LoadAsset<TextAsset>("Assets/GameMain/LuaScripts/LuaMain.lua.txt");
        Assert.Equal("print('hi')", text.Text);
        Assert.Equal("luamain.lua", text.Name);
        Assert.Equal("return {}"u8.ToArray(), bundle.LoadBytes("assets/gamemain/luascripts/ui/login.lua.txt"));
    }

    [Fact]
    public void Assets_outlive_an_unload_that_keeps_them()
    {
        var bundle = AssetBundle.LoadFromMemory(Zip(("a.txt", "kept"), ("b.txt", "gone")), "b");
        var kept = bundle.LoadAsset<TextAsset>("a.txt");
        // Unload(false) closes the archive but leaves loaded assets alive, so b.txt, which was not
        // loaded before, can no longer be read. Unload(true) below destroys the loaded assets too.
        bundle.Unload(false);
        Assert.Equal("kept", kept.Text);
        Assert.False(kept.IsDestroyed);
        Assert.Throws<ObjectDisposedException>(() => bundle.LoadBytes("b.txt"));

        var other = AssetBundle.LoadFromMemory(Zip(("a.txt", "x")), "c");
        var dropped = other.LoadAsset<TextAsset>("a.txt");
        other.Unload(true);
        Assert.True(dropped.IsDestroyed);
    }

    [Fact]
    public void Faults_name_the_bundle_and_the_asset()
    {
        var bad = Assert.Throws<InvalidDataException>(() => AssetBundle.LoadFromMemory([1, 2, 3, 4, 5], "Broken"));
        Assert.Contains("Broken", bad.Message);
        using var bundle = AssetBundle.LoadFromMemory(Zip(("a.txt", "x")), "Small");
        var missing = Assert.Throws<KeyNotFoundException>(() => bundle.LoadBytes("nope.txt"));
        Assert.Contains("Small", missing.Message);
        Assert.Contains("nope.txt", missing.Message);
    }
}

public class AssetBundleBoundsTests
{
    private static byte[] ZipOf(string name, byte[] content)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var s = zip.CreateEntry(name, CompressionLevel.Optimal).Open();
            s.Write(content);
        }
        return memory.ToArray();
    }

    /// <summary>Rewrites the entry's unpacked size in its local and central headers: a bundle that lies about its size.</summary>
    private static byte[] DeclaringSize(byte[] zip, uint size)
    {
        var patched = (byte[])zip.Clone();
        // Tries every byte offset, since headers need not be aligned. The unpacked size lies 22
        // bytes into a local header and 24 bytes into a central one; both are changed so that they
        // agree. The array keeps its length and the caller's copy is untouched.
        for (var i = 0; i + 4 <= patched.Length; i++)
        {
            var signature = BitConverter.ToUInt32(patched, i);
            if (signature == 0x04034b50) BitConverter.TryWriteBytes(patched.AsSpan(i + 22), size);
            if (signature == 0x02014b50) BitConverter.TryWriteBytes(patched.AsSpan(i + 24), size);
        }
        return patched;
    }

    [Fact]
    public void A_tiny_bundle_declaring_a_2_GB_entry_is_refused_before_allocating()
    {
        var bomb = DeclaringSize(ZipOf("a.txt", "x"u8.ToArray()), 2_000_000_000);
        Assert.True(bomb.Length < 256);
        using var bundle = AssetBundle.LoadFromMemory(bomb, "Lying");
        var before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<InvalidDataException>(() => bundle.LoadBytes("a.txt"));
        // The shift binds before the comparison, so the limit is 1 MiB, far below the declared 2
        // GB. A buffer sized from the header would fail here.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
        Assert.Contains("2000000000", e.Message);
        Assert.Contains($"cap of {AssetBundle.MaxEntryRatio * bomb.Length}", e.Message);
        Assert.Contains("Lying", e.Message);
    }

    [Fact]
    public void A_declared_size_within_the_ratio_but_above_the_data_allocates_only_what_arrives()
    {
        var zip = ZipOf("a.txt", "tiny"u8.ToArray());
        // The headers alone make the ZIP longer than 100 bytes, so it declares over 100,000 bytes
        // while only 4 arrive. That is more than the 65,536 allowed below, so allocating the
        // declared size up front would fail the test.
        var lying = DeclaringSize(zip, (uint)(zip.Length * 1000));
        using var bundle = AssetBundle.LoadFromMemory(lying, "Short");
        var before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<InvalidDataException>(() => bundle.LoadBytes("a.txt"));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64 * 1024);
        Assert.Contains("damaged", e.Message);
    }

    [Theory]
    [InlineData(1 << 20, 1 << 20, true)]
    [InlineData(1 << 20, (1 << 20) + 1, false)]
    public void An_entry_above_the_configured_cap_is_refused(long cap, int length, bool accepted)
    {
        var zip = ZipOf("zeros.bin", new byte[length]);
        using var bundle = AssetBundle.LoadFromMemory(zip, "Zeros", maxEntryLength: cap);
        if (accepted) Assert.Equal(length, bundle.LoadBytes("zeros.bin").Length);
        else Assert.Contains($"cap of {cap} bytes", Assert.Throws<InvalidDataException>(() => bundle.LoadBytes("zeros.bin")).Message);
    }
}
