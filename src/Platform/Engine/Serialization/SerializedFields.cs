/*
 * Decides which fields of a type files can set, and remembers the answer per type. Of serves the
 * cached list, Collect builds it on first use, and Find searches it by exact name.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Zund.Engine;

/// <summary>
/// The designer-set fields of a type: public instance fields and those marked <see cref="SerializedAttribute"/>,
/// not read-only, not marked <see cref="NonSerializedAttribute"/>, not delegates; base-class fields first.
/// </summary>
public static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_Cache = new();

    /// <summary>
    /// The cached array itself is handed out and shared by all callers.
    /// </summary>
    public static IReadOnlyList<FieldInfo> Of(Type type) => s_Cache.GetOrAdd(type, Collect);

    public static FieldInfo? Find(Type type, string name)
    {
        // Base fields come first, so where a derived class hides a field of the same name, the
        // base one is found.
        foreach (var f in Of(type))
            if (f.Name == name) return f;
        return null;
    }

    private static FieldInfo[] Collect(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var fields = new List<FieldInfo>();
        // Each level is asked for its own fields only, because reflection on the derived class
        // would leave out private fields of its bases.
        foreach (var t in chain)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute)) || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializedAttribute))) fields.Add(f);
            }
        return fields.ToArray();
    }
}
