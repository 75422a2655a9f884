using Zund.Engine;
using ZUND;

namespace Client.Tests.sdk;

/// <summary>A world with a fake Java runtime, a project folder (with the advertisement settings when given) and the log.</summary>
public sealed class SdkWorld : IDisposable
{
    private readonly AppEnvironment _previousEnvironment = AppEnvironment.Current;
    private readonly List<(LogLevel Level, string Text)> _log = new();

    public SdkWorld(string? adSettingsJson = null)
    {
        SdkBackends.Reset();
        Root = Path.Combine(Path.GetTempPath(), "zund-sdk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Assets", "GameMain", "Resources"));
        if (adSettingsJson != null) File.WriteAllText(Path.Combine(Root, "Assets", "GameMain", "Resources", "AdManagerSettings.txt"), adSettingsJson);
        AppEnvironment.Current = new AppEnvironment { ProjectRoot = Root, PersistentDataPath = Path.Combine(Root, "userdata") };
        Log.WriteToConsole = false;
        Log.Written += OnLog;
        World = new World { Time = { FixedDeltaTime = 0f } };
        Java = new FakeJavaRuntime(World);
        World.Module<EngineResources>().Assets = new ProjectFolderAssets(Root, AssetLoaders.CreateDefault());
        SdkBackends.Start(World, Java, RuntimePlatform.Linux);
    }

    public string Root { get; }
    public World World { get; }
    public FakeJavaRuntime Java { get; }

    public IEnumerable<string> Lines => Snapshot().Select(l => l.Text);
    public IEnumerable<string> Infos => Snapshot().Where(l => l.Level == LogLevel.Info).Select(l => l.Text);
    public IEnumerable<string> Warnings => Snapshot().Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);
    public IEnumerable<string> Errors => Snapshot().Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(0.02f);
    }

    public void ClearLog()
    {
        lock (_log) _log.Clear();
    }

    private List<(LogLevel Level, string Text)> Snapshot()
    {
        lock (_log) return _log.ToList();
    }

    private void OnLog(LogLevel level, string text)
    {
        lock (_log) _log.Add((level, text));
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        World.Dispose();
        SdkBackends.Reset();
        AppEnvironment.Current = _previousEnvironment;
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
