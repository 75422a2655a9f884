using Zund.Engine;
using Zund.Framework;

namespace Framework.Tests.Support;

/// <summary>The headless host with an entry object for framework components, a temporary project folder and the log.</summary>
public sealed class FrameworkHost : IDisposable
{
    private readonly HeadlessHost _host;

    public FrameworkHost()
    {
        _host = new HeadlessHost(new HeadlessHostSetup
        {
            FolderPrefix = "zund-fw-",
            PrepareFolder = root => Directory.CreateDirectory(Path.Combine(root, "project")),
            ResetStatics = FrameworkRegistry.Clear,
        });
        Entry = new SceneObject("GameFramework", World);
    }

    public World World => _host.World;
    public SceneObject Entry { get; }
    /// <summary>The project folder; its parent is temporary too, so tests may write beside it.</summary>
    public string Folder => Path.Combine(_host.Folder!, "project");

    public IReadOnlyList<(LogLevel Level, string Text)> LogLines => _host.Log.Lines;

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

    public void Step(int frames = 1) => _host.Step(frames);

    /// <summary>Steps frames until the condition holds; file reads finish off the main thread, so the count varies.</summary>
    public void StepUntil(Func<bool> condition, string what) => _host.StepUntil(condition, what);

    public string WriteFile(string relativePath, string text)
    {
        var path = Path.Combine(Folder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public void Dispose() => _host.Dispose();
}
