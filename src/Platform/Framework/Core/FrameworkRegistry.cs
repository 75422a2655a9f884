namespace Zund.Framework;

/// <summary>The components of the running framework, found by type (exact type first, then assignable).</summary>
public static class FrameworkRegistry
{
    private static readonly List<FrameworkComponent> s_Components = new();

    public static IReadOnlyList<FrameworkComponent> Components => s_Components;

    public static T? GetComponent<T>() where T : FrameworkComponent => (T?)GetComponent(typeof(T));

    public static FrameworkComponent? GetComponent(Type type)
    {
        foreach (var c in s_Components)
            if (c.GetType() == type) return c;
        foreach (var c in s_Components)
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    internal static void Register(FrameworkComponent component)
    {
        var type = component.GetType();
        if (s_Components.Exists(c => c.GetType() == type))
            throw new FrameworkException($"A component of type '{type.FullName}' is already registered.");
        s_Components.Add(component);
    }

    internal static void Unregister(FrameworkComponent component) => s_Components.Remove(component);

    /// <summary>Forgets every component (the world that held them is gone).</summary>
    public static void Clear() => s_Components.Clear();
}
