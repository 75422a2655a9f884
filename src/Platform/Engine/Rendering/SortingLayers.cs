namespace Zund.Engine;

/// <summary>The world's sorting layers, drawn in list order; a name that is not listed sorts as "Default".</summary>
public sealed class SortingLayers : WorldModule
{
    public const string DefaultLayer = "Default";
    private readonly List<string> _names = [DefaultLayer];

    public IReadOnlyList<string> Names => _names;

    /// <summary>Changes with every <see cref="Set"/>, so the draw order knows to sort again.</summary>
    internal int Version { get; private set; }

    /// <summary>Sets the layers in drawing order; "Default" is added first when missing.</summary>
    public void Set(params string[] names)
    {
        _names.Clear();
        if (!names.Contains(DefaultLayer)) _names.Add(DefaultLayer);
        _names.AddRange(names);
        Version++;
    }

    public int IndexOf(string? name)
    {
        var i = name == null ? -1 : _names.IndexOf(name);
        return i >= 0 ? i : _names.IndexOf(DefaultLayer);
    }
}
