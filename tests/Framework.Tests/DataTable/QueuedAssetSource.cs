/*
 * Supplies data table tests with an in-memory asset source and two row types. LoadAsset settles
 * the outcome of a request at once but queues its callback, and CompleteAll runs the queue later,
 * so a test can look at the state between request and completion. NoteRow parses real text or
 * binary rows, while OtherRow accepts any input and has a constant Id.
 */
using System.Text;
using Zund.Engine;
using Zund.Framework;

namespace Framework.Tests.DataTable;

/// <summary>Serves assets from memory; loads complete only when the test calls <see cref="CompleteAll"/>, as a frame would.</summary>
internal sealed class QueuedAssetSource : IDataTableAssetSource
{
    private readonly Dictionary<string, byte[]> _assets = new(StringComparer.Ordinal);
    private readonly Queue<Action> _pending = new();

    public List<(string AssetName, int Priority)> Requests { get; } = new();

    public QueuedAssetSource Add(string assetName, string text) => Add(assetName, Encoding.UTF8.GetBytes(text));

    public QueuedAssetSource Add(string assetName, byte[] bytes)
    {
        // Adding a name again replaces its bytes, but a request already queued keeps the array it
        // found when it was made.
        _assets[assetName] = bytes;
        return this;
    }

    public void LoadAsset(string assetName, int priority, object? userData, DataTableAssetLoaded loaded, DataTableAssetFailed failed)
    {
        Requests.Add((assetName, priority));
        // The lookup happens here and not in CompleteAll, so an asset added after the request
        // still ends in the failed callback.
        _pending.Enqueue(_assets.TryGetValue(assetName, out var bytes)
            ? () => loaded(assetName, new TextAsset(Path.GetFileNameWithoutExtension(assetName), bytes), userData)
            : () => failed(assetName, "Asset not found.", userData));
    }

    /// <summary>
    /// The count is read again after each callback, so a load requested from inside a callback
    /// completes in the same call.
    /// </summary>
    public void CompleteAll()
    {
        while (_pending.Count > 0) _pending.Dequeue()();
    }
}

/// <summary>A row of Id and one text value, cut at TAB like the generated rows; "fail" in the value makes its parse return false.</summary>
public sealed class NoteRow : TableRow
{
    private int _id;

    public override int Id => _id;

    public string Note { get; private set; } = string.Empty;

    public override bool ParseDataRow(string dataRowString, object? userData)
    {
        // Cell 0 is skipped: "\t5\tfive" splits into "", "5" and "five", giving Id 5 and Note
        // "five". A row with fewer than three cells throws instead of returning false.
        var cells = dataRowString.Split('\t');
        _id = int.Parse(cells[1], System.Globalization.CultureInfo.InvariantCulture);
        Note = cells[2];
        return Note != "fail";
    }

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
    {
        // The reader sees only the given slice, so reading past its length throws instead of
        // running into the next row.
        using var reader = new BinaryReader(new MemoryStream(dataRowBytes, startIndex, length, false), Encoding.UTF8);
        _id = reader.Read7BitEncodedInt();
        Note = reader.ReadString();
        return true;
    }
}

public sealed class OtherRow : TableRow
{
    public override int Id => 0;
    public override bool ParseDataRow(string dataRowString, object? userData) => true;
    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData) => true;
}
