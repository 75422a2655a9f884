/*
 * Checks loading from built resource files instead of loose project files, in package mode and the
 * updatable modes. The constructor turns editor mode off and points the component at a read-only
 * and a read-write folder; a test then writes resources, sets the mode and, for package assets,
 * calls InitResources before it loads. Results come through callbacks while the host is stepped
 * and are gathered as text lines in one list. Other tests cover refused names, damaged files and
 * calls made too early.
 */
using System.Text;
using Framework.Tests.Support;
using Zund.Engine;
using Zund.Framework;

namespace Framework.Tests.Resource;

[Collection("FrameworkRegistryCollection")]
public sealed class PackageResourceTests : IDisposable
{
    private const string LuaMain = "Assets/GameMain/LuaScripts/LuaMain.lua.txt";
    private const string SceneTable = "Assets/GameMain/DataTables/Scene.txt";

    private readonly FrameworkHost _host = new();
    private readonly ResourceComponent _resource;
    private readonly string _readOnly;
    private readonly string _readWrite;
    private readonly List<string> _outcomes = new();

    public PackageResourceTests()
    {
        _resource = _host.AddResourceStack().Resource;
        // While this is on, assets come from the project folder and the resource mode has no part
        // in loading.
        _host.Entry.GetComponent<BaseComponent>()!.EditorResourceMode = false;
        _readOnly = Path.Combine(_host.Folder, "..", "readonly");
        _readWrite = Path.Combine(_host.Folder, "..", "readwrite");
        // Just the read-write folder is made here. The read-only one is left to the tests that
        // need it, so the missing list test finds nothing there.
        Directory.CreateDirectory(_readWrite);
        _resource.ReadOnlyPath = _readOnly;
        _resource.ReadWritePath = _readWrite;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Every read of this property makes new callbacks, but they all write to the same outcome
    /// list. The bytes are shown as UTF-8 text, which is exact for text files and good enough for a
    /// prefix check on bundles.
    /// </summary>
    private BytesLoadCallbacks BytesCallbacks => new(
        (uri, bytes, _, userData) => _outcomes.Add($"ok {uri} {Encoding.UTF8.GetString(bytes)} {userData}"),
        (uri, error, userData) => _outcomes.Add($"fail {uri} {userData} | {error}"));

    private AssetLoadCallbacks AssetCallbacks => new(
        (name, asset, _, userData) => _outcomes.Add($"ok {name} {((TextAsset)asset).Text} {userData}"),
        (name, status, message, userData) => _outcomes.Add($"fail {name} {status} {userData} | {message}"));

    private ResourceList WritePackage()
    {
        // This bundle is listed with a masked load type, so loading its script also proves that
        // the bytes are unmasked first.
        var scripts = ResourceFiles.Bundle((LuaMain, "LuaMain = {}"));
        var tables = ResourceFiles.Bundle((SceneTable, "#\tScene"));
        var tablesEn = ResourceFiles.Bundle(("Assets/GameMain/Lang/Default.xml", "english"));
        var tablesCn = ResourceFiles.Bundle(("Assets/GameMain/Lang/Default.xml", "chinese"));
        return ResourceFiles.WriteFolder(_readOnly, ResourceListFile.PackageListFileName, 4,
        [
            (ResourceFiles.Entry("LuaScripts", scripts, ResourceLoadType.FromMemoryQuickUnmask), scripts, [LuaMain]),
            (ResourceFiles.Entry("GameMain/DataTables", tables), tables, [SceneTable]),
            (ResourceFiles.Entry("GameMain/Lang", tablesEn, variant: "en-us"), tablesEn, ["Assets/GameMain/Lang/Default.xml"]),
            (ResourceFiles.Entry("GameMain/Lang", tablesCn, variant: "zh-cn"), tablesCn, []),
        ]);
    }

    [Fact]
    public void Package_mode_loads_assets_from_bundles_of_the_read_only_folder_after_init()
    {
        var list = WritePackage();
        _resource.ResourceMode = ResourceMode.Package;
        _resource.CurrentVariant = "zh-cn";
        // Setting the mode is not enough: until the list is read a load throws instead of
        // reporting through its callbacks.
        Assert.Contains("InitResources first", Assert.Throws<FrameworkException>(() => _resource.LoadAsset(SceneTable, AssetCallbacks)).Message);

        var initialised = false;
        _resource.InitResources(() => initialised = true);
        // In package mode the callback has run by the time InitResources returns, so no step is
        // needed here.
        Assert.True(initialised);
        Assert.True(_resource.HasAsset(LuaMain));
        Assert.False(_resource.HasAsset("Assets/GameMain/Nowhere.txt"));
        _resource.LoadAsset(SceneTable, AssetCallbacks, "t");
        _resource.LoadAsset(LuaMain, AssetCallbacks, "masked");
        _resource.LoadAsset("Assets/GameMain/Lang/Default.xml", AssetCallbacks, "variant");
        _resource.LoadAsset("Assets/GameMain/Nowhere.txt", AssetCallbacks, "missing");
        _host.StepUntil(() => _outcomes.Count == 4, "four loads");

        Assert.Equal($"ok {SceneTable} #\tScene t", _outcomes[0]);
        Assert.Equal($"ok {LuaMain} LuaMain = {{}} masked", _outcomes[1]);
        // The current variant decides which of the two bundles is opened, so the text is "chinese"
        // although the asset is listed under the other one.
        Assert.Equal("ok Assets/GameMain/Lang/Default.xml chinese variant", _outcomes[2]);
        Assert.StartsWith("fail Assets/GameMain/Nowhere.txt NotFound missing | Asset 'Assets/GameMain/Nowhere.txt' is not in the resource list", _outcomes[3]);
        Assert.Equal(list.FindResource("LuaScripts", null)!.HashCode, _resource.GetResourceHash(LuaMain));
        Assert.NotEqual(0, _resource.GetResourceHash(LuaMain));
        // A listed asset can still have the hash 0: the script's resource gives the hash code from
        // the list, while this table's resource does not.
        Assert.Equal(0, _resource.GetResourceHash(SceneTable));
    }

    [Fact]
    public void An_asset_above_the_bundle_cap_fails_its_load_naming_the_cap()
    {
        var big = ResourceFiles.Bundle((SceneTable, new string('x', 5000)));
        ResourceFiles.WriteFolder(_readOnly, ResourceListFile.PackageListFileName, 4,
            [(ResourceFiles.Entry("GameMain/DataTables", big), big, [SceneTable])]);
        _resource.ResourceMode = ResourceMode.Package;
        // The asset is 5000 bytes and the cap 4096, so the load must end in ReadError with both
        // numbers in the message.
        _resource.MaxAssetLength = 4096;
        _resource.InitResources(() => { });

        _resource.LoadAsset(SceneTable, AssetCallbacks, "big");
        _host.StepUntil(() => _outcomes.Count == 1, "the failed load");

        Assert.StartsWith($"fail {SceneTable} ReadError big | ", _outcomes[0]);
        Assert.Contains("declares 5000 bytes, above the cap of 4096 bytes", _outcomes[0]);
    }

    [Fact]
    public void Package_mode_LoadBytes_reads_the_read_only_file_and_its_address_is_a_file_uri()
    {
        WritePackage();
        _resource.ResourceMode = ResourceMode.Package;
        _resource.InitResources(() => { });
        _resource.LoadBytes("LuaScripts", BytesCallbacks, 1);
        _host.StepUntil(() => _outcomes.Count == 1, "bytes");

        // The name "LuaScripts" is given without an extension and ".dat" is added. The full path
        // removes the ".." from the folder, as the reported address has none.
        var expectedUri = new Uri(Path.GetFullPath(Path.Combine(_readOnly, "LuaScripts.dat"))).AbsoluteUri;
        // The content is a masked bundle and not readable text, so the check stops after the
        // address.
        Assert.StartsWith($"ok {expectedUri} ", _outcomes[0]);
        Assert.StartsWith("file:///", expectedUri);
    }

    [Fact]
    public void Updatable_mode_LoadBytes_prefers_the_read_write_folder_and_falls_back_to_the_read_only_folder()
    {
        Directory.CreateDirectory(_readOnly);
        File.WriteAllText(Path.Combine(_readOnly, "Both.dat"), "shipped");
        File.WriteAllText(Path.Combine(_readWrite, "Both.dat"), "downloaded");
        File.WriteAllText(Path.Combine(_readOnly, "ShippedOnly.dat"), "shipped");
        // LoadBytes works in this mode without InitResources or a list; the files in the two
        // folders are enough.
        _resource.ResourceMode = ResourceMode.UpdatableWhilePlaying;

        _resource.LoadBytes("Both", BytesCallbacks, "a");
        _resource.LoadBytes("ShippedOnly", BytesCallbacks, "b");
        _resource.LoadBytes("Nowhere", BytesCallbacks, "c");
        _host.StepUntil(() => _outcomes.Count == 3, "three byte loads");

        Assert.Matches("^ok file:///.*/readwrite/Both.dat downloaded a$", _outcomes[0]);
        Assert.Matches("^ok file:///.*/readonly/ShippedOnly.dat shipped b$", _outcomes[1]);
        // When both folders fail, the address is that of the read-only file, tried last, while the
        // message names both paths in the order they were tried.
        Assert.Matches("^fail file:///.*/readonly/Nowhere.dat c \\| File 'Nowhere.dat' could not be read: .*readwrite/Nowhere.dat.*readonly/Nowhere.dat", _outcomes[2]);
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("sub/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("..\\outside")]
    public void LoadBytes_refuses_names_that_leave_the_folder(string fileName)
    {
        // Stands where "../outside" leads once ".dat" is added, so the failure must come from the
        // name check and not from a missing file.
        File.WriteAllText(Path.Combine(_host.Folder, "..", "outside.dat"), "secret");
        _resource.ResourceMode = ResourceMode.Updatable;
        // The refusal comes through the failure callback during a step; the call itself does not
        // throw.
        _resource.LoadBytes(fileName, BytesCallbacks);
        _host.StepUntil(() => _outcomes.Count == 1, "the refusal");
        Assert.StartsWith("fail ", _outcomes[0]);
        Assert.Contains("is not a path inside the resource folder", _outcomes[0]);
    }

    [Theory]
    [InlineData("../Escape", null)]
    [InlineData("/Rooted", null)]
    [InlineData("Sub\\Name", null)]
    [InlineData("Dotted.Name", null)]
    [InlineData("Fine", "../x")]
    public void Lists_refuse_resource_names_and_variants_that_are_not_plain_file_names(string name, string? variant)
    {
        // The values go through the JSON writer so that a backslash is escaped; otherwise the text
        // could fail as broken JSON before the name check is reached. The other fields hold plain
        // values, leaving the name or variant as the reason for the error.
        var json = $$"""
            {"InternalResourceVersion": 1, "Assets": {},
             "Resources": [{"Name": {{Newtonsoft.Json.JsonConvert.ToString(name)}}, "Variant": {{(variant == null ? "null" : Newtonsoft.Json.JsonConvert.ToString(variant))}},
               "LoadType": "FromMemory", "Length": 1, "HashCode": 1, "CompressedLength": 1, "CompressedHashCode": 1}]}
            """;
        var error = Assert.Throws<FrameworkException>(() => ResourceListFile.Parse(Encoding.UTF8.GetBytes(json), "PackageList.json"));
        Assert.Contains("PackageList.json", error.Message);
        Assert.Contains("is not valid", error.Message);
    }

    [Fact]
    public void Without_a_mode_operations_say_so_and_LoadBytes_does_nothing()
    {
        Assert.Contains("no resource mode is set", Assert.Throws<FrameworkException>(() => _resource.LoadAsset("Assets/a.txt", AssetCallbacks)).Message);
        Assert.Contains("no resource mode is set", Assert.Throws<FrameworkException>(() => _resource.HasAsset("Assets/a.txt")).Message);
        Assert.Contains("resource list is not loaded", Assert.Throws<FrameworkException>(() => _resource.GetResourceHash("Assets/a.txt")).Message);
        Assert.Contains("package resource mode", Assert.Throws<FrameworkException>(() => _resource.InitResources(() => { })).Message);
        // Unlike the calls above, LoadBytes without a mode neither throws nor calls back, and the
        // steps make sure that nothing arrives late.
        _resource.LoadBytes("LuaScripts", BytesCallbacks);
        _host.Step(3);
        Assert.Empty(_outcomes);
    }

    [Fact]
    public void A_missing_package_list_is_an_error_naming_the_file()
    {
        _resource.ResourceMode = ResourceMode.Package;
        // The list is read inside InitResources, so a missing file throws there and does not wait
        // for the first load.
        var error = Assert.Throws<FrameworkException>(() => _resource.InitResources(() => { }));
        Assert.Contains(ResourceListFile.PackageListFileName, error.Message);
    }

    [Fact]
    public void A_resource_file_of_the_wrong_length_fails_its_loads_with_the_file_named()
    {
        WritePackage();
        // Overwritten after the list was written, so the list still holds the old length.
        // InitResources succeeds, and the mismatch shows up when the bundle is read for a load.
        File.WriteAllText(Path.Combine(_readOnly, "GameMain/DataTables.dat"), "short");
        _resource.ResourceMode = ResourceMode.Package;
        _resource.InitResources(() => { });
        _resource.LoadAsset(SceneTable, AssetCallbacks);
        _host.StepUntil(() => _outcomes.Count == 1, "the load");
        Assert.StartsWith($"fail {SceneTable} ReadError", _outcomes[0]);
        Assert.Contains("DataTables.dat", _outcomes[0]);
        Assert.Contains("the resource list says", _outcomes[0]);
    }

    [Fact]
    public void GetResourceHash_of_an_unlisted_asset_is_logged_and_0()
    {
        WritePackage();
        _resource.ResourceMode = ResourceMode.Package;
        _resource.InitResources(() => { });
        // With a list loaded, an unknown asset gives 0 and a log line; without a list the same
        // call throws.
        Assert.Equal(0, _resource.GetResourceHash("Assets/Nowhere.txt"));
        Assert.Contains(_host.LogLines, l => l.Text.Contains("'Assets/Nowhere.txt' is not in the resource list"));
    }
}
