using BenchmarkDotNet.Attributes;
using Zund.Lua;
using Zund.Lua;

namespace Zund.Bench;

/// <summary>
/// The per-frame call into Lua: a (float, float) callback such as LuaMain.OnUpdate. Target: at most 1 µs and no
/// allocation per call in steady state. The untyped LuaFunction.Call (boxing its arguments) is measured beside it.
/// </summary>
[MemoryDiagnoser]
public class LuaCallbackBench
{
    public delegate void UpdateCallback(float dt, float rdt);

    public delegate bool QuestionCallback();

    private LuaEnvironment _environment = null!;
    private UpdateCallback _update = null!;
    private QuestionCallback _question = null!;
    private LuaFunction _function = null!;

    [GlobalSetup]
    public void Setup()
    {
        _environment = new LuaEnvironment(_ => { });
        _environment.Run(
            "Frames = 0\nLuaMain = {}\nfunction LuaMain.OnUpdate(dt, rdt) Frames = Frames + 1 end\n" +
            "function LuaMain.IsReady() return Frames end", "@LuaMain");
        var main = (LuaTable)_environment.GetGlobal("LuaMain")!;
        _update = _environment.GetFunction<UpdateCallback>(main, "OnUpdate")!;
        _question = _environment.GetFunction<QuestionCallback>(main, "IsReady")!;
        _function = (LuaFunction)main["OnUpdate"];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _function.Dispose();
        _environment.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void TypedUpdateCallback() => _update(0.016f, 0.02f);

    [Benchmark]
    public bool TypedBoolCallback() => _question();

    [Benchmark]
    public object?[] UntypedFunctionCall() => _function.Call(0.016f, 0.02f);
}
