/*
 * Checks that a DataTableComponent with no asset source assigned reads its tables through the
 * ResourceComponent. The test writes a real file to a temporary project folder, builds the
 * components on one scene object in editor resource mode, then steps the world until both a
 * present and a missing table have reported by event. The framework registry is shared static
 * state, so it is cleared before and after the test.
 */
using Zund.Engine;
using Zund.Framework;

namespace Framework.Tests.DataTable;

[Collection(nameof(FrameworkRegistryCollection))]
public sealed class ResourceDataTableAssetSourceTests : IDisposable
{
    private readonly World _world = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("project").FullName;

    public ResourceDataTableAssetSourceTests() => FrameworkRegistry.Clear();

    public void Dispose()
    {
        _world.Dispose();
        FrameworkRegistry.Clear();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Without_a_source_of_its_own_the_component_reads_through_the_resource_component()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "Assets"));
        // The table has to skip the '#' line: NoteRow would throw on it, because its second cell
        // "Notes" is not a number. The data line gives row 5.
        File.WriteAllText(Path.Combine(_folder, "Assets", "Note.txt"), "#\tNotes\n\t5\tfive\n");
        var entry = new SceneObject("GameFramework", _world);
        entry.AddComponent<BaseComponent>().EditorResourceMode = true;
        var events = entry.AddComponent<EventComponent>();
        entry.AddComponent<ResourceComponent>().EditorProjectFolder = _folder;
        var dataTables = entry.AddComponent<DataTableComponent>();
        var received = new List<object>();
        events.Subscribe(DataTableLoadSucceededEventArgs.EventId, (_, e) => received.Add(DataTableComponentTests.Snapshot(e)));
        events.Subscribe(DataTableLoadFailedEventArgs.EventId, (_, e) => received.Add(DataTableComponentTests.Snapshot(e)));

        dataTables.CreateDataTable<NoteRow>().ReadData("Assets/Note.txt", 100, "found");
        dataTables.CreateDataTable<NoteRow>("missing").ReadData("Assets/Missing.txt", 100, "lost");
        // The frame limit turns a lost event into a failed count below instead of an endless wait.
        for (var frame = 0; frame < 1000 && received.Count < 2; frame++)
        {
            _world.Step(0.02f);
            Thread.Sleep(2);
        }

        Assert.Equal(2, received.Count);
        // The two loads may finish in either order, so the events are looked up by content and not
        // by position.
        Assert.Contains(received, e => e is DataTableComponentTests.Succeeded { AssetName: "Assets/Note.txt", UserData: "found" });
        Assert.Contains(received, e => e is DataTableComponentTests.Failed { AssetName: "Assets/Missing.txt", UserData: "lost" } f && f.Error.Contains("NotFound"));
        Assert.Equal("five", dataTables.GetDataTable<NoteRow>()!.GetRow(5)!.Note);
    }
}
