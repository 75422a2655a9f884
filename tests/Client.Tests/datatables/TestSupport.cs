using System.Globalization;
using System.Reflection;
using Zund.Engine;
using Zund.Framework;

namespace Client.Tests.datatables;

/// <summary>Serves assets from a project folder or from memory; loads complete when the test calls <see cref="CompleteAll"/>.</summary>
internal sealed class QueuedAssetSource : IDataTableAssetSource
{
    private readonly string? _projectFolder;
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly Queue<Action> _pending = new();

    public QueuedAssetSource(string? projectFolder = null) => _projectFolder = projectFolder;

    public QueuedAssetSource Add(string assetName, string text)
    {
        _texts[assetName] = text;
        return this;
    }

    public void LoadAsset(string assetName, int priority, object? userData, DataTableAssetLoaded loaded, DataTableAssetFailed failed)
    {
        TextAsset? asset = null;
        if (_texts.TryGetValue(assetName, out var text)) asset = new TextAsset(assetName, text);
        else if (_projectFolder != null && File.Exists(Path.Combine(_projectFolder, assetName)))
            asset = new TextAsset(assetName, File.ReadAllBytes(Path.Combine(_projectFolder, assetName)));
        _pending.Enqueue(asset != null ? () => loaded(assetName, asset, userData) : () => failed(assetName, "Asset not found.", userData));
    }

    public void CompleteAll()
    {
        while (_pending.Count > 0) _pending.Dequeue()();
    }
}

/// <summary>Runs code under a current culture and puts the old one back.</summary>
internal static class Cultures
{
    public static readonly string[] Names = { "", "de-DE", "tr-TR" };

    public static T Under<T>(string culture, Func<T> action)
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            return action();
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}

internal static class Rows
{
    /// <summary>Parses one text line into a new row, as the service does.</summary>
    public static T Parse<T>(string line) where T : TableRow, new()
    {
        var row = new T();
        Assert.True(row.ParseDataRow(line, null));
        return row;
    }

    /// <summary>Calls a generated accessor, unwrapping the reflection wrapper of its error.</summary>
    public static object? Call(object row, string method, int argument)
    {
        try
        {
            return row.GetType().GetMethod(method, new[] { typeof(int) })!.Invoke(row, new object[] { argument });
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            throw e.InnerException;
        }
    }

    public static object? Get(object row, string property) => row.GetType().GetProperty(property)!.GetValue(row);
}
