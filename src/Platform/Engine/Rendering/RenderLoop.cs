using System.Diagnostics;

namespace Zund.Engine;

public sealed class RenderLoopOptions
{
    public string Title { get; set; } = "Zund";
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>Frames to run before stopping; 0 runs until the window closes or a quit is requested.</summary>
    public int Frames { get; set; }
    /// <summary>A PNG of the last frame is written here when set.</summary>
    public string? ScreenshotPath { get; set; }
}

/// <summary>
/// Runs a world in a window: each frame steps the world by the real time the last frame took, draws the world's
/// sprites and then the extra layers in order, and paces to <see cref="GameTime.TargetFrameRate"/>.
/// </summary>
public sealed class RenderLoop
{
    private readonly World _world;
    private readonly IRenderBackend _backend;
    private readonly List<IDrawLayer> _layers = new();
    private bool _inBackground;

    public RenderLoop(World world, IRenderBackend backend)
    {
        _world = world;
        _backend = backend;
        WorldRenderer = new WorldRenderer(world);
        _layers.Add(WorldRenderer);
        var rendering = world.Module<ActiveRendering>();
        rendering.Backend = backend;
        rendering.WorldRenderer = WorldRenderer;
    }

    /// <summary>A loop that also gives the world the input and the sound backend chosen with the render backend.</summary>
    public RenderLoop(World world, IRenderBackend backend, IInput input, IAudioBackend audio) : this(world, backend)
    {
        world.Input = input;
        world.Module<AudioSystem>().Backend = audio;
    }

    public IRenderBackend Backend => _backend;
    public WorldRenderer WorldRenderer { get; }
    public IReadOnlyList<IDrawLayer> Layers => _layers;
    /// <summary>Colour of the screen behind everything, where no camera clears.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    public void AddLayer(IDrawLayer layer)
    {
        _layers.Add(layer);
        _layers.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public void RemoveLayer(IDrawLayer layer) => _layers.Remove(layer);

    /// <summary>Opens the surface, runs frames until done and tells the world the application quits. Returns the frames run.</summary>
    public int Run(RenderLoopOptions options)
    {
        if (!_backend.IsOpen) _backend.Open(options.Title, options.Width, options.Height);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var frames = 0;
        try
        {
            while (!_backend.ShouldClose && !_world.IsQuitting && (options.Frames <= 0 || frames < options.Frames))
            {
                var now = clock.Elapsed.TotalSeconds;
                var delta = frames == 0 ? FirstFrameDelta() : (float)(now - last);
                last = now;
                frames++;
                var isLast = options.Frames > 0 && frames == options.Frames;
                RunFrame(delta, isLast ? options.ScreenshotPath : null);
                _backend.PaceFrame(_world.Time.TargetFrameRate);
            }
            _world.NotifyApplicationQuit();
        }
        finally
        {
            _backend.Dispose();
        }
        return frames;
    }

    /// <summary>
    /// One frame: step, draw, and, when a path is given, a screenshot of the frame before it is shown. When the
    /// window has just been minimised or left (or is back), the world's components hear of the pause (or resume) first.
    /// </summary>
    public void RunFrame(float deltaSeconds, string? screenshotPath = null)
    {
        if (_backend.IsInBackground != _inBackground)
        {
            _inBackground = !_inBackground;
            _world.NotifyApplicationPause(_inBackground);
        }
        _world.Screen.Width = _backend.Width;
        _world.Screen.Height = _backend.Height;
        _backend.BeginFrame();
        _world.Step(deltaSeconds);
        _backend.Clear(ClearColor);
        for (var i = 0; i < _layers.Count; i++) _layers[i].Draw(_backend);
        if (screenshotPath != null) WriteScreenshot(screenshotPath);
        _backend.EndFrame();
    }

    private void WriteScreenshot(string path)
    {
        var png = _backend.CaptureScreen().EncodeToPng();
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, png);
        Log.Info($"Screenshot written to {path}");
    }

    private float FirstFrameDelta() => _world.Time.TargetFrameRate > 0 ? 1f / _world.Time.TargetFrameRate : 1f / 60f;
}
