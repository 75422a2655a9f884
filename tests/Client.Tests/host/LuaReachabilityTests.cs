/*
 * Boots a test host, runs a Lua walker in its script environment and judges the paths the walker
 * reports. The walker goes breadth first from _G and the string metatable through table values,
 * table or userdata keys and metatables, and returns one tab-separated line per visit. Faults
 * turns a line into zero or more complaints by checking it against the name, library and host type
 * lists. The first test wants no complaint from the normal environment; the theory plants a leak
 * before the walk and wants at least one, which shows that the rules can fire.
 */
using System.Text.RegularExpressions;
using Xunit.Abstractions;
using ZUND;

namespace Client.Tests.Host;

/// <summary>
/// Walks, from inside the game's own Lua environment, everything a script can reach by table keys and metatables,
/// and fails on any kind of thing outside the sandbox. New exported game classes pass; file, process, native,
/// reflection and registry access do not.
/// </summary>
public class LuaReachabilityTests(ITestOutputHelper output)
{
    // One line per path: "<path>\t<type>" and, for host values and host types, "\t<tostring>" (types print "type Full.Name").
    private const string Walker = """
        local lines, seen, queue = {}, {}, {}
        local function visit(path, value)
          local kind = type(value)
          if kind == 'userdata' or kind == 'table' and getmetatable(value) == 'host type' then
            local ok, text = pcall(tostring, value)
            lines[#lines + 1] = path .. '\t' .. kind .. '\t' .. (ok and text or '?')
          else
            lines[#lines + 1] = path .. '\t' .. kind
          end
          if (kind == 'table' or kind == 'userdata' or kind == 'function') and not seen[value] then
            seen[value] = true
            queue[#queue + 1] = { path, value }
          end
        end
        visit('_G', _G)
        visit('<string metatable>', getmetatable(''))
        local head = 1
        while queue[head] do
          local path, value = queue[head][1], queue[head][2]
          head = head + 1
          if type(value) == 'table' then
            for key, child in next, value do
              if type(key) == 'string' then visit(path .. '.' .. key, child)
              else
                visit(path .. '[' .. tostring(key) .. ']', child)
                if type(key) == 'table' or type(key) == 'userdata' then visit(path .. '<key>', key) end
              end
            end
          end
          local meta = getmetatable(value)
          if meta ~= nil then visit(path .. '<metatable>', meta) end
        end
        return table.concat(lines, '\n')
        """;

    // Names that only ever mean file, process, native, registry or a binding library's own type access, wherever they appear.
    private static readonly HashSet<string> ForbiddenNames = new(StringComparer.Ordinal)
    {
        "debug", "io", "luanet", "CLRPackage", "import", "import_type", "load_assembly", "make_object", "free_object",
        "get_method_bysig", "get_constructor_bysig", "getregistry", "getupvalue", "setupvalue", "upvaluejoin",
        "loadlib", "cpath", "searchpath", "popen", "execute", "tmpname", "getenv",
    };

    /// <summary>
    /// Compared with the name directly behind "_G.os.", so a new entry in the os library fails the
    /// test until it is listed here.
    /// </summary>
    private static readonly string[] AllowedOs = ["clock", "date", "difftime", "time"];
    /// <summary>
    /// Keys allowed directly below _G.package. What the searchers table holds is checked by a rule
    /// of its own in Faults.
    /// </summary>
    private static readonly string[] AllowedPackage = ["config", "loaded", "preload", "searchers"];

    // Namespaces whose types reach files, processes, native memory, the network outside the host's own layer,
    // reflection or the binding itself.
    private static readonly string[] ForbiddenNamespaces =
    [
        "System.IO", "System.Diagnostics", "System.Reflection", "System.Runtime", "System.Net", "System.Security",
        "KeraLua", "Microsoft.Win32",
    ];

    /// <summary>
    /// Matched by exact full name, unlike the namespaces above, because these types sit directly in
    /// System; forbidding "System." as a prefix would also refuse harmless types such as
    /// collections below it.
    /// </summary>
    private static readonly string[] ForbiddenTypes = ["System.Environment", "System.AppDomain", "System.Activator", "System.Type", "System.GC"];

    [Fact]
    public void A_script_reaches_nothing_outside_the_allowed_kinds()
    {
        // An empty LuaMain table is enough to boot, so what the walk finds comes from the
        // environment and not from a game script.
        using var host = new HostWorld(new Dictionary<string, string> { ["LuaMain"] = "LuaMain = {}" });
        GameEntry.Mondel!.Init();
        var env = host.Manager.GetLuaEnv()!;
        // The walker returns one string. Split by line and then by tab, it gives two fields for a
        // plain value and three for a host value or host type, so the third field needs a length
        // check before use.
        var reached = ((string)env.Run(Walker, "=reachability")[0]!).Split('\n')
            .Select(line => line.Split('\t')).ToList();
        output.WriteLine(string.Join("\n", reached.Select(parts => string.Join("  ", parts))));

        // One line can break several rules and yield several messages; Distinct drops messages
        // that repeat word for word.
        var faults = reached.SelectMany(Faults).Distinct().ToList();
        Assert.True(faults.Count == 0, "Reachable from Lua, outside the sandbox:\n" + string.Join("\n", faults));

        // The walk really went through the libraries and the exported types.
        var paths = reached.Select(parts => parts[0]).ToHashSet();
        Assert.Contains("_G.os.time", paths);
        // Numeric keys are written in brackets, so this path exists only if the walk entered the
        // nested searchers table and found a second slot.
        Assert.Contains("_G.package.searchers[2]", paths);
        Assert.Contains(reached, parts => parts.Length > 2 && parts[2] == "type ZUND.GameEntry");
    }

    /// <summary>
    /// The rows aim at different rules: a forbidden library or member name at the top level or
    /// nested, a package key that is not allowed, a third searcher, and a forbidden name hung below
    /// Host.
    /// </summary>
    [Theory]
    [InlineData("debug = { getregistry = function() end }")]
    [InlineData("Exposed = { io = {} }")]
    [InlineData("os.getenv = function() end")]
    [InlineData("package.path = './?.lua'")]
    [InlineData("table.insert(package.searchers, function() end)")]
    [InlineData("Host.Leak = { import_type = print }")]
    public void The_walk_catches_a_forbidden_kind_when_it_appears(string leak)
    {
        using var host = new HostWorld(new Dictionary<string, string> { ["LuaMain"] = "LuaMain = {}" });
        GameEntry.Mondel!.Init();
        var env = host.Manager.GetLuaEnv()!;
        // The leak must run in the same environment and before the walker, which reports the state
        // it finds at that moment.
        env.Run(leak, "=leak");
        var reached = ((string)env.Run(Walker, "=reachability")[0]!).Split('\n').Select(line => line.Split('\t'));
        Assert.NotEmpty(reached.SelectMany(Faults));
    }

    /// <summary>
    /// Applies every rule to one walker line. "_G.os.getenv" yields two messages, one for the name
    /// 'getenv' and one because getenv is not in AllowedOs. The patterns anchored at "^_G" rely on
    /// the breadth-first order: a table is expanded under the first path that reached it, so os is
    /// listed as "_G.os" and not below package.loaded.
    /// </summary>
    private static IEnumerable<string> Faults(string[] parts)
    {
        string path = parts[0];
        // "_G.package.searchers[2]" becomes _G, package, searchers, 2. Names are compared as whole
        // segments, so "io" does not match inside a longer word such as "ratio".
        var segments = Regex.Split(path, @"[.\[\]<>]").Where(segment => segment.Length > 0).ToArray();
        if (segments.FirstOrDefault(ForbiddenNames.Contains) is { } name)
            yield return $"{path}: '{name}'";
        // The closing "$" limits this to direct members of os; anything deeper is left to the name
        // and type rules.
        if (Regex.Match(path, @"^_G\.os\.(\w+)$") is { Success: true } os && !AllowedOs.Contains(os.Groups[1].Value))
            yield return $"{path}: os offers clocks and dates only";
        if (Regex.Match(path, @"^_G\.package\.(\w+)$") is { Success: true } package && !AllowedPackage.Contains(package.Groups[1].Value))
            yield return $"{path}: package offers loaded, preload and the host's searcher only";
        // Slots 1 and 2 pass; a single digit from 3 to 9, or any number of two or more digits, is
        // a fault.
        if (Regex.IsMatch(path, @"^_G\.package\.searchers\[([3-9]|\d\d+)\]$"))
            yield return $"{path}: a searcher beside preload and the game's loader";
        // Only a host type prints as "type Full.Name". The text of a host object does not normally
        // have that form, and then this rule passes over it.
        if (parts.Length > 2 && Regex.Match(parts[2], @"^type (\S+)$") is { Success: true } proxy)
        {
            string type = proxy.Groups[1].Value;
            // The added dot keeps the match on a namespace border: "System.IO.File" matches
            // "System.IO", while a namespace that merely starts with the same letters does not.
            if (ForbiddenNamespaces.Any(ns => type.StartsWith(ns + ".", StringComparison.Ordinal)) || ForbiddenTypes.Contains(type))
                yield return $"{path}: host type {type}";
        }
    }
}
