namespace Zund.Engine;

/// <summary>A named set of root objects, loaded and unloaded together.</summary>
public sealed class Scene
{
    public Scene(string name, string? path = null) { Name = name; Path = path ?? name; }

    public string Name { get; }
    /// <summary>Asset path the scene was loaded from.</summary>
    public string Path { get; }
    public bool IsLoaded { get; internal set; } = true;

    public override string ToString() => Name;
}
