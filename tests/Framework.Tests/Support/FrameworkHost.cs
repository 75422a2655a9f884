using Zund.Engine;
using Zund.Framework;
using Zund.Tests.Hosts;

namespace Framework.Tests.Support;

/// <summary>A world with an entry object for framework components, a temporary project folder and a log capture.</summary>
public sealed class FrameworkHost : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> _log = new();
    private readonly string _root;

    public FrameworkHost()
    {
        FrameworkRegistry.Clear();
        World = new World();
        Entry = new SceneObject("GameFramework", World);
        _root = Path.Combine(Path.GetTempPath(), "zund-fw-" + Guid.NewGuid().ToString("N"));
        Folder = Path.Combine(_root, "project");
        Directory.CreateDirectory(Folder);
        Log.Written += OnLog;
    }

    public World World { get; }
    public SceneObject Entry { get; }
    /// <summary>The project folder; its parent is temporary too, so tests may write beside it.</summary>
    public string Folder { get; }

    public IReadOnlyList<(LogLevel Level, string Text)> LogLines
    {
        get { lock (_log) return _log.ToArray(); }
    }

    public T Add<T>() where T : Component, new() => Entry.AddComponent<T>();

    /// <summary>Base, event and resource components reading from <see cref="Folder"/> in editor resource mode.</summary>
    public (EventComponent Events, ResourceComponent Resource) AddResourceStack()
    {
        Add<BaseComponent>();
        var events = Add<EventComponent>();
        var resource = Add<ResourceComponent>();
        resource.EditorProjectFolder = Folder;
        return (events, resource);
    }

    private const float FrameSeconds = 1f / 30f;

    public void Step(int frames = 1) => HeadlessStepping.Step(World, frames, FrameSeconds);

    /// <summary>Steps frames until the condition holds; file reads finish off the main thread, so the count varies.</summary>
    public void StepUntil(Func<bool> condition, string what) => HeadlessStepping.StepUntil(World, condition, what, FrameSeconds);

    public string WriteFile(string relativePath, string text)
    {
        var path = Path.Combine(Folder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        World.Dispose();
        FrameworkRegistry.Clear();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private void OnLog(LogLevel level, string text)
    {
        lock (_log) _log.Add((level, text));
    }
}
