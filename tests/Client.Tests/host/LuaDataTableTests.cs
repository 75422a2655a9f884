/*
 * Checks that a Lua script can query a data table by name and id. The table is parsed from text
 * before Init, because LuaMain runs its lookups while it loads, and the results are then read back
 * from fields of the LuaMain table.
 */
using ZUND;

namespace Client.Tests.Host;

public class LuaDataTableTests
{
    [Fact]
    public void Scripts_read_rows_by_table_name_and_id()
    {
        const string main = """
            LuaMain = {}
            local tables = Host.ZUND.DataTableLookup
            local component = Host.ZUND.GameEntry.DataTable
            local row = tables.GetDataRow(component, "Scene", 2)
            LuaMain.name = row.AssetName
            LuaMain.count = tables.GetAllDataRows(component, "Scene").Length
            LuaMain.missing = tables.GetDataRow(component, "Scene", 99) == nil
            """;
        using var host = new HostWorld(new Dictionary<string, string> { ["LuaMain"] = main });
        var table = GameEntry.DataTable!.CreateDataTable<DRScene>();
        // Lines starting with # are headers; data lines start with a tab, leaving their first
        // column empty, so row 2 has AssetName "GameMain".
        table.ParseText("Scene.txt", "#\tScenes\n#\tId\t\tAssetName\tBackgroundMusicId\n#\tint\tcomment\tstring\tint\n#\t\t\t\t\n\t1\t\tGameLogin\t1\n\t2\t\tGameMain\t2\n", null);

        GameEntry.Mondel!.Init();

        Assert.Empty(host.Errors);
        Assert.Equal("GameMain", host.Manager.LuaMain!["name"]);
        // Lua integers come back as long, hence 2L.
        Assert.Equal(2L, host.Manager.LuaMain["count"]);
        Assert.Equal(true, host.Manager.LuaMain["missing"]);
    }
}
