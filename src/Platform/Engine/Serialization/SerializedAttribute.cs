namespace Zund.Engine;

/// <summary>Marks a non-public field as set by designers: prefab and scene files fill it and copies keep it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute;
