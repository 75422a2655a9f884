using System.IO.Compression;
using System.Text;
using Zund.Engine;

namespace Engine.Tests;

public class AssetBundleTests
{
    internal static byte[] Zip(params (string Name, string Text)[] entries)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, text) in entries)
            {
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
