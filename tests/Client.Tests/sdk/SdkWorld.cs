/*
 * Wraps a HeadlessHost for the SDK tests: the folder is prepared first, then the fake Java runtime
 * and the project's asset source are attached to the world, and last the backends start for Linux.
 * Tests drive it with Step and read the log through the filtered views.
 */
using Zund.Engine;
using ZUND;

namespace Client.Tests.sdk;

/// <summary>The headless host on a project folder (with the advertisement settings when given), with a fake Java runtime and the SDK backends started.</summary>
public sealed class SdkWorld : IDisposable
{
    private readonly HeadlessHost _host;

    public SdkWorld(string? adSettingsJson = null)
    {
        // ResetStatics hands the host SdkBackends.Reset, because the backends are kept in static
        // state that would otherwise carry over between tests.
        _host = new HeadlessHost(new HeadlessHostSetup
        {
            FolderPrefix = "zund-sdk-",
            FolderIsProject = true,
            ResetStatics = SdkBackends.Reset,
            PrepareFolder = root =>
            {
                // The Resources folder is made even without settings, so a missing file is the
                // only difference between the two cases.
                Directory.CreateDirectory(Path.Combine(root, "Assets", "GameMain", "Resources"));
                if (adSettingsJson != null) File.WriteAllText(Path.Combine(root, "Assets", "GameMain", "Resources", "AdManagerSettings.txt"), adSettingsJson);
            },
        });
        World.Time.FixedDeltaTime = 0f;
        Java = new FakeJavaRuntime(World);
        World.Module<EngineResources>().Assets = new ProjectFolderAssets(Root, AssetLoaders.CreateDefault());
        SdkBackends.Start(World, Java, RuntimePlatform.Linux);
    }

    public string Root => _host.Folder!;
    public World World => _host.World;
    public FakeJavaRuntime Java { get; }

    public IEnumerable<string> Lines => _host.Log.Texts;
    public IEnumerable<string> Infos => _host.Log.Infos;
    public IEnumerable<string> Warnings => _host.Log.Warnings;
    public IEnumerable<string> Errors => _host.Log.Errors;

    public void Step(int frames = 1) => _host.Step(frames);

    public void ClearLog() => _host.Log.Clear();

    public void Dispose() => _host.Dispose();
}
