/*
 * Compares bindings generated as source code with those made at run time through reflection. One
 * test runs a long list of scripts against both registries and expects the same values and errors;
 * another inspects the bound catalog to see which members have generated code behind them. The
 * last two compare the checked-in source with what the writer gives for the current list, and show
 * that a longer list changes that text.
 */
using Zund.Testing;

namespace Lua.Tests;

/// <summary>Generated bindings answer every call as the run-time path does, and are rewritten when the lists change.</summary>
public class GeneratedBindingTests
{
    /// <summary>
    /// Lua paths of the two types most scripts use, inserted into the script texts below.
    /// </summary>
    private const string S = "Host.Lua.Tests.Surface.Sample";
    private const string G = "Host.Lua.Tests.GuardedItem";

    /// <summary>
    /// The caller disposes the fixture. Taking the registry as a parameter lets the same script run
    /// against either kind of binding.
    /// </summary>
    private static LuaFixture Bound(ExportRegistry registry)
    {
        var lua = new LuaFixture();
        registry.Bind(lua.Environment);
        return lua;
    }

    /// <summary>Every surface case, and calls that fail, each member kind among them.</summary>
    public static TheoryData<string> Scripts()
    {
        var scripts = new TheoryData<string>();
        foreach (var row in SurfaceRuleTests.Cases())
        {
            // The second column of a surface case is its script; the rest of the row is not
            // needed, because the two paths are compared with each other.
            scripts.Add((string)row[1]);
        }

        // Many of these sit at the edge of what a parameter accepts. Take expects an int, so 2^31
        // = 2147483648 is one past the largest value, 3.0 is a float with a whole value and '3' is
        // a number in a string. Whatever the run-time path answers, a result or an error, is what
        // the generated code must answer too.
        foreach (var failing in new[]
                 {
                     $"{S}.Kind(true)", $"{S}.Optional()", $"{S}.Static(1, 2, 3, 4)", $"{S}().Name = 3", $"{S}().Count = nil",
                     $"{S}().Missing", $"{S}().Missing = 1", $"{S}.Instance()", $"(function() local i = {S}().Instance return i({{}}) end)()",
                     $"{S}.ShadeName('Dim')", $"{S}.Twice(math.maxinteger)", $"{S}()[9] = 1", $"{S}().Changed = nil",
                     $"{S}.MakeHidden().Secret", "Host.Lua.Tests.Surface.Shade()", "Host.System.Random(1):Shuffle(nil)", $"{G}():Make()",
                     "Host.System.Math.Sqrt('x')", $"{G}():Take('x')", $"{G}():Take()", $"{G}():Take(1, 2)", $"{G}():Take(2^40)",
                     $"{G}().Name = 42", $"{G}().Speed = '2'", $"{G}().Visible = 1", $"{G}.Total = 'many'", $"{G}():Fail()",
                     "Host.Lua.Tests.Surface.Point('x', 1)", "Host.Lua.Tests.Surface.Point(1, 2, 3)", "Host.System.Math.Max(1, 'a')",
                     "Host.System.Math.Max(1, 2.5)", "Host.System.Math.Round(2.5, 1)", "Host.System.Random(7):Next(1, 10)",
                     // At the edges of the generated fast paths: values they leave to the general rule.
                     $"{G}():Take(math.tointeger(2^31))", $"{G}():Take(3.0)", $"{G}():Take('3')", "Host.Lua.Tests.Surface.Point('1', 2)",
                     "Host.Lua.Tests.Surface.Point(1)", $"{S}.Kind(nil)", $"{S}.ShadeName(99)", $"{S}.LengthOf({S}())",
                     "(function() local p = Host.Lua.Tests.Surface.Point(1, 2) p.X = 3 return p.X end)()",
                     "(function() local p = Host.Lua.Tests.Surface.Point(1, 2) p.X = '3' end)()",
                     "Host.Lua.Tests.Surface.Point.Scale({}, 2)", $"{S}('a').Instance({S}('b'))", $"{G}().Take({G}(), 1)",
                 })
        {
            scripts.Add(failing);
        }

        return scripts;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_generated_member_gives_the_results_and_errors_of_the_run_time_path(string script)
    {
        string Run(ExportRegistry registry)
        {
            using var lua = Bound(registry);
            // Handed over as a global, so quotes and line breaks in the script need no escaping
            // inside the chunk that loads it.
            lua.Environment.SetGlobal("script", script);
            // The script is first compiled as an expression behind "return". An assignment such as
            // x.Name = 3 does not compile that way, so load gives nil and the script is compiled
            // as a statement instead. Both use the chunk name probe, and pcall turns an error into
            // the values false and message, which can be compared like results.
            var results = lua.Environment.Run(
                "return pcall(load('return ' .. script, '=probe') or load(script, '=probe'))", "=test");
            // The type name tells apart values that print alike: the integer 3 gives "3 (Int64)"
            // and the float 3.0 gives "3 (Double)".
            return string.Join(" | ", results.Select(value => $"{value} ({value?.GetType().Name})"));
        }

        // The run-time path supplies the expected value, so a failure means that the two differ,
        // not which of them is right.
        Assert.Equal(Run(SurfaceExports.Registry), Run(SurfaceExports.Generated()));
    }

    [Fact]
    public void The_generated_bindings_bind_the_listed_members_and_leave_only_untyped_kinds_to_reflection()
    {
        // Looks at the bound members directly, without a Lua state, since a script could not tell
        // the two paths apart.
        var catalog = SurfaceExports.Generated().Catalog();
        var sample = catalog.Bind(typeof(Surface.Sample));
        // Methods, constructors, properties, fields and static members come from generated code (no MethodInfo behind them).
        Assert.All(new[] { "Instance", "Play", "Shout" }, name => Assert.All(((MethodGroup)sample.InstanceMethods[name]).Overloads, o => Assert.Null(o.Method)));
        Assert.All(new[] { "Static", "Kind", "Sum", "TryHalve", "Twice" }, name => Assert.All(((MethodGroup)sample.StaticMethods[name]).Overloads, o => Assert.Null(o.Method)));
        Assert.All(((MethodGroup)sample.Constructor!).Overloads, o => Assert.Null(o.Method));
        Assert.All(((MethodGroup)catalog.Bind(typeof(Surface.Point)).Constructor!).Overloads, o => Assert.Null(o.Method));
        // For getters and setters Source plays the part that Method has for overloads: null means
        // no reflected member stands behind them.
        Assert.Null(((FieldGetter)sample.InstanceGetters["Name"]).Source);
        Assert.Null(((FieldSetter)sample.InstanceSetters["Count"]).Source);
        Assert.Null(((FieldGetter)sample.StaticGetters["Created"]).Source);
        // Operators and open generic methods keep the run-time path.
        Assert.NotNull(((MethodGroup)catalog.Bind(typeof(Surface.Point)).Operators["__add"]).Overloads[0].Method);
        // Make<T> has a type argument that is open until the call, so its overload still carries a
        // MethodInfo.
        Assert.NotNull(((MethodGroup)catalog.Bind(typeof(GuardedItem)).InstanceMethods["Make"]).Overloads[0].Method);
    }

    [Fact]
    public void The_checked_in_bindings_are_what_the_list_gives()
    {
        string path = Path.Combine(RepoPaths.Root, "tests", "Lua.Tests", "GeneratedLuaBindings.g.cs");
        // Takes the same registry, assembly and namespace as the checked-in file, because the
        // comparison is of the exact text.
        string written = LuaBindingSourceWriter.Write(SurfaceExports.Registry, typeof(SurfaceExports).Assembly, "Lua.Tests");
        // Compared as a bool so that a failure shows the command that rewrites the file.
        Assert.True(File.ReadAllText(path) == written,
            "tests/Lua.Tests/GeneratedLuaBindings.g.cs is not what SurfaceExports.Registry gives: rewrite it with " +
            "dotnet run --project src/ToolsCli -- . lua-bindings tests/Lua.Tests/bin/Debug/net10.0/Lua.Tests.dll Lua.Tests.SurfaceExports.Registry tests/Lua.Tests/GeneratedLuaBindings.g.cs");
    }

    [Fact]
    public void A_list_changed_without_rewriting_its_bindings_differs_from_them()
    {
        string written = LuaBindingSourceWriter.Write(SurfaceExports.Registry, typeof(SurfaceExports).Assembly, "Lua.Tests");
        // AddType adds to the registry it is called on; writing the first text beforehand keeps
        // Hidden out of it.
        string grown = LuaBindingSourceWriter.Write(SurfaceExports.Registry.AddType(typeof(Surface.Hidden)), typeof(SurfaceExports).Assembly, "Lua.Tests");
        Assert.NotEqual(written, grown);
        Assert.Contains("typeof(global::Lua.Tests.Surface.Hidden)", grown);
    }
}
