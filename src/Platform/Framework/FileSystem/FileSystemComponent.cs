namespace Zund.Framework;

/// <summary>Packed file systems. The game reads plain files through the resource component; this holds none.</summary>
public sealed class FileSystemComponent : FrameworkComponent
{
    public int Count => 0;
}
