namespace Zund.Lua;

/// <summary>Marks a host type that the scripts may reach through the <c>Host</c> table.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum | AttributeTargets.Interface,
    Inherited = false)]
public sealed class ExportToLuaAttribute : Attribute
{
}
