/*
 * Checks how a LuaEnvironment runs chunks for the host: the error text and traceback it reports,
 * the values it returns, isolation through an environment table, plain globals, print output and
 * garbage collection. Each test creates its own environment, mostly through LuaFixture, and
 * disposes it with using, so no Lua state passes from one test to the next. Scripts go through
 * Environment.Run with a chunk name; the tests then look at the results, the globals, the printed
 * lines or the LuaScriptException thrown.
 */
using Zund.Lua;

namespace Lua.Tests;

public class EnvironmentTests
{
    /// <summary>
    /// The first character of the chunk name picks its form in messages: '@' and '=' are dropped
    /// and the rest is shown as it stands, while a plain name is wrapped as [string "..."]. The
    /// error is raised on the chunk's second line, hence the 2.
    /// </summary>
    [Theory]
    [InlineData("chunk", "[string \"chunk\"]:2: boom")]
    [InlineData("@UI/LoginCtrl", "UI/LoginCtrl:2: boom")]
    [InlineData("=main", "main:2: boom")]
    public void Errors_name_the_chunk_and_line(string chunkName, string expected)
    {
        using var lua = new LuaFixture();
        var error = Assert.Throws<LuaScriptException>(() => lua.Environment.Run("local x = 1\nerror('boom')", chunkName));
        Assert.Equal(expected, error.LuaMessage);
        Assert.Equal(expected, error.Message);
    }

    [Fact]
    public void Runtime_errors_carry_the_lua_traceback()
    {
        using var lua = new LuaFixture();
        // Outer keeps the result of inner in a local before returning it. With "return inner()"
        // Lua would make a tail call and drop Outer's frame, so the traceback would no longer name
        // it.
        var error = Assert.Throws<LuaScriptException>(() => lua.Environment.Run(
            "local function inner() local t = nil; local v = t.x; return v end\nfunction Outer() local v = inner(); return v end\nOuter()",
            "@Game/Main"));
        Assert.Contains("attempt to index a nil value", error.LuaMessage);
        Assert.NotNull(error.LuaTraceback);
        Assert.StartsWith("stack traceback:", error.LuaTraceback);
        Assert.Contains("Game/Main:1: in", error.LuaTraceback);
        Assert.Contains("Outer", error.LuaTraceback);
        Assert.Contains(error.LuaTraceback!, error.StackTrace);
    }

    [Fact]
    public void Syntax_errors_name_the_chunk_and_have_no_traceback()
    {
        using var lua = new LuaFixture();
        // The chunk fails while it is compiled, before any of its code runs, so there is a
        // position but no call stack to report.
        var error = Assert.Throws<LuaScriptException>(() => lua.Environment.Run("local = 1", "@Broken"));
        Assert.StartsWith("Broken:1:", error.LuaMessage);
        Assert.Null(error.LuaTraceback);
    }

    [Fact]
    public void Error_objects_that_are_not_strings_are_described()
    {
        using var lua = new LuaFixture();
        var error = Assert.Throws<LuaScriptException>(() => lua.Environment.Run("error({ code = 1 })", "chunk"));
        Assert.Equal("(error object is a table value)", error.LuaMessage);
    }

    [Fact]
    public void Chunks_return_their_results_and_leave_the_stack_as_it_was()
    {
        using var lua = new LuaFixture();
        // The height is taken before one successful and one failing run and compared after both,
        // so a value left behind by either would show.
        int top = lua.Environment.State.GetTop();
        var results = lua.Environment.Run("return 1, 'two', nil, true", "chunk");
        // Lua integers arrive as long, and a nil between other results keeps its place as null.
        Assert.Equal(new object?[] { 1L, "two", null, true }, results);
        Assert.Throws<LuaScriptException>(() => lua.Environment.Run("error('x')", "chunk"));
        Assert.Equal(top, lua.Environment.State.GetTop());
    }

    [Fact]
    public void Byte_chunks_keep_utf8_text()
    {
        using var lua = new LuaFixture();
        var results = lua.Environment.Run(System.Text.Encoding.UTF8.GetBytes("return '登录', #'登录'"), "chunk");
        Assert.Equal("登录", results[0]);
        // Lua's # counts bytes, not characters: two characters of three UTF-8 bytes each give 6.
        Assert.Equal(6L, results[1]);
    }

    [Fact]
    public void An_environment_table_isolates_the_chunks_globals()
    {
        using var lua = new LuaFixture();
        var sandbox = lua.Environment.NewTable();
        sandbox["base"] = 40L;
        // The chunk reads base (40) from the sandbox and stores 42 back into it; the real globals
        // never get a value.
        lua.Environment.Run("value = base + 2", "ctrl", sandbox);
        Assert.Equal(42L, sandbox["value"]);
        Assert.Null(lua.Environment.GetGlobal("value"));

        // Without a fallback the table sees nothing of the globals.
        var error = Assert.Throws<LuaScriptException>(() => lua.Environment.Run("print('x')", "ctrl", sandbox));
        Assert.Contains("global 'print'", error.LuaMessage);
    }

    [Fact]
    public void An_environment_table_with_an_index_fallback_reads_globals_but_writes_locally()
    {
        using var lua = new LuaFixture();
        var controller = lua.Environment.NewTable();
        lua.Environment.Run("Shared = 1", "main");
        // This chunk runs without an environment table, so the _G it closes over is the real
        // globals table.
        var setup = (LuaFunction)lua.Environment.Run("return function(t) setmetatable(t, { __index = _G }) end", "m")[0]!;
        setup.Call(controller);
        // Reading Shared falls through __index to the global 1, but an assignment does not consult
        // __index, so 2 lands in the controller and the global stays 1.
        lua.Environment.Run("Shared = Shared + 1; Mine = true", "ctrl", controller);
        Assert.Equal(1L, lua.Environment.GetGlobal("Shared"));
        Assert.Equal(2L, controller["Shared"]);
        Assert.Null(lua.Environment.GetGlobal("Mine"));
    }

    [Fact]
    public void Globals_are_read_and_written_by_plain_name()
    {
        using var lua = new LuaFixture();
        // The dot is part of a single key, not a path from a to b.
        lua.Environment.SetGlobal("a.b", 5L);
        Assert.Equal(5L, lua.Eval("_G['a.b']"));
        Assert.Equal(5L, lua.Environment.GetGlobal("a.b"));
        lua.Environment.SetGlobal("a.b", null);
        Assert.Null(lua.Environment.GetGlobal("a.b"));
        Assert.IsType<LuaTable>(lua.Environment.GetGlobal("string"));
    }

    [Theory]
    [InlineData("print('a', 1, nil)", "LUA: a\t1\tnil")]
    [InlineData("print()", "LUA: ")]
    [InlineData("print(true, 1.5, '登录')", "LUA: true\t1.5\t登录")]
    [InlineData("print(setmetatable({}, { __tostring = function() return 'custom' end }))", "LUA: custom")]
    public void Print_goes_to_the_sink_with_lua_tostring_and_tabs(string chunk, string expected)
    {
        using var lua = new LuaFixture();
        lua.Environment.Run(chunk, "chunk");
        Assert.Equal(new[] { expected }, lua.Printed);
    }

    [Fact]
    public void A_failing_print_sink_becomes_a_lua_error()
    {
        // The sink itself has to throw, so the environment is built directly with one that does.
        using var environment = new LuaEnvironment(_ => throw new IOException("disk full"));
        var error = Assert.Throws<LuaScriptException>(() => environment.Run("print('x')", "=log"));
        Assert.Equal("log:1: print sink failed: disk full", error.LuaMessage);
    }

    [Fact]
    public void Host_exceptions_raised_through_lua_surface_with_the_host_exception_inside()
    {
        using var lua = new LuaFixture();
        lua.Environment.SetGlobal("Fail", new Action(() => throw new InvalidDataException("bad row")));
        // The message gets the position of the calling line plus the exception's text, while the
        // exception object, with its type, is kept as InnerException.
        var error = Assert.Throws<LuaScriptException>(() => lua.Environment.Run("Fail()", "chunk"));
        Assert.IsType<InvalidDataException>(error.InnerException);
        Assert.Equal("[string \"chunk\"]:1: bad row", error.LuaMessage);
    }

    [Fact]
    public void Full_collect_frees_unreachable_lua_objects()
    {
        using var lua = new LuaFixture();
        // Mode 'v' makes the values weak, so nothing holds the inner table and a full collection
        // must clear the slot.
        lua.Environment.Run("Weak = setmetatable({}, { __mode = 'v' }); Weak[1] = {}", "chunk");
        lua.Environment.FullCollect();
        Assert.Null(lua.Eval("Weak[1]"));
    }
}
