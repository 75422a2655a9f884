using System.Numerics;
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Zund.Lua;

namespace Zund.Bench;

/// <summary>
/// Host calls from Lua, each measured as a Lua loop of <see cref="Calls"/> calls, beside the floor of the same loop
/// calling Lua's own C function <c>math.abs</c> in the same state. Targets against the floor: a static call without
/// arguments at most 3×; an instance method, a property get or set, or <c>Vector3(x, y, z)</c> at most 6×; a call
/// with a Lua function argument at most 10×; no managed allocation per call. The list is bound through its generated
/// bindings (LuaCallBench.Bindings.g.cs), as the game's lists are.
/// </summary>
[MemoryDiagnoser]
public class LuaCallBench
{
    private const int Calls = 1000;

    public delegate void Loop(long count);

    private LuaEnvironment _environment = null!;
    private Loop _floor = null!;
    private Loop _static = null!;
    private Loop _instance = null!;
    private Loop _get = null!;
    private Loop _set = null!;
    private Loop _vector = null!;
    private Loop _function = null!;
    private Loop _string = null!;

    /// <summary>A host class with one member of each measured kind.</summary>
    public sealed class Target
    {
        private Action<int>? _handler;

        public static int Tick() => 1;

        public int Width { get; set; } = 1280;

        public int Twice(int value) => value * 2;

        public int Named(string state) => state.Length;

        public void Listen(Action<int> handler) => _handler = handler;

        public bool HasHandler => _handler is not null;
    }

    /// <summary>The bench's export list (its bindings: Zund.Tools.Cli . lua-bindings bench/Zund.Bench/bin/Release/net10.0/Zund.Bench.dll
    /// Zund.Bench.LuaCallBench.Exports bench/Zund.Bench/LuaCallBench.Bindings.g.cs).</summary>
    public static ExportRegistry Exports => new ExportRegistry().AddTypes([typeof(Target), typeof(Vector3)]);

    [GlobalSetup]
    public void Setup()
    {
        RefuseStaleBindings();
        _environment = new LuaEnvironment(_ => { });
        Exports.UseGeneratedBindings(typeof(LuaCallBench).Assembly).Bind(_environment);
        _environment.Run("""
            local T, V = Host.Zund.Bench['LuaCallBench.Target'], Host.System.Numerics.Vector3
            local target, abs, tick = T(), math.abs, T.Tick
            local function handler(v) end
            Loops = {
              floor = function(n) for i = 1, n do abs(i) end end,
              static = function(n) for i = 1, n do tick() end end,
              instance = function(n) for i = 1, n do target:Twice(i) end end,
              get = function(n) for i = 1, n do local w = target.Width end end,
              set = function(n) for i = 1, n do target.Width = i end end,
              vector = function(n) for i = 1, n do V(i, 2, 3) end end,
              callback = function(n) for i = 1, n do target:Listen(handler) end end,
              text = function(n) for i = 1, n do target:Named('walk') end end,
            }
            """, "=bench");
        var loops = (LuaTable)_environment.GetGlobal("Loops")!;
        Loop Get(string name) => _environment.GetFunction<Loop>(loops, name)!;
        (_floor, _static, _instance, _get, _set, _vector, _function, _string) =
            (Get("floor"), Get("static"), Get("instance"), Get("get"), Get("set"), Get("vector"), Get("callback"), Get("text"));
    }

    // Measuring bindings older than the list would measure the run-time path for what they miss.
    private static void RefuseStaleBindings([CallerFilePath] string source = "")
    {
        string file = Path.Combine(Path.GetDirectoryName(source)!, "LuaCallBench.Bindings.g.cs");
        if (File.Exists(file) && File.ReadAllText(file) != LuaBindingSourceWriter.Write(Exports, typeof(LuaCallBench).Assembly, "Zund.Bench"))
        {
            throw new InvalidOperationException(file + " is stale: rewrite it with the lua-bindings command in its header.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _environment.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public void LuaCFunctionFloor() => _floor(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public void StaticCallNoArguments() => _static(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public void InstanceMethod() => _instance(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public void PropertyGet() => _get(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public void PropertySet() => _set(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public void Vector3Constructor() => _vector(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public void CallWithLuaFunctionArgument() => _function(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public void CallWithStringArgument() => _string(Calls);
}
