using System.Reflection;
using Zund.Engine;

namespace Engine.Tests;

/// <summary>The engine's designer-set fields are the keys of scene and prefab files, so their names follow one rule.</summary>
public class NamingRuleTests
{
    [Fact]
    public void Every_serialized_private_field_of_an_engine_type_is_named_in_lower_camel_case_without_a_prefix()
    {
        var broken = new List<string>();
        foreach (var type in typeof(Component).Assembly.GetExportedTypes())
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!field.IsDefined(typeof(SerializedAttribute), false)) continue;
                // Behind a property it is the property's name (sortingOrder behind SortingOrder); set-up fields have none.
                var name = field.Name;
                var prefixed = name.Length > 1 && name[0] == 'm' && char.IsUpper(name[1]);
                if (!char.IsLower(name[0]) || name.Contains('_') || prefixed) broken.Add($"{type.Name}.{name}");
            }
        }

        Assert.True(broken.Count == 0, string.Join(", ", broken));
    }
}
