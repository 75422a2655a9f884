namespace Zund.Engine;

/// <summary>Something loaded from a file or a bundle: text, image, sprite, font, sound, template.</summary>
public abstract class Asset : EngineObject
{
    protected Asset(string name) => Name = name;

    public override string Name { get; set; }

    /// <summary>Frees what the asset holds (backends drop their copies); the asset must not be used afterwards.</summary>
    public virtual void Destroy() => Destroyed = true;

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>The name an asset gets from its path: the file name without its last extension.</summary>
    public static string NameFromPath(string assetPath) => Path.GetFileNameWithoutExtension(assetPath.Replace('\\', '/'));
}
