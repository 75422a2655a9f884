/*
 * Checks that the data table component turns the end of each read into an event of the event pool.
 * The constructor places both components on one scene object, installs a queued asset source and
 * subscribes to the success and failure events. A read passes two gates: CompleteAll finishes the
 * loading and DispatchQueued delivers the resulting events. The handlers store snapshots in one
 * list, so its order is the order of delivery.
 */
using Zund.Engine;
using Zund.Framework;

namespace Framework.Tests.DataTable;

/// <summary>The component reaches the event pool through the static component registry.</summary>
[CollectionDefinition(nameof(FrameworkRegistryCollection), DisableParallelization = true)]
public sealed class FrameworkRegistryCollection { }

[Collection(nameof(FrameworkRegistryCollection))]
public sealed class DataTableComponentTests : IDisposable
{
    private readonly World _world = new();
    private readonly EventComponent _events;
    private readonly DataTableComponent _dataTables;
    private readonly QueuedAssetSource _source = new();
    private readonly List<object> _received = new();

    public DataTableComponentTests()
    {
        // The registry is static and outlives a test, so it is emptied before the components are
        // added and again in Dispose.
        FrameworkRegistry.Clear();
        var entry = new SceneObject("GameFramework", _world);
        _events = entry.AddComponent<EventComponent>();
        _dataTables = entry.AddComponent<DataTableComponent>();
        // A table cannot be read without an asset source, so it is set before any test runs.
        _dataTables.SetAssetSource(_source);
        _events.Subscribe(DataTableLoadSucceededEventArgs.EventId, (_, e) => _received.Add(Snapshot(e)));
        _events.Subscribe(DataTableLoadFailedEventArgs.EventId, (_, e) => _received.Add(Snapshot(e)));
    }

    public void Dispose()
    {
        _world.Dispose();
        FrameworkRegistry.Clear();
    }

    [Fact]
    public void A_read_ends_in_one_event_of_the_event_pool_with_asset_name_and_user_data()
    {
        var userData = new object();
        // The second asset repeats Id 1, which makes its read fail.
        _source.Add("Assets/Note.txt", "\t1\tone\n").Add("Assets/Bad.txt", "\t1\tone\n\t1\tagain\n");
        _dataTables.CreateDataTable<NoteRow>().ReadData("Assets/Note.txt", 100, userData);
        _dataTables.CreateDataTable(typeof(NoteRow), "bad").ReadData("Assets/Bad.txt", 100, userData);
        _source.CompleteAll();
        Assert.Empty(_received); // queued until the event pool's frame dispatch
        _events.DispatchQueued();

        Assert.Equal(2, _received.Count);
        var success = Assert.IsType<Succeeded>(_received[0]);
        // The user data is a plain object, which compares by reference, so the same instance must
        // come back. A table created without a name reports an empty one.
        Assert.Equal((typeof(NoteRow), "", "Assets/Note.txt", userData), (success.RowType, success.Name, success.AssetName, success.UserData));
        var failure = Assert.IsType<Failed>(_received[1]);
        Assert.Equal((typeof(NoteRow), "bad", "Assets/Bad.txt", userData), (failure.RowType, failure.Name, failure.AssetName, failure.UserData));
        Assert.Contains("duplicate Id 1", failure.Error);
        Assert.Equal(1, _dataTables.GetDataTable<NoteRow>()!.Count);
        // A failed read does not remove the table; it stays registered under its name.
        Assert.True(_dataTables.HasDataTable(typeof(NoteRow), "bad"));
    }

    // The pooled arguments are cleared after dispatch, so the handlers keep copies.
    internal static object Snapshot(FrameworkEventArgs e) => e switch
    {
        DataTableLoadSucceededEventArgs s => new Succeeded(s.DataRowType, s.DataTableName, s.DataTableAssetName, s.UserData),
        DataTableLoadFailedEventArgs f => new Failed(f.DataRowType, f.DataTableName, f.DataTableAssetName, f.UserData, f.ErrorMessage),
        _ => throw new InvalidOperationException(e.GetType().Name),
    };

    /// <summary>
    /// Being records, the snapshots hold their own fields and stay valid when the event is cleared.
    /// </summary>
    internal sealed record Succeeded(Type? RowType, string Name, string AssetName, object? UserData);

    internal sealed record Failed(Type? RowType, string Name, string AssetName, object? UserData, string Error);
}
