/*
 * Turns a path into a walk from the root, one child per name. Reads through GetNode leave the tree
 * unchanged, while GetOrAddNode and SetData create the nodes that are missing on the way. All of
 * them rely on Split, so the three separators can be mixed freely.
 */
namespace Zund.Framework;

/// <summary>A tree of named values reached by path: names separated by '.', '/' or '\'; the empty path is the root.</summary>
public sealed class DataNodeComponent : FrameworkComponent
{
    private static readonly char[] s_Separators = ['.', '/', '\\'];

    public DataNode Root { get; } = new("", null);

    public DataNode? GetNode(string path)
    {
        var node = Root;
        foreach (var name in Split(path))
        {
            node = node.GetChild(name);
            if (node == null) return null;
        }
        return node;
    }

    public DataNode GetOrAddNode(string path)
    {
        var node = Root;
        foreach (var name in Split(path)) node = node.GetOrAddChild(name);
        return node;
    }

    public bool RemoveNode(string path)
    {
        var names = Split(path);
        if (names.Length == 0) throw new FrameworkException("The root data node cannot be removed.");
        // For "a/b/c" this looks up "a.b" and then removes "c"; for a single name the joined path
        // is empty, which gives the root as parent.
        var parent = GetNode(string.Join('.', names[..^1]));
        return parent != null && parent.RemoveChild(names[^1]);
    }

    public T GetData<T>(string path) =>
        (GetNode(path) ?? throw new FrameworkException($"Data node '{path}' does not exist.")).GetData<T>();

    /// <summary>
    /// Nodes created on the way hold null until they are given a value.
    /// </summary>
    public void SetData(string path, object? data) => GetOrAddNode(path).Data = data;

    public void Clear() => Root.Clear();

    private static string[] Split(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        // Without this case, splitting the empty path would give one empty name and be refused
        // below instead of meaning the root.
        if (path.Length == 0) return [];
        var names = path.Split(s_Separators);
        // Refuses doubled, leading and trailing separators, such as "a..b", "/a" or "a/".
        if (Array.Exists(names, n => n.Length == 0)) throw new FrameworkException($"Data node path '{path}' has an empty name.");
        return names;
    }
}
