namespace Zund.Lua;

/// <summary>Marks a host type that the scripts may reach through the <c>Host</c> table.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum | AttributeTargets.Interface,
    Inherited = false)]
public sealed class ExportToLuaAttribute : Attribute
{
    /// <summary>Also at <c>Host.Name</c>: a class the scripts know by its bare name, kept under its namespace too.</summary>
    public bool Global { get; init; }
}
