/*
 * Checks how require finds modules through the loaders a host adds with AddModuleLoader: which
 * source is asked first, what chunk name a module gets, and what the script's error says when
 * loading fails. Most tests build their loader with Serve, which answers from a dictionary and can
 * record the requested names, so a test can show that the loader was not asked at all.
 */
using System.Text;

namespace Lua.Tests;

public class ModuleLoaderTests
{
    /// <summary>
    /// The name is passed by reference: dots become slashes before the lookup, and the caller sees
    /// the rewritten name. A request for UI.Controller.LoginCtrl is thus recorded as asked but
    /// served from the key UI/Controller/LoginCtrl. Null means the module is not here.
    /// </summary>
    private static LuaModuleLoader Serve(Dictionary<string, string> modules, List<string>? asked = null) =>
        (ref string name) =>
        {
            asked?.Add(name);
            name = name.Replace('.', '/');
            return modules.TryGetValue(name, out var text) ? Encoding.UTF8.GetBytes(text) : null;
        };

    [Fact]
    public void Require_uses_the_host_loader_with_the_rewritten_name_as_chunk_name()
    {
        using var lua = new LuaFixture();
        var asked = new List<string>();
        lua.Environment.AddModuleLoader(Serve(new()
        {
            ["UI/Controller/LoginCtrl"] = "local name, path = ...\nreturn { name = name, path = path, where = select(2, pcall(function() error('here') end)) }",
        }, asked));
        var results = lua.Environment.Run(
            "local m = require('UI.Controller.LoginCtrl'); return m.name, m.path, m.where, require('UI.Controller.LoginCtrl') == m",
            "chunk");
        Assert.Equal(new object?[] { "UI.Controller.LoginCtrl", "UI/Controller/LoginCtrl", "UI/Controller/LoginCtrl:2: here", true }, results);
        // Two calls to require make one request, because the second is answered from the modules
        // already loaded.
        Assert.Equal(new[] { "UI.Controller.LoginCtrl" }, asked);
    }

    [Fact]
    public void Errors_inside_a_module_name_the_module_file()
    {
        using var lua = new LuaFixture();
        lua.Environment.AddModuleLoader(Serve(new() { ["Broken"] = "local x = nil\nreturn x.y" }));
        var error = Assert.Throws<LuaScriptException>(() => lua.Environment.Run("require('Broken')", "chunk"));
        Assert.StartsWith("Broken:2: attempt to index a nil value", error.LuaMessage);
    }

    [Fact]
    public void A_syntax_error_in_a_module_fails_require_with_the_module_named()
    {
        using var lua = new LuaFixture();
        lua.Environment.AddModuleLoader(Serve(new() { ["Bad"] = "return {" }));
        var error = Assert.Throws<LuaScriptException>(() => lua.Environment.Run("require('Bad')", "chunk"));
        Assert.Contains("error loading module 'Bad' from the host loader", error.LuaMessage);
        Assert.Contains("Bad:1:", error.LuaMessage);
    }

    [Fact]
    public void A_null_result_falls_through_to_preload_and_loaded_modules_only()
    {
        using var lua = new LuaFixture();
        var asked = new List<string>();
        lua.Environment.AddModuleLoader(Serve(new(), asked));
        lua.Environment.Run("package.preload['Preloaded'] = function() return 'from preload' end", "chunk");
        Assert.Equal("from preload", lua.Eval("require('Preloaded')"));
        // The preload table is consulted before the host loader, so the loader never hears of this
        // name.
        Assert.Empty(asked);

        // The expected "string" is the type of the first key in the library table, not the
        // module's name.
        Assert.Equal("string", lua.Eval("(function() for k in pairs(require('string')) do return type(k) end end)()"));
        var error = Assert.Throws<LuaScriptException>(() => lua.Environment.Run("require('emmy_core')", "chunk"));
        Assert.Contains("module 'emmy_core' not found", error.LuaMessage);
        Assert.Contains("no module 'emmy_core' in the host loader", error.LuaMessage);
        // Lua's standard file searchers add "no file" lines to a failed require, so their absence
        // shows that no path was tried.
        Assert.DoesNotContain("no file", error.LuaMessage);
        Assert.Equal(new[] { "emmy_core" }, asked);
    }

    [Fact]
    public void An_empty_module_loads_and_require_returns_true()
    {
        using var lua = new LuaFixture();
        // Empty text is a found module, unlike null. Its chunk returns nothing, and require then
        // yields true.
        lua.Environment.AddModuleLoader(Serve(new() { ["Empty"] = "" }));
        Assert.Equal(true, lua.Eval("require('Empty')"));
    }

    [Fact]
    public void Loaders_are_asked_in_the_order_they_were_added()
    {
        using var lua = new LuaFixture();
        lua.Environment.AddModuleLoader(Serve(new() { ["M"] = "return 'first'" }));
        // Both loaders serve M, so 'first' proves the order; N is missing from the first, so its
        // null must pass the search on to the second.
        lua.Environment.AddModuleLoader(Serve(new() { ["M"] = "return 'second'", ["N"] = "return 'second'" }));
        Assert.Equal("first", lua.Eval("require('M')"));
        Assert.Equal("second", lua.Eval("require('N')"));
        Assert.Equal("preload", lua.Eval("(function() package.preload.M2 = function() return 'preload' end return require('M2') end)()"));
    }

    [Fact]
    public void A_throwing_loader_fails_require_with_its_message()
    {
        using var lua = new LuaFixture();
        lua.Environment.AddModuleLoader((ref string _) => throw new FileNotFoundException("bundle missing"));
        var error = Assert.Throws<LuaScriptException>(() => lua.Environment.Run("require('X')", "=main"));
        // Compared in full: the message carries the module and the exception's text, with no
        // script position or exception type.
        Assert.Equal("host module loader failed for 'X': bundle missing", error.LuaMessage);
    }
}
