namespace Zund.Engine;

/// <summary>Base of loaded assets: textures, texts, clips, prefabs.</summary>
public abstract class Asset
{
    protected Asset(string name) => Name = name;

    /// <summary>File name without folder and extension.</summary>
    public string Name { get; set; }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
