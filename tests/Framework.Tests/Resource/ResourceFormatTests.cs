/*
 * Pins down three formats the resource system relies on: the content hash, the XOR mask and the
 * JSON resource list. The tests call the static format code directly on in-memory bytes, with no
 * host, server or folder involved. The list is tested both ways: ToJson followed by Parse must
 * give back equal data, and malformed input must be refused with a message that names its source.
 */
using System.Text;
using Zund.Framework;

namespace Framework.Tests.Resource;

public sealed class ResourceFormatTests
{
    [Fact]
    public void The_hash_code_is_crc32_as_a_signed_number()
    {
        // 0xCBF43926 is the well-known CRC-32 check value for these nine digits. It is above
        // int.MaxValue, so the unchecked cast gives the negative number that the signed hash must
        // equal.
        Assert.Equal(unchecked((int)0xCBF43926), ResourceHash.Compute("123456789"u8));
        Assert.Equal(0, ResourceHash.Compute([]));
    }

    [Fact]
    public void The_mask_xors_the_first_220_bytes_with_the_little_endian_hash_bytes_and_undoes_itself()
    {
        var bytes = new byte[300];
        const int hash = 0x12345678;
        ResourceMask.Apply(bytes, hash);
        // The buffer held zeros, so the XOR leaves the key itself visible: 0x12345678 low byte
        // first is 78 56 34 12, and the fifth byte starts the key again.
        Assert.Equal([0x78, 0x56, 0x34, 0x12, 0x78], bytes[..5]);
        // 219 % 4 is 3, so the last masked byte takes the fourth key byte, 0x12.
        Assert.Equal(0x12, bytes[219]);
        Assert.All(bytes[220..], b => Assert.Equal(0, b));
        ResourceMask.Apply(bytes, hash);
        Assert.All(bytes, b => Assert.Equal(0, b));
        Assert.Equal("Start index or length is invalid. (Parameter 'bytes')", Assert.Throws<ArgumentException>(() => ResourceMask.Apply(new byte[219], hash)).Message);
    }

    [Fact]
    public void A_list_survives_a_round_trip_with_64_bit_lengths_variants_and_assets()
    {
        var list = new ResourceList(12);
        // 5,000,000,000 does not fit even an unsigned 32-bit number, and both hashes are negative,
        // so a narrowed length or an unsigned hash would show up.
        list.AddResource(new ResourceInfo("LuaScripts", null, ResourceLoadType.FromMemoryQuickUnmask, 5_000_000_000, -5, 4_000_000_000, int.MinValue));
        list.AddResource(new ResourceInfo("GameMain/Lang", "zh-cn", ResourceLoadType.FromMemory, 1, 2, 1, 2));
        list.AddAsset("Assets/GameMain/LuaScripts/LuaMain.lua.txt", "LuaScripts");
        list.AddAsset("Assets/GameMain/Lang/Default.xml", "GameMain/Lang");

        var read = ResourceListFile.Parse(ResourceListFile.ToJson(list), "test");

        Assert.Equal(12, read.InternalResourceVersion);
        Assert.Equal(list.Resources, read.Resources);
        Assert.Equal(list.Assets, read.Assets);
        Assert.Equal("GameMain/Lang.zh-cn.dat", read.Resources[1].FileName);
        // The server name carries the plain HashCode as unsigned hex: -5 becomes fffffffb. The
        // compressed hash, int.MinValue, would have given 80000000.
        Assert.Equal("LuaScripts.fffffffb.dat", read.Resources[0].ServerFileName);
        Assert.Contains("\"LoadType\": \"FromMemoryQuickUnmask\"", Encoding.UTF8.GetString(ResourceListFile.ToJson(list)));
    }

    /// <summary>
    /// Load type "2" is refused because only names count, and 4294967296 is 2^32, one past the
    /// largest unsigned 32-bit value. Text after the closing brace and repeated keys are refused
    /// too, rather than ignored or settled by the last value.
    /// </summary>
    [Theory]
    [InlineData("[]", "must be a JSON object")]
    [InlineData("{\"InternalResourceVersion\": 1, \"Resources\": [], \"Assets\": {}, \"Extra\": 1}", "unknown key \"Extra\"")]
    [InlineData("{\"InternalResourceVersion\": 1, \"Assets\": {}}", "\"Resources\" (an array) is missing")]
    [InlineData("{\"InternalResourceVersion\": 1.5, \"Resources\": [], \"Assets\": {}}", "\"InternalResourceVersion\" (an integer) is missing")]
    [InlineData("{\"InternalResourceVersion\": 1, \"Resources\": [], \"Assets\": {\"Assets/a.txt\": \"Nowhere\"}}", "asset 'Assets/a.txt' is in resource 'Nowhere', which the list does not hold")]
    [InlineData("{\"InternalResourceVersion\": 1, \"Resources\": [{\"Name\": \"A\", \"LoadType\": \"2\", \"Length\": 1, \"HashCode\": 1, \"CompressedLength\": 1, \"CompressedHashCode\": 1}], \"Assets\": {}}", "resource 'A': \"LoadType\" '2' is not one of")]
    [InlineData("{\"InternalResourceVersion\": 1, \"Resources\": [{\"Name\": \"A\", \"LoadType\": \"FromMemory\", \"Length\": 1, \"HashCode\": 4294967296, \"CompressedLength\": 1, \"CompressedHashCode\": 1}], \"Assets\": {}}", "\"HashCode\" 4294967296 is not a 32-bit integer")]
    [InlineData("{\"InternalResourceVersion\": 1, \"Resources\": [{\"Name\": \"A\", \"LoadType\": \"FromMemory\", \"Length\": -1, \"HashCode\": 1, \"CompressedLength\": 1, \"CompressedHashCode\": 1}], \"Assets\": {}}", "lengths must not be negative")]
    [InlineData("{\"InternalResourceVersion\": 1, ", "not valid JSON")]
    [InlineData("{\"InternalResourceVersion\": 1, \"Resources\": [], \"Assets\": {}}garbage", "not valid JSON")]
    [InlineData("{\"InternalResourceVersion\": 1, \"Resources\": [], \"Assets\": {}} {}", "not valid JSON")]
    [InlineData("{\"InternalResourceVersion\": 1, \"InternalResourceVersion\": 2, \"Resources\": [], \"Assets\": {}}", "InternalResourceVersion")]
    [InlineData("{\"InternalResourceVersion\": 1, \"Resources\": [], \"Assets\": {\"a\": \"A\", \"a\": \"B\"}}", "'a'")]
    public void A_bad_list_is_refused_naming_the_source_and_the_entry(string json, string reason)
    {
        var error = Assert.Throws<FrameworkException>(() => ResourceListFile.Parse(Encoding.UTF8.GetBytes(json), "VersionList.json"));
        Assert.StartsWith("Resource list 'VersionList.json': ", error.Message);
        Assert.Contains(reason, error.Message);
    }
}
