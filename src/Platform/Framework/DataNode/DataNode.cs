/*
 * Builds a tree in which each node owns its children and points back to its parent. Children are
 * held twice, in a dictionary for lookup by name and in a list for the order they were added, so
 * every change must update both. Nodes are created through GetOrAddChild, which keeps names unique
 * under a parent.
 */
namespace Zund.Framework;

/// <summary>A named node of the data-node tree, holding one value and named children.</summary>
public sealed class DataNode
{
    private readonly Dictionary<string, DataNode> _children = new(StringComparer.Ordinal);
    private readonly List<DataNode> _childOrder = new();

    internal DataNode(string name, DataNode? parent)
    {
        Name = name;
        Parent = parent;
    }

    public string Name { get; }
    public DataNode? Parent { get; private set; }
    public object? Data { get; set; }
    public IReadOnlyList<DataNode> Children => _childOrder;

    /// <summary>The names from the root down, joined with '.'; empty for the root.</summary>
    public string FullName => Parent == null ? "" : Parent.Parent == null ? Name : Parent.FullName + "." + Name;

    public T GetData<T>()
    {
        // The type must match without conversion: a stored int read as long throws. An empty node
        // gives null for string or int?, but throws for int.
        if (Data is T typed) return typed;
        if (Data == null && default(T) == null) return default!;
        throw new FrameworkException($"Data node '{FullName}' holds {Data?.GetType().Name ?? "nothing"}, not {typeof(T).Name}.");
    }

    public DataNode? GetChild(string name) => _children.GetValueOrDefault(name);

    public DataNode GetOrAddChild(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new FrameworkException($"Data node '{FullName}': a child name must not be empty.");
        if (_children.TryGetValue(name, out var child)) return child;
        child = new DataNode(name, this);
        _children.Add(name, child);
        _childOrder.Add(child);
        return child;
    }

    public bool RemoveChild(string name)
    {
        if (!_children.Remove(name, out var child)) return false;
        _childOrder.Remove(child);
        // Detaches the removed node, which keeps its own value and children for anyone still
        // holding it.
        child.Parent = null;
        return true;
    }

    /// <summary>Drops the value and every child.</summary>
    public void Clear()
    {
        Data = null;
        foreach (var child in _childOrder) child.Parent = null;
        _children.Clear();
        _childOrder.Clear();
    }
}
