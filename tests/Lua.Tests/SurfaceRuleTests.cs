/*
 * Checks how C# types bound through an ExportRegistry behave when scripts use them. Every test
 * takes a fresh environment from Bound and reaches the types under Host followed by their
 * namespace. Cases supplies Lua expressions with their expected values, a second theory supplies
 * scripts that must fail with the text their error has to contain, and the last test follows one
 * Lua function through an event's Add and Remove.
 */
using Lua.Tests.Surface;
using Lua.Tests.Surface.Named;

namespace Lua.Tests;

/// <summary>Each case of the surface rule (Lua README), run from Lua and compared with the same call made in C#.</summary>
public class SurfaceRuleTests
{
    /// <summary>
    /// The path scripts use to reach Sample. It has to be a constant, because the InlineData
    /// attributes below build their strings from it.
    /// </summary>
    private const string S = "Host.Lua.Tests.Surface.Sample";

    /// <summary>
    /// The caller owns the fixture and disposes it. Hidden is not in the list, and the cases that
    /// reach it through MakeHidden depend on that.
    /// </summary>
    private static LuaFixture Bound()
    {
        var lua = new LuaFixture();
        new ExportRegistry().AddTypes([typeof(Sample), typeof(SampleExtensions), typeof(Point), typeof(Shade), typeof(Transform),
            typeof(Box<int>), typeof(Sample.Nested), typeof(Everywhere)]).Bind(lua.Environment);
        return lua;
    }

    /// <summary>
    /// Lua integers arrive as long, so int results are cast or written as 4L. Some cases need
    /// tracing. math.maxinteger does not fit Int32, so the double overload of Kind answers.
    /// TryHalve(9) yields false and then 4, and select(2, ...) picks the 4. In the struct property
    /// case w is a copy, so setting w.X to 5 leaves s.Where.X at 0. In the event case Raise(2) adds
    /// 2 and Raise(5), after the removal, adds nothing.
    /// </summary>
    public static TheoryData<string, string, object?> Cases() => new()
    {
        { "static method", $"{S}.Static()", Sample.Static() },
        { "instance method", $"{S}('a'):Instance()", new Sample("a").Instance() },
        { "overload: integer", $"{S}.Kind(3)", Sample.Kind(3) },
        { "overload: float", $"{S}.Kind(3.5)", Sample.Kind(3.5) },
        { "overload: an integer too large for Int32", $"{S}.Kind(math.maxinteger)", Sample.Kind((double)long.MaxValue) },
        { "overload: string", $"{S}.Kind('3')", Sample.Kind("3") },
        { "overload: host object", $"{S}.Kind({S}())", Sample.Kind(new Sample()) },
        { "overload: table", $"{S}.Kind({{}})", "table" },
        { "overload: function", $"{S}.Kind(function(v) return v * 10 end)", Sample.Kind(v => v * 10) },
        { "overload: nil and a count", $"{S}.Kind(nil, 1)", Sample.Kind(null, 1) },
        { "extension as method", $"{S}('quiet'):Shout()", new Sample("quiet").Shout() },
        { "name clash: the type's own member when it fits", $"{S}():Play('walk', 1)", new Sample().Play("walk", 1) },
        { "name clash: the extension when only it fits", $"{S}():Play('walk', function() end, 1)", new Sample().Play("walk", () => { }, 1) },
        { "optional parameter left out", $"{S}.Optional('ab')", Sample.Optional("ab") },
        { "optional parameter given", $"{S}.Optional('ab', 3)", Sample.Optional("ab", 3) },
        { "params", $"{S}.Sum(1, 2, 3)", (long)Sample.Sum(1, 2, 3) },
        { "params given none", $"{S}.Sum()", (long)Sample.Sum() },
        { "params as a table", $"{S}.Sum({{4, 5}})", (long)Sample.Sum(4, 5) },
        { "out as an extra result", $"select(2, {S}.TryHalve(9))", 4L },
        { "ref as a result", $"{S}.Twice(21)", 42L },
        { "property get", $"{S}('n').Name", new Sample("n").Name },
        { "property set", $"(function() local s = {S}() s.Name = 'set' return s.Name end)()", "set" },
        { "field set", $"(function() local s = {S}() s.Count = 5 return s.Count end)()", 5L },
        { "static property", $"(function() {S}.Created = 7 return {S}.Created end)()", 7L },
        { "indexer", $"(function() local s = {S}() s[2] = 9 return s[2] end)()", 9L },
        { "enum value as an integer", $"{S}().Shade", (long)Shade.Dark },
        { "enum member of its type", "Host.Lua.Tests.Surface.Shade.Light", (long)Shade.Light },
        { "enum argument by integer", $"{S}.ShadeName(2)", Sample.ShadeName(Shade.Light) },
        { "enum argument by name", $"{S}.ShadeName('Light')", Sample.ShadeName(Shade.Light) },
        { "struct by value", "Host.Lua.Tests.Surface.Point(3, 4).Length", new Point(3, 4).Length },
        { "struct argument", $"{S}.LengthOf(Host.Lua.Tests.Surface.Point(3, 4))", Sample.LengthOf(new Point(3, 4)) },
        { "struct method changes its own value", "(function() local p = Host.Lua.Tests.Surface.Point(1, 2) p:Scale(3) return p.Y end)()", 6.0 },
        { "struct operator", "(Host.Lua.Tests.Surface.Point(1, 2) + Host.Lua.Tests.Surface.Point(3, 4)).X", 4.0 },
        { "struct property copy", $"(function() local s = {S}() local w = s.Where w.X = 5 return s.Where.X end)()", 0.0 },
        { "delegate argument", $"{S}.Apply(function(v) return v + 1 end, 41)", (long)Sample.Apply(v => v + 1, 41) },
        { "event add and remove", $"(function() local s, seen = {S}(), 0 local h = s.Changed:Add(function(v) seen = seen + v end) s:Raise(2) s.Changed:Remove(h) s:Raise(5) return seen end)()", 2L },
        { "nested type", "Host.Lua.Tests.Surface['Sample.Nested'].Where()", Sample.Nested.Where() },
        { "closed generic type", "(function() local b = Host.Lua.Tests.Surface.Box_Int32() b.Value = 3 return b.Value end)()", 3L },
        { "global name", "Host.Everywhere.Hello()", Everywhere.Hello() },
        { "global name keeps its namespace", "Host.Lua.Tests.Surface.Named.Everywhere.Hello()", Everywhere.Hello() },
        { "unbound class reached by a value", $"{S}.MakeHidden():Reveal()", new Hidden().Reveal() },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_member_kind_answers_from_lua_as_the_same_call_in_csharp(string kind, string expression, object? expected)
    {
        using var lua = Bound();
        object? actual = lua.Eval(expression);
        // Lua floats come back as double, and a boxed float never equals a boxed double. Widening
        // makes the 5f from Point(3, 4).Length comparable with the 5.0 from Lua.
        if (expected is float single) expected = (double)single;
        // Equals on boxed values also compares their types, so the message prints both; a mismatch
        // of Int32 4 and Int64 4 would otherwise look like no difference.
        Assert.True(Equals(expected, actual), $"{kind}: expected {expected} ({expected?.GetType().Name}), got {actual} ({actual?.GetType().Name})");
    }

    /// <summary>
    /// The expected text names the type and member, then the problem. Twice(math.maxinteger) has no
    /// wider overload to fall back on, so the value is refused rather than cut down to Int32. Index
    /// 9 lies outside the four slots, so an exception thrown by the C# indexer itself must also
    /// surface as a Lua error.
    /// </summary>
    [Theory]
    [InlineData($"{S}.Kind(true)", "Sample.Kind: argument 1 is invalid; expected")]
    [InlineData($"{S}.Optional()", "Sample.Optional: 0 argument(s) given (); expected (String, Int32)")]
    [InlineData($"{S}.Static(1, 2, 3, 4)", "Sample.Static: 4 argument(s) given")]
    [InlineData($"{S}().Name = 3", "Sample.Name expects String, got a number value")]
    [InlineData($"{S}().Count = nil", "Sample.Count expects Int32, got a nil value")]
    [InlineData($"{S}().Missing", "Sample: no member 'Missing'")]
    [InlineData($"{S}().Missing = 1", "Sample: no member 'Missing' to write")]
    [InlineData($"{S}.Instance()", "Sample.Instance: needs its object first (call it on an object with ':')")]
    [InlineData($"(function() local i = {S}().Instance return i({{}}) end)()", "Sample.Instance: needs its object first (call it with ':'), got a table value")]
    [InlineData($"{S}.ShadeName('Dim')", "Sample.ShadeName: 'Dim' is not a name of Shade")]
    [InlineData($"{S}.Twice(math.maxinteger)", "Sample.Twice: argument 1 is invalid; expected (ref Int32), got (number)")]
    [InlineData($"{S}()[9] = 1", "Sample.Item: Index was outside the bounds of the array.")]
    [InlineData($"{S}().Changed = nil", "Sample.Changed is an event: use its Add and Remove")]
    [InlineData($"{S}.MakeHidden().Secret", "Hidden: no member 'Secret'")]
    [InlineData("Host.Lua.Tests.Surface.Shade()", "Shade cannot be created from Lua")]
    public void A_call_that_cannot_be_made_is_a_lua_error_naming_the_member_and_what_it_expects(string script, string expected)
    {
        using var lua = Bound();
        // Passing the script as a global avoids escaping its quotes inside the outer chunk.
        lua.Environment.SetGlobal("script", script);
        // Some cases are expressions and some are assignments. An expression compiles after 'local
        // _ = '; for an assignment such as Count = nil that prefix is a syntax error, load returns
        // nil, and the script is compiled as it stands. pcall then turns the failure into false
        // and a message.
        var results = lua.Environment.Run("return pcall(load('local _ = ' .. script, '=probe') or load(script, '=probe'))", "=test");
        Assert.Equal(false, results[0]);
        Assert.Contains(expected, (string)results[1]!);
        // Both ways of loading name the chunk '=probe', so the position must point at the script's
        // own line and not at the outer chunk.
        Assert.StartsWith("probe:1:", (string)results[1]!);
    }

    /// <summary>
    /// With onChange added twice, Raise(1) makes seen 1 + 1 = 2, and after two removals Raise(10)
    /// adds nothing. If each conversion made a new delegate, Remove would find no match, seen would
    /// grow further, and rawequal would be false.
    /// </summary>
    [Fact]
    public void The_same_function_given_to_overloads_of_one_delegate_type_is_one_delegate_so_it_can_be_removed()
    {
        using var lua = Bound();
        var results = lua.Environment.Run($"""
            local s, seen = {S}(), 0
            local function onChange(v) seen = seen + v end
            local first = s.Changed:Add(onChange)
            local second = s.Changed:Add(onChange)
            s:Raise(1)
            s.Changed:Remove(onChange)
            s.Changed:Remove(onChange)
            s:Raise(10)
            return seen, rawequal(first, second)
            """, "=test");
        Assert.Equal(new object?[] { 2L, true }, results);
    }
}
