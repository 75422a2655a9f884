using Zund.Engine;
using ZUND;

namespace Client.Tests.UI;

/// <summary>What a copy of a scene object (SceneObject.Instantiate) may share with its original.</summary>
public sealed class ObjectCopyTests
{
    /// <summary>
    /// The copier gives a copy its own values, texts, lists, arrays and records marked serialisable, and points
    /// engine objects at their copies (or at the same asset); any other object in a copied field, or as a list item,
    /// would be one object used by both, so a change through the copy would change the original.
    /// </summary>
    [Fact]
    public void Every_copied_field_of_every_component_is_copied_by_value()
    {
        var shared = new[] { typeof(Component).Assembly, typeof(Zund.Framework.FrameworkComponent).Assembly, typeof(GameEntry).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract)
            .SelectMany(t => SerializedFields.Of(t).Select(f => (Type: t, Field: f)))
            .Where(x => !CopiedByValue(ItemType(x.Field.FieldType) ?? x.Field.FieldType))
            .Select(x => $"{x.Type.Name}.{x.Field.Name}")
            .Distinct()
            .ToList();
        Assert.Empty(shared);
    }

    private static Type? ItemType(Type type) =>
        type.IsArray ? type.GetElementType() : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;

    private static bool CopiedByValue(Type type) =>
        type.IsValueType || type == typeof(string) || typeof(EngineObject).IsAssignableFrom(type) || type.IsDefined(typeof(SerializableAttribute), false);
}
