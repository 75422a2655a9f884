namespace Zund.Engine;

/// <summary>A prefab or scene file that cannot be read; names the file and the object.</summary>
public sealed class SceneFileException : Exception
{
    public SceneFileException(string file, string objectPath, string problem, Exception? inner = null)
        : base(objectPath.Length == 0 ? $"{file}: {problem}" : $"{file}: object '{objectPath}': {problem}", inner)
    {
        File = file;
        ObjectPath = objectPath;
    }

    public string File { get; }
    public string ObjectPath { get; }
}
