using BenchmarkDotNet.Attributes;
using Zund.Engine;
using ZUND;

namespace Zund.Bench;

/// <summary>
/// The open log console holding N lines, drawn on the null backend (its GUI pass), and a frame that logs ten new
/// lines into a console kept at its last N. Only a screenful of lines is visible, so drawing should cost near what a
/// short log does; keeping the last N should cost the same at any N, and neither allocates beyond the lines' own.
/// </summary>
[MemoryDiagnoser]
public class LogConsoleBench
{
    private World _world = null!;
    private NullRenderBackend _backend = null!;
    private GuiLayer _layer = null!;
    private readonly ScriptedInput _input = new();

    [Params(100, 1_000, 10_000)]
    public int Lines;

    [GlobalSetup(Target = nameof(DrawOpenConsole))]
    public void SetupOpenConsole()
    {
        Console();
        for (var i = 0; i < Lines; i++)
            Log.Write(i % 10 == 0 ? LogLevel.Warning : LogLevel.Info, "Loaded <b>asset</b> number " + i + " of the scene");
        // Opened as a player does, with its key.
        _input.TapKey(Key.BackQuote);
        _world.Step(1f / 60f);
        _backend = new NullRenderBackend { RecordsCalls = false, PaintsPixels = false };
        _backend.Open("bench", 1280, 720);
        _layer = new GuiLayer(_world);
        for (var i = 0; i < 3; i++) DrawOpenConsole();
    }

    [GlobalSetup(Target = nameof(LogTenLinesIntoAFullConsole))]
    public void SetupFullConsole()
    {
        var console = Console();
        console.restrictLogCount = true;
        console.maxLogs = Lines;
        for (var i = 0; i < Lines; i++) Log.Info("Loaded asset number " + i);
        LogTenLinesIntoAFullConsole();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    private LogGUI Console()
    {
        Log.WriteToConsole = false;
        AppEnvironment.Current = new AppEnvironment { IsDevelopmentBuild = true };
        _world = new World();
        _world.Screen.Width = 1280;
        _world.Screen.Height = 720;
        _world.Input = _input;
        return new SceneObject("Console", _world).AddComponent<LogGUI>();
    }

    [Benchmark]
    public void DrawOpenConsole()
    {
        _backend.BeginFrame();
        _layer.Draw(_backend);
    }

    [Benchmark]
    public void LogTenLinesIntoAFullConsole()
    {
        for (var i = 0; i < 10; i++) Log.Info("Player moved to the next room");
    }
}
