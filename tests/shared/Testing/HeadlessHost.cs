using Zund.Engine;

namespace Zund.Testing;

/// <summary>What a test host asks of the headless host; every part is optional.</summary>
public sealed record HeadlessHostSetup
{
    /// <summary>Makes a temporary folder with this name prefix, deleted with the host.</summary>
    public string? FolderPrefix { get; init; }

    /// <summary>Runs on the new folder before anything else (the files a test project needs).</summary>
    public Action<string>? PrepareFolder { get; init; }

    /// <summary>The folder becomes the current app environment's project root, its "userdata" the persistent data path.</summary>
    public bool FolderIsProject { get; init; }

    /// <summary>Clears the static state of the layers above the engine, before the world is made and after it is gone.</summary>
    public Action? ResetStatics { get; init; }

    /// <summary>The screen size; the world's default when not given.</summary>
    public int? ScreenWidth { get; init; }
    public int? ScreenHeight { get; init; }

    /// <summary>Opens a null renderer of the screen's size that records draw calls without painting pixels.</summary>
    public bool Renderer { get; init; }
}

/// <summary>
/// The headless host that every test host configures: a world with scripted input and silent audio (and, when asked,
/// the null renderer), stepped by a clock of <see cref="HeadlessStepping.FrameSeconds"/> per frame; the log captured
/// with the console off; a temporary folder when asked, the current app environment when it is the project.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly HeadlessHostSetup _setup;
    private readonly AppEnvironment? _previousEnvironment;

    public HeadlessHost(HeadlessHostSetup? setup = null)
    {
        _setup = setup ?? new HeadlessHostSetup();
        if (_setup.FolderPrefix != null)
        {
            Folder = Path.Combine(Path.GetTempPath(), _setup.FolderPrefix + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Folder);
            _setup.PrepareFolder?.Invoke(Folder);
        }
        else if (_setup.PrepareFolder != null || _setup.FolderIsProject)
            throw new ArgumentException("A folder to prepare or to use as the project needs a folder prefix.", nameof(setup));

        _setup.ResetStatics?.Invoke();
        Zund.Engine.Log.WriteToConsole = false;
        Log = new LogCapture();
        if (_setup.FolderIsProject)
        {
            _previousEnvironment = AppEnvironment.Current;
            AppEnvironment.Current = new AppEnvironment { ProjectRoot = Folder!, PersistentDataPath = Path.Combine(Folder!, "userdata") };
        }
        World = new World();
        World.Input = Input = new ScriptedInput();
        if (_setup.ScreenWidth is { } width) World.Screen.Width = width;
        if (_setup.ScreenHeight is { } height) World.Screen.Height = height;
        if (_setup.Renderer)
        {
            Renderer = new NullRenderBackend { PaintsPixels = false };
            Renderer.Open("headless", World.Screen.Width, World.Screen.Height);
        }
        Pointer = new UiPointer(World, Input);
    }

    public World World { get; }
    public ScriptedInput Input { get; }
    /// <summary>Aims the scripted mouse at UI objects.</summary>
    public UiPointer Pointer { get; }
    public NullRenderBackend? Renderer { get; }
    public LogCapture Log { get; }
    /// <summary>The temporary folder, when the setup asked for one.</summary>
    public string? Folder { get; }

    public void Step(int frames = 1) => HeadlessStepping.Step(World, frames);

    /// <summary>Steps frames until the condition holds (reads, sockets and HTTP finish off the main thread, so the count varies).</summary>
    public void StepUntil(Func<bool> condition, string what, Func<string>? details = null) =>
        HeadlessStepping.StepUntil(World, condition, what, details: details);

    /// <summary>Steps frames for a while of real time, for checking that something does not happen.</summary>
    public void StepFor(int milliseconds) => HeadlessStepping.StepFor(World, milliseconds);

    public void Dispose()
    {
        Log.Dispose();
        World.Dispose();
        Renderer?.Dispose();
        _setup.ResetStatics?.Invoke();
        if (_previousEnvironment != null) AppEnvironment.Current = _previousEnvironment;
        if (Folder != null)
            try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
