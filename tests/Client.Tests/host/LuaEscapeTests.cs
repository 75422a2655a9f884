/*
 * Tries from inside a started script environment to get past the bridge between Lua and .NET, and
 * expects refusal. One test runs single snippets and compares the error text, one looks at the
 * metatables of host values, and one walks the static members of the exported types and uses
 * IsForbidden to pick out values that must give nothing away. Errors are caught in Lua with pcall,
 * so a refusal arrives as false followed by its message, and the tests check both.
 */
using System.Reflection;
using ZUND;

namespace Client.Tests.Host;

/// <summary>
/// From the game's own environment, no path leads from a host object or type to reflection, processes, files or
/// the machine's environment, and no host object or type can be rewired.
/// </summary>
public class LuaEscapeTests
{
    /// <summary>
    /// Matched as prefixes, so nested namespaces such as System.Runtime.InteropServices are covered
    /// too.
    /// </summary>
    private static readonly string[] ForbiddenNamespaces = ["System.Reflection", "System.IO", "System.Diagnostics", "System.Runtime", "System.Security"];

    /// <summary>
    /// Type, Environment, AppDomain and Activator sit directly in System, which exported types such
    /// as Random share, so they are named one by one instead of by namespace.
    /// </summary>
    private static readonly Type[] ForbiddenTypes = [typeof(Type), typeof(Environment), typeof(AppDomain), typeof(Activator), typeof(Assembly)];

    /// <summary>
    /// The expected text tells where an attempt stops. "No member" means the object is exported but
    /// hides that name; "offers none" means a type reference was handed out but cannot be read;
    /// indexing nil means a part of the path is not exported, so the call itself is never reached.
    /// </summary>
    [Theory]
    [InlineData("Host.System.Object():GetType()", "no member 'GetType'")]
    [InlineData("Host.ZUND.GameEntry.UI:GetType()", "no member 'GetType'")]
    [InlineData("Host.typeof(Host.ZUND.GameEntry).Assembly", "offers none to scripts")]
    [InlineData("Host.typeof(Host.ZUND.GameEntry):GetMethod('Init')", "offers none to scripts")]
    [InlineData("Host.System.Type.GetType('System.Diagnostics.Process, System.Diagnostics.Process')", "attempt to index a nil value")]
    [InlineData("Host.System.Diagnostics.Process.Start('/bin/sh', '-c true')", "attempt to index a nil value")]
    [InlineData("Host.System.IO.File.ReadAllText('/etc/passwd')", "attempt to index a nil value")]
    [InlineData("Host.System.Environment.GetEnvironmentVariable('HOME')", "attempt to index a nil value")]
    [InlineData("Host.System.Activator.CreateInstance(Host.typeof(Host.ZUND.GameEntry))", "attempt to index a nil value")]
    [InlineData("setmetatable(Host.System.Random, {})", "cannot change a protected metatable")]
    [InlineData("local r = Host.System.Random(1); r.Next = function() return 4 end", "Random: no member 'Next' to write")]
    [InlineData("Host.System.Random.Shared = nil", "Random.Shared is read-only")]
    [InlineData("getmetatable(Host.System.Random(1)).__gc()", "attempt to call a nil value")]
    [InlineData("getmetatable(Host.System.Random).__index = nil", "attempt to index a string value")]
    public void A_script_cannot_reach_the_runtime_or_rewire_host_values(string attempt, string expected)
    {
        using var host = new HostWorld(new Dictionary<string, string> { ["LuaMain"] = "LuaMain = {}" });
        GameEntry.Mondel!.Init();
        var env = host.Manager.GetLuaEnv()!;
        // Passed as a global, so the quotes inside the snippet need no escaping in the chunk
        // below.
        env.SetGlobal("attempt", attempt);
        // Tries the snippet as an expression first, with return in front. A statement such as
        // Host.System.Random.Shared = nil does not compile that way, so load gives nil and the
        // second load takes it as it stands.
        var results = env.Run("return pcall(load('return ' .. attempt, '=escape') or load(attempt, '=escape'))", "=escape");
        Assert.Equal(false, results[0]);
        Assert.Contains(expected, (string)results[1]!);
    }

    [Fact]
    public void Metatables_of_host_objects_and_types_are_protected_and_members_cannot_be_replaced()
    {
        using var host = new HostWorld(new Dictionary<string, string> { ["LuaMain"] = "LuaMain = {}" });
        GameEntry.Mondel!.Init();
        // Both generators start from seed 1, so equal draws show that a still uses the host's
        // Next; a replaced one would return 4. The pcall swallows the error of the attempted
        // assignment.
        var results = host.Manager.GetLuaEnv()!.Run("""
            local a, b = Host.System.Random(1), Host.System.Random(1)
            pcall(function() a.Next = function() return 4 end end)
            return getmetatable(a), getmetatable(Host.System.Random), a:Next(100) == b:Next(100)
            """, "=escape");
        // In place of a metatable scripts get a plain string, so there is no table through which a
        // host value could be changed.
        Assert.Equal(new object?[] { "host object", "host type", true }, results);
    }

    /// <summary>Every static property and field of every exported type, read from Lua: a value of a forbidden kind offers nothing.</summary>
    [Fact]
    public void Values_of_every_exported_types_static_members_offer_no_reflection_file_process_or_environment_access()
    {
        using var host = new HostWorld(new Dictionary<string, string> { ["LuaMain"] = "LuaMain = {}" });
        GameEntry.Mondel!.Init();
        var env = host.Manager.GetLuaEnv()!;
        // Open generic types are left out because their static members have no value without type
        // arguments, and properties that take arguments because they cannot be read by name alone.
        var probes = MondelCustomExport.ExportedTypes.Where(type => !type.ContainsGenericParameters)
            .SelectMany(type => type.GetProperties(BindingFlags.Public | BindingFlags.Static).Where(p => p.GetIndexParameters().Length == 0).Select(p => (type, p.Name))
                .Concat(type.GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (type, f.Name))))
            .ToList();
        Assert.NotEmpty(probes);
        var checkedValues = 0;
        foreach (var (type, name) in probes)
        {
            // A part that contains a dot has to go in brackets, as in ['A.B'], since Lua would
            // read .A.B as two lookups.
            string path = "Host" + string.Concat(Zund.Lua.ExportRegistry.HostPath(type).Select(part => part.Contains('.') ? $"['{part}']" : "." + part));
            var results = env.Run($"local ok, v = pcall(function() return {path}.{name} end) return ok, v", "=walk");
            // A getter that throws or gives nil leaves nothing to examine and is not counted.
            if (results[0] is not true || results[1] is null) continue;
            checkedValues++;
            var value = results[1]!;
            if (!IsForbidden(value.GetType())) continue;
            env.SetGlobal("probe", value);
            var offered = env.Run("return pcall(function() return probe.Name end)", "=walk");
            // The message is checked as well, because reading an absent member also fails, only
            // with other words.
            Assert.True(offered[0] is false && ((string)offered[1]!).Contains("offers none"), $"{path}.{name} gives a {value.GetType()} with members");
        }

        // Guards against an empty walk: had each read failed, the loop would have passed without
        // examining a value.
        Assert.True(checkedValues > 10, $"only {checkedValues} static values were read");
    }

    /// <summary>
    /// IsAssignableFrom takes in derived types, such as the runtime's own subclass of Type. A type
    /// without a namespace gives null, which the comparison with true turns into false.
    /// </summary>
    private static bool IsForbidden(Type type) =>
        ForbiddenTypes.Any(t => t.IsAssignableFrom(type)) || ForbiddenNamespaces.Any(ns => type.Namespace?.StartsWith(ns, StringComparison.Ordinal) == true);
}
