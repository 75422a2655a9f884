/*
 * Guards the link between the export lists of MondelCustomExport and the binding source generated
 * from them. One test writes the source again in memory and compares it with the checked-in file,
 * one looks for listed types the generated code leaves out, and one binds sample types and looks
 * for traces of reflection. A change to the lists therefore needs the file to be written again.
 */
using System.Numerics;
using Zund.Engine;
using Zund.Lua;
using Zund.Testing;
using ZUND;

namespace Client.Tests.Scripting;

/// <summary>The game's export lists are bound through their generated bindings, and those follow the lists.</summary>
public sealed class GeneratedLuaBindingsTests
{
    private const string BindingsFile = "src/Client/scripting/GeneratedLuaBindings.g.cs";

    [Fact]
    public void The_checked_in_bindings_are_what_the_lists_give()
    {
        string written = LuaBindingSourceWriter.Write(MondelCustomExport.Registry, typeof(MondelCustomExport).Assembly, "ZUND");
        // The texts must be identical, so a difference in whitespace or line endings fails as
        // well.
        Assert.True(File.ReadAllText(Path.Combine(RepoPaths.Root, BindingsFile)) == written,
            $"{BindingsFile} is not what the export lists give: after building, rewrite it with " +
            $"dotnet run --project src/ToolsCli -- . lua-bindings src/Game/bin/Debug/net10.0/Zund.Client.dll ZUND.MondelCustomExport.Registry {BindingsFile} " +
            "(if it no longer compiles, delete it first: the lists then bind by reflection)");
    }

    [Fact]
    public void Every_listed_type_but_the_delegates_has_generated_bindings()
    {
        var generated = MondelCustomExport.Registry.Generated;
        var missing = MondelCustomExport.ExportedTypes.Where(type => !typeof(Delegate).IsAssignableFrom(type) && !generated.Covers(type)).ToList();
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData(typeof(Transform), "LocalPosition", "SetParent")]
    [InlineData(typeof(Vector3), "X", "Normalize")]
    [InlineData(typeof(Rect), "Width", "Contains")]
    public void Listed_members_are_bound_without_reflection(Type type, string property, string method)
    {
        var binding = MondelCustomExport.Registry.Catalog().Bind(type);
        // A member bound by reflection keeps its member behind it; a generated one has none.
        Assert.Null(((FieldGetter)binding.InstanceGetters[property]).Source);
        // Looks among the instance methods first and then the static ones, as Normalize is static
        // on Vector3; a name found in neither throws.
        var group = (MethodGroup)(binding.InstanceMethods.GetValueOrDefault(method) ?? binding.StaticMethods[method]);
        Assert.All(group.Overloads, overload => Assert.Null(overload.Method));
        // The constructor is checked where the binding holds one as a method group.
        if (binding.Constructor is MethodGroup constructor)
        {
            Assert.All(constructor.Overloads, overload => Assert.Null(overload.Method));
        }
    }
}
