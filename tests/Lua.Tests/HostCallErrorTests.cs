/*
 * Checks that a host call which cannot be made, or which throws, becomes a Lua error with the
 * script position and the member's name. GuardedItem supplies members that fail in different ways,
 * and Bound exports it together with Math and Random. Most tests run a script under pcall and read
 * its false and message; others let the error reach the host, or provoke it in coroutines, library
 * callbacks and finalizers. Several then use the same environment again to show that it still
 * works.
 */
namespace Lua.Tests;

public class GuardedItem
{
    public string? Name { get; set; }

    public float Speed { get; set; }

    /// <summary>
    /// A field rather than a property, so assignment to fields is checked as well; Total does the
    /// same for a static one.
    /// </summary>
    public bool Visible;

    public static int Total;

    /// <summary>
    /// T appears in no parameter, so the arguments of a call never tell what it is.
    /// </summary>
    public T Make<T>() => default!;

    public int Take(int count) => count;

    public void Fail() => throw new InvalidOperationException("the item is broken");
}

/// <summary>Host calls that cannot be made are Lua errors a script catches, never the end of the process.</summary>
public class HostCallErrorTests
{
    /// <summary>
    /// Exports just these three types, without collecting the marked ones. The caller disposes the
    /// fixture.
    /// </summary>
    private static LuaFixture Bound()
    {
        var lua = new LuaFixture();
        new ExportRegistry().AddTypes([typeof(Math), typeof(Random), typeof(GuardedItem)]).Bind(lua.Environment);
        return lua;
    }

    /// <summary>
    /// Some scripts make a good call first, such as s(4) or o:Take(1), so the refusal is also
    /// checked on a member that has already been used.
    /// </summary>
    [Theory]
    [InlineData("Host.System.Random(1):Shuffle(nil)", "Random.Shuffle: its generic type arguments cannot be inferred")]
    [InlineData("Host.Lua.Tests.GuardedItem():Make()", "GuardedItem.Make: its generic type arguments cannot be inferred")]
    [InlineData("local s = Host.System.Math.Sqrt; s(4); s('x')", "Math.Sqrt: argument 1 is invalid; expected (Double)")]
    [InlineData("local o = Host.Lua.Tests.GuardedItem(); o:Take(1); o:Take('x')", "GuardedItem.Take: argument 1 is invalid; expected (Int32)")]
    [InlineData("Host.Lua.Tests.GuardedItem().Name = 42", "GuardedItem.Name expects String, got a number value")]
    [InlineData("Host.Lua.Tests.GuardedItem().Speed = '2'", "GuardedItem.Speed expects Single, got a string value")]
    [InlineData("Host.Lua.Tests.GuardedItem().Visible = 1", "GuardedItem.Visible expects Boolean, got a number value")]
    [InlineData("Host.Lua.Tests.GuardedItem.Total = 'many'", "GuardedItem.Total expects Int32, got a string value")]
    public void A_call_nlua_cannot_make_is_an_error_pcall_catches_naming_the_member(string script, string expected)
    {
        using var lua = Bound();
        // The script is wrapped in a function on the chunk's only line, which is why each message
        // starts with probe:1:. A caught error comes back as false followed by the message.
        var results = lua.Environment.Run($"return pcall(function() {script} end)", "=probe");
        Assert.Equal(false, results[0]);
        Assert.Contains(expected, (string)results[1]!);
        Assert.StartsWith("probe:1:", (string)results[1]!);
    }

    [Fact]
    public void After_a_refused_call_the_same_members_work()
    {
        using var lua = Bound();
        // The refused calls and their pcall results are dropped; only the later uses count. Name
        // is set to 'a' and then to nil, so it reads back as null, and the refused '2' leaves
        // Speed free to take 2.5, which a float holds exactly.
        var results = lua.Environment.Run("""
            local s = Host.System.Math.Sqrt
            s(4); pcall(s, 'x')
            local o = Host.Lua.Tests.GuardedItem()
            pcall(function() o.Speed = '2' end)
            o.Speed = 2.5; o.Name = 'a'; o.Name = nil; o.Visible = true
            return s(9), o.Speed, o.Name, o.Visible, o:Take(3)
            """, "=probe");
        Assert.Equal(new object?[] { 3.0, 2.5, null, true, 3L }, results);
    }

    [Fact]
    public void A_host_exception_caught_by_a_script_reads_as_where_and_what()
    {
        using var lua = Bound();
        // select(2, ...) skips pcall's false and passes on the error value, whose text must be the
        // position, the member and the exception's message.
        Assert.Equal("probe:1: GuardedItem.Fail: the item is broken",
            lua.Environment.Run("return tostring(select(2, pcall(function() Host.Lua.Tests.GuardedItem():Fail() end)))", "=probe")[0]);
    }

    [Fact]
    public void Unprotected_the_error_reaches_the_host_as_a_script_exception()
    {
        using var lua = Bound();
        // Nothing in the script catches the error, so it leaves Run as an exception with the same
        // position and member name.
        var error = Assert.Throws<LuaScriptException>(() => lua.Environment.Run("Host.System.Random(1):Shuffle(nil)", "=main"));
        Assert.Contains("main:1: Random.Shuffle:", error.LuaMessage);
    }

    // However the failing member is reached (pcall on it directly, a coroutine, a callback of a library function, a
    // metamethod), the error is raised where it was called and the script goes on.
    [Theory]
    [InlineData("return pcall(Host.Lua.Tests.GuardedItem().Fail, Host.Lua.Tests.GuardedItem())", "GuardedItem.Fail: the item is broken")]
    [InlineData("return pcall(Host.System.Math.Sqrt, 'x')", "Math.Sqrt: argument 1 is invalid")]
    [InlineData("return coroutine.resume(coroutine.create(function() local o = Host.Lua.Tests.GuardedItem()\n o:Fail() end))", "probe:2: GuardedItem.Fail: the item is broken")]
    [InlineData("return pcall(table.sort, {3, 1, 2}, Host.System.Math.Sqrt)", "Math.Sqrt: 2 argument(s) given")]
    [InlineData("return pcall(string.gsub, 'ab', '%w', Host.System.Math.Sqrt)", "Math.Sqrt: argument 1 is invalid")]
    [InlineData("local o = Host.Lua.Tests.GuardedItem() return pcall(function()\n o.Speed = 'fast' end)", "probe:2: GuardedItem.Speed expects Single")]
    public void A_failing_member_reached_any_way_is_an_error_at_its_caller(string script, string expected)
    {
        using var lua = Bound();
        // pcall and coroutine.resume both return false and then the message, so one check fits all
        // rows. table.sort calls its comparison with two values, so Sqrt is refused for the
        // argument count, while string.gsub passes the matched text 'a', so it is refused for the
        // argument's type.
        var results = lua.Environment.Run(script, "=probe");
        Assert.Equal(false, results[0]);
        Assert.Contains(expected, (string)results[1]!);
        // A new chunk in the same environment calls the member again, to show that the failure
        // left nothing broken behind.
        Assert.Equal(3.0, lua.Environment.Run("return Host.System.Math.Sqrt(9)", "=after")[0]);
    }

    [Fact]
    public void After_host_errors_in_a_thread_and_a_coroutine_the_time_limit_still_stops_a_loop()
    {
        using var lua = Bound();
        // These 200 milliseconds are the 0.2 s named in the expected message.
        lua.Environment.CallTimeLimit = TimeSpan.FromMilliseconds(200);
        // A hundred host errors on the main thread and one inside a coroutine come first; the
        // endless loop then runs in a second coroutine, after one more caught error. If any of
        // these had switched the time check off, Run would not return.
        var error = Assert.Throws<LuaScriptException>(() => lua.Environment.Run("""
            for i = 1, 100 do pcall(Host.System.Math.Sqrt, 'x') end
            coroutine.resume(coroutine.create(function() Host.Lua.Tests.GuardedItem():Fail() end))
            local co = coroutine.wrap(function() pcall(Host.System.Math.Sqrt, 'x') while true do end end)
            co()
            """, "=probe"));
        Assert.Contains("ran longer than 0.2 s", error.LuaMessage);
    }

    [Fact]
    public void A_member_failing_in_a_finalizer_raises_nothing_later()
    {
        using var lua = Bound();
        // Nothing refers to the table, so collecting runs its finalizer, where Fail throws. The
        // calls after it must not meet that error: later(1) and Sqrt(4) return normally, and the
        // final Sqrt('x') reports its own failure.
        var results = lua.Environment.Run("""
            setmetatable({}, { __gc = function() Host.Lua.Tests.GuardedItem():Fail() end })
            collectgarbage(); collectgarbage()
            local function later(x) return x end
            return later(1), Host.System.Math.Sqrt(4), pcall(Host.System.Math.Sqrt, 'x')
            """, "=probe");
        Assert.Equal(1L, results[0]);
        Assert.Equal(2.0, results[1]);
        // pcall stands last in the return list, so both of its values are kept: false here and the
        // message after it.
        Assert.Equal(false, results[2]);
        Assert.Contains("Math.Sqrt: argument 1 is invalid", (string)results[3]!);
    }
}
