/*
 * Verifies what a script in a fresh LuaEnvironment cannot reach and what must keep working. File,
 * process, native and debug access are absent, and binary chunks are refused through load,
 * loadfile, dofile, require and Run, while clocks, tracebacks and load's environment argument
 * still behave. Two tests put a real Lua file on disk, so that a refusal cannot be confused with a
 * file that does not exist, and delete it in a finally block.
 */
using System.Text;

namespace Lua.Tests;

public class SandboxTests
{
    // "\x1bLua" and a mutated rest: Lua does not verify bytecode, so loading this may corrupt memory.
    private static readonly byte[] DamagedBinaryChunk =
        [.. "\u001bLuaT\0"u8, .. Enumerable.Range(0, 238).Select(i => (byte)(i * 37 % 251))];

    /// <summary>
    /// Each expression must evaluate to nil. The package.loaded entries count separately because a
    /// library removed from the globals alone could still be fetched there. For os.execute and its
    /// like, os itself must exist, otherwise indexing it would throw instead of giving null.
    /// </summary>
    [Theory]
    [InlineData("debug")]
    [InlineData("io")]
    [InlineData("luanet")]
    [InlineData("import")]
    [InlineData("CLRPackage")]
    [InlineData("os.execute")]
    [InlineData("os.exit")]
    [InlineData("os.remove")]
    [InlineData("os.rename")]
    [InlineData("os.tmpname")]
    [InlineData("os.getenv")]
    [InlineData("os.setlocale")]
    [InlineData("package.path")]
    [InlineData("package.cpath")]
    [InlineData("package.loadlib")]
    [InlineData("package.searchpath")]
    [InlineData("package.loaded.debug")]
    [InlineData("package.loaded.io")]
    [InlineData("package.loaded.luanet")]
    [InlineData("package.searchers[2]")]
    public void A_fresh_environment_offers_no_file_process_native_or_registry_access(string expression)
    {
        using var lua = new LuaFixture();
        Assert.Null(lua.Eval(expression));
    }

    [Theory]
    [InlineData("debug")]
    [InlineData("io")]
    [InlineData("luanet")]
    public void Require_cannot_bring_a_removed_library_back(string name)
    {
        using var lua = new LuaFixture();
        // No host loader is added, so the name could come only from what Lua already holds, such
        // as package.loaded or package.preload.
        var error = Assert.Throws<LuaScriptException>(() => lua.Environment.Run($"require('{name}')", "=main"));
        Assert.Contains($"module '{name}' not found", error.LuaMessage);
    }

    [Fact]
    public void Clocks_and_dates_stay()
    {
        using var lua = new LuaFixture();
        // The leading '!' asks for UTC; in local time, zones west of Greenwich would still be in
        // 1969 at time 0.
        Assert.Equal("1970", lua.Eval("os.date('!%Y', 0)"));
        // The two times differ only in their seconds, 10 against the default 0, so the result is
        // 10.0 in whatever time zone the test runs.
        Assert.Equal(10.0, lua.Eval("os.difftime(os.time({ year = 2020, month = 1, day = 1, hour = 0, sec = 10 }), os.time({ year = 2020, month = 1, day = 1, hour = 0 }))"));
        Assert.IsType<double>(lua.Eval("os.clock()"));
    }

    [Fact]
    public void The_host_keeps_its_traceback_after_debug_is_gone()
    {
        using var lua = new LuaFixture();
        var error = Assert.Throws<LuaScriptException>(() => lua.Environment.Run("local function f() error('x') end\nf()", "@Main"));
        Assert.StartsWith("stack traceback:", error.LuaTraceback);
        Assert.Contains("Main:1: in", error.LuaTraceback);
    }

    /// <summary>
    /// The dumped chunks are intact, so the refusal is about the format and not about damage. In
    /// standard Lua the modes 'b' and 'bt' permit binary chunks; here they must not.
    /// </summary>
    [Theory]
    [InlineData("load(string.dump(function() return 1 end))")]
    [InlineData("load(string.dump(function() return 1 end), 'c', 'b')")]
    [InlineData("load(string.dump(function() return 1 end), 'c', 'bt', {})")]
    public void Load_refuses_binary_chunks_whatever_mode_is_asked(string call)
    {
        using var lua = new LuaFixture();
        var results = lua.Environment.Run("return " + call, "=main");
        // A failed load returns nil and a message instead of raising, so Run succeeds and the
        // reason is the second result.
        Assert.Null(results[0]);
        Assert.Contains("attempt to load a binary chunk", (string)results[1]!);
    }

    [Fact]
    public void Load_keeps_its_environment_argument_rules()
    {
        using var lua = new LuaFixture();
        // A fourth argument replaces the chunk's globals, so x is read from the given table. Left
        // out, the chunk gets the normal globals, as the next line shows.
        Assert.Equal(5L, lua.Eval("load('return x', 'c', 't', { x = 5 })()"));
        Assert.Equal("function", lua.Eval("load('return type(print)')()"));
        // An explicit nil environment stays nil: the chunk sees no globals.
        Assert.Equal(false, lua.Eval("pcall(load('return print', 'c', 't', nil))"));
    }

    [Fact]
    public void Run_refuses_a_damaged_binary_chunk_instead_of_executing_it()
    {
        using var lua = new LuaFixture();
        // These bytes go straight from the host to Run, so the text-only rule has to hold without
        // Lua's load in between.
        var error = Assert.Throws<LuaScriptException>(() => lua.Environment.Run(DamagedBinaryChunk, "=damaged"));
        Assert.Contains("attempt to load a binary chunk", error.LuaMessage);
    }

    [Fact]
    public void A_module_loader_serving_bytecode_fails_require_with_the_module_named()
    {
        using var lua = new LuaFixture();
        lua.Environment.AddModuleLoader((ref string _) => DamagedBinaryChunk);
        var error = Assert.Throws<LuaScriptException>(() => lua.Environment.Run("require('Compiled')", "=main"));
        Assert.Contains("error loading module 'Compiled' from the host loader", error.LuaMessage);
        Assert.Contains("attempt to load a binary chunk", error.LuaMessage);
    }

    [Fact]
    public void Loadfile_and_dofile_read_through_the_host_loaders_only_text_and_never_a_file_or_standard_input()
    {
        string folder = Path.Combine(Path.GetTempPath(), "zund-sandbox-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The path is pasted into a Lua string literal, where a backslash would start an
            // escape sequence.
            string onDisk = Path.Combine(folder, "text.lua").Replace('\\', '/');
            File.WriteAllText(onDisk, "return 7");
            using var lua = new LuaFixture();
            lua.Environment.AddModuleLoader((ref string name) => name switch
            {
                "ui.Seven" => "return 7"u8.ToArray(),
                "ui.Env" => "return x"u8.ToArray(),
                "Compiled" => DamagedBinaryChunk,
                _ => null,
            });

            Assert.Equal(7L, lua.Eval("dofile('ui.Seven')"));
            Assert.Equal(7L, lua.Eval("loadfile('ui.Seven')()"));
            Assert.Equal(3L, lua.Eval("loadfile('ui.Env', 't', { x = 3 })()"));
            // Files are not read, wherever they are.
            foreach (var file in new[] { onDisk, "/etc/passwd", "x.lua", "/dev/stdin" })
            {
                // loadfile returns nil and a message, while dofile raises, hence the two ways of
                // reading the error. The first file exists and holds valid Lua, so actually
                // opening it would make these checks fail.
                Assert.Contains($"cannot open {file}: scripts are read through the game's loader", (string)lua.Environment.Run($"return loadfile('{file}')", "=main")[1]!);
                Assert.Contains($"cannot open {file}", Assert.Throws<LuaScriptException>(() => lua.Environment.Run($"dofile('{file}')", "=main")).LuaMessage);
            }
            Assert.Contains("attempt to load a binary chunk", (string)lua.Environment.Run("return loadfile('Compiled', 'b')", "=main")[1]!);
            var error = Assert.Throws<LuaScriptException>(() => lua.Environment.Run("dofile('Compiled')", "=main"));
            Assert.Contains("attempt to load a binary chunk", error.LuaMessage);
            // Standard Lua reads standard input when the name is left out; here that must be an
            // error, and a test that waited for input would hang.
            Assert.Contains("a file name is required", Assert.Throws<LuaScriptException>(() => lua.Environment.Run("loadfile()", "=main")).LuaMessage);
            Assert.Contains("a file name is required", Assert.Throws<LuaScriptException>(() => lua.Environment.Run("dofile()", "=main")).LuaMessage);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Require_does_not_load_a_module_from_the_working_directory()
    {
        string name = "zund_sandbox_probe_" + Guid.NewGuid().ToString("N");
        // Standard Lua's default search path includes the working directory, so a module file is
        // placed exactly where such a search would find it.
        string file = Path.Combine(Directory.GetCurrentDirectory(), name + ".lua");
        File.WriteAllText(file, "return 'from the working directory'", Encoding.UTF8);
        try
        {
            using var lua = new LuaFixture();
            // A loader that answers null passes the search on, so the test also shows that nothing
            // behind it turns to the disk.
            lua.Environment.AddModuleLoader((ref string _) => null);
            var error = Assert.Throws<LuaScriptException>(() => lua.Environment.Run($"require('{name}')", "=main"));
            Assert.Contains($"module '{name}' not found", error.LuaMessage);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
