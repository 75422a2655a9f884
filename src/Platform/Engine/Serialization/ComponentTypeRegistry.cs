using System.Reflection;

namespace Zund.Engine;

/// <summary>
/// Maps the type names used in prefab and scene files to component types. A type is found by its full name and by
/// its simple name; a simple name that two registered types share must be written in full.
/// </summary>
public sealed class ComponentTypeRegistry
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> _ambiguous = new(StringComparer.Ordinal);

    /// <summary>A registry holding the engine's own components.</summary>
    public static ComponentTypeRegistry CreateWithEngineTypes()
    {
        var registry = new ComponentTypeRegistry();
        registry.RegisterAssembly(typeof(Component).Assembly);
        return registry;
    }

    public void Register(Type type)
    {
        CheckComponentType(type);
        Register(type.FullName ?? type.Name, type);
        var simple = type.Name;
        if (_ambiguous.TryGetValue(simple, out var list)) { if (!list.Contains(type)) list.Add(type); return; }
        if (_byName.TryGetValue(simple, out var existing) && existing != type)
        {
            _byName.Remove(simple);
            _ambiguous[simple] = [existing, type];
            return;
        }
        _byName[simple] = type;
    }

    /// <summary>Registers a type under a name of its own choosing as well.</summary>
    public void Register(string name, Type type)
    {
        CheckComponentType(type);
        if (_byName.TryGetValue(name, out var existing) && existing != type)
            throw new InvalidOperationException($"Component name '{name}' is taken by {existing.FullName}; it cannot also name {type.FullName}.");
        _byName[name] = type;
    }

    /// <summary>Registers every public concrete component type of the assembly.</summary>
    public void RegisterAssembly(Assembly assembly)
    {
        foreach (var type in assembly.GetExportedTypes())
            if (typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.ContainsGenericParameters && type.GetConstructor(Type.EmptyTypes) != null)
                Register(type);
    }

    public bool TryResolve(string name, out Type type)
    {
        if (_byName.TryGetValue(name, out var found)) { type = found; return true; }
        type = null!;
        return false;
    }

    public Type Resolve(string name)
    {
        if (TryResolve(name, out var type)) return type;
        if (_ambiguous.TryGetValue(name, out var candidates))
            throw new KeyNotFoundException($"Component type '{name}' is ambiguous: write one of {string.Join(", ", candidates.Select(c => c.FullName))}.");
        throw new KeyNotFoundException($"Component type '{name}' is not registered.");
    }

    private static void CheckComponentType(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null)
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type with a parameterless constructor.", nameof(type));
    }
}
