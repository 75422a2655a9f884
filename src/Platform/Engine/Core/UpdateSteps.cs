using System.Reflection;

namespace Zund.Engine;

/// <summary>The per-frame steps a component type takes part in: those of its update methods that it overrides.</summary>
[Flags]
internal enum UpdateSteps
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
}

internal static class ComponentUpdateSteps
{
    /// <summary>The steps whose method <paramref name="type"/> (a component type) or one of its bases overrides.</summary>
    public static UpdateSteps Of(Type type)
    {
        var steps = UpdateSteps.None;
        if (Overrides(type, "FixedUpdate")) steps |= UpdateSteps.FixedUpdate;
        if (Overrides(type, "Update")) steps |= UpdateSteps.Update;
        if (Overrides(type, "LateUpdate")) steps |= UpdateSteps.LateUpdate;
        return steps;
    }

    private static bool Overrides(Type type, string method)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(method, flags, Type.EmptyTypes);
            if (m is { IsVirtual: true } && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
