/*
 * Checks the loading of tab-separated data tables by name: how a name is split into row class and
 * variant, that a second load of the same table is refused, and that the tables in the game folder
 * parse into typed rows. Each test gives a DataTableComponent a QueuedAssetSource and starts loads
 * through DataTableExtension.LoadDataTable. A load only queues a callback, so rows and read events
 * exist only after CompleteAll has run the queue. Results are then read from the service's two
 * read events and from the tables.
 */
using Zund.Engine;
using Zund.Framework;
using ZUND;

namespace Client.Tests.datatables;

// The component fires its events into whatever event component the registry holds.
[Collection("FrameworkRegistry")]
public sealed class DataTableLoaderTests
{
    private const string Asset = "Assets/GameMain/DataTables/Item.txt";

    /// <summary>
    /// The part after the underscore becomes the table's variant and the part before it is appended
    /// to ZUND.DR, so "Item_en" gives DRItem with "en". The lookup is case-sensitive: "item" asks
    /// for DRitem and finds nothing.
    /// </summary>
    [Theory]
    [InlineData("Item", typeof(DRItem), "")]
    [InlineData("Item_en", typeof(DRItem), "en")]
    [InlineData("Item_", typeof(DRItem), "")] // a bare underscore names the table without variant
    [InlineData("Item_en_us", null, "more than one '_'")]
    [InlineData("", null, "is empty")]
    [InlineData("item", null, "names no row class 'ZUND.DRitem'")]
    [InlineData("Nothing", null, "names no row class 'ZUND.DRNothing'")]
    [InlineData("TableRow", null, "names no row class")]
    public void A_table_name_maps_to_its_row_class_and_variant_or_logs_a_warning(string name, Type? rowType, string expected)
    {
        var warnings = new List<string>();
        // Log.Written is static, so messages caused by other tests can arrive here, perhaps from
        // another thread. The filter on the quoted name and the lock keep the list usable.
        void Capture(LogLevel level, string message)
        {
            if (level == LogLevel.Warning && (message.Contains($"'{name}'") || message.Contains("is empty"))) lock (warnings) warnings.Add(message);
        }
        var source = new QueuedAssetSource().Add(Asset, "\t1\titem_1\tGold Coin\t1\t1\t1\tdesc\tcoin\ticon\t1\t999\t0\tshop\n");
        var dataTables = new DataTableComponent();
        dataTables.SetAssetSource(source);
        var reads = new List<DataTableReadEventArgs>();
        dataTables.Service.ReadSucceeded += (_, e) => reads.Add(e);
        // Both events fill one list, so an empty list proves that a rejected name raised neither.
        dataTables.Service.ReadFailed += (_, e) => reads.Add(e);

        Log.Written += Capture;
        try
        {
            DataTableExtension.LoadDataTable(dataTables, name, Asset, this);
        }
        finally
        {
            // The handler must come off even if the load throws, because the static event would
            // otherwise keep calling it in later tests.
            Log.Written -= Capture;
        }
        source.CompleteAll();

        if (rowType == null)
        {
            Assert.Equal(0, dataTables.Count);
            Assert.Empty(reads);
            Assert.Contains(warnings, w => w.Contains(expected));
            return;
        }
        var table = Assert.Single(dataTables.GetAllDataTables());
        Assert.Equal((rowType, expected), (table.RowType, table.Name));
        var read = Assert.Single(reads);
        // The list mixes successes and failures; a null message marks this entry as a success.
        Assert.Null(read.ErrorMessage);
        Assert.Same(this, read.UserData);
        // The leading tab leaves cell 0 empty, so the Id 1 is cell 1 and "Gold Coin" is cell 3.
        Assert.Equal("Gold Coin", ((DRItem)table.GetRowObject(1)!).Name);
    }

    [Fact]
    public void Loading_the_same_table_twice_is_refused_to_the_caller()
    {
        var dataTables = new DataTableComponent();
        dataTables.SetAssetSource(new QueuedAssetSource());
        DataTableExtension.LoadDataTable(dataTables, "Item_en", Asset, null);
        DataTableExtension.LoadDataTable(dataTables, "Item", Asset, null);
        // "Item_" has an empty variant and so means the same table as "Item", while "Item_en" is a
        // table of its own. CompleteAll was never called, so the refusal doesn't depend on the
        // first read having finished.
        Assert.Throws<FrameworkException>(() => DataTableExtension.LoadDataTable(dataTables, "Item_", Asset, null));
    }

    [Fact]
    public void Every_table_of_the_game_loads_into_typed_rows_through_the_service()
    {
        var source = new QueuedAssetSource(RepoPaths.Game);
        var dataTables = new DataTableComponent();
        dataTables.SetAssetSource(source);
        var failures = new List<string>();
        var successes = 0;
        dataTables.Service.ReadSucceeded += (_, _) => successes++;
        dataTables.Service.ReadFailed += (_, e) => failures.Add(e.ErrorMessage!);

        var names = RepoPaths.TableNames();
        foreach (var name in names)
            DataTableExtension.LoadDataTable(dataTables, name, $"Assets/GameMain/DataTables/{name}.txt", null);
        source.CompleteAll();

        // Checked before the counts, so that a broken table shows its error text and not just a
        // wrong number.
        Assert.Empty(failures);
        Assert.Equal(75, names.Length);
        Assert.Equal(75, successes);
        foreach (var name in names)
        {
            var table = DataTableLookup.GetDataTable(dataTables, name)!;
            Assert.True(table.Count > 0, name);
            Assert.All(table.GetAllRowObjects(), row => Assert.IsType(table.RowType, row));
        }

        Assert.Equal(new[] { 101, 102, 103, 104, 105, 106, 201, 202, 203, 300, 320, 330, 360 }, dataTables.GetDataTable<DRUIForm>()!.GetAllRows().Select(r => r.Id));
        Assert.Equal("LoginForm", ((DRUIForm)DataTableLookup.GetDataRow(dataTables, "UIForm", 201)!).AssetName);
        Assert.Equal(new[] { "GameLogin", "GameMain", "GameSplash" },
            DataTableLookup.GetAllDataRows(dataTables, "Scene").Cast<DRScene>().Select(r => r.AssetName));
        Assert.Null(DataTableLookup.GetDataRow(dataTables, "UIForm", 999));
        // Only the table without variant was loaded, and the lookup doesn't fall back from
        // "Item_en" to it.
        Assert.Null(DataTableLookup.GetDataTable(dataTables, "Item_en"));
        Assert.Empty(DataTableLookup.GetAllDataRows(dataTables, "Nothing"));
    }
}
